using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>A component of a pooled object that goes back to its template state before the object is
/// used again (speed, lived time, counts, gravity, kinematic switch, collider, layer, pending timers).</summary>
public interface IPoolReset
{
    void ResetForReuse();

    /// <summary>The object has gone back to the pool: it lets go of the objects it last dealt with (its
    /// shooter), so that an idle object keeps nothing of a finished match alive.</summary>
    void ForgetOthers() { }
}

/// <summary>
/// The pooled objects of one scene: projectiles, blasts and their particle effects. An object taken
/// from the pool is an idle one of the same template when there is one (reset to its template state,
/// placed and switched on), a new instance otherwise; an object given back is switched off and waits.
/// Idle objects are inactive, so scene queries for active projectiles never see them.
/// </summary>
public sealed class WeaponPool
{
    /// <summary>Per template: its idle objects, how many exist and the most ever out at once.</summary>
    sealed class Shelf
    {
        public readonly Stack<PooledObject> idle = new(16);
        public int made, inUse, peak;
    }

    readonly Dictionary<Prefab, Shelf> shelves = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instances made so far, all templates together.</summary>
    public int Made { get; private set; }

    /// <summary>Objects taken from the pool and not yet given back.</summary>
    public int InUse { get; private set; }

    public static WeaponPool Of(Scene scene) => scene.Services.GetOrAdd<WeaponPool>();

    /// <summary>An object of <paramref name="prefab"/> at <paramref name="position"/>, turned by
    /// <paramref name="rotation"/> radians, active.</summary>
    public GameObject Take(Prefab prefab, Vector2 position, float rotation, Scene scene)
    {
        InUse++;
        var shelf = ShelfOf(prefab);
        shelf.inUse++;
        if (shelf.inUse > shelf.peak) shelf.peak = shelf.inUse;
        var stack = shelf.idle;
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            if (p.IsDestroyed || p.gameObject.IsDestroyed) { shelf.made--; continue; }
            var go = p.gameObject;
            go.transform.LocalPosition = position;
            go.transform.LocalRotation = rotation;
            p.ResetAll();
            p.idle = false;
            go.SetActive(true);
            return go;
        }
        return Make(prefab, shelf, position, rotation, scene).gameObject;
    }

    /// <summary>Makes idle objects of <paramref name="prefab"/> until <paramref name="count"/> exist, so
    /// that up to that many can be out at once without making one during play (a new instance is the
    /// only allocation a pooled object costs). Returns how many were made.</summary>
    public int Reserve(Prefab prefab, int count, Scene scene)
    {
        var shelf = ShelfOf(prefab);
        int made = 0;
        while (shelf.made < count)
        {
            var p = Make(prefab, shelf, Vector2.Zero, 0f, scene);
            p.idle = true;
            p.gameObject.SetActive(false);
            shelf.idle.Push(p);
            made++;
        }
        return made;
    }

    /// <summary>The most objects of <paramref name="prefab"/> ever out at once.</summary>
    public int PeakInUse(Prefab prefab) => shelves.TryGetValue(prefab, out var s) ? s.peak : 0;

    /// <summary>Objects of <paramref name="prefab"/> made so far (idle and out).</summary>
    public int MadeOf(Prefab prefab) => shelves.TryGetValue(prefab, out var s) ? s.made : 0;

    /// <summary>Every template the pool has seen, with its instances made and its peak out at once.</summary>
    public void Templates(List<(Prefab prefab, int made, int peak)> into)
    {
        foreach (var kv in shelves) into.Add((kv.Key, kv.Value.made, kv.Value.peak));
    }

    Shelf ShelfOf(Prefab prefab)
    {
        if (!shelves.TryGetValue(prefab, out var shelf)) shelves[prefab] = shelf = new Shelf();
        return shelf;
    }

    PooledObject Make(Prefab prefab, Shelf shelf, Vector2 position, float rotation, Scene scene)
    {
        var made = prefab.Instantiate(position, rotation, null, scene);
        Made++;
        shelf.made++;
        var po = made.GetComponent<PooledObject>() ?? made.AddComponent<PooledObject>();
        po.pool = this;
        po.prefab = prefab;
        return po;
    }

    internal void Return(PooledObject p)
    {
        if (p.idle) return;
        p.idle = true;
        InUse--;
        p.gameObject.SetActive(false);
        // an idle bullet or blast must not hold on to its last shooter (and through it a whole finished match)
        p.ForgetOthers();
        if (p.prefab == null) return;
        var shelf = ShelfOf(p.prefab);
        shelf.inUse--;
        shelf.idle.Push(p);
    }
}

/// <summary>
/// Marks an object as the pool's: <see cref="Release"/> gives it back (switched off) instead of
/// destroying it, now or after a delay of game time. Gathers the object's <see cref="IPoolReset"/>
/// components when created.
/// </summary>
public sealed class PooledObject : Component
{
    internal WeaponPool? pool;
    internal Prefab? prefab;
    internal bool idle;
    double releaseAt = -1;
    IPoolReset[] resets = Array.Empty<IPoolReset>();
    static readonly List<IPoolReset> scratch = new(4);

    /// <summary>The template this object was made from.</summary>
    public Prefab? Template => prefab;

    /// <summary>True while the object waits in the pool.</summary>
    public bool IsIdle => idle;

    protected internal override void Awake()
    {
        scratch.Clear();
        gameObject.GetComponentsInChildren(scratch, includeInactive: true);
        resets = scratch.ToArray();
        scratch.Clear();
        enabled = false;   // its frame call only runs while a delayed release waits (most never have one)
    }

    internal void ForgetOthers()
    {
        for (int i = 0; i < resets.Length; i++) resets[i].ForgetOthers();
    }

    internal void ResetAll()
    {
        releaseAt = -1;
        enabled = false;
        for (int i = 0; i < resets.Length; i++) resets[i].ResetForReuse();
    }

    /// <summary>Back to the pool now (destroyed when it has no pool).</summary>
    public void Release()
    {
        releaseAt = -1;
        enabled = false;
        if (pool != null) pool.Return(this);
        else GameObject.Destroy(gameObject);
    }

    /// <summary>Back to the pool after <paramref name="seconds"/> of game time (an earlier call wins).</summary>
    public void ReleaseAfter(float seconds)
    {
        double at = Time.GameTime + seconds;
        if (releaseAt < 0 || at < releaseAt) releaseAt = at;
        enabled = true;
    }

    protected internal override void Update()
    {
        if (releaseAt >= 0 && Time.GameTime >= releaseAt) Release();
    }

    /// <summary>Gives <paramref name="go"/> back to its pool, or destroys it when it is not pooled.</summary>
    public static void ReleaseOrDestroy(GameObject go)
    {
        var p = go.GetComponent<PooledObject>();
        if (p != null) p.Release();
        else GameObject.Destroy(go);
    }
}

/// <summary>A pooled particle effect (a hit spark, a puff, a blast's flash): its systems are cleared
/// before reuse and played when it is placed.</summary>
public sealed class PooledEffect : Component, IPoolReset
{
    ParticleSystem[] systems = Array.Empty<ParticleSystem>();
    static readonly List<ParticleSystem> scratch = new(4);

    protected internal override void Awake()
    {
        scratch.Clear();
        gameObject.GetComponentsInChildren(scratch, includeInactive: true);
        systems = scratch.ToArray();
        scratch.Clear();
    }

    public void ResetForReuse()
    {
        for (int i = 0; i < systems.Length; i++) systems[i].Stop(clear: true);
    }

    public void Play()
    {
        for (int i = 0; i < systems.Length; i++) systems[i].Play();
    }

    /// <summary>Plays <paramref name="effect"/> from the pool at <paramref name="position"/> facing
    /// <paramref name="rotation"/>, given back after <paramref name="seconds"/>. Nothing without an effect.</summary>
    public static void Spawn(Prefab? effect, Vector2 position, float rotation, float seconds, Scene scene)
    {
        if (effect == null) return;
        var go = WeaponPool.Of(scene).Take(effect, position, rotation, scene);
        go.GetComponent<PooledEffect>()?.Play();
        go.GetComponent<PooledObject>()!.ReleaseAfter(seconds);
    }
}

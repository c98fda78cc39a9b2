using System.Runtime.InteropServices;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// The game's one radial blast, a grenade's, a rocket's and an exploding crate's alike. What is in
/// <see cref="radius"/> is dealt with nearest first: every body is pushed away (full <see cref="force"/>
/// at the centre, nothing at the edge, thrown a little upward); every body part takes a linear fall-off
/// of <see cref="damage"/> (all of it at the centre, nothing at the radius, credited to
/// <see cref="damager"/>; a fighter's health counts its nearest part and drops the rest within its
/// 0.1 s); then every exploding crate in range goes off, credited the same, after this blast's own
/// damage has landed (so a fighter beside a chain takes the nearest blast). It kicks the camera and plays
/// its effects and its sound. A pooled blast goes back to the pool once its effects have played out
/// (<see cref="holdSeconds"/>); a crate's is removed with the crate's leftovers.
///
/// The push is the record's force by the ragdoll's one push rule (<see cref="RagdollTuning.Push"/>), the
/// same for every body: the light limbs fly further than the torso. (Scaling by each body's share of a
/// heavy mass would leave every part of this stickman, at most 3 units, at the floor of 1 %.)
/// </summary>
public sealed class Explosion : Component, IPoolReset
{
    /// <summary>The camera's kick, world units/s (straight up).</summary>
    public static readonly Vector2 CameraKick = new(0f, 4f);
    /// <summary>The push comes from this far below the centre (bodies are thrown upward a little).</summary>
    public const float Upward = 1f;
    /// <summary>Volume of the blast's sound.</summary>
    public const float SoundVolume = 0.9f;

    public IWeaponHolder? damager;
    /// <summary>Template value: the blast's effects (played when it goes off, each with the systems under it).</summary>
    public ParticleSystem[] particle = Array.Empty<ParticleSystem>();
    public float radius = 3f;
    public float force = 150f;
    /// <summary>Damage at the centre; 0 or less deals none.</summary>
    public float damage;
    /// <summary>Template value: seconds after going off before it goes back to the pool (its effects
    /// have played out by then; the template builder sets it from them).</summary>
    public float holdSeconds = 5f;

    float templateRadius, templateForce, templateDamage;
    bool exploded;

    // One set of lists per depth of a chain (a blast sets off a crate whose blast looks around again);
    // game thread only. Sized for a blast in a crowd of projectiles, so they never grow mid-fight.
    sealed class Found
    {
        public readonly List<Collider> colliders = new(256);
        public readonly List<RigidBody> pushed = new(256);
        public readonly List<IExplodable> crates = new(8);
    }
    // depths made up front: a blast setting off a pile of crates, each the next, finds its lists ready
    static readonly List<Found> found = MakeFound(16);

    static List<Found> MakeFound(int depths)
    {
        var list = new List<Found>(depths);
        for (int i = 0; i < depths; i++) list.Add(new Found());
        return list;
    }
    static int depth;

    /// <summary>Body-part hits of the last <see cref="Explode"/> (calls, before the health's own rules).</summary>
    public int LastPartHits { get; private set; }

    protected internal override void Awake()
    {
        templateRadius = radius;
        templateForce = force;
        templateDamage = damage;
    }

    /// <summary>Makes the effects' particle stores now (a crate on the shelf, an arena's crate), so the
    /// blast's first going-off mid-fight allocates nothing.</summary>
    public void ReserveEffects()
    {
        for (int k = 0; k < particle.Length; k++)
        {
            var ps = particle[k];
            if (ps == null || ps.IsDestroyed) continue;
            effects.Clear();
            ps.gameObject.GetComponentsInChildren(effects, includeInactive: true);
            for (int i = 0; i < effects.Count; i++) effects[i].ReserveParticles();
            effects.Clear();
        }
    }

    public void ResetForReuse()
    {
        radius = templateRadius;
        force = templateForce;
        damage = templateDamage;
        damager = null;
        exploded = false;
        for (int i = 0; i < particle.Length; i++) Effects(particle[i], play: false);
    }

    public void ForgetOthers() => damager = null;

    public void SetDamager(IWeaponHolder? info, float damage)
    {
        damager = info;
        this.damage = damage;
    }

    /// <summary>Damage dealt at <paramref name="distance"/> from the centre: linear from
    /// <paramref name="damage"/> to 0 at <paramref name="radius"/>, negative beyond it.</summary>
    public static float DamageAt(float damage, float radius, float distance) => damage * (radius - distance) / radius;

    /// <summary>Goes off where it is (once until it is reused).</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var at = transform.Position;
        // a blast of the menu's demo fight is as quiet as its shots, and silent under a covering panel
        if (damager == null || !damager.IsMenuVisual) Sounds.Play(SoundId.Explosion, SoundVolume, at);
        else if (BackdropSound.Of(gameObject.scene).Allows) Sounds.Play(SoundId.Explosion, BackdropSound.Volume, at);
        if (gameObject.Parent != null) gameObject.SetParent(null, keepWorldPosition: true);
        GetComponent<PooledObject>()?.ReleaseAfter(holdSeconds);
        for (int i = 0; i < particle.Length; i++) Effects(particle[i], play: true);

        if (depth == found.Count) found.Add(new Found());
        var f = found[depth];
        depth++;
        try
        {
            PhysicsWorld.For(gameObject.scene).OverlapCircle(at, radius, Physics.AllLayers, f.colliders);
            SortByDistance(f.colliders, at);
            int hits = 0;
            float push = RagdollTuning.Push(force);
            for (int i = 0; i < f.colliders.Count; i++)
            {
                var c = f.colliders[i];
                var rb = c.attachedRigidbody;
                if (rb != null && !f.pushed.Contains(rb))
                {
                    f.pushed.Add(rb);
                    rb.AddExplosionForce(push, at, radius, Upward, ForceMode.Impulse);
                    var part = rb.GetComponent<IHitTarget>();
                    if (part != null && damage > 0f)
                    {
                        float d = Vector2.Distance(at, rb.position);
                        part.TakeDamage(DamageAt(damage, radius, d), damager, Vector2.Zero);
                        hits++;
                    }
                }
                var crate = rb?.GetComponent<IExplodable>() ?? c.gameObject.GetComponent<IExplodable>();
                if (crate != null && !f.crates.Contains(crate)) f.crates.Add(crate);
            }
            LastPartHits = hits;
            var grenades = Grenade.Out.Of(gameObject.scene).list;
            for (int i = 0; i < grenades.Count; i++) grenades[i].Blasted(at, radius, push, Upward);
            // then the crates in reach, so this blast's own damage lands before theirs
            for (int i = 0; i < f.crates.Count; i++) f.crates[i].Blow(damager);
        }
        finally
        {
            f.colliders.Clear();
            f.pushed.Clear();
            f.crates.Clear();
            depth--;
        }
        WeaponEvents.Of(gameObject.scene).RaiseExplosion(at, CameraKick);
    }

    static void SortByDistance(List<Collider> list, Vector2 centre)
    {
        // a few dozen colliders at most: insertion sort, nothing allocated; each one's distance worked
        // out once beside it (each comparison asked its body's position again), and the moves made in
        // a span (a list's element store checks the element's type every time)
        if (sortKeys.Length < list.Count) sortKeys = new float[Math.Max(list.Count, 2 * sortKeys.Length)];
        var keys = sortKeys;
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++) keys[i] = Vector2.DistanceSquared(Where(items[i]), centre);
        for (int i = 1; i < items.Length; i++)
        {
            var c = items[i];
            float key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                items[j + 1] = items[j];
                keys[j + 1] = keys[j];
                j--;
            }
            items[j + 1] = c;
            keys[j + 1] = key;
        }
    }

    static float[] sortKeys = new float[256];   // the colliders' lists are made for 256 (game thread only)

    static Vector2 Where(Collider c) => c.attachedRigidbody is { } rb ? rb.position : c.transform.Position;

    static readonly List<ParticleSystem> effects = new(8);

    /// <summary>Plays (or stops and clears) an effect with the systems under it (a preset's ring, smoke…).</summary>
    static void Effects(ParticleSystem? ps, bool play)
    {
        if (ps == null || ps.IsDestroyed) return;
        effects.Clear();
        ps.gameObject.GetComponentsInChildren(effects, includeInactive: true);
        for (int i = 0; i < effects.Count; i++)
        {
            if (play) effects[i].Play();
            else effects[i].Stop(clear: true);
        }
        effects.Clear();
    }
}

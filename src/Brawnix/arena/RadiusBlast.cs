using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// The arena's own blast for its crates (the weapons' grenade and rocket blast can stand in for it
/// through <see cref="IBlast"/>). When it goes off, everything in <see cref="radius"/> is dealt with
/// nearest first:
///   - a rigid body is thrown away from the blast (from a point <see cref="UpwardShift"/> below it, so
///     bodies rise) with <see cref="force"/> × (1 − distance / radius) as an impulse on a whole
///     fighter, by the ragdoll's push rule (scaled, then shared by each body's mass);
///   - a fighter's part takes <see cref="damage"/> × (radius − d) / radius, d its distance from the
///     blast, credited to the damager (the part's health counts the first of a stickman's parts, the
///     nearest, and drops the rest within its 0.1 s);
///   - then each <see cref="IBlowable"/> in reach (another crate) goes off at once with the same credit,
///     after this blast has dealt its own damage (so a fighter beside a chain takes the nearest blast).
/// Then the camera kicks up, the blast's smoke plays and its sound sounds.
/// </summary>
public sealed class RadiusBlast : Component, IBlast
{
    /// <summary>How far below the blast the push comes from, world units.</summary>
    public const float UpwardShift = 1f;
    /// <summary>The camera's kick (up × 4).</summary>
    public static readonly Vector2 Kick = new(0f, 4f);

    public float radius { get; set; } = 6f;
    public float damage { get; set; } = 75f;
    /// <summary>Strength of the throw at the centre, recorded (before the scale and the mass share).</summary>
    public float force = 900f;
    /// <summary>Who the blast is credited to (none: nobody).</summary>
    public CharacterInformation? damager;
    /// <summary>Its sparks, flash and smoke (this system and those below it, played where it goes off), if any.</summary>
    public ParticleSystem? particle;
    public bool exploded;

    // One buffer per depth of a chain (a blast sets off a crate whose blast queries again); game thread only.
    static readonly List<List<Collider>> buffers = new();
    static int depth;

    public void SetDamager(IWeaponHolder? shooter, float damage)
    {
        damager = shooter as CharacterInformation;
        this.damage = damage;
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var centre = transform.Position;
        Sounds.Play(SoundId.Explosion, 1f, centre);
        if (gameObject.Parent != null) gameObject.SetParent(null, keepWorldPosition: true);
        PlayEffects();

        if (depth == buffers.Count) buffers.Add(new List<Collider>(32));
        var found = buffers[depth];
        depth++;
        try
        {
            Physics.OverlapCircle(centre, radius, Physics.AllLayers, found);
            SortByDistance(found, centre);
            for (int i = 0; i < found.Count; i++) Reach(found[i], centre);
            // then the crates in reach, so this blast's own damage lands before theirs
            for (int i = 0; i < found.Count; i++) SetOff(found[i]);
        }
        finally
        {
            found.Clear();
            depth--;
        }
        CameraShakeController.Instance?.AddShake(Kick);
    }

    void Reach(Collider col, Vector2 centre)
    {
        if (col.IsDestroyed) return;
        var body = col.attachedRigidbody;
        if (body != null && !body.IsDestroyed)
            body.AddExplosionForce(RagdollTuning.Push(force) * RagdollTuning.FighterShare(body.mass), centre, radius, UpwardShift, ForceMode.Impulse);

        var part = HazardForces.PartOf(col);
        if (part != null && damage > 0f)
        {
            float d = Vector2.Distance(part.transform.Position, centre);
            part.TakeDamage(damage * (radius - d) / radius, damager, Vector2.Zero);
        }
    }

    void SetOff(Collider col)
    {
        if (col.IsDestroyed) return;
        var crate = col.GetComponent<IBlowable>() ?? col.attachedRigidbody?.GetComponent<IBlowable>();
        if (crate != null && !crate.Blown) crate.Blow(damager);
    }

    static readonly List<ParticleSystem> effects = new(4);

    void PlayEffects()
    {
        if (particle == null) return;
        effects.Clear();
        particle.gameObject.GetComponentsInChildren(effects);
        for (int i = 0; i < effects.Count; i++) effects[i].Play();
        effects.Clear();
    }

    static void SortByDistance(List<Collider> list, Vector2 centre)
    {
        // a few dozen colliders at most: insertion sort, nothing allocated
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            float key = Vector2.DistanceSquared(Where(c), centre);
            int j = i - 1;
            while (j >= 0 && Vector2.DistanceSquared(Where(list[j]), centre) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    static Vector2 Where(Collider c) => c.attachedRigidbody is { } rb ? rb.WorldCenter : c.transform.Position;
}

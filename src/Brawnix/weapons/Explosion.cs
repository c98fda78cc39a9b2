using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A radial blast: it pushes every body within <see cref="radius"/> away (full <see cref="force"/> at the
/// centre, nothing at the edge, thrown a little upward), hurts every body part in range with a linear
/// fall-off (<see cref="damage"/> at the centre, nothing at the radius, credited to <see cref="damager"/>),
/// sets off every exploding crate in range (credited the same), kicks the camera and plays its effects
/// and its sound. A pooled object: it goes back to the pool once its effects have played out
/// (<see cref="holdSeconds"/>).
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
    /// <summary>Template value: the blast's effects (played when it goes off).</summary>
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

    static readonly List<Collider> overlap = new(32);
    static readonly List<RigidBody> pushed = new(32);
    static readonly List<IExplodable> blown = new(4);

    /// <summary>Body-part hits of the last <see cref="Explode"/> (calls, before the health's own rules).</summary>
    public int LastPartHits { get; private set; }

    protected internal override void Awake()
    {
        templateRadius = radius;
        templateForce = force;
        templateDamage = damage;
    }

    public void ResetForReuse()
    {
        radius = templateRadius;
        force = templateForce;
        damage = templateDamage;
        damager = null;
        exploded = false;
        for (int i = 0; i < particle.Length; i++) particle[i].Stop(clear: true);
    }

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
        Sounds.Play(SoundId.Explosion, SoundVolume, at);
        if (gameObject.Parent != null) gameObject.SetParent(null, keepWorldPosition: true);
        GetComponent<PooledObject>()?.ReleaseAfter(holdSeconds);
        for (int i = 0; i < particle.Length; i++) particle[i].Play();

        var world = PhysicsWorld.For(gameObject.scene);
        world.OverlapCircle(at, radius, Physics.AllLayers, overlap);
        pushed.Clear();
        blown.Clear();
        int hits = 0;
        float push = RagdollTuning.Push(force);
        for (int i = 0; i < overlap.Count; i++)
        {
            var c = overlap[i];
            var rb = c.attachedRigidbody;
            if (rb != null && !pushed.Contains(rb))
            {
                pushed.Add(rb);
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
            if (crate != null && !blown.Contains(crate))
            {
                blown.Add(crate);
                crate.Blow(damager);
            }
        }
        overlap.Clear();
        pushed.Clear();
        blown.Clear();
        LastPartHits = hits;
        WeaponEvents.Of(gameObject.scene).RaiseExplosion(at, CameraKick);
    }
}

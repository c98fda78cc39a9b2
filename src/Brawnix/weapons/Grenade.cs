using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A bouncing grenade thrown by the launch's push, under gravity, with no age limit. It counts every
/// contact: touching a fighter it goes off at once; an exploding crate is set off and it bounces on;
/// static geometry it bounces off while it has bounces left, and goes off at the last. A grenade that
/// comes to rest with bounces left (lying on the floor, touching nothing new) burns its fuse:
/// <see cref="FuseSeconds"/> at rest and it goes off. A "KillOnTouch" hazard removes it unexploded.
///
/// It moves itself as a small ball: each physics step gravity, then the way it goes cast as a circle of
/// its radius, so it never passes through a thin piece. Meeting a surface it bounces with its
/// <see cref="restitution"/> (none below <see cref="BounceSpeed"/>: it stays on the surface), and the
/// surface's grip turns its slide into a roll (a solid disc), as a body of its shape would. While it lies
/// on a surface the contact goes on (no new count) until the surface falls away under it; rolling, only
/// its spin's drag slows it. Guns and other projectiles it passes through.
/// </summary>
public sealed class Grenade : ExplosiveBullet
{
    /// <summary>Below this speed (units/s) it counts as at rest.</summary>
    public const float RestSpeed = 0.5f;
    /// <summary>Seconds at rest before the fuse sets it off.</summary>
    public const float FuseSeconds = 1f;
    /// <summary>A surface met slower than this (units/s, along its normal) is not bounced off: the
    /// grenade stays on it.</summary>
    public const float BounceSpeed = 1f;
    /// <summary>Drag on its spin, 1/s (the only thing that slows a roll on flat ground).</summary>
    public const float SpinDrag = 1.7f;
    /// <summary>What a roll loses besides (units/s²): a ball never lies on a surface at one point only.</summary>
    public const float RollResistance = 0.25f;
    /// <summary>How far below itself (world units) it still feels the surface it lies on.</summary>
    const float ProbeDistance = 0.02f;

    /// <summary>Contacts it flies on after (template value).</summary>
    public int bounceCount = 3;
    /// <summary>Template values: its radius, bounciness and grip.</summary>
    public float radius = 0.1f, restitution = 0.4f, friction = 0.3f;
    int templateBounce;
    float restTime;
    float spin;                      // rad/s, counter-clockwise
    // the surfaces it lies on (two: a ball in a corner rests on both)
    readonly Collider?[] lying = new Collider?[2];
    readonly Vector2[] lyingNormal = new Vector2[2];

    public override ProjectileKind Kind => ProjectileKind.Grenade;

    /// <summary>A surface it lies on, if any.</summary>
    public Collider? Ground => lying[0] ?? lying[1];

    /// <summary>Its spin, rad/s (counter-clockwise).</summary>
    public float Spin => spin;

    protected override void TakeTemplate() => templateBounce = bounceCount;
    protected override void ResetKind()
    {
        bounceCount = templateBounce;
        restTime = 0f;
        spin = 0f;
        lying[0] = lying[1] = null;
    }

    protected internal override void OnEnable() => Out.Of(gameObject.scene).Add(this);
    protected internal override void OnDisable() => Out.Of(gameObject.scene).Remove(this);

    /// <summary>A blast at <paramref name="centre"/> throws it as it throws a body: away from a point
    /// <paramref name="upward"/> below the centre, with <paramref name="impulse"/> × (1 − distance /
    /// <paramref name="radius"/>), nothing beyond the radius.</summary>
    public void Blasted(Vector2 centre, float radius, float impulse, float upward)
    {
        if (IsRemoved || !(pointMass > 0f)) return;
        var at = transform.Position;
        float distance = Vector2.Distance(at, centre);
        if (!(radius > 0f) || distance > radius) return;
        var dir = at - new Vector2(centre.X, centre.Y - upward);
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector2.UnitY;
        Velocity += dir * (impulse * (1f - distance / radius) / pointMass);
        restTime = 0f;
    }

    /// <summary>The grenades out in a scene (a blast pushes them: they have no body to find).</summary>
    /// <summary>In no order: a blast pushes each on its own. One leaving takes the last one's place
    /// (a storm sends one off and another in every step).</summary>
    public sealed class Out
    {
        public readonly List<Grenade> list = new(64);
        public static Out Of(Scene scene) => scene.Services.GetOrAdd<Out>();

        internal void Add(Grenade g)
        {
            if (g.outSlot >= 0) return;
            g.outSlot = list.Count;
            list.Add(g);
        }

        internal void Remove(Grenade g)
        {
            int i = g.outSlot;
            if ((uint)i >= (uint)list.Count || list[i] != g) return;
            int last = list.Count - 1;
            var moved = list[last];
            list[i] = moved;
            moved.outSlot = i;
            list.RemoveAt(last);
            g.outSlot = -1;
        }
    }
    int outSlot = -1;

    protected override void PhysicsStep()
    {
        if (Velocity.LengthSquared() < RestSpeed * RestSpeed)
        {
            restTime += Time.FixedDeltaTime;
            if (restTime >= FuseSeconds) Boom();
        }
        else restTime = 0f;
    }

    protected override void Fly(float dt)
    {
        var w = World;
        int mask = PhysicsLayers.CollisionMask(gameObject.Layer);
        const int kind = ProjectileTags.ProjectileKind, passes = ProjectileTags.ProjectileKind | ProjectileTags.WeaponKind;
        var v = Velocity;
        if (UseGravity) v += w.Gravity * dt;
        spin /= 1f + dt * SpinDrag;
        if (lying[0] != null || lying[1] != null)
        {
            // the resistance slows the roll: on the spin, which the grip passes on to the ball (a third of it)
            float drop = 3f * RollResistance / radius * dt;
            spin = spin > 0f ? MathF.Max(0f, spin - drop) : MathF.Min(0f, spin + drop);
        }
        var at = transform.Position;
        Velocity = v;

        for (int i = 0; i < lying.Length; i++)
        {
            var surface = lying[i];
            if (surface == null) continue;
            // still on it? feel a little way under itself
            if (surface.IsDestroyed || !surface.isActiveAndEnabled
                || !w.CastCircle(at, radius, -lyingNormal[i], ProbeDistance, mask, kind, passes, null, out var under))
            {
                lying[i] = null;
                continue;
            }
            Touch(under.collider);
            Meet(new ProjectileContact(under.collider, under.point, under.normal));
            if (IsRemoved) return;
        }

        v = Velocity;
        float speed = v.Length();                     // of v, worked out once each time v changes
        float left = speed * dt;
        Collider? through = null;
        for (int n = 0; n < MaxContactsPerStep && left > 1e-6f; n++)
        {
            float vLen = speed;
            if (!(vLen > 1e-6f)) break;
            var dir = v / vLen;
            if (!w.CastCircle(at, radius, dir, left, mask, kind, passes, through, out var hit))
            {
                at += dir * left;
                break;
            }
            left -= hit.distance;
            at += dir * hit.distance;
            transform.SetPosition(at.X, at.Y);
            Touch(hit.collider);
            bool solid = Meet(new ProjectileContact(hit.collider, hit.point, hit.normal));
            if (IsRemoved) return;
            v = Velocity;
            speed = v.Length();
            if (!solid) { through = hit.collider; continue; }
            through = null;
            at += hit.normal * SurfaceGap;
            float after = speed;
            left = after < vLen ? left * after / vLen : left;   // what is left of the step at the new speed
        }
        transform.SetPosition(at.X, at.Y);
        transform.Rotation += spin * dt;
    }

    /// <summary>Handles one contact; true when it is a surface it stays outside of (bounced or lying on).</summary>
    bool Meet(in ProjectileContact c)
    {
        if (PassesThrough(c)) return false;
        if (c.gameObject.CompareTag(ProjectileTags.KillOnTouch)) { Remove(); return false; }
        bool fresh = c.collider != lying[0] && c.collider != lying[1];
        if (fresh) bounceCount--;
        if (c.rigidbody != null)
        {
            if (Target(c) != null) { Boom(); return false; }
            if (fresh) Explodable(c)?.Blow(shooter);
            if (IsRemoved) return false;
        }
        else if (fresh && bounceCount <= 0) { Boom(); return false; }
        Settle(c.normal, c.collider, bounce: fresh);
        return true;
    }

    /// <summary>The contact's answer on its velocity and spin: no motion into the surface (a bounce off it
    /// when <paramref name="bounce"/> and fast enough, else lying on it), and the grip turning a slide into
    /// a roll, no more than the surface's push allows.</summary>
    void Settle(Vector2 normal, Collider surface, bool bounce)
    {
        var v = Velocity;
        float vn = Vector2.Dot(v, normal);
        if (vn >= 0f) return;
        float e = MathF.Max(restitution, surface.restitution);
        float push;                                   // the surface's impulse per unit mass
        if (bounce && -vn > BounceSpeed)
        {
            push = -(1f + e) * vn;
            Leave(surface);
        }
        else
        {
            push = -vn;
            Lie(surface, normal);
        }
        v += normal * push;
        // slip of the touching point along the surface; a disc's grip takes a third of it per unit impulse
        var along = new Vector2(normal.Y, -normal.X);
        float slip = Vector2.Dot(v, along) + spin * radius;
        float grip = MathF.Sqrt(friction * surface.friction) * push;
        float change = Math.Clamp(-slip / 3f, -grip, grip);
        v += along * change;
        spin += 2f * change / radius;
        Velocity = v;
    }

    void Lie(Collider surface, Vector2 normal)
    {
        int slot = lying[0] == surface ? 0 : lying[1] == surface ? 1 : lying[0] == null ? 0 : 1;
        if (lying[slot] != surface && lying[slot] != null) { lying[0] = lying[1]; slot = 1; }   // the older one goes
        lying[slot] = surface;
        lyingNormal[slot] = normal;
    }

    void Leave(Collider surface)
    {
        for (int i = 0; i < lying.Length; i++) if (lying[i] == surface) lying[i] = null;
    }

    protected override void Hit(in ProjectileContact c) => Meet(c);
}

using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;

namespace Brawnix.Weapons;

/// <summary>
/// A bouncing grenade under the physics alone (the launch's push and gravity), with no age limit. It
/// counts every contact: touching a fighter it goes off at once; an exploding crate is set off and it
/// flies on; static geometry it bounces off while it has bounces left, and goes off at the last. A
/// grenade that comes to rest with bounces left (lying on the floor, touching nothing new) burns its
/// fuse: <see cref="FuseSeconds"/> at rest and it goes off. A "KillOnTouch" hazard removes it unexploded.
/// </summary>
public sealed class Grenade : ExplosiveBullet
{
    /// <summary>Below this speed (units/s) it counts as at rest.</summary>
    public const float RestSpeed = 0.5f;
    /// <summary>Seconds at rest before the fuse sets it off.</summary>
    public const float FuseSeconds = 1f;

    /// <summary>Contacts it flies on after (template value).</summary>
    public int bounceCount = 3;
    int templateBounce;
    float restTime;

    public override ProjectileKind Kind => ProjectileKind.Grenade;

    protected override void TakeTemplate() => templateBounce = bounceCount;
    protected override void ResetKind() { bounceCount = templateBounce; restTime = 0f; }

    protected override void PhysicsStep()
    {
        var rb = body;
        if (rb == null) return;
        if (rb.velocity.LengthSquared() < RestSpeed * RestSpeed)
        {
            restTime += Time.FixedDeltaTime;
            if (restTime >= FuseSeconds) Boom();
        }
        else restTime = 0f;
    }

    protected override void Hit(in ProjectileContact c)
    {
        if (PassesThrough(c)) return;
        if (c.gameObject.CompareTag(ProjectileTags.KillOnTouch)) { Remove(); return; }
        bounceCount--;
        if (c.rigidbody != null)
        {
            if (Target(c) != null) { Boom(); return; }
            Explodable(c)?.Blow(shooter);
            return;
        }
        if (bounceCount > 0) return;
        Boom();
    }
}

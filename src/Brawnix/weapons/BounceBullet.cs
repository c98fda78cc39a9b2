using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;

namespace Brawnix.Weapons;

/// <summary>
/// A constant-speed ricochet: it bounces off anything, mirrored about the surface it meets (as a body
/// with full bounce and no friction would be), its speed put back to <see cref="Bullet.speed"/> after
/// movement every frame, and counts every contact: at the last one it
/// is gone, harmless. A body part it meets before that takes its damage and ends it; an exploding crate
/// is set off and it bounces on. It never ages out, and a "KillOnTouch" hazard is just another bounce.
/// </summary>
public sealed class BounceBullet : Bullet
{
    /// <summary>Contacts it survives, minus one (template value).</summary>
    public int bounceCount = 3;
    int templateBounce;

    public override ProjectileKind Kind => ProjectileKind.BounceBullet;

    protected override void TakeTemplate() => templateBounce = bounceCount;
    protected override void ResetKind() => bounceCount = templateBounce;

    protected override void PhysicsStep() { }

    protected internal override void LateUpdate()
    {
        if (IsRemoved) return;
        var v = Velocity;
        float len = v.Length();
        if (len > 1e-4f) Velocity = v * (speed / len);
        else Velocity = Forward * speed;
        // keep the heading along the flight, so a hit pushes the way it travelled
        if (len > 1e-4f) transform.Rotation = MathF.Atan2(v.Y, v.X);
    }

    protected override void Hit(in ProjectileContact c)
    {
        if (PassesThrough(c)) return;
        bounceCount--;
        if (bounceCount <= 0) { Remove(); return; }
        var target = Target(c);
        if (target != null)
        {
            target.TakeDamage(damage, shooter, Forward * HitForce);
            PooledEffect.Spawn(hitpar, c.point, transform.Rotation, HitEffectSeconds, gameObject.scene);
            Remove();
            return;
        }
        Explodable(c)?.Blow(shooter);
        BounceOff(c);
    }
}

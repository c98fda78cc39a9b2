using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A grenade that stops dead where it first touches something (held in place, not stuck to what it
/// hit; with a body, the body held and its collider off), and goes off <see cref="Bullet.aliveTime"/> seconds later. A "KillOnTouch"
/// hazard removes it unexploded.
/// </summary>
public sealed class StickyGrenade : ExplosiveBullet
{
    float fuse = -1f;

    public override ProjectileKind Kind => ProjectileKind.StickyGrenade;

    protected override void ResetKind() => fuse = -1f;

    protected override void PhysicsStep()
    {
        if (fuse < 0f) return;
        fuse -= Time.FixedDeltaTime;
        if (fuse <= 0f) Boom();
    }

    /// <summary>True once it has stopped and its fuse burns.</summary>
    public bool IsStuck => fuse >= 0f;

    protected override void Hit(in ProjectileContact c)
    {
        if (fuse >= 0f || PassesThrough(c)) return;
        if (c.gameObject.CompareTag(ProjectileTags.KillOnTouch)) { Remove(); return; }
        if (body != null) body.isKinematic = true;
        if (Collider != null) Collider.enabled = false;
        if (FliesAsPoint) { Velocity = Vector2.Zero; UseGravity = false; }
        fuse = MathF.Max(aliveTime, Time.FixedDeltaTime);
    }
}

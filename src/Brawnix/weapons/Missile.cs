using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;

namespace Brawnix.Weapons;

/// <summary>
/// A rocket: straight flight at its speed with an age limit (ageing out it simply vanishes), drawn in
/// its shooter's gun colour. It goes off on a fighter and on static geometry; an exploding crate is set
/// off and it flies on; other bodies it flies past. A "KillOnTouch" hazard removes it unexploded.
/// </summary>
public sealed class Missile : ExplosiveBullet
{
    ShapeRenderer? paint;

    public override ProjectileKind Kind => ProjectileKind.Missile;

    public override void SetBullet(float damage, IWeaponHolder? shooter)
    {
        base.SetBullet(damage, shooter);
        if (shooter == null) return;
        paint ??= GetComponentInChildren<ShapeRenderer>(includeInactive: true);
        if (paint != null) paint.color = shooter.gunMatToShow;
    }

    protected override void Hit(in ProjectileContact c)
    {
        if (PassesThrough(c)) return;
        if (c.gameObject.CompareTag(ProjectileTags.KillOnTouch)) { Remove(); return; }
        var rb = c.rigidbody;
        if (rb == null) { Boom(); return; }
        if (Target(c) != null) { Boom(); return; }
        Explodable(c)?.Blow(shooter);
    }
}

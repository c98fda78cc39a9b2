namespace Brawnix.Weapons;

/// <summary>
/// The one factor every push of a gun goes through: recoil on the gun and on its holder, a fan's kick,
/// a projectile's push on the part it hits and a blast's push. The catalogue's numbers were made for
/// fighters far heavier than ours: our stickman weighs 13 mass units (torso 3, which takes the
/// recoil). Unscaled, the pistol's recoil of 150 would throw the torso back at 50 units/s and a
/// bullet's hit (an impulse of 750) would fling a 1-unit head at 750 units/s. At 0.03 the pistol's
/// recoil is an impulse of 4.5: the torso gives by 1.5 units/s, joined to the rest of the body about
/// a third of a unit per second — a visible nudge — and a bullet's hit is an impulse of 22.5, a
/// hard knock on a part that the joints spread over the body. Every force of the weapons is
/// multiplied by <see cref="MassScale"/> in one place, so a tuning table of the ragdoll can take it
/// over here.
/// </summary>
public static class WeaponForces
{
    /// <summary>Impulses and forces of the catalogue × this = what our bodies get.</summary>
    public const float MassScale = 0.03f;

    /// <summary>A catalogue impulse or force scaled to our bodies.</summary>
    public static float Scaled(float catalogueForce) => catalogueForce * MassScale;
}

namespace Brawnix.Weapons;

// Where the arena's hazards and the weapons meet. The hazards live above the weapons, so the weapons
// reach them, and they reach a blast, only through these.

/// <summary>Something a projectile, a flame or a blast sets off (the arena's exploding crates):
/// <see cref="IExplodable.Blow"/> credits what it does to the shooter (none: nobody).</summary>
public interface IBlowable : IExplodable
{
    /// <summary>True once it has gone off (a second call does nothing).</summary>
    bool Blown { get; }
}

/// <summary>
/// A radial blast an exploding crate carries on a child object and sets off: its reach and damage
/// are set by the crate, the shooter and damage credited with <see cref="SetDamager"/>, then
/// <see cref="Explode"/> pushes and hurts what is in reach and sets off other <see cref="IBlowable"/>s
/// there with the same credit.
/// </summary>
public interface IBlast
{
    /// <summary>Reach, world units.</summary>
    float radius { get; set; }
    /// <summary>Damage at the centre, falling off linearly to nothing at <see cref="radius"/>; 0 or less hurts nobody.</summary>
    float damage { get; set; }

    void SetDamager(IWeaponHolder? shooter, float damage);

    /// <summary>Goes off where its object stands now.</summary>
    void Explode();
}

/// <summary>Marks a projectile's component (bullets, grenades, missiles): a crumbling platform gives
/// way when one lands on it, as under a fighter.</summary>
public interface IProjectile
{
}

/// <summary>
/// Told when a projectile that flies as a point (no body of its own, so no contact with it is ever made)
/// touches its collider: on the collider's object and on its rigid body's object. A crumbling platform
/// gives way, a saw rings, as they do when a grenade's body touches them.
/// </summary>
public interface IProjectileTouch
{
    void TouchedByProjectile(IProjectile projectile);
}

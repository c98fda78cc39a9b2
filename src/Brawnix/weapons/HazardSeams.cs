namespace Brawnix.Weapons;

// Where the arena's hazards and the weapons meet: the hazards live above the weapons, so the weapons
// know them only by interfaces (this one, and IExplodable beside the holder's).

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

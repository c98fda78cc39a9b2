namespace Brawnix.Weapons;

// Where the arena's hazards and the weapons meet: the hazards live above the weapons, so the weapons
// know them only by interfaces (this one, and IExplodable beside the holder's).

/// <summary>Marks a projectile's component (bullets, grenades, missiles): a crumbling platform gives
/// way when one lands on it, as under a fighter.</summary>
public interface IProjectile
{
}

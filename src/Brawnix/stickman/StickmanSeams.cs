using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// What the hub needs of the stickman's health component: the immortality switch and a full heal.
/// The health component on the stickman's root implements it; without one, heal and immortality
/// change nothing but their timing and sounds.
/// </summary>
public interface IStickmanHealth
{
    /// <summary>False while the stickman is immortal: hits make their sound but cost nothing.</summary>
    bool CanTakeDamage { get; set; }

    /// <summary>Current health back to the maximum, with the bar refreshed.</summary>
    void HealStickman();
}

/// <summary>What walking needs of the fighting component: a punch locks walking and turning briefly.</summary>
public interface IPunchTimer
{
    /// <summary>Seconds since the last punch began.</summary>
    float sincePunch { get; }
}

/// <summary>The stickman's attack (its fighting component implements it).</summary>
public interface IPlayerFighting
{
    /// <summary>A weapon is held and still exists.</summary>
    bool hasWeapon { get; }

    /// <summary>Rounds left in the held weapon; read only while <see cref="hasWeapon"/>.</summary>
    int heldWeaponAmmo { get; }

    /// <summary>The atlas name of the held weapon's icon; null while nothing is held.</summary>
    string? heldWeaponIcon { get; }

    /// <summary>Shoots the held weapon, else punches; the weapon's cool-down and the punch timing decide
    /// whether anything happens.</summary>
    void Attack();

    /// <summary>Lets the held weapon go (nothing if none).</summary>
    void DropWeapon();
}

/// <summary>The stickman's aim (its aim helper implements it), in play-plane world units.</summary>
public interface IStickmanAim
{
    /// <summary>Where the aim starts from: the anchor of the hold point and of the attack kick.</summary>
    Vector2 aimAnchor { get; }

    /// <summary>Moves the aim target to a world point.</summary>
    void TargetAim(Vector2 targetPosition);
}

/// <summary>Bringing the stickman back (its health component implements it).</summary>
public interface IStickmanRespawn
{
    /// <summary>Alive again with full health; a non-positive <paramref name="maxHealth"/> keeps the current maximum.</summary>
    void Respawn(float maxHealth);
}

using Brawnix.Data;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Control;

// What the player controller needs of the parts of the game around it. The match controller, the
// tutorial, the stickman's fighting, aim and health components implement these; until one exists the
// controller simply skips what it would have asked of it.

/// <summary>The match the controller plays in (the match controller implements it).</summary>
public interface IPlayerMatch
{
    /// <summary>The match's fighters; slot 0 is the player. Searched for targets and frozen by the freeze power-up.</summary>
    CharacterInformation?[] players { get; }

    /// <summary>The daily missions that count the player's shots.</summary>
    DailyMissionController? dailyMission { get; }

    /// <summary>Asks the in-match screen to show the power-up counts again.</summary>
    void ShowPowerUpCount();
}

/// <summary>The tutorial battle the controller plays in (the tutorial controller implements it).</summary>
public interface ITutorialRoster
{
    /// <summary>The tutorial's fighters; slot 0 is the player.</summary>
    CharacterInformation?[] players { get; }
}

/// <summary>The stickman's attack (its fighting component implements it).</summary>
public interface IPlayerFighting
{
    /// <summary>A weapon is held and still exists.</summary>
    bool hasWeapon { get; }

    /// <summary>Rounds left in the held weapon; read only while <see cref="hasWeapon"/>.</summary>
    int heldWeaponAmmo { get; }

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

using Brawnix.Data;
using Brawnix.Stickman;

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


using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// What a stickman needs of the match it fights in: the punch damage of the current ladder level, which
/// fighter is the player's, where the floating damage numbers go, the daily missions and the colour of
/// a loose gun. The match controller implements it and registers itself in <see cref="MatchRules.Current"/>
/// when it is created (and clears it when destroyed).
/// </summary>
public interface IMatchRules
{
    /// <summary>Damage of one fist or knee hit at the current ladder level.</summary>
    float StickmanHandDamage { get; }

    /// <summary>The player's fighter (slot 0), or none before a match is built.</summary>
    CharacterInformation? PlayerStickman { get; }

    /// <summary>The match's floating damage numbers, or none.</summary>
    ShowDamage? damageDisplay { get; }

    /// <summary>Today's missions, or none.</summary>
    DailyMissionController? dailyMission { get; }

    /// <summary>The colour of a gun nobody holds.</summary>
    Color defaultGunMat { get; }
}

/// <summary>
/// The match a stickman fights in, if any. Without a match (the tutorial, the menu's demo fight, the
/// sandbox) a fist deals <see cref="HandDamageWithoutMatch"/>, no mission moves, and damage numbers go to
/// the tutorial's display when one is registered. Both registrations belong to the active scene.
/// </summary>
public static class MatchRules
{
    /// <summary>Fist and knee damage when no match controller exists.</summary>
    public const float HandDamageWithoutMatch = 20f;

    /// <summary>Colour of a loose gun when no match controller exists.</summary>
    public static readonly Color DefaultGunColor = Weapon.LooseColor;

    /// <summary>The colour of a gun nobody holds now: the match's, else <see cref="DefaultGunColor"/>.</summary>
    public static Color LooseGunColor => Current?.defaultGunMat ?? DefaultGunColor;

    /// <summary>What the active scene has registered.</summary>
    sealed class Registration
    {
        public IMatchRules? current;
        public ShowDamage? tutorialDisplay;
    }

    static Registration? Registered => Scene.Active?.Services.Get<Registration>();

    static Registration? ForWriting => Scene.Active?.Services.GetOrAdd<Registration>();

    /// <summary>The active scene's match controller, or none. Set by it when created, cleared when it is destroyed.</summary>
    public static IMatchRules? Current
    {
        get => Registered?.current;
        set { if (ForWriting is { } r) r.current = value; }
    }

    /// <summary>The active scene's tutorial damage numbers, or none (used only without a match controller).</summary>
    public static ShowDamage? TutorialDisplay
    {
        get => Registered?.tutorialDisplay;
        set { if (ForWriting is { } r) r.tutorialDisplay = value; }
    }

    /// <summary>Punch damage now: the ladder's hand damage in a match, else 20.</summary>
    public static float HandDamage => Current != null ? Current.StickmanHandDamage : HandDamageWithoutMatch;

    /// <summary>True when a match controller exists and <paramref name="fighter"/> is the player's stickman.</summary>
    public static bool IsMatchPlayer(CharacterInformation? fighter)
        => Current != null && fighter != null && Current.PlayerStickman == fighter;

    /// <summary>Where the floating numbers go: the match's display, or without a match the tutorial's.</summary>
    public static ShowDamage? DamageDisplay => Registered is { } r ? r.current != null ? r.current.damageDisplay : r.tutorialDisplay : null;

    /// <summary>Back to no match in the active scene.</summary>
    public static void Reset()
    {
        Current = null;
        TutorialDisplay = null;
    }
}

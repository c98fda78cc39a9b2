using Brawnix.Platform.Physics;

namespace Brawnix.Data;

/// <summary>
/// The game's physics layers, handed to the physics layer table at start-up (<see cref="Install"/>).
///   - Layers 9–12 are the fighter slots 0–3 (set on a fighter's whole object tree; a projectile takes
///     its shooter's layer, a held weapon its holder's). A fighter's layer ignores itself, so a stickman
///     never hits its own limbs, weapon or bullets; fighters collide with each other.
///   - Layer 17 holds the screen edges; it collides with everything.
///   - Layer 0 is the default layer.
/// </summary>
public static class GameLayers
{
    public const int FirstFighter = 9;     // slot 0 (the player)
    public const int LastFighter = 12;     // slot 3
    public const int ScreenEdges = 17;

    static readonly (int layer, string name)[] NamedLayers =
    [
        (PhysicsLayers.Default, "Default"),
        (9, "Fighter0"),
        (10, "Fighter1"),
        (11, "Fighter2"),
        (12, "Fighter3"),
        (ScreenEdges, "ScreenEdges"),
    ];

    static readonly (int a, int b)[] IgnoredPairs =
    [
        (9, 9),
        (10, 10),
        (11, 11),
        (12, 12),
    ];

    /// <summary>Installs the table above as the physics layers (start-up, before any scene is built).</summary>
    public static void Install() => PhysicsLayers.Use(NamedLayers, IgnoredPairs);

    /// <summary>Fighter slot 0–3 → its layer (9–12).</summary>
    public static int FighterLayer(int slot) => FirstFighter + Math.Clamp(slot, 0, LastFighter - FirstFighter);

    public static bool IsFighterLayer(int layer) => layer >= FirstFighter && layer <= LastFighter;
}

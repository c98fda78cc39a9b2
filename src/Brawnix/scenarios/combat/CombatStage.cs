using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>Fighters for the combat scenarios: the real stickman template with its fighting half.</summary>
public static class CombatStage
{
    /// <summary>A stickman with its feet at <paramref name="at"/> on fighter slot <paramref name="slot"/>,
    /// alive with <paramref name="health"/> (respawned, so the spawn protection starts now).</summary>
    public static CharacterInformation Spawn(Scene scene, Vector2 at, int slot, Color color, float health = 100f)
    {
        var hub = StickmanTemplate.Create(scene, at, slot, color);
        hub.GetComponent<CharacterHealth>()!.Respawn(health);
        return hub;
    }

    public static CharacterHealth Health(CharacterInformation hub) => hub.GetComponent<CharacterHealth>()!;
    public static CharacterFighting Fighting(CharacterInformation hub) => hub.GetComponent<CharacterFighting>()!;
    public static AimHelper Aim(CharacterInformation hub) => Fighting(hub).aimHelper!;

    /// <summary>Sets every body of the stickman moving at <paramref name="velocity"/> (a throw).</summary>
    public static void Throw(CharacterInformation hub, Vector2 velocity)
    {
        foreach (var rb in hub.rigidbodies) rb.velocity = velocity;
    }
}

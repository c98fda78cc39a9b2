using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>What the combat work puts on the sandbox stage: a pistol lying on the low platform, and
/// when <paramref name="withFighters"/>, a fighter holding one beside a dummy.</summary>
public static class CombatSandbox
{
    public static void Populate(Scene scene, PracticeStage stage) => Populate(scene, stage, withFighters: false);

    public static void Populate(Scene scene, PracticeStage stage, bool withFighters)
    {
        _ = stage;
        WeaponPrefabs.SpawnPistol(scene, new Vector2(-3.6f, -0.55f), 0.2f);
        if (!withFighters) return;
        var holder = Spawn(scene, new Vector2(2.5f, -3.6f), 0, new Color(34, 214, 31));
        holder.gunMatToShow = new Color(255, 200, 60);
        var fighting = holder.GetComponent<CharacterFighting>()!;
        fighting.PickupWeapon(WeaponPrefabs.SpawnPistol(scene, new Vector2(2.5f, -2.5f)), true);
        fighting.aimHelper!.TargetAim(new Vector2(-3f, -2.4f));
        Spawn(scene, new Vector2(-1f, -3.6f), 1, new Color(220, 60, 60));
    }

    /// <summary>A full-health stickman with its feet at <paramref name="at"/> (respawned, so its spawn
    /// protection starts now).</summary>
    static CharacterInformation Spawn(Scene scene, Vector2 at, int slot, Color color)
    {
        var hub = StickmanTemplate.Create(scene, at, slot, color);
        hub.GetComponent<CharacterHealth>()!.Respawn(100f);
        return hub;
    }
}

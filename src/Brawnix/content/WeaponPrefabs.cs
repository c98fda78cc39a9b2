using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>Spawning the catalogue's guns by id, built by <see cref="WeaponBuilder"/> from the shipped
/// weapon records.</summary>
public static class WeaponPrefabs
{
    /// <summary>Catalogue id of the pistol.</summary>
    public const int PistolId = 0;

    /// <summary>The shipped record of weapon <paramref name="id"/>.</summary>
    public static WeaponTemplate Record(int id) => GameContent.Shipped.Weapons[id];

    /// <summary>A free gun of weapon <paramref name="id"/> lying at <paramref name="position"/> (its pivot), loose-sized.</summary>
    public static Weapon Spawn(Scene scene, int id, Vector2 position, float rotation = 0f)
        => WeaponBuilder.Spawn(scene, Record(id), position, rotation);

    /// <summary>A free pistol lying at <paramref name="position"/> (its pivot), loose-sized.</summary>
    public static Weapon SpawnPistol(Scene scene, Vector2 position, float rotation = 0f)
        => Spawn(scene, PistolId, position, rotation);
}

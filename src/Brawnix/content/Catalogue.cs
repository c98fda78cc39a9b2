using System.Diagnostics.CodeAnalysis;
using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix.Content;

/// <summary>
/// The game's catalogue: weapons, the three power-ups and the outfits of the content files, filled
/// into the <see cref="Storage"/> of the gameplay scene and checked as it loads. A broken entry stops the load
/// with an error naming it; the rest of the game relies on these rules without checking again:
/// - weapon and outfit ids are 0, 1, 2, … in list order (some callers index the lists by id);
/// - the power-ups are exactly Heal, Immortal, Freeze, each at the position of its type;
/// - outfit 0 is the starter (always owned, equipped on a fresh save).
/// </summary>
public static class Catalogue
{
    /// <summary>
    /// Lowest allowed outfit hpModifier. An outfit's hpModifier reaches health twice: the ladder gives a
    /// fighter (base + (hpModifier − 100)) health, with the enemy's share of that bonus cut to 75 %, and
    /// the fighter's maximum is then that × (1 + hpModifier / 100). An enemy's base is 60, so below 21
    /// its spawn health would be zero or negative and it would never come alive.
    /// </summary>
    public const int MinHpModifier = 21;

    /// <summary>Makes the catalogue object of the scene ("Storage") and fills it.</summary>
    public static Storage Create(Scene? scene = null)
    {
        var storage = new GameObject("Storage", null, scene).AddComponent(new Storage());
        Fill(storage);
        return storage;
    }

    /// <summary>Replaces the catalogue's lists with fresh copies of the shipped content files
    /// (weapons, power-ups, outfits), then checks them.</summary>
    public static void Fill(Storage storage)
    {
        var content = GameContent.Shipped;
        storage.weapons = content.NewWeapons();
        storage.powerUps = content.NewPowerUps();
        storage.outfits = content.NewOutfits();
        Check(storage);
    }

    /// <summary>Checks the catalogue rules; throws <see cref="InvalidDataException"/> naming the first
    /// broken entry.</summary>
    public static void Check(Storage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);

        if (storage.weapons == null) Fail("the weapon list is missing");
        for (int i = 0; i < storage.weapons.Count; i++)
        {
            var w = storage.weapons[i];
            if (w == null) Fail($"weapon at position {i} is missing");
            string what = $"weapon at position {i} ('{w.itemName}')";
            if (w.id != i) Fail($"{what} has id {w.id}; weapon ids must equal their positions");
            if (string.IsNullOrWhiteSpace(w.itemName)) Fail($"{what} has no name");
            if (w.priceCoin < 0) Fail($"{what} has a negative price {w.priceCoin}");
            if (string.IsNullOrWhiteSpace(w.sprName)) Fail($"{what} has no icon sprite");
        }

        if (storage.powerUps == null) Fail("the power-up list is missing");
        int expectedPowerUps = Enum.GetValues<PowerUpType>().Length;
        if (storage.powerUps.Count != expectedPowerUps)
            Fail($"the power-up list has {storage.powerUps.Count} entries; it must hold exactly Heal, Immortal, Freeze");
        for (int i = 0; i < storage.powerUps.Count; i++)
        {
            var p = storage.powerUps[i];
            if (p == null) Fail($"power-up at position {i} is missing");
            string what = $"power-up at position {i} ('{p.itemName}')";
            if ((int)p.type != i) Fail($"{what} is of type {p.type}; position {i} must hold {(PowerUpType)i}");
            if (string.IsNullOrWhiteSpace(p.itemName)) Fail($"{what} has no name");
            if (p.price < 0) Fail($"{what} has a negative price {p.price}");
            if (string.IsNullOrWhiteSpace(p.sprName)) Fail($"{what} has no icon sprite");
        }

        if (storage.outfits == null || storage.outfits.Count == 0) Fail("the outfit list is empty; outfit 0 (the starter) is required");
        for (int i = 0; i < storage.outfits.Count; i++)
        {
            var o = storage.outfits[i];
            if (o == null) Fail($"outfit at position {i} is missing");
            string what = $"outfit at position {i} ('{o.name}')";
            if (o.id != i) Fail($"{what} has id {o.id}; outfit ids must equal their positions");
            if (string.IsNullOrWhiteSpace(o.name)) Fail($"{what} has no name");
            if (o.hpModifier < MinHpModifier) Fail($"{what} has hpModifier {o.hpModifier}; below {MinHpModifier} an enemy wearing it spawns without health");
            if (o.speedModifier <= -100) Fail($"{what} has speedModifier {o.speedModifier}; at −100 or below it cannot walk");
            if (o.price < 0) Fail($"{what} has a negative price {o.price}");
            if (string.IsNullOrWhiteSpace(o.spriteName)) Fail($"{what} has no icon sprite");
        }
    }

    [DoesNotReturn]
    static void Fail(string message) => throw new InvalidDataException("catalogue: " + message);
}

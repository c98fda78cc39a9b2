using System.Globalization;
using Brawnix.Platform;

namespace Brawnix.Data;

/// <summary>
/// Puts right the entries of a save that was edited by hand or damaged, once at start before any
/// screen reads them: each broken entry gets one warning and is rewritten with its default, so the
/// next start finds nothing to say. Only the broken entries are written; everything else is left as
/// it is. The day's missions are checked by <see cref="DailyMissionController"/> when it loads them.
/// </summary>
public static class SaveRepair
{
    /// <summary>Checks the player's entries against the catalogue's sizes and the number of languages.
    /// Returns how many entries were rewritten.</summary>
    public static int Run(IReadOnlyList<WeaponTemplate> weapons, int outfitCount, int languageCount)
    {
        int fixes = 0;
        int weaponCount = weapons.Count;

        int coin = PersistenData.Coin;
        if (coin < 0)
        {
            Warn(StoredKeys.UserCoin, coin, "a negative balance", StoredKeys.DefaultCoin);
            Prefs.SetInt(StoredKeys.UserCoin, StoredKeys.DefaultCoin);
            fixes++;
        }

        int language = PersistenData.Language;
        if (language < 0 || language >= Math.Max(1, languageCount))
        {
            Warn(StoredKeys.Language, language, $"not one of the game's {languageCount} languages", StoredKeys.DefaultLanguage);
            Prefs.SetInt(StoredKeys.Language, StoredKeys.DefaultLanguage);
            fixes++;
        }

        int outfit = PersistenData.UsingOutfit;
        if (outfit < 0 || outfit >= outfitCount)
        {
            Warn(StoredKeys.UsingOutfit, outfit, $"not one of the {outfitCount} outfits", StoredKeys.DefaultUsingOutfit);
            Prefs.SetInt(StoredKeys.UsingOutfit, StoredKeys.DefaultUsingOutfit);
            fixes++;
        }

        for (int i = 0; i < weaponCount; i++)
        {
            int id = weapons[i].id;
            int level = PersistenData.GetWeaponLevel(id);
            string key = StoredKeys.WeaponPrefix + id.ToString(CultureInfo.InvariantCulture);
            if (level < StoredKeys.DefaultWeaponLevel)
            {
                Warn(key, level, "below locked", StoredKeys.DefaultWeaponLevel);
                PersistenData.SetWeaponLevel(id, StoredKeys.DefaultWeaponLevel);
                fixes++;
            }
            else if (WeaponTemplate.UpgradePrice(weapons[i].priceCoin, level) == int.MaxValue)
            {
                // bought and upgraded stays bought and upgraded: only as far as a price can still be asked
                int top = HighestPricedLevel(weapons[i].priceCoin);
                Warn(key, level, "a level whose upgrade price passes the largest balance", top);
                PersistenData.SetWeaponLevel(id, top);
                fixes++;
            }
        }

        int weapon = PersistenData.UsingWeapon;
        if (weapon != -1)
        {
            string? why = weapon < 0 || weapon >= weaponCount ? $"not one of the {weaponCount} weapons"
                : PersistenData.GetWeaponLevel(weapon) < 0 ? "a weapon not bought" : null;
            if (why != null)
            {
                Warn(StoredKeys.UsingWeapon, weapon, why, StoredKeys.DefaultUsingWeapon);
                Prefs.SetInt(StoredKeys.UsingWeapon, StoredKeys.DefaultUsingWeapon);
                fixes++;
            }
        }

        foreach (PowerUpType type in Enum.GetValues<PowerUpType>())
        {
            string key = StoredKeys.PowerUpPrefix + type;
            int stock = Prefs.GetInt(key, StoredKeys.DefaultPowerUpAmount);
            if (stock >= 0) continue;
            Warn(key, stock, "a negative stock", StoredKeys.DefaultPowerUpAmount);
            Prefs.SetInt(key, StoredKeys.DefaultPowerUpAmount);
            fixes++;
        }

        // An unreadable record means "never collected", which is what an absent one says.
        if (Prefs.GetString(StoredKeys.DailyRewardDay, null) is string reward
            && !StoredDate.TryParseRewardRecord(reward, out _, out _))
        {
            Log.Warn($"saved {StoredKeys.DailyRewardDay} {StoredDate.Quote(reward)} is not 'year:month:day:index'; clearing it (never collected)");
            Prefs.DeleteKey(StoredKeys.DailyRewardDay);
            fixes++;
        }

        return fixes;
    }

    /// <summary>The highest level whose upgrade price is still below the largest balance.</summary>
    static int HighestPricedLevel(int priceCoin)
    {
        int level = 0;
        while (level < 10_000 && WeaponTemplate.UpgradePrice(priceCoin, level + 1) < int.MaxValue) level++;
        return level;
    }

    static void Warn(string key, int seen, string why, int repaired) =>
        Log.Warn(string.Create(CultureInfo.InvariantCulture, $"saved {key} {seen} is {why}; using {repaired}"));
}

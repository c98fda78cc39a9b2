using System.Text.Json.Serialization;
using Brawnix.Platform;

namespace Brawnix.Data;

/// <summary>One consumable power-up of the catalogue. Its stock lives in the save under <see cref="PrefKey"/>.</summary>
public sealed class PowerUp
{
    public PowerUpType type;
    /// <summary>Display name in the shop.</summary>
    public string itemName = "";
    /// <summary>Coins for one unit in the shop; also what a match charges to use one with an empty stock.</summary>
    public int price;
    /// <summary>Description shown in the shop.</summary>
    public string desc = "";
    /// <summary>Icon sprite name.</summary>
    public string sprName = "";

    // Built once per type: the player controller reads the stock every frame.
    static readonly string[] knownKeys =
    {
        StoredKeys.PowerUpPrefix + nameof(PowerUpType.Heal),
        StoredKeys.PowerUpPrefix + nameof(PowerUpType.Immortal),
        StoredKeys.PowerUpPrefix + nameof(PowerUpType.Freeze),
    };

    /// <summary>"PowerUp" followed by the type's name: "PowerUpHeal", "PowerUpImmortal", "PowerUpFreeze".</summary>
    [JsonIgnore]
    public string PrefKey => (uint)type < (uint)knownKeys.Length ? knownKeys[(int)type] : StoredKeys.PowerUpPrefix + type.ToString();

    /// <summary>Units in stock (3 until first changed). Writing raises no event.</summary>
    [JsonIgnore]
    public int Amount
    {
        get => Prefs.GetInt(PrefKey, StoredKeys.DefaultPowerUpAmount);
        set => Prefs.SetInt(PrefKey, value);
    }
}

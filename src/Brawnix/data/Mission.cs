using System.Globalization;
using Brawnix.Platform;

namespace Brawnix.Data;

/// <summary>
/// One slot of the day's missions, as a view over the slot's saved entries: nothing but the slot
/// number and the type is held here, so progress survives matches and restarts within the day.
/// </summary>
public sealed class Mission
{
    /// <summary>Highest number of slots: one per mission type, since a day's types never repeat.</summary>
    public const int TypeCount = 7;

    /// <summary>Slot number.</summary>
    public int missionOrder;
    /// <summary>Read once, when the mission is made or reloaded.</summary>
    public MissionType type;

    // The slot's keys, built once: a Run mission is written every frame the player moves.
    readonly string typeKey, amountKey, progressKey, collectKey;

    /// <summary>A new mission for slot <paramref name="order"/>: resets the slot's saved entries and
    /// draws the target amount for <paramref name="type"/>.</summary>
    public Mission(int order, MissionType type) : this(order, type, reload: false)
    {
        CurrentProgress = 0f;
        IntType = (int)type;
        Amount = DrawAmount(type);
        Collected = false;
    }

    /// <summary>Reloads slot <paramref name="order"/> from the save.</summary>
    public Mission(int order) : this(order, default, reload: true) { }

    Mission(int order, MissionType newType, bool reload)
    {
        missionOrder = order;
        string n = order.ToString(CultureInfo.InvariantCulture);
        typeKey = StoredKeys.DailyMissionTypePrefix + n;
        amountKey = StoredKeys.DailyMissionAmountPrefix + n;
        progressKey = StoredKeys.DailyMissionProgressPrefix + n;
        collectKey = StoredKeys.DailyMissionCollectPrefix + n;
        type = reload ? (MissionType)IntType : newType;
    }

    public float CurrentProgress
    {
        get => Prefs.GetFloat(progressKey, 0f);
        set => Prefs.SetFloat(progressKey, value);
    }

    /// <summary>Target amount.</summary>
    public float Amount
    {
        get => Prefs.GetFloat(amountKey, 0f);
        set => Prefs.SetFloat(amountKey, value);
    }

    /// <summary>The stored mission type, as an integer.</summary>
    public int IntType
    {
        get => Prefs.GetInt(typeKey, 0);
        set => Prefs.SetInt(typeKey, value);
    }

    /// <summary>Reward taken. Setting true only sticks once the mission is done.</summary>
    public bool Collected
    {
        get => Prefs.GetInt(collectKey, 0) == 1;
        set
        {
            if (!value) Prefs.SetInt(collectKey, 0);
            else if (IsDone) Prefs.SetInt(collectKey, 1);
        }
    }

    /// <summary>Progress has reached the target (it may run past it).</summary>
    public bool IsDone => CurrentProgress >= Amount;

    /// <summary>The card's text, e.g. "Kill 20 enemies"; empty for an unknown type.</summary>
    public string Description
    {
        get
        {
            string? format = DescriptionFormat(type);
            if (format == null) return "";
            float amount = Amount;
            return type == MissionType.Run
                ? string.Format(CultureInfo.InvariantCulture, format, RoundHalfEven(amount))
                : string.Format(CultureInfo.InvariantCulture, format, amount);
        }
    }

    /// <summary>Coins paid on collection: target × the type's factor, to the nearest integer (halves to
    /// even); 0 for an unknown type.</summary>
    public int Reward
    {
        get
        {
            double factor = RewardFactor(type);
            return factor == 0 ? 0 : RoundHalfEven(Amount * factor);
        }
    }

    /// <summary>Coins per unit of target amount.</summary>
    public static double RewardFactor(MissionType type) => type switch
    {
        MissionType.Kill => 50,
        MissionType.Shoot => 1.5,
        MissionType.Win => 150,
        MissionType.DealDamage => 0.12,
        MissionType.Run => 0.5,
        MissionType.PickUpWeapon => 30,
        MissionType.Headshot => 25,
        _ => 0,
    };

    public static string? DescriptionFormat(MissionType type) => type switch
    {
        MissionType.Kill => "Kill {0} enemies",
        MissionType.Shoot => "Shoot {0} bullets",
        MissionType.Win => "Completed {0} levels",
        MissionType.DealDamage => "Deal {0} damage",
        MissionType.Run => "Move {0} units",
        MissionType.PickUpWeapon => "Pick up {0} weapons",
        MissionType.Headshot => "Perform {0} headshots",
        _ => null,
    };

    /// <summary>Sprite of the mission card's icon; empty for an unknown type.</summary>
    public static string IconSprite(MissionType type) => type switch
    {
        MissionType.Kill => "Giet_X_Nguoi",
        MissionType.Shoot => "Ban_X_Vien dan",
        MissionType.Win => "Thang_X_Tran",
        MissionType.DealDamage => "Gay_x_sat_thuong",
        MissionType.Run => "Di_chuyen_x_don_vi",
        MissionType.PickUpWeapon => "Nhat_x_vu_khi",
        MissionType.Headshot => "Headshot_X_lan",
        _ => "",
    };

    /// <summary>A fresh target for the type (integers drawn from [a, b)).</summary>
    static float DrawAmount(MissionType type) => type switch
    {
        MissionType.Kill => GameRandom.Range(18, 30),
        MissionType.Shoot => 100 * GameRandom.Range(4, 7),
        MissionType.Win => GameRandom.Range(5, 12),
        MissionType.DealDamage => 1000 * GameRandom.Range(6, 10),
        MissionType.Run => 100 * GameRandom.Range(18, 30),
        MissionType.PickUpWeapon => GameRandom.Range(15, 31),
        MissionType.Headshot => GameRandom.Range(30, 60),
        _ => 0,
    };

    /// <summary>Nearest integer, halves to the even neighbour; a value past the integer range (only from
    /// an edited save) stops at its end, and NaN gives 0.</summary>
    static int RoundHalfEven(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }
}

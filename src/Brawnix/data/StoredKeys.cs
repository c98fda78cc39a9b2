using System.Globalization;

namespace Brawnix.Data;

/// <summary>
/// Every key of the player's saved data, with its entry kind and the value read when it is absent.
/// This is the game's save format: renaming a key or changing a kind loses what players have stored.
/// Numbered keys ("Weapon12", "DailyMissionProgress0") append a plain decimal number, no leading zeros.
/// </summary>
public static class StoredKeys
{
    /// <summary>Integer, default 0: the coin balance.</summary>
    public const string UserCoin = "UserCoin";
    /// <summary>Integer, default 1: sound effects on (exactly 1) or off.</summary>
    public const string Sound = "Sound";
    /// <summary>Integer, default 1: music on (exactly 1) or off.</summary>
    public const string Music = "Music";
    /// <summary>Integer, default 0: index into the options screen's language list.</summary>
    public const string Language = "Language";
    /// <summary>Integer, default 0: 1 once the first-run tutorial has been started.</summary>
    public const string TutorialCompleted = "TutorialCompleted";
    /// <summary>Integer, default 0: id of the equipped outfit.</summary>
    public const string UsingOutfit = "UsingOutfit";
    /// <summary>Integer, default −1: id of the weapon taken into the next match; −1 is bare fists.</summary>
    public const string UsingWeapon = "UsingWeapon";
    /// <summary>Integer per weapon id, default −1: −1 locked, 0 owned, n upgraded n times.</summary>
    public const string WeaponPrefix = "Weapon";
    /// <summary>Integer per outfit id, default −1: −1 not owned, 0 owned.</summary>
    public const string OutfitPrefix = "Outfit";
    /// <summary>Integer per power-up type name ("PowerUpHeal"), default 3: units in stock.</summary>
    public const string PowerUpPrefix = "PowerUp";
    /// <summary>Text "Y:M:D:P", absent until the first daily reward is collected.</summary>
    public const string DailyRewardDay = "DailyRewardDay";
    /// <summary>Text "D:M:Y", default "1:1:1970": the day the current daily missions were drawn.</summary>
    public const string MissionDay = "MissionDay";
    /// <summary>Integer per mission slot, default 0: the slot's mission type.</summary>
    public const string DailyMissionTypePrefix = "DailyMissionType";
    /// <summary>Float per mission slot, default 0: the slot's target amount.</summary>
    public const string DailyMissionAmountPrefix = "DailyMissionAmount";
    /// <summary>Float per mission slot, default 0: the slot's progress.</summary>
    public const string DailyMissionProgressPrefix = "DailyMissionProgress";
    /// <summary>Integer per mission slot, default 0: 1 once the slot's reward has been collected.</summary>
    public const string DailyMissionCollectPrefix = "DailyMissionCollect";
    /// <summary>Integer, default 0: 1 once the player pressed "rate" on the result screen.</summary>
    public const string PlayerRate = "PlayerRate";
    /// <summary>Integer, default 0: the quick-play ladder level, 0-based.</summary>
    public const string QuickPlayLevel = "QuickPlayLevel";
    /// <summary>Integer, default −1: group key of the arena group last handed out.</summary>
    public const string LastPlayedGroup = "LastPlayedGroup";
    /// <summary>Integer, default 1: 1 while ads may be shown, 0 once ad removal was bought.</summary>
    public const string CanShowAd = "CanShowAd";
    /// <summary>Float, default 45: minimum seconds between two interstitials.</summary>
    public const string TimeShowAds = "TimeShowAds";

    // ---- the desktop settings ----

    /// <summary>Float 0..1, default 1: the master volume, multiplying every sound.</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>Float 0..1, default 1: the music volume slider.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>Float 0..1, default 1: the sound-effects volume slider.</summary>
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>Integer, default 0: 1 = full screen, 0 = a window.</summary>
    public const string FullScreen = "FullScreen";
    /// <summary>Integer, default 0: the on-screen buttons, 0 auto, 1 always, 2 never.</summary>
    public const string OnScreenButtons = "OnScreenButtons";
    /// <summary>Text per action name ("KeysJump"), absent = the default keys: the action's keys as
    /// names joined by ',' ("W,Up,Space"); empty = no key.</summary>
    public const string KeysPrefix = "Keys";
    /// <summary>Text per action name ("PadJump"), absent = the default buttons: the action's gamepad
    /// buttons as names joined by ',' ("A"); empty = no button.</summary>
    public const string PadPrefix = "Pad";

    public const float DefaultMasterVolume = 1f;
    public const float DefaultMusicVolume = 1f;
    public const float DefaultEffectsVolume = 1f;
    public const int DefaultFullScreen = 0;
    public const int DefaultOnScreenButtons = 0;

    public const int DefaultCoin = 0;
    public const int DefaultSound = 1;
    public const int DefaultMusic = 1;
    public const int DefaultLanguage = 0;
    public const int DefaultTutorialCompleted = 0;
    public const int DefaultUsingOutfit = 0;
    public const int DefaultUsingWeapon = -1;
    public const int DefaultWeaponLevel = -1;
    public const int DefaultOutfitLevel = -1;
    public const int DefaultPowerUpAmount = 3;
    /// <summary>Read in place of an absent daily-reward record by the date reader: 1 January 1990.</summary>
    public const string DefaultRewardDayText = "1990:1:1:0";
    /// <summary>Read in place of an absent daily-reward record by the progress reader: day index −1.</summary>
    public const string DefaultRewardProgressText = "1990:1:1:-1";
    public const string DefaultMissionDay = "1:1:1970";
    public const int DefaultPlayerRate = 0;
    public const int DefaultQuickPlayLevel = 0;
    public const int DefaultLastPlayedGroup = -1;
    public const int DefaultCanShowAd = 1;
    public const float DefaultTimeShowAds = 45f;
}

/// <summary>
/// A family of keys made of a prefix and a number ("Weapon" + 7 → "Weapon7"). Keys for small numbers
/// are built once and kept, so reading them every frame allocates nothing.
/// </summary>
internal sealed class NumberedKey
{
    readonly string prefix;
    readonly string?[] cache;

    public NumberedKey(string prefix, int cachedCount)
    {
        this.prefix = prefix;
        cache = new string?[cachedCount];
    }

    public string this[int number]
    {
        get
        {
            if ((uint)number < (uint)cache.Length)
                return cache[number] ??= Build(number);
            return Build(number);
        }
    }

    string Build(int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}

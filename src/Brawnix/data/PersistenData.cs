using System.Globalization;
using Brawnix.Platform;
using Calendar = Brawnix.Platform.Calendar;

namespace Brawnix.Data;

/// <summary>
/// The player's saved data, reached directly in the key-value store: every read goes to the store and
/// every write goes straight to it, nothing is cached here. Usable before any scene object exists.
///
/// Coins change only by reading <see cref="Coin"/>, adding or subtracting, and writing the sum back;
/// spending screens check the balance themselves. Change events are raised synchronously after the
/// write (also when the value did not change), so a subscriber reading the value back sees the new one.
/// Their subscribers belong to the active scene: a screen subscribes when enabled, and whatever is
/// left goes with the scene.
/// </summary>
public static class PersistenData
{
    /// <summary>The change events' subscribers of one scene.</summary>
    sealed class ChangeEvents
    {
        public Action<int>? coin;
        public Action<bool>? music;
        public Action<int>? language;
    }

    static ChangeEvents? Subscribed => Scene.Active?.Services.Get<ChangeEvents>();

    static ChangeEvents? ForSubscribing => Scene.Active?.Services.GetOrAdd<ChangeEvents>();

    /// <summary>The new coin balance, after every write of <see cref="Coin"/>.</summary>
    public static event Action<int>? OnCoinChange
    {
        add { if (ForSubscribing is { } e) e.coin += value; }
        remove { if (Subscribed is { } e) e.coin -= value; }
    }

    /// <summary>The new music setting, after every write of <see cref="Music"/>.</summary>
    public static event Action<bool>? OnMusicChange
    {
        add { if (ForSubscribing is { } e) e.music += value; }
        remove { if (Subscribed is { } e) e.music -= value; }
    }

    /// <summary>The new language index, after every write of <see cref="Language"/>.</summary>
    public static event Action<int>? OnLanguageChange
    {
        add { if (ForSubscribing is { } e) e.language += value; }
        remove { if (Subscribed is { } e) e.language -= value; }
    }

    // Keys for weapon and outfit ids below these counts are built once (the shop reads them every frame).
    static readonly NumberedKey weaponKeys = new(StoredKeys.WeaponPrefix, 64);
    static readonly NumberedKey outfitKeys = new(StoredKeys.OutfitPrefix, 64);

    /// <summary>The coin balance. Read every frame by the coin counter.</summary>
    public static int Coin
    {
        get => Prefs.GetInt(StoredKeys.UserCoin, StoredKeys.DefaultCoin);
        set
        {
            Prefs.SetInt(StoredKeys.UserCoin, value);
            Subscribed?.coin?.Invoke(value);
        }
    }

    /// <summary>Sound effects on; "on" is a stored 1 exactly. Asked at each sound: the stored value is kept
    /// until the store changes.</summary>
    static bool sound;
    static IKeyValueStore? soundStore;
    static long soundVersion = -1;

    public static bool Sound
    {
        get
        {
            // read at every sound: kept while the store has not changed
            var store = Prefs.IsOpen ? Prefs.Store : null;
            long version = store?.Version ?? -1;
            if (store != null && version >= 0 && ReferenceEquals(store, soundStore) && version == soundVersion) return sound;
            sound = Prefs.GetInt(StoredKeys.Sound, StoredKeys.DefaultSound) == 1;
            soundStore = store;
            soundVersion = version;
            return sound;
        }
        set => Prefs.SetInt(StoredKeys.Sound, value ? 1 : 0);
    }

    public static bool Music
    {
        get => Prefs.GetInt(StoredKeys.Music, StoredKeys.DefaultMusic) == 1;
        set
        {
            Prefs.SetInt(StoredKeys.Music, value ? 1 : 0);
            Subscribed?.music?.Invoke(value);
        }
    }

    /// <summary>Index of the chosen language in the options screen's list.</summary>
    public static int Language
    {
        get => Prefs.GetInt(StoredKeys.Language, StoredKeys.DefaultLanguage);
        set
        {
            Prefs.SetInt(StoredKeys.Language, value);
            Subscribed?.language?.Invoke(value);
        }
    }

    /// <summary>True once the first-run tutorial has been started (a stored 1 exactly).</summary>
    public static bool TutorialCompleted
    {
        get => Prefs.GetInt(StoredKeys.TutorialCompleted, StoredKeys.DefaultTutorialCompleted) == 1;
        set => Prefs.SetInt(StoredKeys.TutorialCompleted, value ? 1 : 0);
    }

    /// <summary>Id of the equipped outfit; indexes the catalogue's outfit list directly.</summary>
    public static int UsingOutfit
    {
        get => Prefs.GetInt(StoredKeys.UsingOutfit, StoredKeys.DefaultUsingOutfit);
        set => Prefs.SetInt(StoredKeys.UsingOutfit, value);
    }

    /// <summary>Id of the weapon for the next match, −1 for bare fists. Changed only through <see cref="UseWeapon"/>.</summary>
    public static int UsingWeapon
    {
        get => Prefs.GetInt(StoredKeys.UsingWeapon, StoredKeys.DefaultUsingWeapon);
        private set => Prefs.SetInt(StoredKeys.UsingWeapon, value);
    }

    /// <summary>Chooses the weapon for the next match. A locked weapon is refused (false) and the previous
    /// choice stays; −1 (no weapon) always succeeds.</summary>
    public static bool UseWeapon(int weaponID)
    {
        if (weaponID != -1 && GetWeaponLevel(weaponID) < 0) return false;
        UsingWeapon = weaponID;
        return true;
    }

    /// <summary>−1 locked, 0 owned, n upgraded n times (shown as "Level " + (n + 1)).</summary>
    public static int GetWeaponLevel(int id) => Prefs.GetInt(weaponKeys[id], StoredKeys.DefaultWeaponLevel);
    public static void SetWeaponLevel(int id, int level) => Prefs.SetInt(weaponKeys[id], level);

    /// <summary>−1 not owned, 0 owned.</summary>
    public static int GetOutfitLevel(int id) => Prefs.GetInt(outfitKeys[id], StoredKeys.DefaultOutfitLevel);
    public static void SetOutfitLevel(int id, int level) => Prefs.SetInt(outfitKeys[id], level);

    // ---- the daily-reward record: "year:month:day:index", e.g. 2026:12:18:3 ----

    /// <summary>Local date (midnight) of the last daily-reward collection; 1 January 1990 if never.</summary>
    public static DateTime DailyRewardDay => ReadRewardRecord(StoredKeys.DefaultRewardDayText).day;

    /// <summary>Index of the reward day collected last (0 = first day); −1 if never.</summary>
    public static int DailyRewardProgress => ReadRewardRecord(StoredKeys.DefaultRewardProgressText).progress;

    /// <summary>Writes today's record with reward day index <paramref name="saveProg"/>, logging it first.</summary>
    public static void SaveRewardProgress(int saveProg)
    {
        DateTime now = Calendar.Now;
        string text = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", now.Year, now.Month, now.Day, saveProg);
        Log.Info("daily reward record " + text);
        Prefs.SetString(StoredKeys.DailyRewardDay, text);
    }

    /// <summary>The stored record, or <paramref name="absentText"/> when there is none. A record that is
    /// not four integers forming a real date (the save was edited outside the game) reads like an
    /// absent one, with a warning; a start clears such a record (<see cref="SaveRepair"/>).</summary>
    static (DateTime day, int progress) ReadRewardRecord(string absentText)
    {
        string? text = Prefs.GetString(StoredKeys.DailyRewardDay, null);
        if (text != null)
        {
            if (StoredDate.TryParseRewardRecord(text, out var day, out int progress)) return (day, progress);
            Log.Warn($"saved daily-reward record {StoredDate.Quote(text)} is not 'year:month:day:index'; reading it as never collected");
        }
        StoredDate.TryParseRewardRecord(absentText, out var d, out int p);
        return (d, p);
    }
}

/// <summary>Parsing of the colon-separated dates in the save. Never throws.</summary>
internal static class StoredDate
{
    /// <summary>"Y:M:D:P" — four plain integers, Y-M-D a real calendar date.</summary>
    public static bool TryParseRewardRecord(string text, out DateTime day, out int progress)
    {
        day = default;
        progress = 0;
        string[] f = text.Split(':');
        return f.Length == 4
            && TryInt(f[0], out int y) && TryInt(f[1], out int m) && TryInt(f[2], out int d)
            && TryInt(f[3], out progress)
            && TryDate(y, m, d, out day);
    }

    /// <summary>"D:M:Y" — three plain integers forming a real calendar date.</summary>
    public static bool TryParseDayMonthYear(string text, out DateTime day)
    {
        day = default;
        string[] f = text.Split(':');
        return f.Length == 3
            && TryInt(f[0], out int d) && TryInt(f[1], out int m) && TryInt(f[2], out int y)
            && TryDate(y, m, d, out day);
    }

    static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static bool TryDate(int year, int month, int day, out DateTime date)
    {
        date = default;
        if (year < 1 || year > 9999 || month < 1 || month > 12) return false;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        date = new DateTime(year, month, day);
        return true;
    }

    /// <summary>A stored text for a log line: quoted, cut short, control characters shown as '?'.</summary>
    public static string Quote(string text)
    {
        const int max = 40;
        var span = text.Length > max ? text.AsSpan(0, max) : text.AsSpan();
        var chars = new char[span.Length];
        for (int i = 0; i < span.Length; i++) chars[i] = char.IsControl(span[i]) ? '?' : span[i];
        return "'" + new string(chars) + (text.Length > max ? "…'" : "'");
    }
}

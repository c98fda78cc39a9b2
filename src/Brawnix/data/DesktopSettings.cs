using System.Globalization;
using System.Runtime.CompilerServices;
using Brawnix.Platform;
using Brawnix.Platform.Audio;

namespace Brawnix.Data;

/// <summary>How the on-screen buttons of a match show.</summary>
public enum OnScreenButtons
{
    /// <summary>Shown while the mouse or touch drives them; a compact strip of key caps once keys or a pad are used.</summary>
    Auto = 0,
    /// <summary>Always the full buttons.</summary>
    Always = 1,
    /// <summary>Never the buttons: only the compact strip.</summary>
    Never = 2,
}

/// <summary>
/// The settings a desktop player expects, kept in the player's store next to the rest of the save:
/// three volume sliders (master, music, effects), full screen or a window, and how the on-screen
/// buttons show. Like <see cref="PersistenData"/> every read goes to the store. A stored value that is
/// not one the game writes (edited outside the game, or from a broken save) reads as the default and
/// is reported in one log line, once per store; it is left alone, so the next change replaces it.
///
/// The sound and music switches of the options screen are <see cref="PersistenData.Sound"/> and
/// <see cref="PersistenData.Music"/>; they still decide whether anything plays at all, the sliders only
/// how loud.
/// </summary>
public static class DesktopSettings
{
    /// <summary>The change event's subscribers of one scene (they go with it).</summary>
    sealed class ChangeEvents { public Action? changed; }

    /// <summary>Raised after any setting here was written. Subscribers belong to the active scene.</summary>
    public static event Action? Changed
    {
        add { if (Scene.Active?.Services.GetOrAdd<ChangeEvents>() is { } e) e.changed += value; }
        remove { if (Scene.Active?.Services.Get<ChangeEvents>() is { } e) e.changed -= value; }
    }

    static void RaiseChanged() => Scene.Active?.Services.Get<ChangeEvents>()?.changed?.Invoke();

    public static float MasterVolume
    {
        get => ReadVolume(StoredKeys.MasterVolume, StoredKeys.DefaultMasterVolume);
        set => WriteVolume(StoredKeys.MasterVolume, value);
    }

    public static float MusicVolume
    {
        get => ReadVolume(StoredKeys.MusicVolume, StoredKeys.DefaultMusicVolume);
        set => WriteVolume(StoredKeys.MusicVolume, value);
    }

    public static float EffectsVolume
    {
        get => ReadVolume(StoredKeys.EffectsVolume, StoredKeys.DefaultEffectsVolume);
        set => WriteVolume(StoredKeys.EffectsVolume, value);
    }

    /// <summary>Full screen (a stored 1) or a window (0).</summary>
    public static bool FullScreen
    {
        get
        {
            int v = Prefs.GetInt(StoredKeys.FullScreen, StoredKeys.DefaultFullScreen);
            if (v is 0 or 1) return v == 1;
            Junk(StoredKeys.FullScreen, v.ToString(CultureInfo.InvariantCulture), "window");
            return StoredKeys.DefaultFullScreen == 1;
        }
        set
        {
            Prefs.SetInt(StoredKeys.FullScreen, value ? 1 : 0);
            RaiseChanged();
        }
    }

    public static OnScreenButtons OnScreenButtons
    {
        get
        {
            int v = Prefs.GetInt(StoredKeys.OnScreenButtons, StoredKeys.DefaultOnScreenButtons);
            if (v is >= 0 and <= 2) return (OnScreenButtons)v;
            Junk(StoredKeys.OnScreenButtons, v.ToString(CultureInfo.InvariantCulture), "auto");
            return (OnScreenButtons)StoredKeys.DefaultOnScreenButtons;
        }
        set
        {
            int v = (int)value;
            Prefs.SetInt(StoredKeys.OnScreenButtons, v is >= 0 and <= 2 ? v : StoredKeys.DefaultOnScreenButtons);
            RaiseChanged();
        }
    }

    /// <summary>Hands the stored volumes to the audio system (at start, and after every slider change).</summary>
    public static void ApplyVolumes()
    {
        if (!Prefs.IsOpen) return;
        AudioSystem.MasterVolume = MasterVolume;
        AudioSystem.MusicVolume = MusicVolume;
        AudioSystem.EffectsVolume = EffectsVolume;
    }

    /// <summary>Hands the stored screen mode to the window (at start).</summary>
    public static void ApplyWindowMode()
    {
        if (Prefs.IsOpen) WindowMode.FullScreen = FullScreen;
    }

    static float ReadVolume(string key, float fallback)
    {
        float v = Prefs.GetFloat(key, fallback);
        if (v >= 0f && v <= 1f) return v;   // also refuses not-a-number
        Junk(key, v.ToString("R", CultureInfo.InvariantCulture), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static void WriteVolume(string key, float value)
    {
        Prefs.SetFloat(key, AudioSystem.ClampVolume(value));
        ApplyVolumes();
        RaiseChanged();
    }

    // The junk already reported, per store, so a value read every time a screen opens is reported once.
    static readonly ConditionalWeakTable<IKeyValueStore, HashSet<string>> reported = new();

    internal static void Junk(string key, string value, string reading)
    {
        var seen = reported.GetOrCreateValue(Prefs.Store);
        if (!seen.Add(key + "=" + value)) return;
        Log.Warn($"saved setting '{key}' holds {StoredDate.Quote(value)}, which is not a value the game writes; reading it as {reading}");
    }
}

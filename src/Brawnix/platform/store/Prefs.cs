namespace Brawnix.Platform;

/// <summary>
/// The persistent key-value store: 32-bit integer, 32-bit float and text entries under string keys.
/// Reads come from an in-memory copy; every write is handed to the database before the call returns.
/// A key holding another kind of entry reads as the caller's default (with one log line).
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string? GetString(string key, string? defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Why progress cannot be saved right now, in a few words for the player; null while it can.</summary>
    string? SaveProblem => null;

    /// <summary>A count that moves on with every change of an entry, so a caller can keep a value it
    /// reads very often (the sound option, at every sound); −1 when the store does not count.</summary>
    long Version => -1;
}

/// <summary>The game's one store, reached statically as the engine's own store would be.</summary>
public static class Prefs
{
    static IKeyValueStore? store;

    /// <summary>The open store. Opening a new one closes nothing: the caller owns the old one.</summary>
    public static IKeyValueStore Store
    {
        get => store ?? throw new InvalidOperationException("the key-value store is not open");
        set => store = value;
    }

    public static bool IsOpen => store != null;

    /// <summary>The open store's change count (see <see cref="IKeyValueStore.Version"/>); −1 with none open.</summary>
    public static long Version => store?.Version ?? -1;

    /// <summary>Why the open store cannot save right now (null while it can, or when none is open).</summary>
    public static string? SaveProblem => store?.SaveProblem;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string? GetString(string key, string? defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Closes and forgets the open store.</summary>
    public static void Close()
    {
        store?.Dispose();
        store = null;
    }
}

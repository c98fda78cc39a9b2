namespace Brawnix.Platform;

/// <summary>A store that keeps entries only in memory: the menu backdrop's scratch data and quick
/// rule tests. Same kind rules as the database store: a key read as another kind gives the default.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly Dictionary<string, object> entries = new();

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);
    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue);
    public string? GetString(string key, string? defaultValue) =>
        entries.TryGetValue(key, out var v) ? v as string ?? WrongKind(key, defaultValue) : defaultValue;

    public void SetInt(string key, int value) { entries[key] = value; Version++; }
    public void SetFloat(string key, float value) { entries[key] = value; Version++; }
    public void SetString(string key, string value) { entries[key] = value; Version++; }
    public bool HasKey(string key) => entries.ContainsKey(key);
    public void DeleteKey(string key) { entries.Remove(key); Version++; }
    public long Version { get; private set; }
    public void Dispose() { }

    T Read<T>(string key, T defaultValue) where T : struct =>
        entries.TryGetValue(key, out var v) ? v is T t ? t : WrongKind(key, defaultValue) : defaultValue;

    static T WrongKind<T>(string key, T defaultValue)
    {
        Log.Warn($"store: '{key}' holds another kind of entry; reading the default {defaultValue}");
        return defaultValue;
    }
}

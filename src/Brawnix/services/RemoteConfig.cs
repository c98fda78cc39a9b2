using System.Globalization;
using System.Text.Json;
using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// Remote configuration, read once per start from "remote-config.json" in the data directory: a JSON
/// object of keys. "game_time_show_ad" (whole seconds, 0–3600) becomes the stored interstitial spacing;
/// "crosspromotion_url_game" and "image_url_game" name the cross-promotion link and picture. A missing
/// file, junk or a bad value keeps what is stored, with one log line.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote-config.json";
    public const string TimeShowAdKey = "game_time_show_ad";
    public const string PromotionUrlKey = "crosspromotion_url_game";
    public const string ImageUrlKey = "image_url_game";
    public const int MaxTimeShowAd = 3600;

    readonly Dictionary<string, string> values = new();

    /// <summary>The remote value for <paramref name="key"/> as text; "" when there is none.</summary>
    public string GetConfigData(string key) => values.TryGetValue(key, out var v) ? v : "";

    /// <summary>Reads the file in <paramref name="directory"/> and applies it. False when nothing was applied.</summary>
    public bool Load(string? directory)
    {
        values.Clear();
        if (directory == null) return false;
        string path = Path.Combine(directory, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) { Log.Info($"remote config: no {FileName}; interstitial spacing stays {StoredSpacing()} s"); return false; }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"remote config: cannot read {FileName} ({e.Message}); interstitial spacing stays {StoredSpacing()} s");
            return false;
        }
        return Apply(text);
    }

    /// <summary>Applies the text of a configuration file.</summary>
    public bool Apply(string text)
    {
        values.Clear();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Log.Warn($"remote config: {FileName} is not JSON ({e.Message}); interstitial spacing stays {StoredSpacing()} s");
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"remote config: {FileName} is not a JSON object; interstitial spacing stays {StoredSpacing()} s");
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            if (!doc.RootElement.TryGetProperty(TimeShowAdKey, out var spacing))
            {
                Log.Info($"remote config: no {TimeShowAdKey}; interstitial spacing stays {StoredSpacing()} s");
                return false;
            }
            if (spacing.ValueKind != JsonValueKind.Number || !spacing.TryGetInt32(out int seconds) || seconds < 0 || seconds > MaxTimeShowAd)
            {
                Log.Warn($"remote config: {TimeShowAdKey} = {spacing.GetRawText()} is not whole seconds in 0–{MaxTimeShowAd}; interstitial spacing stays {StoredSpacing()} s");
                return false;
            }
            if (!Prefs.IsOpen) { Log.Warn($"remote config: no store open; {TimeShowAdKey} = {seconds} is not kept"); return false; }
            Prefs.SetFloat(StoredKeys.TimeShowAds, seconds);
            Log.Info($"remote config: interstitial spacing {seconds} s");
            return true;
        }
    }

    static string StoredSpacing() => Prefs.IsOpen
        ? Prefs.GetFloat(StoredKeys.TimeShowAds, StoredKeys.DefaultTimeShowAds).ToString(CultureInfo.InvariantCulture)
        : StoredKeys.DefaultTimeShowAds.ToString(CultureInfo.InvariantCulture);
}

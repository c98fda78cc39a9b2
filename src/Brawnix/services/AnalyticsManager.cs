using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brawnix.Platform;

namespace Brawnix.Services;

/// <summary>
/// Analytics: every event becomes one JSON line in "analytics.jsonl" in the data directory
/// ({"time":…, "name":…, "parameters":{…}}). The game thread only queues the line; a worker writes it,
/// so a slow disk never costs a frame. When the file would grow past <see cref="maxBytes"/> it is moved
/// to "analytics.1.jsonl" (replacing the older one) and a fresh file begins. Without a directory the
/// events are only logged.
/// </summary>
public sealed class AnalyticsManager : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";
    public const string AppOpenEvent = "app_open";
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly string? path;
    readonly string? rotatedPath;
    readonly long maxBytes;
    readonly BlockingCollection<string> queue = new(new ConcurrentQueue<string>());
    readonly Thread? writer;
    bool writeFailed;

    public AnalyticsManager(string? directory, long maxBytes = DefaultMaxBytes)
    {
        this.maxBytes = maxBytes;
        if (directory == null) return;
        path = Path.Combine(directory, FileName);
        rotatedPath = Path.Combine(directory, RotatedFileName);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics" };
        writer.Start();
    }

    /// <summary>Logs the app-open event; called once when the game starts.</summary>
    public void Start() => LogGameEvent(AppOpenEvent);

    public void LogGameEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) =>
        LogGameEvent(eventName, parameters, DateTime.UtcNow);

    internal void LogGameEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, DateTime time)
    {
        Log.Info("event " + eventName);
        if (writer == null || queue.IsAddingCompleted) return;
        try { queue.Add(Line(eventName, parameters, time)); }
        catch (InvalidOperationException) { }   // closing down: the event was logged above
    }

    /// <summary>One event as a JSON line (no line break inside, whatever the names hold).</summary>
    internal static string Line(string eventName, IReadOnlyDictionary<string, object?>? parameters, DateTime time)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("name", eventName);
            json.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case null: json.WriteNull(key); break;
                        case bool b: json.WriteBoolean(key, b); break;
                        case int i: json.WriteNumber(key, i); break;
                        case long l: json.WriteNumber(key, l); break;
                        case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                        case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                        default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    void WriteLoop()
    {
        foreach (string line in queue.GetConsumingEnumerable())
        {
            try
            {
                byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
                var info = new FileInfo(path!);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes)
                    File.Move(path!, rotatedPath!, overwrite: true);
                using var stream = new FileStream(path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(bytes);
                writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one line per run of failures, not one per event
                if (!writeFailed) Log.Warn($"analytics: cannot write {FileName} ({e.Message}); events are only logged");
                writeFailed = true;
            }
        }
    }

    /// <summary>Writes every queued event and stops the worker.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        writer?.Join(TimeSpan.FromSeconds(2));
    }
}

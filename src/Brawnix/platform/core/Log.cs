using System.Globalization;

namespace Brawnix.Platform;

/// <summary>
/// The game's debug log: every line goes to standard error and, once a data directory is known,
/// to "brawnix.log" in it. Safe to call before anything else exists; a log file that cannot be
/// opened only turns the file half off.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;

    /// <summary>Lines written so far in this process (tests read warnings through this).</summary>
    public static event Action<string>? OnLine;

    /// <summary>When false, nothing goes to standard error (the headless runner keeps stdout/stderr clean for JSON).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void OpenFile(string directory)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(directory);
                var stream = new FileStream(Path.Combine(directory, "brawnix.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[warn] log file unavailable: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    static void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{level}] {message}";
        lock (gate)
        {
            if (ToStandardError) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { file = null; }
        }
        OnLine?.Invoke(line);
    }
}

namespace Brawnix.Platform;

/// <summary>
/// Where the player's data lives (the store, the log, analytics, remote configuration). First match wins:
/// the "--data-dir DIR" argument, the BRAWNIX_DATA_DIR environment variable, "$XDG_DATA_HOME/brawnix",
/// then "~/.local/share/brawnix"; on Windows "%APPDATA%\brawnix" after the first two.
/// An empty or blank setting is ignored with a log line, as is a relative XDG_DATA_HOME (the
/// freedesktop rules say such a value is invalid).
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "BRAWNIX_DATA_DIR";
    const string AppFolder = "brawnix";

    /// <summary>Resolves the directory as a full path and creates it. A directory that cannot be
    /// created is logged and returned anyway; the store then runs from memory.</summary>
    public static string Resolve(string? commandLineDir)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? appData = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : null;
        string dir = Resolve(commandLineDir, Environment.GetEnvironmentVariable, home, appData);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"data directory: cannot create {dir} ({e.Message}); progress will not be saved");
        }
        return dir;
    }

    /// <summary>Checks a directory given on the command line: it must be a directory, or a path where
    /// one can be made (it is made). <paramref name="problem"/> says what is wrong, in one line.</summary>
    public static bool CanUse(string dir, out string? problem)
    {
        problem = null;
        try
        {
            string full = Path.GetFullPath(dir);
            if (File.Exists(full))
            {
                problem = $"--data-dir '{dir}' is a file, not a directory";
                return false;
            }
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot use --data-dir '{dir}': {e.Message}";
            return false;
        }
    }

    /// <summary>The resolution rules alone, without touching the disk. <paramref name="windowsAppData"/>
    /// is the roaming application-data folder on Windows and null elsewhere.</summary>
    internal static string Resolve(string? commandLineDir, Func<string, string?> environment, string home, string? windowsAppData)
    {
        if (Usable(commandLineDir, "--data-dir")) return Path.GetFullPath(commandLineDir!);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (Usable(fromEnvironment, EnvironmentVariable)) return Path.GetFullPath(fromEnvironment!);

        if (windowsAppData != null)
        {
            if (Usable(windowsAppData, "the application data folder")) return Path.Combine(windowsAppData, AppFolder);
        }
        else
        {
            string? xdg = environment("XDG_DATA_HOME");
            if (Usable(xdg, "XDG_DATA_HOME"))
            {
                if (Path.IsPathRooted(xdg)) return Path.Combine(xdg!, AppFolder);
                Log.Warn($"data directory: XDG_DATA_HOME '{xdg}' is not an absolute path; ignored");
            }
        }

        if (string.IsNullOrWhiteSpace(home)) home = environment("HOME") ?? "";
        if (string.IsNullOrWhiteSpace(home))
        {
            string fallback = Path.Combine(Path.GetTempPath(), AppFolder);
            Log.Warn($"data directory: no home directory is known; using {fallback}");
            return fallback;
        }
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Null means "not given"; an empty or blank value was given by mistake and is logged.</summary>
    static bool Usable(string? value, string source)
    {
        if (value == null) return false;
        if (!string.IsNullOrWhiteSpace(value)) return true;
        Log.Warn($"data directory: {source} is empty; ignored");
        return false;
    }
}

/*
 * Checks how DataDirectory.Resolve chooses the data directory and what it logs and creates on the
 * way. The first two tests pass a lookup function over a dictionary, a home path and an optional
 * Windows path, so the outcome depends only on their arguments. The last test calls the
 * one-argument overload, which reads the real process environment and creates the directory; it
 * changes a process-wide variable and has to put it back.
 */
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

[Collection("Engine")]
public class DataDirectoryTests
{
    /// <summary>
    /// The paths must be absolute on the platform running the tests, because a relative XDG value
    /// is ignored, so they are built under the temp directory instead of being written out.
    /// </summary>
    static readonly string Root = Path.GetTempPath();
    static string At(params string[] parts) => Path.Combine(Root, Path.Combine(parts));

    /// <summary>
    /// Null stands for a setting that is absent. The argument and the variable are used as given,
    /// while the XDG and Windows bases get a brawnix folder appended, so At("xdg") leads to
    /// At("xdg", "brawnix").
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, string> Rows => new()
    {
        // case,                         --data-dir,      BRAWNIX_DATA_DIR, XDG_DATA_HOME,   Windows app data, expected
        { "argument wins",               At("arg"),       At("env"),        At("xdg"),       null,             At("arg") },
        { "variable before XDG",         null,            At("env"),        At("xdg"),       null,             At("env") },
        { "XDG data home",               null,            null,             At("xdg"),       null,             At("xdg", "brawnix") },
        { "home default",                null,            null,             null,            null,             At("home", ".local", "share", "brawnix") },
        { "blank argument ignored",      "  ",            At("env"),        null,            null,             At("env") },
        { "empty variable ignored",      null,            "",               At("xdg"),       null,             At("xdg", "brawnix") },
        { "relative XDG ignored",        null,            null,             "relative/dir",  null,             At("home", ".local", "share", "brawnix") },
        { "Windows app data",            null,            null,             At("xdg"),       At("roaming"),    At("roaming", "brawnix") },
        { "Windows still takes the arg", At("arg"),       null,             null,            At("roaming"),    At("arg") },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ResolutionOrder(string name, string? argument, string? variable, string? xdg, string? windowsAppData, string expected)
    {
        // GetValueOrDefault gives null both for a stored null and for a missing key, which matches
        // how an unset variable reads.
        var environment = new Dictionary<string, string?> { [DataDirectory.EnvironmentVariable] = variable, ["XDG_DATA_HOME"] = xdg };
        string got = DataDirectory.Resolve(argument, k => environment.GetValueOrDefault(k), At("home"), windowsAppData);
        Assert.True(expected == got, $"{name}: expected {expected}, got {got}");
    }

    [Fact]
    public void BlankSettingsAreLoggedOnce()
    {
        using var log = new LogCapture();
        // All three settings are present but unusable here, so a single call has to pass over each
        // of them and leave one message for each.
        var environment = new Dictionary<string, string?> { [DataDirectory.EnvironmentVariable] = " \t", ["XDG_DATA_HOME"] = "here" };
        DataDirectory.Resolve("", k => environment.GetValueOrDefault(k), At("home"), null);
        Assert.Equal(1, log.Count("--data-dir is empty"));
        Assert.Equal(1, log.Count(DataDirectory.EnvironmentVariable + " is empty"));
        Assert.Equal(1, log.Count("XDG_DATA_HOME 'here' is not an absolute path"));
    }

    [Fact]
    public void ProcessEnvironmentIsReadAndTheDirectoryCreated()
    {
        using var dir = new TempDir();
        // Null when the variable was not set; setting it back to null in the finally block then
        // removes it again.
        string? saved = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        try
        {
            // Neither level exists yet, so the parent folder has to be created as well.
            string fromVariable = Path.Combine(dir.Path, "from-env", "deeper");
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, fromVariable);
            Assert.Equal(fromVariable, DataDirectory.Resolve(null));
            Assert.True(Directory.Exists(fromVariable));

            // A relative argument is taken from the working directory and made absolute.
            string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(dir.Path, "from-arg"));
            string resolved = DataDirectory.Resolve(relative);
            Assert.Equal(Path.Combine(dir.Path, "from-arg"), resolved);
            Assert.True(Directory.Exists(resolved));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, saved);
        }
    }
}

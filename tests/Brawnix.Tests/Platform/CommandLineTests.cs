/*
 * Checks the command line from the parser up to the finished program. The first tests call
 * CommandLine.Parse directly, which returns the options, or null and a reason. The process test
 * then starts the game for each bad command and looks at its exit code and output, with a
 * temporary directory supplying the paths. The last test asks WindowHost whether a window could
 * open under a made-up set of environment variables.
 */
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void Options_come_in_any_order_with_the_verb_first()
    {
        var c = CommandLine.Parse(["sim", "--seed", "7", "--data-dir", "d", "--scenario", "idle", "--seconds", "2.5"], out var err);
        Assert.Null(err);
        Assert.NotNull(c);
        Assert.Equal("sim", c!.Verb);
        Assert.Equal(7, c.Seed);
        Assert.Equal("d", c.DataDir);
        Assert.Equal("idle", c.Scenario);
        Assert.Equal(2.5f, c.Seconds);
    }

    [Fact]
    public void No_arguments_means_play()
    {
        var c = CommandLine.Parse([], out _);
        Assert.Equal("play", c!.Verb);
        Assert.False(c.Dev);
    }

    /// <summary>
    /// Each reason is a fragment of the message. An option's value may not be missing or be another
    /// option, as with --data-dir followed by --dev. NaN needs its own refusal because float
    /// parsing accepts it as a number.
    /// </summary>
    [Theory]
    [InlineData("unknown command", "fly")]
    [InlineData("--seed needs an integer", "--seed", "abc")]
    [InlineData("--seed needs an integer", "--seed")]
    [InlineData("--seconds needs", "sim", "--scenario", "idle", "--seconds", "-3")]
    [InlineData("--seconds needs", "sim", "--scenario", "idle", "--seconds", "NaN")]
    [InlineData("sim needs --scenario", "sim")]
    [InlineData("shot needs", "shot", "--screen", "title")]
    [InlineData("unknown option", "--turbo")]
    [InlineData("--data-dir needs", "--data-dir", "--dev")]
    public void Malformed_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var err));
        Assert.Contains(reason, err);
    }

    /// <summary>Failures a player can cause from the shell, each run as a real process. "{file}" is an
    /// ordinary file and "{dir}" a directory, both made for the case.</summary>
    [Theory]
    [InlineData("is a file, not a directory", 2, "sim", "--scenario", "idle", "--data-dir", "{file}")]
    [InlineData("is a file, not a directory", 2, "play", "--data-dir", "{file}")]
    [InlineData("cannot write the screenshot", 2, "shot", "--screen", "title", "--out", "/proc/nope/x.png")]
    [InlineData("is a directory", 2, "shot", "--screen", "title", "--out", "{dir}")]
    [InlineData("unknown screen 'nope'", 2, "shot", "--screen", "nope", "--out", "{dir}/x.png")]
    [InlineData("unknown scenario 'nope'", 2, "sim", "--scenario", "nope")]
    [InlineData("--seed needs an integer", 2, "sim", "--scenario", "idle", "--seed", "1.5")]
    [InlineData("--frames needs a positive integer", 2, "shot", "--screen", "title", "--out", "{dir}/x.png", "--frames", "0")]
    [InlineData("no display to open a window on", 1, "play", "--data-dir", "{dir}")]
    [InlineData("no display to open a window on", 1, "shot", "--screen", "title", "--out", "{dir}/x.png", "--data-dir", "{dir}")]
    public void Every_failure_is_one_line_and_a_non_zero_exit(string says, int exitCode, params string[] args)
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(file, "not a directory");
        // The paths exist only once the test runs, so the attributes carry placeholders. Replace
        // works inside an argument too: "{dir}/x.png" becomes a path in the temporary directory.
        var filled = args.Select(a => a.Replace("{file}", file).Replace("{dir}", dir.Path)).ToArray();

        // No display: the window cases must refuse to run invisibly; the others never need one.
        var r = GameProcess.Run(filled, unset: new[] { "DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER" });

        Assert.Equal(exitCode, r.ExitCode);
        // Exactly one line may reach the error stream; a second one fails the case even if the
        // right message is there.
        string line = Assert.Single(r.ErrorLines);
        Assert.StartsWith("brawnix: ", line);
        Assert.Contains(says, line);
        // .NET starts each stack trace frame with this text, so finding it in either stream means
        // an exception was printed.
        Assert.DoesNotContain("   at ", r.StandardError + r.StandardOutput);
        // A refused command must leave the disk alone: the file standing in the way keeps its
        // content, and no screenshot is left behind.
        Assert.Equal("not a directory", File.ReadAllText(file));
        Assert.False(File.Exists(Path.Combine(dir.Path, "x.png")));
    }

    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(":0", null, null, false)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData("", "", null, true)]
    [InlineData(null, null, "offscreen", false)] // asked for on purpose
    public void A_window_needs_a_display(string? display, string? wayland, string? driver, bool refused)
    {
        // The variables are handed over through a lookup function, so the test never touches the
        // real environment. Names missing from the dictionary would read as null, the same as
        // unset; an empty string has to count as unset too.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        string? problem = WindowHost.DisplayProblem(name => env.GetValueOrDefault(name));
        // The check applies to Linux only. On other systems no problem may be reported, whatever
        // the variables say.
        if (OperatingSystem.IsLinux()) Assert.Equal(refused, problem != null);
        else Assert.Null(problem);
    }
}

/*
 * Starts the real game as a child process on a content folder with one bad value, and checks its
 * exit code and both output streams. The game's files are gathered in a temporary directory, the
 * content is spoiled through ContentFolder and then copied beside them, so the folder must be
 * changed before CopyTree runs.
 */
using System.Diagnostics;
using Brawnix.Content;
using Brawnix.Tests.Platform;

namespace Brawnix.Tests.Content;

public class StartupTests
{
    /// <summary>The game copied beside a content folder with one broken value; the large native
    /// runtimes folder is linked, not copied.</summary>
    [LinuxFact]
    public void A_broken_content_file_stops_the_game_with_one_line_and_a_failing_exit()
    {
        using var game = new TempDir();
        string bin = Path.GetDirectoryName(typeof(Brawnix.Program).Assembly.Location)!;
        // Besides the assemblies, the JSON files are needed because "dotnet exec" reads the
        // runtime configuration that lies next to the assembly.
        foreach (var file in Directory.GetFiles(bin))
            if (file.EndsWith(".dll", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(game.Path, Path.GetFileName(file)));
        File.CreateSymbolicLink(Path.Combine(game.Path, "runtimes"), Path.Combine(bin, "runtimes"));
        using var folder = new ContentFolder();
        folder.Set("outfits.json", "[2].speedModifier", "-100");
        CopyTree(folder.Path, Path.Combine(game.Path, GameContent.FolderName));

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "exec", Path.Combine(game.Path, "brawnix.dll"), "sim", "--scenario", "stand", "--seconds", "1" })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // Both pipes are drained at once: reading one to its end while the child fills the other
        // would leave both processes waiting.
        var stdout = child.StandardOutput.ReadToEndAsync();
        string stderr = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the game did not stop");

        Assert.NotEqual(0, child.ExitCode);
        Assert.Equal("", stdout.Result);
        // The outfit number is the zero-based index that Set used. The text holds two different
        // minus signs, a hyphen in the value and a typographic one in the limit.
        Assert.Equal("brawnix: content/outfits.json: outfit 2 'Runner': speedModifier: is -100; at −100 or below the wearer cannot walk",
            stderr.TrimEnd('\n', '\r'));
    }

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/*
 * Checks that the SQLite store keeps every write it has acknowledged when its process is killed,
 * and that the hidden command used for this checks its arguments. The main test starts the
 * store-writer command as a child, which prints a line after each round of writes, and kills it
 * part way. It reads the remaining lines to the end, then opens the same directory itself and
 * compares the stored values with the last round printed.
 */
using System.Diagnostics;
using System.Globalization;
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

/// <summary>A fact that runs only on Linux, where <see cref="Process.Kill()"/> sends SIGKILL.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped, with this text as the reason, when Skip is not null.
    /// </summary>
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux: the test kills a writer with SIGKILL";
    }
}

public class SqliteStoreDurabilityTests
{
    /// <summary>
    /// Far below the 100000 rounds asked for, so the writer is still busy when the kill arrives.
    /// </summary>
    const int KillAfterRounds = 300;

    [LinuxFact]
    public void EveryAcknowledgedWriteSurvivesTheWriterBeingKilled()
    {
        using var dir = new TempDir();
        string dll = typeof(Brawnix.Program).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "exec", dll, "store-writer", "--data-dir", dir.Path, "--count", "100000" })
            start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        var stderr = new System.Text.StringBuilder();
        // Error output is drained in the background so that a full pipe cannot block the writer.
        // The handler runs on another thread, hence the lock.
        child.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        // A writer that hangs must not hang the test run.
        using var guard = new Timer(_ => { try { child.Kill(); } catch (InvalidOperationException) { } }, null, 120_000, Timeout.Infinite);

        int acknowledged = 0;
        bool killed = false;
        string? line;
        // ReadLine gives null only when the pipe is closed and empty, so the loop goes on past the
        // kill until the last printed line is counted.
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            Assert.StartsWith("wrote ", line);
            // Skips the six characters of the prefix; NumberStyles.None accepts digits alone, so a
            // sign or a space fails the test.
            int round = int.Parse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture);
            Assert.Equal(acknowledged + 1, round);
            acknowledged = round;
            if (!killed && acknowledged >= KillAfterRounds)
            {
                child.Kill();
                killed = true;
                // Lines already in the pipe were printed after their writes returned: they count too.
            }
        }
        child.WaitForExit();
        Assert.True(killed, $"the writer stopped after {acknowledged} rounds without being killed:\n{stderr}");
        Assert.Equal(128 + 9, child.ExitCode); // ended by SIGKILL, not by finishing
        Assert.True(acknowledged < 100000);
        // The killed writer held the directory's lock; the kernel let go of it with the process.
        using (var relock = InstanceLock.Acquire(dir.Path)) Assert.True(relock.Held);

        using var store = new SqliteKeyValueStore(dir.Path);
        Assert.True(store.IsPersistent);
        // Every acknowledged round is there; at most the one round in flight went further.
        int coin = store.GetInt("UserCoin", 0);
        // If 312 was the last round printed, the value may be 312 or 313, as the writer may have
        // stored a round without getting to print it.
        Assert.InRange(coin, acknowledged, acknowledged + 1);
        for (int i = 1; i <= acknowledged; i++)
            Assert.Equal(i, store.GetInt("Durable" + i.ToString(CultureInfo.InvariantCulture), -1));
        // Rounds run one at a time, so nothing from two rounds past the last printed one can
        // exist.
        Assert.False(store.HasKey("Durable" + (acknowledged + 2).ToString(CultureInfo.InvariantCulture)));
        // The float is the round number plus 0.25, so 312 printed rounds allow 312.25 to 313.25.
        Assert.InRange(store.GetFloat("DurableFloat", 0f), acknowledged + 0.25f, acknowledged + 1.25f);
        Assert.InRange(int.Parse(store.GetString("DurableText", "0")!, CultureInfo.InvariantCulture), acknowledged, acknowledged + 1);
        Assert.Empty(Directory.GetFiles(dir.Path, SqliteKeyValueStore.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData("store-writer", "--count", "5")]
    [InlineData("store-writer", "--data-dir")]
    [InlineData("store-writer", "--data-dir", "x", "--count", "zero")]
    public void WriterRefusesToRunWithoutADirectoryAndACount(params string[] args)
    {
        // The cases are a missing directory, an option without its value and a count that is not a
        // number; each is refused with code 2.
        Assert.Equal(2, HiddenCommands.TryRun(args));
    }

    [Fact]
    public void OtherCommandLinesAreNotHidden()
    {
        // Null means that the command line is not a hidden one, which keeps it apart from an exit
        // code of 0.
        Assert.Null(HiddenCommands.TryRun(Array.Empty<string>()));
        Assert.Null(HiddenCommands.TryRun(new[] { "sim", "--scenario", "match" }));
    }
}

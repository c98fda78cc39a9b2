/*
 * Checks that InstanceLock lets one holder at a time into a data directory, first inside this
 * process and then against a real second copy started through GameProcess. Each test makes its own
 * temporary directories, so locks of different tests cannot meet.
 */
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

public class InstanceLockTests
{
    [Fact]
    public void SecondLockOnADirectoryIsRefusedUntilTheFirstIsReleased()
    {
        using var dir = new TempDir();
        using var other = new TempDir();
        // Not a using declaration, because the test releases this lock by hand halfway through.
        var first = InstanceLock.Acquire(dir.Path);
        Assert.True(first.Held);
        var refused = Assert.Throws<InstanceLock.AlreadyRunningException>(() => InstanceLock.Acquire(dir.Path));
        Assert.Contains("already running with this data directory", refused.Message);
        // Another directory is another game's.
        using (var elsewhere = InstanceLock.Acquire(other.Path)) Assert.True(elsewhere.Held);
        first.Dispose();
        using var again = InstanceLock.Acquire(dir.Path);
        Assert.True(again.Held);
    }

    [Fact]
    public void SecondCopyOfTheGameSaysSoInOneLineAndLeavesTheDirectoryAlone()
    {
        using var dir = new TempDir();
        using var held = InstanceLock.Acquire(dir.Path);
        // ToArray takes the snapshot now; a lazy query would read the files only at the
        // comparison, after the child had run, and would match whatever it had done.
        var before = Directory.GetFiles(dir.Path).Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToArray();

        // This process still holds the lock, so the child must give up before it opens anything in
        // the directory.
        var r = GameProcess.Run(new[] { "sim", "--scenario", "idle", "--seconds", "1", "--data-dir", dir.Path });

        Assert.Equal(3, r.ExitCode);
        string line = Assert.Single(r.ErrorLines);
        Assert.Contains("already running with this data directory", line);
        Assert.Equal("", r.StandardOutput);
        // No store, no log: only the lock file the first copy made, as it was.
        Assert.Equal(before, Directory.GetFiles(dir.Path).Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToArray());
        Assert.Equal(new[] { InstanceLock.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void SimulationWithItsOwnDirectoryRunsBesideAHeldOne()
    {
        using var dir = new TempDir();
        using var own = new TempDir();
        // The lock belongs to a directory and not to the program, so the child with a directory of
        // its own runs to a normal exit.
        using var held = InstanceLock.Acquire(dir.Path);
        var r = GameProcess.Run(new[] { "sim", "--scenario", "idle", "--seconds", "1", "--data-dir", own.Path });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("\"scenario\": \"idle\"", r.StandardOutput);
    }
}

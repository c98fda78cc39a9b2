using System.Diagnostics;
using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

/// <summary>
/// A small tmpfs of its own, mounted over a temporary directory: it can be made read-only and
/// filled to the last byte. Needs Linux and the right to mount (root in a container); the tests that
/// use it are skipped elsewhere.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public readonly TempDir Dir = new();
    public string Path => Dir.Path;
    string Filler => System.IO.Path.Combine(Path, "filler");

    static readonly Lazy<string?> whyNot = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux (a tmpfs)";
        try
        {
            using var probe = new SmallDisk();
            return null;
        }
        catch (Exception e)
        {
            return "cannot mount a small tmpfs here (" + e.Message + ")";
        }
    });

    /// <summary>Null when a small disk can be made here; otherwise why not.</summary>
    public static string? WhyNot => whyNot.Value;

    public SmallDisk(int kilobytes = 1024)
    {
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        }
        catch
        {
            Dir.Dispose();
            throw;
        }
    }

    public void ReadOnly() => Run("mount", "-o", "remount,ro", Path);
    public void Writable() => Run("mount", "-o", "remount,rw", Path);

    /// <summary>Writes a file until the disk refuses another byte.</summary>
    public void Fill()
    {
        // Unbuffered, so a refused write is refused at once and nothing is left to flush on closing.
        using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); } catch (IOException) { }
        try { while (true) f.Write(block, 0, 1); } catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {err.Trim()}");
    }

    public void Dispose()
    {
        try { Run("umount", "-l", Path); } catch (InvalidOperationException) { }
        Dir.Dispose();
    }
}

public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is string why) Skip = why;
    }
}

public sealed class UnprivilegedLinuxFactAttribute : FactAttribute
{
    public UnprivilegedLinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux file permissions";
        else if (Environment.UserName == "root") Skip = "root writes into a read-only directory anyway (the small-disk tests cover it)";
    }
}

[Collection("Engine")]
public class StoreWhenSavingFailsTests
{
    static readonly TimeSpan QuickRetry = TimeSpan.FromMilliseconds(100);

    static void WriteSave(string dir)
    {
        using var store = new SqliteKeyValueStore(dir);
        store.SetInt("UserCoin", 500);
        store.SetInt("Weapon3", 0);
        store.SetString("MissionDay", "24:12:2026");
        Assert.True(store.Flush());
    }

    /// <summary>Waits (without flushing) for the writer's own retry to land everything.</summary>
    static void WaitUntilSaved(SqliteKeyValueStore store)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (store.UnsavedCount > 0 && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.Equal(0, store.UnsavedCount);
        Assert.True(store.IsPersistent);
        Assert.Null(store.SaveProblem);
    }

    /// <summary>The session after a launch on a disk that could not be written: the real save was
    /// shown, and what was earned meanwhile is in the file with everything that was there.</summary>
    static void AssertEverythingKept(string dir)
    {
        using var store = new SqliteKeyValueStore(dir);
        Assert.Equal(650, store.GetInt("UserCoin", 0));
        Assert.Equal(0, store.GetInt("Weapon3", -1));
        Assert.Equal(0, store.GetInt("Weapon4", -1));
        Assert.Equal("24:12:2026", store.GetString("MissionDay", null));
        Assert.Empty(Directory.GetFiles(dir, SqliteKeyValueStore.FileName + ".corrupt-*"));
    }

    /// <summary>What a player does in a session that cannot save: reads the real balance, earns.</summary>
    static void PlayASession(SqliteKeyValueStore store, string expectedProblem)
    {
        Assert.False(store.IsPersistent);
        Assert.Equal(expectedProblem, store.SaveProblem);
        Assert.Equal(500, store.GetInt("UserCoin", 0));
        Assert.Equal("24:12:2026", store.GetString("MissionDay", null));
        store.SetInt("UserCoin", store.GetInt("UserCoin", 0) + 150);
        store.SetInt("Weapon4", 0);
        Assert.False(store.Flush());
        Assert.Equal(2, store.UnsavedCount);
        Assert.Equal(650, store.GetInt("UserCoin", 0));
    }

    [SmallDiskFact]
    public void ReadOnlyDiskShowsTheRealSaveAndSavesOnceWritable()
    {
        using var disk = new SmallDisk();
        WriteSave(disk.Path);
        disk.ReadOnly();
        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(disk.Path, busyTimeoutSeconds: 1, retryPeriod: QuickRetry))
        {
            PlayASession(store, "the save folder is read-only");
            Thread.Sleep(300); // a few retries that still fail
            Assert.Equal(2, store.UnsavedCount);
            disk.Writable();
            WaitUntilSaved(store);
        }
        Assert.Equal(1, log.Count("[error]", "cannot open"));
        Assert.Equal(1, log.Count("can be written again"));
        AssertEverythingKept(disk.Path);
    }

    [SmallDiskFact]
    public void FullDiskAtLaunchShowsTheRealSaveAndSavesOnceThereIsRoom()
    {
        using var disk = new SmallDisk(kilobytes: 512);
        WriteSave(disk.Path);
        disk.Fill();
        using (var store = new SqliteKeyValueStore(disk.Path, busyTimeoutSeconds: 1, retryPeriod: QuickRetry))
        {
            PlayASession(store, "the disk is full");
            disk.Free();
            WaitUntilSaved(store);
        }
        AssertEverythingKept(disk.Path);
    }

    [SmallDiskFact]
    public void DiskFillingUpMidSessionKeepsEveryWriteUntilThereIsRoom()
    {
        using var disk = new SmallDisk(kilobytes: 512);
        using var store = new SqliteKeyValueStore(disk.Path, busyTimeoutSeconds: 1, retryPeriod: QuickRetry);
        store.SetInt("UserCoin", 1);
        Assert.True(store.Flush());
        disk.Fill();
        // More than the log can hold without growing.
        for (int i = 0; i < 40; i++) store.SetString("Note" + i, new string((char)('a' + i % 26), 2000));
        store.SetInt("UserCoin", 2);
        Assert.False(store.Flush());
        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.True(store.IsPersistent);
        Assert.Equal(41, store.UnsavedCount);
        disk.Free();
        WaitUntilSaved(store);
        store.Dispose();
        using var reopened = new SqliteKeyValueStore(disk.Path);
        Assert.Equal(2, reopened.GetInt("UserCoin", 0));
        Assert.Equal(new string('n', 2000), reopened.GetString("Note13", null));
    }

    [UnprivilegedLinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ReadOnlyDirectoryShowsTheRealSaveAndSavesOnceWritable()
    {
        using var dir = new TempDir();
        WriteSave(dir.Path);
        var writable = File.GetUnixFileMode(dir.Path);
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var store = new SqliteKeyValueStore(dir.Path, busyTimeoutSeconds: 1, retryPeriod: QuickRetry);
            PlayASession(store, "the save folder is read-only");
            File.SetUnixFileMode(dir.Path, writable);
            WaitUntilSaved(store);
        }
        finally
        {
            File.SetUnixFileMode(dir.Path, writable);
        }
        AssertEverythingKept(dir.Path);
    }
}

namespace Brawnix.Platform;

/// <summary>
/// One game per data directory: an operating-system lock on "brawnix.lock" in the directory, held
/// for the life of the process. The lock belongs to the open file, so it ends when the process
/// ends, however it ends (a crash or a kill included); the file itself stays and means nothing on
/// its own, so a stale file never keeps the game from starting.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "brawnix.lock";

    FileStream? file;

    InstanceLock(string directory, FileStream? file)
    {
        Directory = directory;
        this.file = file;
    }

    /// <summary>The data directory this lock guards.</summary>
    public string Directory { get; }

    /// <summary>False when no lock could be taken because the directory cannot hold a lock file
    /// (read-only, never used before): nothing can be saved there either, so the game runs anyway.</summary>
    public bool Held => file != null;

    /// <summary>Thrown by <see cref="Acquire"/> when another process holds the lock.</summary>
    public sealed class AlreadyRunningException(string directory)
        : Exception($"another copy of the game is already running with this data directory ({directory})")
    {
        public string DataDirectory { get; } = directory;
    }

    /// <summary>Takes the lock on <paramref name="directory"/>, or throws
    /// <see cref="AlreadyRunningException"/> when another copy holds it.</summary>
    public static InstanceLock Acquire(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Linux and macOS).
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks: which process holds it. The lock, not this text, is what counts.
                f.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
                f.Write(text);
                f.Flush();
            }
            catch (IOException) { } // a full disk: the lock holds all the same
            return new InstanceLock(directory, f);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new AlreadyRunningException(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only directory: a lock file left by an earlier run can still be locked for reading.
            try
            {
                var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                return new InstanceLock(directory, f);
            }
            catch (IOException e2) when (IsHeldElsewhere(e2))
            {
                throw new AlreadyRunningException(directory);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"data directory: no lock file can be made in {directory} ({e.Message}); not guarding against a second copy");
                return new InstanceLock(directory, null);
            }
        }
    }

    /// <summary>The sharing violation a lock held by another open file reports: Windows error 32; on
    /// Unix the refused flock's errno, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).</summary>
    static bool IsHeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) == 32;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Lets go of the lock (the process ending does the same).</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

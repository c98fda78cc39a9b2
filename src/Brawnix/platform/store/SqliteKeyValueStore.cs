using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brawnix.Platform;

/// <summary>
/// The player's saved data: one SQLite file, "prefs.db", in the data directory.
///
/// Every entry is loaded into memory when the store opens; reads come from that copy (no SQL, no
/// allocation). A write updates the copy and marks the key for the store's writer thread, which looks
/// every 20 ms (every 100 ms after a second without writes) and saves every key changed since its last
/// pass in one transaction, through prepared, parameterised commands (keys and values are never part
/// of the SQL text). The game thread never waits for the disk and a write makes no system call: it
/// costs well under a microsecond, and a key written every frame is saved once per pass with its
/// latest value.
///
/// Durability: the journal is a write-ahead log with synchronous=FULL, so each pass is flushed to the
/// disk (fsync) before it counts as saved; the flush happens on the writer thread. <see cref="Flush"/>
/// waits until everything written so far is saved: a write that was flushed survives a killed process
/// and a power cut. A write not yet flushed is lost only if the process dies before its pass: within
/// 20 ms (100 ms after a quiet second) plus the flush.
///
/// Faults never reach the game:
/// - a key read as another kind than it holds reads as the caller's default, with one log line per key
///   and asked-for kind until the key is written again;
/// - a file that is not a readable store is moved aside as "prefs.db.corrupt-&lt;UTC time&gt;" (with its
///   "-wal"/"-shm" companions), any entries that could still be read are carried over, and the store
///   starts afresh; the player's file is never overwritten or deleted;
/// - an entry of a kind this version does not know, or whose value does not fit its kind, is skipped
///   with a log line (it reads as the default and stays in the file until the game writes that key);
/// - a file that can be read but not written (a read-only directory or disk, a full disk) is still read,
///   through a read-only or, failing that, an immutable connection, so the player sees the real save;
///   the store then works in memory, keeps every write, and reopens the file for writing every few
///   seconds, saving what is waiting once it can (<see cref="SaveProblem"/> says why it cannot now);
/// - a directory where no database can be opened leaves the store working in memory only (logged,
///   <see cref="IsPersistent"/> false);
/// - a write the disk refuses is logged, kept in memory and retried every few seconds
///   (<see cref="UnsavedCount"/> tells how many keys are waiting).
///
/// Thread safety: one lock guards the copy and the list of waiting keys; it is held only for memory
/// work, never across a disk operation. After opening, only the writer thread uses the connection.
/// The game thread is the normal user; a stray write from a service thread is safe too.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    public const string FileName = "prefs.db";

    /// <summary>Stored in "PRAGMA user_version"; a later layout would raise it.</summary>
    const int FormatVersion = 1;

    /// <summary>Seconds a statement waits for another process's lock on the file before it counts as
    /// failed. (0 would mean "wait for ever" to the SQLite driver.)</summary>
    const int DefaultBusyTimeoutSeconds = 5;

    /// <summary>How often the writer looks for changed keys while the game writes: the longest a change
    /// waits for its pass. Writes never signal the writer, so they cost the game thread no system call.</summary>
    static readonly TimeSpan PollPeriod = TimeSpan.FromMilliseconds(20);

    /// <summary>How often it looks after <see cref="IdlePassesBeforeSlowing"/> passes (a second) with
    /// nothing to save: ten wake-ups a second on the title screen instead of fifty.</summary>
    static readonly TimeSpan IdlePollPeriod = TimeSpan.FromMilliseconds(100);
    const int IdlePassesBeforeSlowing = 50;

    /// <summary>How long the writer waits before trying again after the disk refused a save.</summary>
    static readonly TimeSpan DefaultRetryPeriod = TimeSpan.FromSeconds(3);

    /// <summary>The entry kinds as stored in the "kind" column. Values are part of the file format.</summary>
    enum Kind : byte { Int = 0, Float = 1, Text = 2 }

    /// <summary>One entry of the in-memory copy. A float is kept as its 32-bit pattern (see <see cref="SetFloat"/>).</summary>
    readonly record struct Entry(Kind Kind, int Bits, string? Text);

    static readonly object[] boxedKinds = { (long)Kind.Int, (long)Kind.Float, (long)Kind.Text };

    readonly object gate = new();
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    /// <summary>(key, asked-for kind) pairs already warned about; cleared for a key when it is written.</summary>
    readonly HashSet<(string Key, Kind Asked)> warnedWrongKind = new();
    /// <summary>Keys written (or deleted) since the writer last took them; the writer saves their
    /// values as the copy holds them when it takes them.</summary>
    HashSet<string> dirty = new(StringComparer.Ordinal);
    /// <summary>Keys the writer is saving now (swapped with <see cref="dirty"/> each pass, so no list is made).</summary>
    HashSet<string> inFlight = new(StringComparer.Ordinal);
    /// <summary>The writer's own list of what one pass saves: key, and its entry or null for a deletion.</summary>
    readonly List<KeyValuePair<string, Entry?>> batch = new();

    SqliteConnection? connection;
    SqliteCommand? upsert, delete;
    SqliteParameter? upsertKey, upsertKind, upsertValue, deleteKey;
    readonly int busyTimeoutSeconds;
    bool writesFailing;
    bool closed;
    bool warnedClosed;
    /// <summary>True when the file could be read (or did not exist) but not opened for writing: the
    /// store may open it for writing later and save what waits. False for a file it could not read,
    /// which it must never write over with values that were built on defaults.</summary>
    bool mayReopen;
    string? saveProblem;

    Thread? writer;
    readonly TimeSpan retryPeriod;
    readonly Func<DateTime> utcNow;
    /// <summary>Set by <see cref="Flush"/> and closing: try now, even while waiting out a refusal.</summary>
    readonly AutoResetEvent urgent = new(false);
    bool stopping;
    /// <summary>Writer passes begun and finished; <see cref="Flush"/> waits on these.</summary>
    long passesStarted, passesDone;
    bool lastPassFailed;

    /// <summary>Null once the bundled native SQLite library is loaded; otherwise why it is not.</summary>
    static readonly string? nativeLoadError = LoadNativeLibrary();

    static string? LoadNativeLibrary()
    {
        // Microsoft.Data.Sqlite does this on first use too; doing it here turns a missing native
        // library into one log line and a memory-only session instead of a crash.
        try
        {
            SQLitePCL.Batteries_V2.Init();
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>Opens (or creates) "prefs.db" in <paramref name="directory"/>. Never throws for a bad
    /// file or directory: see the class comment.</summary>
    public SqliteKeyValueStore(string directory) : this(directory, DefaultBusyTimeoutSeconds) { }

    /// <param name="retryPeriod">How long the writer waits after a refused save (or a file that could
    /// not be opened for writing) before it tries again.</param>
    /// <param name="utcNow">The clock that names a moved-aside file (the system clock unless a test sets one).</param>
    internal SqliteKeyValueStore(string directory, int busyTimeoutSeconds, TimeSpan? retryPeriod = null, Func<DateTime>? utcNow = null)
    {
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentOutOfRangeException.ThrowIfLessThan(busyTimeoutSeconds, 1);
        FilePath = Path.Combine(Path.GetFullPath(directory), FileName);
        this.busyTimeoutSeconds = busyTimeoutSeconds;
        this.retryPeriod = retryPeriod ?? DefaultRetryPeriod;
        Open();
        // Carried-over entries of a file moved aside are saved before the store is handed out.
        if (dirty.Count > 0 && connection != null) SavePass();
        if (connection != null || mayReopen)
        {
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
            writer.Start();
        }
    }

    /// <summary>Full path of the database file (whether or not it could be opened).</summary>
    public string FilePath { get; }

    /// <summary>True while writes go to the file; false when the store fell back to memory only or is closed.</summary>
    public bool IsPersistent { get { lock (gate) return connection != null; } }

    /// <summary>Keys whose latest write or deletion has not reached the file (0 when all is saved).</summary>
    public int UnsavedCount
    {
        get
        {
            lock (gate)
            {
                int n = dirty.Count;
                foreach (var key in inFlight) if (!dirty.Contains(key)) n++;
                return n;
            }
        }
    }

    /// <summary>Why progress cannot be saved right now, in a few words for the player ("the save folder
    /// is read-only"); null while every write reaches the file.</summary>
    public string? SaveProblem { get { lock (gate) return saveProblem; } }

    /// <summary>Number of entries in the in-memory copy.</summary>
    public int Count { get { lock (gate) return entries.Count; } }

    // ---- reads -------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var e)) return defaultValue;
            if (e.Kind == Kind.Int) return e.Bits;
            WarnWrongKind(key, e.Kind, Kind.Int, defaultValue);
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var e)) return defaultValue;
            if (e.Kind == Kind.Float) return BitConverter.Int32BitsToSingle(e.Bits);
            WarnWrongKind(key, e.Kind, Kind.Float, defaultValue);
            return defaultValue;
        }
    }

    public string? GetString(string key, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var e)) return defaultValue;
            if (e.Kind == Kind.Text) return e.Text;
            WarnWrongKind(key, e.Kind, Kind.Text, defaultValue);
            return defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    void WarnWrongKind<T>(string key, Kind held, Kind asked, T defaultValue)
    {
        if (!warnedWrongKind.Add((key, asked))) return;
        Log.Warn($"store: '{key}' holds {WithArticle(held)} entry, read as {KindName(asked)}; using the default {defaultValue?.ToString() ?? "(none)"}");
    }

    // ---- writes ------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, null));

    /// <summary>Stored as the float's 32-bit pattern (an integer column), so every value, NaN and
    /// negative zero included, reads back bit for bit; SQLite's REAL would turn NaN into NULL.</summary>
    public void SetFloat(string key, float value) => Write(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Entry(Kind.Text, 0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries.Remove(key);
            version++;
            ForgetWarnings(key);
            // The file may hold a row the copy skipped (an unknown kind), so the delete always runs.
            Persist(key);
        }
    }

    void Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // The writer saves what the copy holds, so the same value again (a per-frame caller) has
            // nothing to add, whether or not the key is still waiting.
            if (entries.TryGetValue(key, out var old) && old.Kind == entry.Kind && old.Bits == entry.Bits
                && string.Equals(old.Text, entry.Text, StringComparison.Ordinal))
                return;
            entries[key] = entry;
            version++;
            ForgetWarnings(key);
            Persist(key);
        }
    }

    void ForgetWarnings(string key)
    {
        if (warnedWrongKind.Count == 0) return;
        warnedWrongKind.Remove((key, Kind.Int));
        warnedWrongKind.Remove((key, Kind.Float));
        warnedWrongKind.Remove((key, Kind.Text));
    }

    /// <summary>Marks a changed key for the writer's next pass (the caller holds the lock).</summary>
    void Persist(string key)
    {
        if (closed)
        {
            if (!warnedClosed)
            {
                warnedClosed = true;
                Log.Warn($"store: written after it was closed; '{key}' and later writes are kept in memory only");
            }
            return;
        }
        if (writer == null && connection == null) return; // memory only for good
        dirty.Add(key);
    }

    // ---- the writer --------------------------------------------------------------------------

    /// <summary>
    /// Waits until every write made before the call is saved, or a save attempt made after the call
    /// has failed, or <paramref name="timeout"/> has passed. Returns true when nothing is waiting.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(busyTimeoutSeconds * 2 + 5));
        lock (gate)
        {
            if (writer == null || stopping) return UnsavedCountLocked() == 0;
            long startedBefore = passesStarted;
            urgent.Set();
            while (UnsavedCountLocked() > 0 && !(passesDone > startedBefore && lastPassFailed))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                // Ask again in case the writer began a pass just before this call and missed the signal.
                if (!Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50))) urgent.Set();
            }
            return UnsavedCountLocked() == 0;
        }
    }

    int UnsavedCountLocked()
    {
        int n = dirty.Count;
        foreach (var key in inFlight) if (!dirty.Contains(key)) n++;
        return n;
    }

    void WriterLoop()
    {
        int idlePasses = 0;
        while (true)
        {
            bool failing, stop;
            lock (gate)
            {
                failing = writesFailing || connection == null;
                stop = stopping;
            }
            if (!stop)
            {
                // After a refusal the writer waits out the retry period (a write every frame must not
                // turn into a failed save every frame); a flush or closing cuts any wait short.
                urgent.WaitOne(failing ? retryPeriod : idlePasses >= IdlePassesBeforeSlowing ? IdlePollPeriod : PollPeriod);
            }
            try
            {
                bool saved = TryReopen() && SavePass();
                idlePasses = saved ? 0 : idlePasses + 1;
            }
            catch (Exception e)
            {
                // Nothing may escape a thread of the game; the keys stay waiting and are tried again.
                Log.Error($"store: the writer failed ({e.GetType().Name}: {e.Message})");
                lock (gate)
                {
                    foreach (var key in inFlight) dirty.Add(key);
                    inFlight.Clear();
                    writesFailing = true;
                    FinishPass(failed: true);
                }
            }
            // Closing: keys written during the last pass get one more; a disk that refuses ends it.
            lock (gate) if (stopping && (dirty.Count == 0 || lastPassFailed)) return;
        }
    }

    /// <summary>Opens the file for writing if the store is working in memory and may; false when it
    /// is still not writable (the pass counts as a failed one).</summary>
    bool TryReopen()
    {
        lock (gate)
        {
            if (connection != null) return true;
            passesStarted++;
            if (!mayReopen)
            {
                FinishPass(failed: true);
                return false;
            }
        }
        SqliteConnection c;
        try
        {
            c = ConnectWriter();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            string problem = Explain(e);
            lock (gate)
            {
                saveProblem = problem;
                FinishPass(failed: true);
            }
            return false;
        }
        lock (gate)
        {
            Adopt(c, new List<KeyValuePair<string, Entry>>());
            writesFailing = false;
            Log.Info($"store: {FilePath} can be written again; saving {UnsavedCountLocked()} waiting entries");
            FinishPass(failed: false);
        }
        return true;
    }

    /// <summary>Saves every waiting key in one transaction; false when there was nothing to save. Runs
    /// on the writer thread (or in the constructor before it starts), the only users of the connection.</summary>
    bool SavePass()
    {
        lock (gate)
        {
            passesStarted++;
            if (dirty.Count == 0)
            {
                FinishPass(failed: false);
                return false;
            }
            (dirty, inFlight) = (inFlight, dirty);
            batch.Clear();
            foreach (var key in inFlight)
                batch.Add(new(key, entries.TryGetValue(key, out var e) ? e : null));
        }
        SqliteException? refused = null;
        try
        {
            using var tx = connection!.BeginTransaction();
            upsert!.Transaction = tx;
            delete!.Transaction = tx;
            foreach (var (key, entry) in batch)
            {
                if (entry is Entry e)
                {
                    upsertKey!.Value = key;
                    upsertKind!.Value = boxedKinds[(int)e.Kind];
                    upsertValue!.Value = e.Kind == Kind.Text ? e.Text! : e.Bits;
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    deleteKey!.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            refused = ex;
        }
        finally
        {
            if (upsert != null) upsert.Transaction = null;
            if (delete != null) delete.Transaction = null;
        }
        string? problem = refused != null ? Explain(refused) : null;
        lock (gate)
        {
            if (refused == null)
            {
                inFlight.Clear();
                if (writesFailing)
                {
                    writesFailing = false;
                    Log.Info("store: saving works again");
                }
                saveProblem = null;
            }
            else
            {
                foreach (var key in inFlight) dirty.Add(key);
                inFlight.Clear();
                if ((refused.SqliteErrorCode & 0xFF) == 8)
                {
                    // The disk became read-only under the open file: open it afresh once it is writable.
                    CloseCommands();
                    mayReopen = true;
                }
                saveProblem = problem;
                if (!writesFailing)
                {
                    writesFailing = true;
                    Log.Error($"store: could not save {batch.Count} entr{(batch.Count == 1 ? "y" : "ies")} ('{batch[0].Key}' first) to {FilePath} ({refused.Message}); keeping them in memory and retrying every {retryPeriod.TotalSeconds:0.#} s");
                }
            }
            FinishPass(refused != null);
        }
        return true;
    }

    /// <summary>Ends a pass and tells any <see cref="Flush"/> waiting (the caller holds the lock).</summary>
    void FinishPass(bool failed)
    {
        passesDone++;
        lastPassFailed = failed;
        Monitor.PulseAll(gate);
    }

    // ---- opening -----------------------------------------------------------------------------

    /// <summary>
    /// An existing file is first examined without writing anything to it (header bytes, then a read-only
    /// connection: layout, every row, an integrity check), so a file that turns out to be unreadable is
    /// moved aside exactly as it was. Only a file that passed is opened for writing.
    /// </summary>
    void Open()
    {
        var loaded = new List<KeyValuePair<string, Entry>>();
        if (nativeLoadError != null)
        {
            Log.Error($"store: the SQLite library could not be loaded ({nativeLoadError}); this session's progress will not be saved");
            saveProblem = "the save library could not be loaded";
            return;
        }
        string? unreadable;
        bool read = false;
        try
        {
            var main = new FileInfo(FilePath);
            var log = new FileInfo(FilePath + "-wal");
            if (main.Exists && main.Length > 0) unreadable = Examine(loaded);
            else if (log.Exists && log.Length > 0) unreadable = "an empty database file beside a write-ahead log"; // SQLite would delete the log
            else unreadable = null;
            read = true;
            if (unreadable == null)
            {
                OpenForWriting(loaded);
                return;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The file may be perfectly good (a read-only directory, a full disk, another program's
            // lock): it is left untouched and the session runs from what could be read. When all of it
            // was read, what the player earns now is kept and saved once the file can be written.
            CloseCommands();
            LoadIntoMemory(loaded);
            mayReopen = read;
            saveProblem = Explain(e);
            Log.Error($"store: cannot open {FilePath} for writing ({e.Message}); "
                + (read ? "progress is kept in memory and saved once the file can be written" : "this session's progress will not be saved"));
            return;
        }

        string? movedTo = MoveAside(FilePath, utcNow());
        if (movedTo == null)
        {
            Log.Error($"store: {FilePath} is not a readable store ({unreadable}) and could not be moved aside; leaving it untouched, this session's progress will not be saved");
            saveProblem = "the save file is damaged and cannot be moved aside";
            LoadIntoMemory(loaded);
            return;
        }
        Log.Warn($"store: {FilePath} is not a readable store ({unreadable}); moved it aside as {Path.GetFileName(movedTo)}, "
            + (loaded.Count > 0 ? $"carrying over {loaded.Count} readable entries" : "starting an empty store"));
        try
        {
            OpenForWriting(loaded);
            foreach (var (key, _) in loaded) dirty.Add(key); // the constructor saves them
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: cannot create a new {FilePath} ({e.Message}); progress is kept in memory and saved once the file can be written");
            CloseCommands();
            LoadIntoMemory(loaded);
            foreach (var (key, _) in loaded) dirty.Add(key);
            mayReopen = true;
            saveProblem = Explain(e);
        }
    }

    /// <summary>A few words for the player on why the file cannot be written. SQLite's codes do not
    /// always tell a read-only disk from a full one, so the folder is tried with a file of its own.
    /// Touches the disk: call it without holding the lock.</summary>
    string Explain(Exception e)
    {
        if (e is SqliteException s && (s.SqliteErrorCode & 0xFF) is 5 or 6) // SQLITE_BUSY, SQLITE_LOCKED
            return "the save file is in use by another program";
        string? folder = ProbeFolder(Path.GetDirectoryName(FilePath)!);
        if (folder != null) return folder;
        if (e is SqliteException s2 && (s2.SqliteErrorCode & 0xFF) == 13) return "the disk is full";
        return "the save file cannot be written";
    }

    /// <summary>Why nothing can be written in <paramref name="folder"/> (read-only, full, missing and
    /// not creatable), or null when a small file can be written there.</summary>
    static string? ProbeFolder(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Span<byte> one = stackalloc byte[4096];
                f.Write(one);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            const int ENOSPC = 28, EROFS = 30, EACCES = 13;
            if (OperatingSystem.IsLinux() && e is IOException)
            {
                if (e.HResult == ENOSPC) return "the disk is full";
                if (e.HResult == EROFS) return "the save folder is read-only";
            }
            if (e is UnauthorizedAccessException || e.HResult == EACCES) return "the save folder is read-only";
            return "the save folder cannot be written";
        }
    }

    /// <summary>Reads an existing file into <paramref name="into"/> without changing it. Returns why it
    /// is unreadable, or null when it is a good store (or a good SQLite file without the table yet).
    /// Throws for trouble getting at the file, which says nothing about its contents.</summary>
    string? Examine(List<KeyValuePair<string, Entry>> into)
    {
        string? header = CheckHeader(FilePath);
        if (header != null) return header;
        try
        {
            using var c = Connect(SqliteOpenMode.ReadOnly);
            return Examine(c, into);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 8 && TryExamineAsWriter(into, out string? result))
        {
            // SQLITE_READONLY: a rollback journal left by a crash must be played back, which takes a
            // writer (only when the file system refused the write-ahead log).
            return result;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 8 or 10 or 13 or 14)
        {
            // READONLY, IOERR, FULL, CANTOPEN: even a reader of a write-ahead-log file needs to create
            // its shared-memory index beside it, which a read-only or full disk refuses. The file is
            // then read as immutable: no index, no locks, nothing written. (A log a crash left behind
            // would be ignored; a cleanly closed store has none.)
            into.Clear();
            using var c = ConnectImmutable();
            return Examine(c, into);
        }
    }

    bool TryExamineAsWriter(List<KeyValuePair<string, Entry>> into, out string? result)
    {
        into.Clear();
        result = null;
        try
        {
            using var c = Connect(SqliteOpenMode.ReadWrite);
            result = Examine(c, into);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    SqliteConnection ConnectImmutable()
    {
        var uri = new UriBuilder { Scheme = "file", Host = "", Path = FilePath }.Uri.AbsoluteUri + "?immutable=1";
        return Open(new SqliteConnectionStringBuilder
        {
            DataSource = uri,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
    }

    string? Examine(SqliteConnection c, List<KeyValuePair<string, Entry>> into)
    {
        try
        {
            var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase); // name -> position in the primary key
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT name, pk FROM pragma_table_info('entries');";
                using var r = cmd.ExecuteReader();
                while (r.Read()) columns[r.GetString(0)] = r.GetInt64(1);
            }
            if (columns.Count == 0) return null; // a database without our table: it gets one
            int keyColumns = 0;
            foreach (var pk in columns.Values) if (pk > 0) keyColumns++;
            if (!(columns.TryGetValue("key", out long keyPk) && keyPk == 1 && keyColumns == 1
                  && columns.ContainsKey("kind") && columns.ContainsKey("value")))
                return "its entries table has another layout";

            long version = Scalar(c, "PRAGMA user_version;") as long? ?? 0L;
            if (version > FormatVersion)
                Log.Warn($"store: the file was written by a newer version of the game (format {version}); reading what this version knows");
            ReadEntries(c, into);
            // A small file checks in well under a millisecond; a damaged index would otherwise surface
            // later as a failed write in the middle of a match.
            string check = Scalar(c, "PRAGMA quick_check(1);") as string ?? "";
            if (!check.Equals("ok", StringComparison.OrdinalIgnoreCase))
                return "integrity check: " + check.ReplaceLineEndings(" ");
            return null;
        }
        catch (SqliteException e) when (IsUnreadable(e))
        {
            return e.Message;
        }
    }

    /// <summary>Errors that mean the bytes are not a store we can use, as opposed to "cannot get at the file".</summary>
    static bool IsUnreadable(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        11 => true, // SQLITE_CORRUPT: "database disk image is malformed"
        26 => true, // SQLITE_NOTADB: "file is not a database"
        24 => true, // SQLITE_FORMAT
        _ => false,
    };

    /// <summary>The first bytes of every SQLite file, and its smallest size (one page).</summary>
    static readonly byte[] magic = "SQLite format 3\0"u8.ToArray();
    const int MinimumFileBytes = 512;

    /// <summary>Checks the header with plain file reads, before SQLite touches the file or its companions.</summary>
    static string? CheckHeader(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length < MinimumFileBytes) return $"only {f.Length} bytes long";
        Span<byte> head = stackalloc byte[16];
        f.ReadExactly(head);
        return head.SequenceEqual(magic) ? null : "not an SQLite database file";
    }

    SqliteConnection Connect(SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = mode,
            Cache = SqliteCacheMode.Private,
            // No pool: closing the store must really close the file (moving it aside, reopening it,
            // another process reading it).
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        return Open(builder.ToString());
    }

    /// <summary>Opens a connection; one that fails to open is closed again before the error goes on.</summary>
    static SqliteConnection Open(string connectionString)
    {
        var c = new SqliteConnection(connectionString);
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Opens the writing connection and adopts it with the entries read.</summary>
    void OpenForWriting(List<KeyValuePair<string, Entry>> loaded)
    {
        var c = ConnectWriter();
        try
        {
            Adopt(c, loaded);
        }
        catch
        {
            if (connection == null) c.Dispose();
            throw;
        }
    }

    /// <summary>A writing connection: write-ahead log, a flush per transaction, the table made.
    /// Touches none of the store's state, so the writer can open one without holding the lock.</summary>
    SqliteConnection ConnectWriter()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var c = Connect(SqliteOpenMode.ReadWriteCreate);
        try
        {
            // SQLite quietly opens a write-protected file for reading only; that is no writer.
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                throw new SqliteException("the file can only be opened for reading", 8);
            string mode = Scalar(c, "PRAGMA journal_mode=WAL;") as string ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"store: the file system refused the write-ahead log (journal mode '{mode}'); saves still flush");
            // The flush costs the writer thread, never the game: the coin balance is worth it.
            Execute(c, "PRAGMA synchronous=FULL;");
            if (Scalar(c, "SELECT count(*) FROM pragma_table_info('entries');") is 0L)
            {
                Execute(c, "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
                Execute(c, $"PRAGMA user_version={FormatVersion};");
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Loads every row. Rows read before a failure stay in <paramref name="into"/> so they can be carried over.</summary>
    void ReadEntries(SqliteConnection c, List<KeyValuePair<string, Entry>> into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM entries;";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        while (r.Read())
        {
            object keyObj = r.GetValue(0), kindObj = r.GetValue(1), valueObj = r.GetValue(2);
            if (keyObj is not string key)
            {
                if (++skipped <= SkippedLinesShown) Log.Warn("store: skipped an entry without a text key");
                continue;
            }
            if (TryDecode(kindObj, valueObj, out var entry, out string? why))
                into.Add(new(key, entry));
            else if (++skipped <= SkippedLinesShown)
                Log.Warn($"store: skipped '{key}': {why}");
        }
        if (skipped > 0)
            Log.Warn($"store: {skipped} entr{(skipped == 1 ? "y" : "ies")} of {FilePath} could not be read and will read as defaults; they stay in the file until written");
    }

    /// <summary>Skipped entries named one by one in the log; the rest are only counted.</summary>
    const int SkippedLinesShown = 20;

    static bool TryDecode(object kindObj, object valueObj, out Entry entry, out string? why)
    {
        entry = default;
        why = null;
        if (kindObj is not long kind || kind < 0 || kind > (long)Kind.Text)
        {
            why = $"unknown entry kind {kindObj}";
            return false;
        }
        switch ((Kind)kind)
        {
            case Kind.Int when valueObj is long l && l >= int.MinValue && l <= int.MaxValue:
                entry = new Entry(Kind.Int, (int)l, null);
                return true;
            case Kind.Float when valueObj is long bits && bits >= int.MinValue && bits <= int.MaxValue:
                entry = new Entry(Kind.Float, (int)bits, null);
                return true;
            case Kind.Float when valueObj is double d:
                // Written by hand as a plain number: take its nearest float.
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits((float)d), null);
                return true;
            case Kind.Text when valueObj is string s:
                entry = new Entry(Kind.Text, 0, s);
                return true;
            default:
                why = $"{WithArticle((Kind)kind)} entry holding {Describe(valueObj)}";
                return false;
        }
    }

    static string Describe(object v) => v switch
    {
        DBNull => "no value",
        long l => "the integer " + l.ToString(CultureInfo.InvariantCulture),
        double d => "the number " + d.ToString("R", CultureInfo.InvariantCulture),
        string => "text",
        byte[] b => $"{b.Length} bytes of binary data",
        _ => v.GetType().Name,
    };

    void Adopt(SqliteConnection c, List<KeyValuePair<string, Entry>> loaded)
    {
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the value binds as what it is, an integer or a text.
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsertKey.Value = ""; upsertKind.Value = boxedKinds[0]; upsertValue.Value = 0;
        upsert.Prepare();

        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM entries WHERE key = $key;";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteKey.Value = "";
        delete.Prepare();

        connection = c;
        LoadIntoMemory(loaded);
    }

    void LoadIntoMemory(List<KeyValuePair<string, Entry>> loaded)
    {
        foreach (var (key, entry) in loaded) entries[key] = entry;
        version++;
    }

    long version;

    /// <summary>Moves on with every entry set, deleted or loaded (changes come from the game's thread).</summary>
    public long Version => Volatile.Read(ref version);

    /// <summary>Renames the file and its companions to "prefs.db.corrupt-&lt;UTC time&gt;[-wal|-shm]".
    /// Returns the new main path, or null when the main file could not be moved.</summary>
    static string? MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: moving {path} aside failed: {e.Message}");
            return null;
        }
        // The companions keep SQLite's naming ("<main>-wal") so the moved copy opens with its log.
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"store: moving {path + suffix} aside failed: {e.Message}");
            }
        }
        return target;
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static string KindName(Kind k) => k switch { Kind.Int => "integer", Kind.Float => "float", _ => "text" };
    static string WithArticle(Kind k) => (k == Kind.Int ? "an " : "a ") + KindName(k);

    // ---- closing -----------------------------------------------------------------------------

    /// <summary>Saves anything still waiting (a file that became writable gets one more try), then
    /// closes the file. Reads keep working from memory.</summary>
    public void Dispose()
    {
        Thread? w;
        lock (gate)
        {
            if (closed) return;
            stopping = true;
            w = writer;
        }
        if (w != null)
        {
            urgent.Set();
            // The writer's last pass saves what waits; a disk that hangs must not hang the exit for ever.
            if (!w.Join(TimeSpan.FromSeconds(busyTimeoutSeconds * 2 + 5)))
                Log.Error("store: the writer did not finish in time; closing without it");
        }
        lock (gate)
        {
            int waiting = UnsavedCountLocked();
            if (waiting > 0)
                Log.Error($"store: closing with {waiting} unsaved entr{(waiting == 1 ? "y" : "ies")}; they are lost");
            closed = true;
            if (w == null || !w.IsAlive) CloseCommands();
        }
    }

    void CloseCommands()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = delete = null;
        // Closing the last connection checkpoints the log into the main file and removes it.
        connection?.Dispose();
        connection = null;
    }
}

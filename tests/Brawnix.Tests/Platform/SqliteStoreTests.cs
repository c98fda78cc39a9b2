/*
 * Exercises SqliteKeyValueStore against real files: values are written, the store is disposed, and
 * a second store on the same directory shows what reached the disk. Raw opens a separate SQLite
 * connection to plant rows, inspect them or hold locks, while MakeUnreadable and OverwritePage
 * damage the file before the store sees it. LogCapture listens to the static Log.OnLine event so
 * that tests can count messages as well as values. Order matters throughout: a store or raw
 * connection has to be closed before its file is read back, overwritten or reopened, which is why
 * the using blocks are nested so tightly.
 */
using System.Text.RegularExpressions;
using Brawnix.Platform;
using Microsoft.Data.Sqlite;

namespace Brawnix.Tests.Platform;

/// <summary>Collects the log lines written while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Guarded by a lock on the list itself, since the store's background writer can log while a
    /// test is counting.
    /// </summary>
    public readonly List<string> Lines = new();
    public LogCapture() => Log.OnLine += Add;
    void Add(string line) { lock (Lines) Lines.Add(line); }
    /// <summary>
    /// Counts the lines that contain all the given parts, in any order and with exact case.
    /// Count("'UserCoin'", "as float") therefore ignores a line about 'UserCoin' read as text. With
    /// no parts it counts every captured line.
    /// </summary>
    public int Count(params string[] parts)
    {
        lock (Lines) return Lines.Count(l => parts.All(p => l.Contains(p, StringComparison.Ordinal)));
    }
    /// <summary>
    /// Log.OnLine is static, so without this the capture would stay subscribed and go on collecting
    /// lines from later tests.
    /// </summary>
    public void Dispose() => Log.OnLine -= Add;
}

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the log
/// event and the Prefs facade are static, and a parallel test would disturb the exact line counts.
/// </summary>
[Collection("Engine")]
public class SqliteStoreTests
{
    static string DbPath(TempDir dir) => Path.Combine(dir.Path, SqliteKeyValueStore.FileName);

    /// <summary>A connection of our own to the store's file, for planting or inspecting rows.</summary>
    static SqliteConnection Raw(string path)
    {
        // With pooling off, disposing the connection really closes the file. A pooled handle would
        // stay open and could keep the -wal file alive, which OverwritePage asserts is gone.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons; they run in order on the same
    /// connection, so a BEGIN stays in force for later calls.
    /// </summary>
    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Chosen to expose lossy storage: 0.1f and 1/3 have no exact binary form, float.Epsilon is the
    /// smallest subnormal, -0f compares equal to 0f, and NaN compares unequal to itself.
    /// </summary>
    static readonly float[] Floats =
    {
        0.1f, float.MaxValue, float.MinValue, float.Epsilon, -0f, 45f, 1f / 3f,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    [Fact]
    public void EveryKindSurvivesReopeningBitForBit()
    {
        using var dir = new TempDir();
        int[] ints = { 0, 1, -1, 3, int.MinValue, int.MaxValue };
        // Covers the empty text, colons, non-ASCII letters with a surrogate pair, a text of 20000
        // characters, and control characters.
        string[] texts = { "", "2026:12:18:3", "Grüße, 世界 🙂", new string('x', 20000), "line\nbreak\ttab" };
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.True(store.IsPersistent);
            for (int i = 0; i < ints.Length; i++) store.SetInt("I" + i, ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat("F" + i, Floats[i]);
            for (int i = 0; i < texts.Length; i++) store.SetString("T" + i, texts[i]);
            // A key rewritten with another kind keeps only the last one.
            store.SetInt("Changed", 7);
            store.SetString("Changed", "now text");
        }
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            // The fallback 12345 is not among the stored values, so a lost key fails the
            // comparison instead of passing by luck.
            for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], store.GetInt("I" + i, 12345));
            // Bits are compared because value equality would accept 0f in place of -0f; their bit
            // patterns differ in the sign bit.
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat("F" + i, 12345f)));
            for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], store.GetString("T" + i, null));
            Assert.Equal("now text", store.GetString("Changed", null));
            // The earlier integer 7 must be gone, not hidden beside the text, so reading the key
            // as an integer gives the fallback.
            Assert.Equal(-5, store.GetInt("Changed", -5));
            // 6 integers, 10 floats, 5 texts and the one "Changed" key make 22; a second row for
            // "Changed" would give 23.
            Assert.Equal(ints.Length + Floats.Length + texts.Length + 1, store.Count);
        }
    }

    [Fact]
    public void FreshStoreReadsDefaultsAndHasNoKeys()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // None of the three nested directories exists yet, so the constructor has to create the
        // whole path.
        using var store = new SqliteKeyValueStore(Path.Combine(dir.Path, "not", "yet", "made"));
        Assert.True(store.IsPersistent);
        Assert.True(File.Exists(store.FilePath));
        Assert.Equal(0, store.Count);
        Assert.Equal(-1, store.GetInt("UsingWeapon", -1));
        Assert.Equal(45f, store.GetFloat("TimeShowAds", 45f));
        Assert.Equal("1:1:1970", store.GetString("MissionDay", "1:1:1970"));
        Assert.Null(store.GetString("DailyRewardDay", null));
        Assert.False(store.HasKey("UserCoin"));
        // Starting from nothing is the normal first launch and must not log any line containing
        // "store:".
        Assert.Equal(0, log.Count("store:"));
    }

    [Fact]
    public void HasKeyAndDeleteKeyReachTheFile()
    {
        using var dir = new TempDir();
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            store.SetInt("Weapon7", 2);
            store.SetString("DailyRewardDay", "2027:3:5:0");
            store.SetFloat("DailyMissionProgress0", 1.5f);
            Assert.True(store.HasKey("Weapon7"));
            store.DeleteKey("Weapon7");
            // Deleting a key that was never written must neither throw nor disturb the others.
            store.DeleteKey("NeverWritten");
            Assert.False(store.HasKey("Weapon7"));
            Assert.Equal(-1, store.GetInt("Weapon7", -1));
        }
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.False(store.HasKey("Weapon7"));
            Assert.True(store.HasKey("DailyRewardDay"));
            Assert.True(store.HasKey("DailyMissionProgress0"));
            // Deleted, then written again: back, with the new value.
            store.SetInt("Weapon7", 0);
        }
        using (var store = new SqliteKeyValueStore(dir.Path))
            Assert.Equal(0, store.GetInt("Weapon7", -1));
    }

    [Fact]
    public void WrongKindReadsTheDefaultWithOneLogLinePerKindUntilWritten()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        using var store = new SqliteKeyValueStore(dir.Path);
        store.SetInt("UserCoin", 250);
        store.SetFloat("TimeShowAds", 30f);
        store.SetString("MissionDay", "5:3:2027");

        // Stands for a game loop asking for the wrong kind every frame: 300 mismatched reads,
        // which must leave just three log lines, one for each pair of key and requested kind.
        for (int frame = 0; frame < 100; frame++)
        {
            Assert.Equal(45f, store.GetFloat("UserCoin", 45f));
            Assert.Equal("none", store.GetString("UserCoin", "none"));
            Assert.Equal(-1, store.GetInt("MissionDay", -1));
        }
        Assert.Equal(1, log.Count("'UserCoin'", "as float"));
        Assert.Equal(1, log.Count("'UserCoin'", "as text"));
        Assert.Equal(1, log.Count("'MissionDay'", "as integer"));

        // Nothing else was disturbed, and the right kind still reads the stored value.
        Assert.Equal(250, store.GetInt("UserCoin", 0));
        Assert.Equal(30f, store.GetFloat("TimeShowAds", 0f));
        Assert.Equal("5:3:2027", store.GetString("MissionDay", ""));

        // Writing the key re-arms its warning.
        store.SetInt("UserCoin", 260);
        store.GetFloat("UserCoin", 0f);
        store.GetFloat("UserCoin", 0f);
        // One line from the loop plus one after the rewrite. The second of the two reads above
        // must stay silent, or this would be 3.
        Assert.Equal(2, log.Count("'UserCoin'", "as float"));
    }

    /// <summary>
    /// Each text is used as a key, as part of longer keys and as a value. The one with a NUL in the
    /// middle also shows that text is not cut off there.
    /// </summary>
    public static TheoryData<string> HostileTexts => new()
    {
        "it's",
        "a;b",
        "'); DROP TABLE entries; --",
        "\"); DELETE FROM entries; --",
        "$key",
        "?",
        "Robert'); DROP TABLE entries;--\u0000tail",
        "",
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void KeysAndTextsThatLookLikeSqlStayData(string hostile)
    {
        using var dir = new TempDir();
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            store.SetInt("UserCoin", 99);
            store.SetInt(hostile, 1);
            store.SetString("Name" + hostile, hostile);
            store.SetFloat(hostile + "f", 2.5f);
            store.DeleteKey(hostile + "x"); // a key that is not there deletes nothing
        }
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.Equal(99, store.GetInt("UserCoin", 0));
            Assert.Equal(1, store.GetInt(hostile, 0));
            Assert.Equal(hostile, store.GetString("Name" + hostile, null));
            Assert.Equal(2.5f, store.GetFloat(hostile + "f", 0f));
            // UserCoin, the bare text, the "Name" key and the "f" key make four rows. A statement
            // smuggled in through a key would change this count or the values above.
            Assert.Equal(4, store.Count);
            store.DeleteKey(hostile);
        }
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.False(store.HasKey(hostile));
            // Only the exact key went; the two longer keys built from the same text and UserCoin
            // remain.
            Assert.Equal(3, store.Count);
        }
    }

    /// <summary>Ways a "prefs.db" can be unusable, each written into <c>path</c>.</summary>
    public static TheoryData<string> UnreadableFiles => new() { "garbage", "truncated header", "wrong layout", "damaged table page", "empty beside a log" };

    /// <summary>
    /// The kind must be one of the names in UnreadableFiles; any other falls through the switch and
    /// leaves no file, so the test would fail on reading it.
    /// </summary>
    static void MakeUnreadable(string kind, string path)
    {
        switch (kind)
        {
            case "garbage":
                var junk = new byte[5000];
                // The fixed seed gives the same junk on every run.
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(path, junk);
                File.WriteAllBytes(path + "-wal", new byte[] { 1, 2, 3, 4, 5 });
                break;
            case "truncated header":
                // Begins like a real database but ends after 20 bytes, where the SQLite header
                // takes 100.
                File.WriteAllBytes(path, "SQLite format 3\0\u0010\0\u0001\u0001"u8.ToArray());
                break;
            case "wrong layout":
                // A valid SQLite file whose entries table has other columns. The 5 stored for
                // UserCoin must not be taken over, so the test expects 0.
                using (var c = Raw(path)) Exec(c, "CREATE TABLE entries (name TEXT, amount INTEGER); INSERT INTO entries VALUES ('UserCoin', 5);");
                break;
            // An empty file alone counts as a new store, as EmptyFileIsTakenAsANewStore shows;
            // with a log beside it, it is treated as damage and both files are kept.
            case "empty beside a log":
                File.WriteAllBytes(path, Array.Empty<byte>());
                File.WriteAllBytes(path + "-wal", new byte[4096]);
                break;
            case "damaged table page":
                // The store must be disposed before the page is overwritten, so that its rows are
                // in the main file and no log remains.
                using (var store = new SqliteKeyValueStore(Path.GetDirectoryName(path)!))
                    for (int i = 0; i < 50; i++) store.SetString("Key" + i, new string('v', 200));
                // The root page is the way in to the table's rows, so with it destroyed none can
                // be recovered and the store is expected to start empty.
                OverwritePage(path, "entries");
                break;
        }
    }

    /// <summary>Fills the root page of a table or index with junk (the file is closed and checkpointed).</summary>
    static void OverwritePage(string path, string name)
    {
        long root, pageSize;
        using (var c = Raw(path))
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = $n";
            cmd.Parameters.AddWithValue("$n", name);
            // SQLite returns integers as long, so the unboxing cast must be to long; a cast to int
            // would throw.
            root = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size";
            pageSize = (long)cmd.ExecuteScalar()!;
        }
        // A leftover log could hold a newer copy of the page, and SQLite would read that instead
        // of the junk.
        Assert.False(File.Exists(path + "-wal"));
        using var f = new FileStream(path, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1, so page 1 starts at offset 0 and, with 4096-byte pages,
        // page 3 starts at 8192.
        f.Position = (root - 1) * pageSize;
        var junk = new byte[pageSize];
        Array.Fill(junk, (byte)0xA5);
        f.Write(junk);
    }

    /// <summary>
    /// Leaves out the -wal and -shm companions, which match the same pattern, so the result has one
    /// path for each database moved aside. The order is whatever the file system gives.
    /// </summary>
    static string[] CorruptCopies(TempDir dir) => Directory.GetFiles(dir.Path, SqliteKeyValueStore.FileName + ".corrupt-*")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string kind)
    {
        using var dir = new TempDir();
        string path = DbPath(dir);
        MakeUnreadable(kind, path);
        // Taken before the store opens the directory, to be compared byte for byte with the moved
        // copy afterwards.
        byte[] original = File.ReadAllBytes(path);
        byte[]? originalWal = File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : null;

        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            Assert.Equal(0, store.GetInt("UserCoin", 0));
            store.SetInt("UserCoin", 40);
        }
        string moved = Assert.Single(CorruptCopies(dir));
        Assert.Matches(new Regex(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$"), moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        // The log must move along with its database under the matching name, since SQLite finds it
        // by that name.
        if (originalWal != null) Assert.Equal(originalWal, File.ReadAllBytes(moved + "-wal"));
        Assert.Equal(1, log.Count("[warn]", "moved it aside as " + Path.GetFileName(moved)));

        // The new file is a healthy store: it opens without another move and keeps what was written.
        using (var store = new SqliteKeyValueStore(dir.Path))
            Assert.Equal(40, store.GetInt("UserCoin", 0));
        Assert.Single(CorruptCopies(dir));
    }

    [Fact]
    public void DamagedIndexCarriesEveryReadableEntryIntoTheNewFile()
    {
        using var dir = new TempDir();
        string path = DbPath(dir);
        using (var c = Raw(path))
        {
            // The same layout the store makes, with an index it has to keep consistent.
            Exec(c, "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);");
            // Kinds are 0 for integer, 1 for float and 2 for text. A float is stored as the
            // integer with its bits, so 30f goes in as 1106247680.
            Exec(c, "INSERT INTO entries VALUES ('UserCoin', 0, 1234), ('MissionDay', 2, '5:3:2027'), ('TimeShowAds', 1, "
                + BitConverter.SingleToInt32Bits(30f) + ");");
        }
        // This is the index SQLite makes by itself for the text primary key. The table's own pages
        // stay intact, so a scan of the table can still read all three rows, while a lookup
        // through the index cannot be relied on.
        OverwritePage(path, "sqlite_autoindex_entries_1");

        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.Equal(1234, store.GetInt("UserCoin", 0));
            Assert.Equal("5:3:2027", store.GetString("MissionDay", null));
            Assert.Equal(30f, store.GetFloat("TimeShowAds", 0f));
        }
        Assert.Single(CorruptCopies(dir));
        Assert.Equal(1, log.Count("moved it aside", "carrying over 3 readable entries"));
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.Equal(1234, store.GetInt("UserCoin", 0));
            Assert.Equal(3, store.Count);
        }
        // Still one copy: the rebuilt file opened without being judged damaged again.
        Assert.Single(CorruptCopies(dir));
    }

    [Fact]
    public void EmptyFileIsTakenAsANewStore()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(DbPath(dir), Array.Empty<byte>());
        using (var store = new SqliteKeyValueStore(dir.Path)) store.SetInt("UserCoin", 3);
        using (var store = new SqliteKeyValueStore(dir.Path)) Assert.Equal(3, store.GetInt("UserCoin", 0));
        Assert.Empty(CorruptCopies(dir));
    }

    [Fact]
    public void EntriesOfUnknownKindOrBadValueAreSkippedAndLeftInTheFile()
    {
        using var dir = new TempDir();
        string path = DbPath(dir);
        using (var store = new SqliteKeyValueStore(dir.Path)) store.SetInt("UserCoin", 500);
        using (var c = Raw(path))
            Exec(c, "INSERT INTO entries VALUES ('FromTheFuture', 9, 1), ('TooBig', 0, 1099511627776), "
                + "('TextInInt', 0, 'seven'), ('NoValue', 2, NULL), ('HandFloat', 1, 2.5);");

        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.Equal(500, store.GetInt("UserCoin", 0));
            Assert.Equal(-1, store.GetInt("FromTheFuture", -1));
            Assert.Equal(-1, store.GetInt("TooBig", -1));
            Assert.Equal(-1, store.GetInt("TextInInt", -1));
            Assert.Equal("d", store.GetString("NoValue", "d"));
            Assert.Equal(2.5f, store.GetFloat("HandFloat", 0f));
            Assert.False(store.HasKey("FromTheFuture"));
            Assert.Equal(1, log.Count("skipped 'FromTheFuture'", "unknown entry kind 9"));
            Assert.Equal(1, log.Count("skipped 'TooBig'"));
            Assert.Equal(1, log.Count("skipped 'TextInInt'"));
            Assert.Equal(1, log.Count("skipped 'NoValue'"));
            // The game's own write replaces a skipped entry.
            store.SetInt("TooBig", 1);
        }
        // Single bad rows are no reason to move the whole file aside.
        Assert.Empty(CorruptCopies(dir));
        using (var c = Raw(path))
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT kind FROM entries WHERE key = 'FromTheFuture'";
            // The skipped row is still there with its kind unchanged, so opening the store did not
            // clean out what it could not read.
            Assert.Equal(9L, cmd.ExecuteScalar());
            cmd.CommandText = "SELECT value FROM entries WHERE key = 'TooBig'";
            Assert.Equal(1L, cmd.ExecuteScalar());
        }
    }

    [Fact]
    public void DirectoryThatCannotBeMadeLeavesAWorkingMemoryStore()
    {
        using var dir = new TempDir();
        string blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "not a directory");
        using var log = new LogCapture();
        // A directory cannot be created beneath a regular file, so opening fails on any platform
        // and for any user.
        using var store = new SqliteKeyValueStore(Path.Combine(blocker, "data"));
        Assert.False(store.IsPersistent);
        store.SetInt("UserCoin", 10);
        store.SetString("MissionDay", "1:1:2027");
        Assert.Equal(10, store.GetInt("UserCoin", 0));
        Assert.Equal("1:1:2027", store.GetString("MissionDay", null));
        Assert.Equal(1, log.Count("[error]", "cannot open"));
        Assert.Equal("not a directory", File.ReadAllText(blocker));
    }

    [Fact]
    public void FileLockedByAnotherWriterIsNeitherMovedNorOverwritten()
    {
        using var dir = new TempDir();
        string path = DbPath(dir);
        using (var store = new SqliteKeyValueStore(dir.Path)) store.SetInt("UserCoin", 77);
        using var other = Raw(path);
        // BEGIN EXCLUSIVE alone still admits readers when the database uses a write-ahead log; the
        // exclusive locking mode shuts them out too, so the store cannot even load.
        Exec(other, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;");

        using var log = new LogCapture();
        using (var store = new SqliteKeyValueStore(dir.Path, busyTimeoutSeconds: 1))
        {
            Assert.False(store.IsPersistent);
            // Goes to memory only. The store is disposed while the lock is still held, so the file
            // keeps 77, as the last line checks.
            store.SetInt("UserCoin", 1);
        }
        Assert.Equal(1, log.Count("[error]", "cannot open"));
        Exec(other, "ROLLBACK; PRAGMA locking_mode=NORMAL;");
        // Closing gives up the lock; the final store could not open the file before this.
        other.Close();
        Assert.Empty(CorruptCopies(dir));
        using (var store = new SqliteKeyValueStore(dir.Path)) Assert.Equal(77, store.GetInt("UserCoin", 0));
    }

    [Fact]
    public void RefusedSaveIsKeptInMemoryAndRetriedUntilItLands()
    {
        using var dir = new TempDir();
        string path = DbPath(dir);
        using var log = new LogCapture();
        // The short timeout and retry period keep the test quick: a blocked save gives up after
        // about a second and is tried again every 100 ms.
        using (var store = new SqliteKeyValueStore(dir.Path, busyTimeoutSeconds: 1, retryPeriod: TimeSpan.FromMilliseconds(100)))
        {
            store.SetInt("UserCoin", 100);
            store.SetInt("Sound", 0);
            Assert.True(store.Flush());
            Assert.Null(store.SaveProblem);
            using (var other = Raw(path))
            {
                Exec(other, "BEGIN IMMEDIATE;"); // holds the write lock
                store.SetInt("UserCoin", 150);
                store.DeleteKey("Sound");
                Assert.False(store.Flush());
                // A pending delete counts like a pending write: UserCoin and Sound make 2.
                Assert.Equal(2, store.UnsavedCount);
                Assert.Equal("the save file is in use by another program", store.SaveProblem);
                // Reads must show the unsaved state, not the 100 and the Sound entry still in the
                // file.
                Assert.Equal(150, store.GetInt("UserCoin", 0));
                Assert.False(store.HasKey("Sound"));
                Exec(other, "ROLLBACK;");
            }
            Assert.Equal(1, log.Count("[error]", "could not save 2 entries"));
            // No further write and no flush: the writer tries again on its own.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (store.UnsavedCount > 0 && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Equal(0, store.UnsavedCount);
            Assert.Null(store.SaveProblem);
            Assert.Equal(1, log.Count("saving works again"));
        }
        using (var store = new SqliteKeyValueStore(dir.Path))
        {
            Assert.Equal(150, store.GetInt("UserCoin", 0));
            Assert.False(store.HasKey("Sound"));
        }
    }

    [Fact]
    public void SecondUnreadableFileInTheSameSecondGetsItsOwnName()
    {
        using var dir = new TempDir();
        string path = DbPath(dir);
        var sameSecond = new DateTime(2027, 3, 5, 10, 15, 0, DateTimeKind.Utc);
        var planted = new List<byte[]>();
        for (int copy = 0; copy < 3; copy++)
        {
            var junk = new byte[4096];
            new Random(copy).NextBytes(junk);
            File.WriteAllBytes(path, junk);
            File.WriteAllBytes(path + "-wal", new byte[] { (byte)copy, 9, 9 });
            planted.Add(junk);
            // The clock gives 0, 300 and 600 ms past the same second, so all three copies get the
            // same time stamp. The store is disposed at the end of each pass, which lets the next
            // pass overwrite its file.
            using var store = new SqliteKeyValueStore(dir.Path, busyTimeoutSeconds: 1, utcNow: () => sameSecond.AddMilliseconds(copy * 300));
            Assert.True(store.IsPersistent);
            store.SetInt("UserCoin", copy);
        }
        string first = path + ".corrupt-20270305T101500Z";
        string[] names = { first, first + "-2", first + "-3" };
        // Sorted because the directory listing has no fixed order; in ordinal order the bare name
        // comes before "-2" and "-3", which matches the order of planting.
        Assert.Equal(names, CorruptCopies(dir).Order(StringComparer.Ordinal).ToArray());
        for (int copy = 0; copy < 3; copy++)
        {
            // Each copy is the file as it was, with its own log beside it: nothing was overwritten.
            Assert.Equal(planted[copy], File.ReadAllBytes(names[copy]));
            Assert.Equal(new byte[] { (byte)copy, 9, 9 }, File.ReadAllBytes(names[copy] + "-wal"));
        }
        using (var store = new SqliteKeyValueStore(dir.Path)) Assert.Equal(2, store.GetInt("UserCoin", -1));
    }

    [Fact]
    public void WorksBehindThePrefsFacade()
    {
        using var dir = new TempDir();
        // The first world must be disposed before the second opens the same directory, so the
        // values read below come from the file and not from memory.
        using (new TestWorld(store: new SqliteKeyValueStore(dir.Path)))
        {
            Prefs.SetInt("UserCoin", 321);
            Prefs.SetFloat("DailyMissionAmount0", 0.1f);
        }
        using (new TestWorld(store: new SqliteKeyValueStore(dir.Path)))
        {
            Assert.Equal(321, Prefs.GetInt("UserCoin"));
            Assert.Equal(0.1f, Prefs.GetFloat("DailyMissionAmount0"));
        }
    }
}

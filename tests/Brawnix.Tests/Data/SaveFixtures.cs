using Brawnix.Platform;

namespace Brawnix.Tests.Data;

/// <summary>Helpers for the saved-data tests: a store of either kind, and the log's warnings.</summary>
static class SaveFixtures
{
    /// <summary>"memory" or "sqlite" (a database file in <paramref name="dir"/>).</summary>
    public static IKeyValueStore Open(string kind, TempDir dir) => kind switch
    {
        "memory" => new MemoryKeyValueStore(),
        "sqlite" => new SqliteKeyValueStore(dir.Path),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}

/// <summary>Collects the log lines written while it is alive.</summary>
sealed class LogTap : IDisposable
{
    public readonly List<string> Lines = new();
    public LogTap() => Log.OnLine += Add;
    public void Dispose() => Log.OnLine -= Add;
    void Add(string line) { lock (Lines) Lines.Add(line); }
    // Tests in other collections may log at the same time, so lines are picked by what they are about.
    public List<string> Warnings(string about) => Find("[warn]", about);
    public List<string> Errors(string about) => Find("[error]", about);
    public List<string> Infos(string about) => Find("[info]", about);
    List<string> Find(string level, string about) { lock (Lines) return Lines.FindAll(l => l.Contains(level) && l.Contains(about)); }
}

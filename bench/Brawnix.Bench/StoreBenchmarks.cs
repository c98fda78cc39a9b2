using BenchmarkDotNet.Attributes;
using Brawnix.Platform;

namespace Brawnix.Bench;

/// <summary>
/// The saved-data store on a real file in the temp directory: reading the coin balance (the coin counter
/// does it every frame), writing a new balance, and the Run and Shoot missions' progress written every
/// frame of a match. Each write is one transaction appended to the write-ahead log (no flush per write);
/// the background checkpoint runs as in the game. The store holds a realistic number of other entries.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class StoreBenchmarks
{
    string directory = "";
    SqliteKeyValueStore store = null!;
    int coin;
    float progress;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        directory = Path.Combine(Path.GetTempPath(), "brawnix-bench-" + Guid.NewGuid().ToString("N"));
        store = new SqliteKeyValueStore(directory);
        if (!store.IsPersistent) throw new InvalidOperationException("the benchmark store did not open a file");
        for (int i = 0; i < 40; i++) store.SetInt("Weapon" + i, i % 3 - 1);
        for (int i = 0; i < 3; i++) store.SetFloat("DailyMissionProgress" + i, i * 1.5f);
        store.SetString("MissionDay", "18:12:2026");
        store.SetInt("UserCoin", 1000);
        coin = 1000;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }

    [Benchmark]
    public int ReadCoin() => store.GetInt("UserCoin", 0);

    /// <summary>A new value every call, so each one reaches the disk (an unchanged value is skipped).</summary>
    [Benchmark]
    public void WriteCoin() => store.SetInt("UserCoin", ++coin);

    /// <summary>What one frame of a match costs the missions: the Run and Shoot slots' progress, both
    /// changed (a frame's budget is 16.7 ms; the target is at most 1 % of it).</summary>
    [Benchmark]
    public void WriteMissionProgressFrame()
    {
        progress += 0.0625f;
        store.SetFloat("DailyMissionProgress0", progress);
        store.SetFloat("DailyMissionProgress1", progress * 2f);
    }
}

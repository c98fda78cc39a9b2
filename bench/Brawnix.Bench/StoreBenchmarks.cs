using BenchmarkDotNet.Attributes;
using Brawnix.Platform;

namespace Brawnix.Bench;

/// <summary>A saved-data store on a real file in the temp directory, filled like a player's, and removed
/// afterwards (it must have saved everything first).</summary>
public abstract class StoreBenchmarkBase
{
    string directory = "";
    protected SqliteKeyValueStore store = null!;

    protected void OpenStore()
    {
        Log.ToStandardError = false;
        directory = Path.Combine(Path.GetTempPath(), "brawnix-bench-" + Guid.NewGuid().ToString("N"));
        store = new SqliteKeyValueStore(directory);
        if (!store.IsPersistent) throw new InvalidOperationException("the benchmark store did not open a file");
        for (int i = 0; i < 40; i++) store.SetInt("Weapon" + i, i % 3 - 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (!store.Flush()) throw new InvalidOperationException("the benchmark store did not save");
        store.Dispose();
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }
}

/// <summary>
/// The saved-data store on a real file in the temp directory: reading the coin balance (the coin counter
/// does it every frame), writing a new balance, and the Run and Shoot missions' progress written every
/// frame of a match. These are what the game thread pays: the store's writer thread saves in the
/// background as in the game (its batches are flushed to the disk). <see cref="WriteCoinAndFlush"/> is
/// the full round trip to the disk, for comparison. The store holds a realistic number of other entries.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class StoreBenchmarks : StoreBenchmarkBase
{
    int coin;
    float progress;

    [GlobalSetup]
    public void Setup()
    {
        OpenStore();
        for (int i = 0; i < 3; i++) store.SetFloat("DailyMissionProgress" + i, i * 1.5f);
        store.SetString("MissionDay", "18:12:2026");
        store.SetInt("UserCoin", 1000);
        coin = 1000;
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

    /// <summary>A new balance and the wait until it is on the disk (what the durability test's writer does).</summary>
    [Benchmark]
    public bool WriteCoinAndFlush()
    {
        store.SetInt("UserCoin", ++coin);
        return store.Flush();
    }
}

/// <summary>
/// One changing write after a pause, as in the game (a write or two a frame, then nothing for a while):
/// after 2 ms the writer thread polls every 20 ms; after 1.1 s it has slowed to every 100 ms.
/// One write per iteration, after a pause that lets the previous save finish; the read after the same
/// pause shows what a single cold call costs the harness and the caches.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class StoreIdleWriterBenchmarks : StoreBenchmarkBase
{
    int coin;

    [Params(2, 1100)]
    public int PauseMs;

    [GlobalSetup]
    public void Setup()
    {
        OpenStore();
        store.SetInt("UserCoin", 1000);
        coin = 1000;
    }

    [IterationSetup]
    public void LetTheWriterFinish()
    {
        store.Flush();
        Thread.Sleep(PauseMs);
    }

    [Benchmark]
    public void WriteCoinAfterAPause() => store.SetInt("UserCoin", ++coin);

    /// <summary>The same pause and a read: what one cold call costs the harness and the caches.</summary>
    [Benchmark(Baseline = true)]
    public int ReadCoinAfterThePause() => store.GetInt("UserCoin", 0);
}

using System.Globalization;

namespace Brawnix.Platform;

/// <summary>
/// "brawnix store-writer --data-dir DIR --count N": a hidden command for the durability test. Opens the
/// store in DIR and, for i = 1..N, writes "UserCoin" = i, "Durable" + i = i, "DurableFloat" = i + 0.25
/// and "DurableText" = i as text, waits until the store has saved them (<see cref="SqliteKeyValueStore.Flush"/>),
/// then prints "wrote i". A line is printed only once all four writes of that round are on the disk, so
/// every printed round must survive the process being killed.
/// </summary>
public static class StoreWriterCommand
{
    /// <summary>Returns 0 when all rounds were written, 1 when the store could not save (nothing more is
    /// printed then, so no round is claimed that is not on disk).</summary>
    public static int Run(string dataDir, int count)
    {
        using var store = new SqliteKeyValueStore(dataDir);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine($"store-writer: cannot open a store in {dataDir}");
            return 1;
        }
        var stdout = Console.Out;
        for (int i = 1; i <= count; i++)
        {
            string text = i.ToString(CultureInfo.InvariantCulture);
            store.SetInt("UserCoin", i);
            store.SetInt("Durable" + text, i);
            store.SetFloat("DurableFloat", i + 0.25f);
            store.SetString("DurableText", text);
            if (!store.Flush())
            {
                Console.Error.WriteLine($"store-writer: round {i} did not reach the disk");
                return 1;
            }
            stdout.WriteLine("wrote " + text);
            stdout.Flush();
        }
        return 0;
    }
}

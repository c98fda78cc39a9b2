namespace Brawnix.Platform;

/// <summary>Commands for tests and tools that players never see. Called first thing in Main.</summary>
public static class HiddenCommands
{
    /// <summary>Runs a hidden command and returns its exit code, or null when <paramref name="args"/> name none.</summary>
    public static int? TryRun(string[] args)
    {
        if (args.Length == 0 || args[0] != "store-writer") return null;
        var line = CommandLine.Parse(args, out string? error);
        if (line == null || line.DataDir == null || line.Count == null)
        {
            // The data directory is required: this command must never write into a player's real store.
            Console.Error.WriteLine($"store-writer: {error ?? "needs --data-dir DIR and --count N"}");
            Console.Error.WriteLine("usage: brawnix store-writer --data-dir DIR --count N");
            return 2;
        }
        try
        {
            // Like the game, the writer holds the directory's lock: the durability test checks that a
            // killed process leaves none behind.
            using var held = InstanceLock.Acquire(Path.GetFullPath(line.DataDir));
            return StoreWriterCommand.Run(line.DataDir, line.Count.Value);
        }
        catch (InstanceLock.AlreadyRunningException e)
        {
            Console.Error.WriteLine($"store-writer: {e.Message}");
            return 3;
        }
    }
}

using Brawnix.Platform;
using Brawnix.Platform.UI;

namespace Brawnix;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 failed while running, 2 a bad command line, 3 another copy of
    /// the game already uses the data directory, 4 a broken content file. A failure is always one line
    /// on standard error.</summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (InstanceLock.AlreadyRunningException e)
        {
            Console.Error.WriteLine($"brawnix: {e.Message}");
            return 3;
        }
        catch (Exception e)
        {
            // The details go to the log file only; the player gets one line.
            Log.ToStandardError = false;
            Log.Error($"stopped by {e}");
            Console.Error.WriteLine($"brawnix: stopped by an unexpected error ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); details are in brawnix.log in the data directory");
            return 1;
        }
    }

    /// <summary>Hidden: `brawnix icon --out FILE.png [--pixels N]` writes the game's emblem (the window's
    /// icon) as a PNG, N × N (256 unless given): the icon file an install puts beside the program; a
    /// FILE.ico is a Windows icon holding that PNG (at most 256 pixels).</summary>
    static int WriteIcon(string[] args)
    {
        string? path = null;
        int pixels = 256;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) path = args[++i];
            else if (args[i] == "--pixels" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n >= 16 && n <= 1024) pixels = n;
            else
            {
                Console.Error.WriteLine("brawnix: usage: brawnix icon --out FILE.png [--pixels 16..1024]");
                return 2;
            }
        }
        if (path == null)
        {
            Console.Error.WriteLine("brawnix: usage: brawnix icon --out FILE.png [--pixels 16..1024]");
            return 2;
        }
        bool windowsIcon = path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        if (windowsIcon) pixels = Math.Min(pixels, 256);
        var picture = Content.GameArt.EmblemPixels(pixels);
        if (windowsIcon)
        {
            using var fs = File.Create(path);
            PngFile.WriteIcon(fs, picture, pixels);
        }
        else PngFile.Write(path, picture, pixels, pixels);
        return 0;
    }

    static int Run(string[] args)
    {
        Boot.InstallGameTables();
        int? hidden = HiddenCommands.TryRun(args);
        if (hidden != null) return hidden.Value;
        if (args.Length > 0 && args[0] == "icon") return WriteIcon(args);
        // the content files are read and checked on a worker while the rest starts
        Content.GameContent.LoadInBackground();

        var cl = CommandLine.Parse(args, out string? error);
        if (cl == null)
        {
            Console.Error.WriteLine($"brawnix: {error} (brawnix --help shows the usage)");
            return 2;
        }
        if (cl.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.DataDir != null && !DataDirectory.CanUse(cl.DataDir, out string? problem))
        {
            Console.Error.WriteLine($"brawnix: {problem}");
            return 2;
        }
        if (cl.Seed != null) GameRandom.Seed(cl.Seed.Value);

        switch (cl.Verb)
        {
            case "sim":
                var scenario = Scenarios.ScenarioRegistry.Create(cl.Scenario!);
                if (scenario == null)
                {
                    Console.Error.WriteLine($"brawnix: unknown scenario '{cl.Scenario}'; known: {Scenarios.ScenarioRegistry.Names}");
                    return 2;
                }
                if (Boot.ContentProblem()) return Boot.BrokenContentExit;
                Content.GameArt.RegisterWeaponIcons(SpriteAtlas.Default);   // screens built headless name them too
                try { return SimRunner.Run(scenario, cl, Boot.OpenStore, Console.Out); }
                finally { Boot.CloseStore(); }   // the data directory's lock too
            case "shot":
            case "play":
                return Boot.RunWindow(cl);
            default:
                Console.Error.WriteLine($"brawnix: unknown command '{cl.Verb}' (brawnix --help shows the usage)");
                return 2;
        }
    }
}

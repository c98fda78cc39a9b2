using Brawnix.Platform;

namespace Brawnix;

public static class Program
{
    public static int Main(string[] args)
    {
        Boot.InstallGameTables();
        int? hidden = HiddenCommands.TryRun(args);
        if (hidden != null) return hidden.Value;
        // the content files are read and checked on a worker while the rest starts
        Content.GameContent.LoadInBackground();

        var cl = CommandLine.Parse(args, out string? error);
        if (cl == null)
        {
            Console.Error.WriteLine($"brawnix: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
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
                return SimRunner.Run(scenario, cl, Boot.OpenStore, Console.Out);
            case "shot":
            case "play":
                return Boot.RunWindow(cl);
            default:
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
        }
    }
}

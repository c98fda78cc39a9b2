using Brawnix.Platform;

namespace Brawnix;

public static class Program
{
    public static int Main(string[] args)
    {
        int? hidden = HiddenCommands.TryRun(args);
        if (hidden != null) return hidden.Value;

        var cl = CommandLine.Parse(args, out string? error);
        if (cl == null)
        {
            Console.Error.WriteLine($"brawnix: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Seed != null) GameRandom.Seed(cl.Seed.Value);

        // a broken content file stops the game here, in one line naming the file, entry and field
        if (Content.GameContent.Problem() is string contentProblem)
        {
            Console.Error.WriteLine($"brawnix: {contentProblem}");
            return 3;
        }

        switch (cl.Verb)
        {
            case "sim":
                var scenario = Scenarios.Create(cl.Scenario!);
                if (scenario == null)
                {
                    Console.Error.WriteLine($"brawnix: unknown scenario '{cl.Scenario}'; known: {Scenarios.Names}");
                    return 2;
                }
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

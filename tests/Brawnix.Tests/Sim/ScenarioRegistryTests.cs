/*
 * Checks that scenarios are repeatable within one process and that the registry and command line
 * resolve their names properly. Names feeds each registered scenario to the repeat test, which
 * calls Run twice and compares the figures by key, leaving out those listed in Timing. Run goes
 * through the real command line parser and SimRunner, then reads the JSON report back into a
 * dictionary.
 */
using System.Text.Json;
using Brawnix.Platform;
using Brawnix.Scenarios;

namespace Brawnix.Tests.Sim;

/// <summary>The registry hands out a fresh scenario per run, so a second run in the same process repeats
/// the first one's figures instead of adding to them.</summary>
[Collection("Engine")]
public class ScenarioRegistryTests
{
    /// <summary>
    /// These figures measure time or memory, which differ between runs of the same simulation, so
    /// the comparison skips them. Any other figure must match exactly.
    /// </summary>
    static readonly HashSet<string> Timing = ["wallSeconds", "stepsPerWallSecond", "peakWorkingSetMB", "allocatedBytesPerStep",
        "stepMicros", "physicsMicros", "ownAllocatedBytesPerStep", "ownAllocatedBytes", "aetherAllocatedBytesPerStep"];

    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var e in ScenarioRegistry.All) d.Add(e.Name);
        return d;
    }

    static Dictionary<string, string> Run(string name, float seconds)
    {
        var scenario = ScenarioRegistry.Create(name) ?? throw new InvalidOperationException(name);
        // The invariant culture writes 2.5 with a point even on a machine whose locale uses a
        // comma.
        var cl = CommandLine.Parse(["sim", "--scenario", name, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error)
                 ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        // Each run gets an empty store, so nothing the first run saved can alter the second.
        Assert.Equal(0, SimRunner.Run(scenario, cl, _ => Prefs.Store = new MemoryKeyValueStore(), output));
        using var doc = JsonDocument.Parse(output.ToString());
        var figures = new Dictionary<string, string>();
        // Raw JSON text is kept rather than parsed numbers, so figures are compared digit for
        // digit with no tolerance.
        foreach (var p in doc.RootElement.EnumerateObject()) figures[p.Name] = p.Value.GetRawText();
        return figures;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Running_a_scenario_twice_in_one_process_gives_the_same_figures(string name)
    {
        // Six seconds is the ceiling: a scenario with a default of 20 runs for 6, one with a
        // default of 4 runs for 4.
        float seconds = MathF.Min(ScenarioRegistry.Create(name)!.DefaultSeconds, 6f);
        var first = Run(name, seconds);
        var second = Run(name, seconds);
        Assert.Equal("0", first["exceptions"]);
        Assert.True(first.Count > 9, $"{name} reports no figures of its own");
        foreach (var (key, value) in first)
            if (!Timing.Contains(key)) Assert.True(second[key] == value, $"{name}.{key}: {value} then {second[key]}");
    }

    [Fact]
    public void Names_are_unique_and_every_entry_makes_a_new_instance_with_its_own_name()
    {
        // Case is ignored here because lookup ignores it too, as PUNCH below shows; two names
        // differing only in case would clash.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in ScenarioRegistry.All)
        {
            Assert.True(seen.Add(e.Name), $"'{e.Name}' is registered twice");
            var a = e.Create();
            Assert.NotSame(a, e.Create());
            Assert.Equal(e.Name, a.Name);
        }
        Assert.Null(ScenarioRegistry.Create("no-such-scenario"));
        Assert.NotNull(ScenarioRegistry.Create("PUNCH"));
    }

    [Theory]
    [InlineData(new[] { "--sandbox" }, null)]
    [InlineData(new[] { "--sandbox", "walk" }, "walk")]
    [InlineData(new[] { "--sandbox", "--dev" }, null)]
    [InlineData(new[] { "--dev", "--sandbox", "punchgrid", "--seed", "2" }, "punchgrid")]
    public void Sandbox_takes_an_optional_scenario_name(string[] args, string? scenario)
    {
        var cl = CommandLine.Parse(args, out var error);
        Assert.True(cl != null, error);
        Assert.True(cl!.Sandbox);
        Assert.Equal(scenario, cl.Scenario);
    }
}

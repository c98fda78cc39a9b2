using Brawnix.Scenarios;
using System.Text.Json;
using Brawnix.Platform;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class StickmanScenarioTests
{
    static readonly HashSet<string> Timing = ["wallSeconds", "stepsPerWallSecond", "peakWorkingSetMB", "allocatedBytesPerStep",
        "stepMicros", "physicsMicros"];

    static Dictionary<string, string> Run(string name, params string[] extra)
    {
        var scenario = ScenarioRegistry.Create(name) ?? throw new InvalidOperationException(name);
        var cl = CommandLine.Parse(["sim", "--scenario", name, "--seed", "3", .. extra], out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        int code = SimRunner.Run(scenario, cl, _ => Prefs.Store = new MemoryKeyValueStore(), output);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output.ToString());
        var figures = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.EnumerateObject()) figures[p.Name] = p.Value.GetRawText();
        return figures;
    }

    static double Number(Dictionary<string, string> f, string key) => double.Parse(f[key], System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("stand")]
    [InlineData("walk")]
    [InlineData("jump")]
    [InlineData("recover")]
    [InlineData("limp")]
    public void A_scenario_gives_the_same_figures_for_the_same_seed_and_meets_its_targets(string name)
    {
        var first = Run(name);
        var second = Run(name);
        Assert.Equal("0", first["exceptions"]);
        foreach (var (key, value) in first)
            if (!Timing.Contains(key)) Assert.True(second[key] == value, $"{key}: {value} then {second[key]}");

        switch (name)
        {
            case "stand":
                Assert.True(Number(first, "headHeightRatio") >= 0.95);
                Assert.True(Number(first, "torsoTiltMaxDeg") <= 10);
                break;
            case "walk":
                Assert.True(Number(first, "distance") >= 8);
                Assert.True(Number(first, "minHeadRatio") >= 0.6);
                Assert.True(Number(first, "legSwitchesPerSecond") >= 1);
                Assert.Equal("false", first["fell"]);
                break;
            case "jump":
                Assert.True(Number(first, "jumpGain") >= 1.5);
                Assert.True(Number(first, "airJumpGain") >= 2.8);
                Assert.Equal("true", first["thirdJumpRefused"]);
                Assert.Equal("true", first["wallJumpAway"]);
                break;
            case "recover":
                Assert.InRange(Number(first, "recoverSeconds"), 0.01, 2);
                break;
            case "limp":
                Assert.InRange(Number(first, "limpSeconds"), 0.01, 2);
                break;
        }
    }

    [Fact]
    public void Four_walking_stickmen_allocate_nothing_outside_the_physics_engines_step()
    {
        var f = Run("four", "--seconds", "9");
        Assert.Equal("0", f["ownAllocatedBytesPerStep"]);
        Assert.Equal("0", f["falls"]);
    }
}

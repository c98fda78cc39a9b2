/*
 * Runs the named simulation scenarios in-process, the way the command line would, and checks the
 * figures they print as JSON. RunSeed does the work: it creates the scenario, parses the
 * arguments, runs it and turns the output into a dictionary from figure name to raw JSON text. The
 * tests then ask three things of those figures: that one seed repeats them exactly, that another
 * seed changes them, and that they meet the targets set for each scenario. Figures that depend on
 * the machine's speed or memory are left out of the comparisons.
 */
using Brawnix.Scenarios;
using System.Text.Json;
using Brawnix.Platform;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class StickmanScenarioTests
{
    /// <summary>
    /// Keys that differ between two runs of the same seed, as they measure the machine and not the
    /// simulation. A new figure of that kind has to be added here, or the repeat test fails.
    /// </summary>
    static readonly HashSet<string> Timing = ["wallSeconds", "stepsPerWallSecond", "peakWorkingSetMB", "allocatedBytesPerStep",
        "stepMicros", "physicsMicros"];

    static Dictionary<string, string> Run(string name, params string[] extra) => RunSeed(name, 3, extra);

    /// <summary>
    /// Throws when the name is unknown or the arguments do not parse, and fails the test when the
    /// exit code is not 0, so callers always get a complete run.
    /// </summary>
    static Dictionary<string, string> RunSeed(string name, int seed, params string[] extra)
    {
        var scenario = ScenarioRegistry.Create(name) ?? throw new InvalidOperationException(name);
        var cl = CommandLine.Parse(["sim", "--scenario", name, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra], out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        // Each run gets a new, empty preference store, so settings saved by one run cannot change
        // the next.
        int code = SimRunner.Run(scenario, cl, _ => Prefs.Store = new MemoryKeyValueStore(), output);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(output.ToString());
        var figures = new Dictionary<string, string>();
        // Raw text keeps every digit, which makes the repeat check exact. It is also why the tests
        // compare with "0" and "true" as strings; a JSON string would keep its quotes.
        foreach (var p in doc.RootElement.EnumerateObject()) figures[p.Name] = p.Value.GetRawText();
        return figures;
    }

    /// <summary>
    /// Parses with the invariant culture, so a decimal point is read the same on every machine. A
    /// missing key or a value that is not a number throws and fails the test.
    /// </summary>
    static double Number(Dictionary<string, string> f, string key) => double.Parse(f[key], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shorter runs where the figure allows, to keep the suite quick.</summary>
    static string[] Short(string name) => name switch
    {
        "stand" or "standpair" => ["--seconds", "12"],
        "punch" => ["--seconds", "60"],
        _ => [],
    };

    /// <summary>
    /// Runs everything twice with seed 3. The two runs must agree to the last digit, and the
    /// targets are then checked on the first, which stands for both.
    /// </summary>
    [Theory]
    [InlineData("stand")]
    [InlineData("standpair")]
    [InlineData("turning")]
    [InlineData("punchgrid")]
    [InlineData("punch")]
    [InlineData("walk")]
    [InlineData("jump")]
    [InlineData("recover")]
    [InlineData("limp")]
    public void A_scenario_gives_the_same_figures_for_the_same_seed_and_meets_its_targets(string name)
    {
        var first = Run(name, Short(name));
        var second = Run(name, Short(name));
        Assert.Equal("0", first["exceptions"]);
        // A figure missing from the second run throws here, so a key that appears only sometimes
        // also fails.
        foreach (var (key, value) in first)
            if (!Timing.Contains(key)) Assert.True(second[key] == value, $"{key}: {value} then {second[key]}");

        switch (name)
        {
            case "stand":
                Assert.True(Number(first, "headHeightRatio") >= 0.95);
                Assert.True(Number(first, "torsoTiltMaxDeg") <= 10);
                Assert.InRange(Number(first, "driftX"), -0.1, 0.1);              // the worse of both facings
                Assert.InRange(Number(first, "feetApartMin"), 0.25, 0.4);        // a stance, not one line
                Assert.InRange(Number(first, "feetApartMax"), 0.25, 0.4);
                Assert.InRange(Number(first, "kneeBendDeg"), 3, 20);
                break;
            case "standpair":
                Assert.InRange(Number(first, "driftX"), -0.1, 0.1);
                Assert.True(Number(first, "minHeadRatio") >= 0.95);
                break;
            case "turning":
                Assert.True(Number(first, "turns") >= 30);
                Assert.True(Number(first, "neighbourMoved") <= 0.3, $"neighbour moved {first["neighbourMoved"]}");
                Assert.True(Number(first, "turnerMoved") <= 0.3, $"turner moved {first["turnerMoved"]}");
                break;
            case "punchgrid":
                Assert.True(Number(first, "punchRange") >= 1.1);
                // The cells figure is passed as the failure message, so a miss shows the whole
                // grid and not just its worst value.
                Assert.True(Number(first, "minHitRateInReach") >= 0.7, first["cells"]);
                Assert.True(Number(first, "facingGapPoints") <= 10, first["cells"]);
                Assert.True(Number(first, "minAttackerHead") >= 0.6);
                Assert.True(Number(first, "maxAttackerTravel") <= 0.3, first["cells"]);
                break;
            case "punch":
                Assert.True(Number(first, "playerLowestHeadRatio") >= 0.3);     // never off the floor
                Assert.Equal("true", first["dummyDead"]);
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
                // The lower bound rejects 0 and negative values, so a run in which the figure was
                // never knocked down cannot pass as a quick recovery.
                Assert.InRange(Number(first, "recoverSeconds"), 0.01, 2);
                break;
            case "limp":
                Assert.InRange(Number(first, "limpSeconds"), 0.01, 2);
                break;
        }
    }

    /// <summary>
    /// One changed figure is enough. A scenario that ignored its seed would give the same figures
    /// for 1 and 2 and fail.
    /// </summary>
    [Theory]
    [InlineData("stand")]
    [InlineData("standpair")]
    [InlineData("turning")]
    [InlineData("punchgrid")]
    [InlineData("walk")]
    [InlineData("jump")]
    [InlineData("recover")]
    [InlineData("limp")]
    [InlineData("settle")]
    [InlineData("punch")]
    [InlineData("edge")]
    [InlineData("carry")]
    public void Different_seeds_set_a_scenario_up_differently(string name)
    {
        // Only a difference is wanted here, not the targets, so these runs can be shorter than
        // those of the repeat test.
        string[] extra = name switch { "stand" or "standpair" => ["--seconds", "4"], "punch" => ["--seconds", "11"], _ => [] };
        var one = RunSeed(name, 1, extra);
        var two = RunSeed(name, 2, extra);
        bool differs = false;
        // The seed is printed among the figures and always differs, so counting it would make the
        // test pass for every scenario.
        foreach (var (key, value) in one)
            if (!Timing.Contains(key) && key != "seed" && two.TryGetValue(key, out var other) && other != value) differs = true;
        Assert.True(differs, $"{name}: seeds 1 and 2 gave the same figures");
    }

    [Fact]
    public void Four_walking_stickmen_allocate_nothing_outside_the_physics_engines_step()
    {
        var f = Run("four", "--seconds", "9");
        // Compared as text with "0", so even a fraction of a byte per step fails.
        Assert.Equal("0", f["ownAllocatedBytesPerStep"]);
        // Makes sure the four stayed on their feet, so the allocation figure belongs to walking
        // and not to lying on the floor.
        Assert.Equal("0", f["falls"]);
    }
}

using Brawnix.Platform;

namespace Brawnix.Scenarios;

/// <summary>
/// Every headless scenario `brawnix sim --scenario NAME` knows, as factories: each run gets a fresh
/// scenario, so figures kept in its fields never carry over from an earlier run in the same process.
/// </summary>
public static class ScenarioRegistry
{
    public readonly record struct Entry(string Name, string Area, Func<SimScenario> Create);

    public static readonly IReadOnlyList<Entry> All =
    [
        new("idle", "menu", () => new IdleScenario()),
        new("widgets", "menu", () => new WidgetsScenario()),
        new("menu", "menu", () => new MenuScenario()),
        new("stand", "stickman", () => new StandScenario()),
        new("standpair", "stickman", () => new StandPairScenario()),
        new("turning", "stickman", () => new TurningScenario()),
        new("walk", "stickman", () => new WalkScenario()),
        new("settle", "stickman", () => new SettleScenario()),
        new("jump", "stickman", () => new JumpScenario()),
        new("recover", "stickman", () => new RecoverScenario()),
        new("limp", "stickman", () => new LimpScenario()),
        new("four", "stickman", () => new FourScenario()),
        new("throw", "stickman", () => new ThrowScenario()),
        new("punch", "combat", () => new PunchScenario()),
        new("punchgrid", "combat", () => new PunchGridScenario()),
        new("edge", "combat", () => new EdgeScenario()),
        new("carry", "combat", () => new CarryScenario()),
        new("weapons", "weapons", () => new WeaponsScenario()),
        new("bulletstorm", "weapons", () => new BulletstormScenario()),
        new("grenades", "weapons", () => new GrenadesScenario()),
        new("hazards", "hazards", () => new HazardsScenario()),
        new("bots", "ai", () => new BotsScenario()),
        new("pack", "ai", () => new PackScenario()),
        new("arenas", "arenas", () => new ArenasScenario()),
        new("match", "match", () => new MatchScenario()),
        new("tutorial", "match", () => new TutorialScenario()),
        new("economy", "economy", () => new EconomyScenario()),
    ];

    /// <summary>A fresh instance of the scenario named <paramref name="name"/> (any case), or null.</summary>
    public static SimScenario? Create(string name)
    {
        foreach (var e in All)
            if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e.Create();
        return null;
    }

    public static string Names => string.Join(", ", All.Select(e => e.Name));
}

using Brawnix.Platform;

namespace Brawnix;

/// <summary>Every headless scenario `brawnix sim --scenario NAME` knows.</summary>
public static class Scenarios
{
    public static readonly List<SimScenario> All = new()
    {
        new IdleScenario(),
        new StandScenario(),
        new WalkScenario(),
        new SettleScenario(),
        new JumpScenario(),
        new RecoverScenario(),
        new LimpScenario(),
        new FourScenario(),
        new PunchScenario(),
        new EdgeScenario(),
        new CarryScenario(),
    };

    public static SimScenario? Find(string name)
    {
        foreach (var s in All)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }
}

/// <summary>The game booted with no window and left at its title screen: the cost of doing nothing.</summary>
public sealed class IdleScenario : SimScenario
{
    public override string Name => "idle";
    public override float DefaultSeconds => 60f;
    public override void Setup(SimContext context) => Boot.BuildGame(context.Scene);

    public override void Report(SimContext context)
    {
        context.Report("objects", context.Scene.Roots.Count);
        context.Report("updatingComponents", context.Scene.UpdaterCount);
        context.Report("coins", Data.PersistenData.Coin);
    }
}

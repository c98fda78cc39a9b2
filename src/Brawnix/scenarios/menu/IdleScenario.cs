using Brawnix.Platform;

namespace Brawnix.Scenarios;

/// <summary>The game booted with no window and left at its title screen: the cost of doing nothing.</summary>
public sealed class IdleScenario : SimScenario
{
    public override string Name => "idle";
    public override float DefaultSeconds => 60f;
    public override void Setup(SimContext context) => Boot.BuildGame(context.Scene, context.Engine);

    public override void Report(SimContext context)
    {
        context.Report("objects", context.Scene.Roots.Count);
        context.Report("updatingComponents", context.Scene.UpdaterCount);
        context.Report("coins", Data.PersistenData.Coin);
    }
}

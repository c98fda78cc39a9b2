using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;

namespace Brawnix.Screens;

/// <summary>
/// The practice arena as a scene of its own, for tuning and for looking at things: `brawnix --sandbox`
/// plays it in the window, `brawnix shot --screen sandbox` pictures it. Fighters are added by
/// <see cref="Populate"/> hooks so each feature can put its own subjects on the stage.
/// </summary>
public static class Sandbox
{
    /// <summary>Puts fighters, weapons or dummies on a freshly built stage (a fixed list: a hook added at
    /// run time would outlive every scene).</summary>
    public static readonly IReadOnlyList<Action<Scene, PracticeStage>> Populate = [SandboxFighters.Populate, WeaponRack.Populate];

    public static PracticeStage Build(Engine engine)
    {
        PhysicsWorld.Attach(engine);
        var stage = PracticeStage.Build(engine.Scene);
        foreach (var populate in Populate) populate(engine.Scene, stage);
        return stage;
    }
}

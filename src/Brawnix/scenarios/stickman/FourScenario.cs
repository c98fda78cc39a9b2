using System.Diagnostics;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Four stickmen standing and walking back and forth for 90 s: the cost of a physics step of the whole
/// frame loop, of the physics engine's own step, and the allocations outside and inside that step
/// (<c>ownAllocatedBytes</c> is the total outside it, to tell a one-off buffer growth from a steady
/// cost). Figures are taken after a warm-up of 30 s of game time (half the run when it is shorter):
/// by then the buffers have grown and the runtime has recompiled the hot code, so the default run
/// reports the same steady cost as a long one.
/// </summary>
public sealed class FourScenario : SimScenario
{
    const float WarmUpSeconds = 30f;
    public override string Name => "four";
    public override float DefaultSeconds => 90f;
    float measureFrom = WarmUpSeconds;

    readonly WalkDriver[] drivers = new WalkDriver[4];
    readonly CharacterInformation[] fighters = new CharacterInformation[4];
    PhysicsWorld physics = null!;
    readonly StepCost cost = new();
    int falls;
    readonly bool[] down = new bool[4];

    public override void Setup(SimContext context)
    {
        measureFrom = MathF.Min(WarmUpSeconds, context.Seconds * 0.5f);
        physics = StickmanStage.Build(context.Scene, context.Engine);
        for (int i = 0; i < 4; i++)
        {
            fighters[i] = StickmanTemplate.Create(context.Scene, new Vector2(-6f + 4f * i + StickmanStage.Offset(0.05f), StickmanStage.Drop()), i, Color.White);
            drivers[i] = WalkDriver.On(fighters[i]);
        }
    }

    /// <summary>Stand 1 s, walk +X 2 s, stand 1 s, walk −X 2 s, over and over; each fighter a little offset.</summary>
    static float Pattern(float t)
    {
        float p = t % 6f;
        return p < 1f ? 0f : p < 3f ? 1f : p < 4f ? 0f : -1f;
    }

    public override void AfterFrame(SimContext context)
    {
        cost.FrameEnded();
        float t = (float)Time.GameTime;
        for (int i = 0; i < 4; i++)
        {
            drivers[i].direction = Pattern(t + 0.25f * i);
            bool isDown = StickmanStage.HeadRatio(fighters[i]) < 0.5f;
            if (isDown && !down[i]) falls++;
            down[i] = isDown;
        }
        if (!cost.Measuring && t >= measureFrom) cost.Start(physics);
    }

    public override void Report(SimContext context)
    {
        cost.Report(context);
        context.Report("falls", falls);
    }
}

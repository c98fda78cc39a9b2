using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// A standing stickman whose torso and head are knocked sideways (toward +X) at 12 units/s after 2 s:
/// <c>recoverSeconds</c> is the time from the knock until the head is back above 0.8 of standing height
/// for good (−1 if it is still down at the end), <c>firstBackSeconds</c> until it first gets back there.
/// </summary>
public sealed class RecoverScenario : SimScenario
{
    const float KnockAt = 2f, Speed = 12f, Threshold = 0.8f;
    public override string Name => "recover";
    public override float DefaultSeconds => 8f;
    CharacterInformation info = null!;
    bool knocked, down;
    float backAt = -1f, firstBackAt = -1f, minRatio = float.MaxValue, speed;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, new Vector2(StickmanStage.Offset(0.05f), StickmanStage.Drop()), 0, Color.White);
        speed = StickmanStage.Vary(Speed);
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        if (!knocked)
        {
            if (t < KnockAt - 1e-4f) return;
            knocked = true;
            var knock = new Vector2(speed, 0f);
            info.mainRig!.velocity = knock;
            info.headTransform!.gameObject.GetComponentInParent<RigidBody>()!.velocity = knock;
            return;
        }
        float r = StickmanStage.HeadRatio(info);
        minRatio = MathF.Min(minRatio, r);
        if (r < Threshold) { down = true; backAt = -1f; }
        else if (down)
        {
            down = false;
            backAt = t;
            if (firstBackAt < 0f) firstBackAt = t;
        }
    }

    public override void Report(SimContext context)
    {
        bool dipped = firstBackAt >= 0f || down;
        context.Report("recoverSeconds", !dipped ? 0.0 : down ? -1.0 : Math.Round(backAt - KnockAt, 3));
        context.Report("firstBackSeconds", !dipped ? 0.0 : firstBackAt < 0f ? -1.0 : Math.Round(firstBackAt - KnockAt, 3));
        context.Report("minHeadRatio", Math.Round(minRatio, 4));
    }
}

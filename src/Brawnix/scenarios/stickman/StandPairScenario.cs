using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Two fighters 0.8 apart (torso to torso) facing each other, guards up and aiming at each other's torso,
/// standing still for thirty seconds. Figures: <c>driftX</c>, the larger sideways travel of the two
/// torsos over the run (units, signed), and <c>minHeadRatio</c>, the lower head of the two over the last
/// twenty-five seconds (share of standing height).
/// </summary>
public sealed class StandPairScenario : SimScenario
{
    public const float Gap = 0.8f;
    public override string Name => "standpair";
    public override float DefaultSeconds => 30f;

    readonly CharacterInformation[] fighters = new CharacterInformation[2];
    readonly float[] startX = new float[2];
    float minRatio = float.MaxValue;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        float gap = StickmanStage.Vary(Gap);
        float x0 = StickmanStage.Offset(0.05f);
        fighters[0] = CombatStage.Spawn(context.Scene, new Vector2(x0, 0f), 0, new Color(34, 214, 31));
        fighters[1] = CombatStage.Spawn(context.Scene, new Vector2(x0 + gap, 0f), 1, new Color(220, 60, 60));
        StickmanStage.Face(fighters[0], 1);
        StickmanStage.Face(fighters[1], -1);
        for (int i = 0; i < 2; i++) startX[i] = fighters[i].mainRig!.position.X;
    }

    public override void AfterFrame(SimContext context)
    {
        for (int i = 0; i < 2; i++)
            CombatStage.Aim(fighters[i]).TargetAim(fighters[1 - i].mainRig!.position);
        if (Time.GameTime < 5f) return;
        for (int i = 0; i < 2; i++) minRatio = MathF.Min(minRatio, StickmanStage.HeadRatio(fighters[i]));
    }

    public override void Report(SimContext context)
    {
        float worst = 0f;
        for (int i = 0; i < 2; i++)
        {
            float d = fighters[i].mainRig!.position.X - startX[i];
            if (MathF.Abs(d) > MathF.Abs(worst)) worst = d;
        }
        context.Report("driftX", Math.Round(worst, 3));
        context.Report("minHeadRatio", Math.Round(minRatio, 4));
    }
}

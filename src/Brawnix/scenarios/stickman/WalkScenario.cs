/*
 * Setup spawns one stickman with a WalkDriver left at direction 0; once the settle time is over,
 * AfterFrame records the baselines and starts the walk, then folds each later frame into the
 * running extremes and counts that Report rounds.
 */
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>Five seconds of walking toward +X from a standing start: distance, head height, gait.</summary>
public sealed class WalkScenario : SimScenario
{
    public const float SettleSeconds = 1f;
    public override string Name => "walk";
    public override float DefaultSeconds => SettleSeconds + 5f;
    CharacterInformation info = null!;
    CharacterStep step = null!;
    WalkDriver driver = null!;
    float startX, minRatio = float.MaxValue, lastSide;
    int switches;
    bool walking, fell;
    float maxTilt;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, new Vector2(StickmanStage.Offset(0.05f), StickmanStage.Drop()), 0, Color.White);
        step = info.GetComponent<CharacterStep>()!;
        driver = WalkDriver.On(info);
    }

    public override void AfterFrame(SimContext context)
    {
        if (!walking)
        {
            // The small tolerance lets a frame whose time lands a rounding error short of the
            // settle time still start the walk.
            if (Time.GameTime < SettleSeconds - 1e-6) return;
            walking = true;
            startX = info.mainRig!.position.X;
            lastSide = step.side;
            // The driver acts in its physics step, so this frame only sets baselines and sampling
            // begins on the next.
            driver.direction = 1f;
            return;
        }
        float r = StickmanStage.HeadRatio(info);
        minRatio = MathF.Min(minRatio, r);
        // Latched: a stickman that gets up again still reports a fall.
        if (r < 0.5f) fell = true;
        maxTilt = MathF.Max(maxTilt, StickmanStage.TiltDegrees(info));
        // Updating lastSide counts each change once: sides 1, 1, -1, -1, 1 give two switches.
        if (step.side != lastSide) { switches++; lastSide = step.side; }
    }

    public override void Report(SimContext context)
    {
        float seconds = (float)Time.GameTime - SettleSeconds;
        context.Report("distance", Math.Round(info.mainRig!.position.X - startX, 3));
        context.Report("minHeadRatio", Math.Round(minRatio, 4));
        // The floor avoids dividing by zero when the run ends right at the settle time; 12
        // switches over 5 s report 2.4.
        context.Report("legSwitchesPerSecond", Math.Round(switches / Math.Max(seconds, 1e-3f), 3));
        context.Report("fell", fell);
        context.Report("torsoTiltMaxDeg", Math.Round(maxTilt, 1));
    }
}

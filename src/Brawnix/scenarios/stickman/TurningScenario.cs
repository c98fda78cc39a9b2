using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// A fighter turns round every 0.3 s for ten seconds beside another standing 0.4 away (torso to torso),
/// as a fighter keeping its range turns back and forth; both have two seconds to settle first. Figures: <c>neighbourMoved</c> and
/// <c>turnerMoved</c>, the furthest each torso got from where it stood when the turning began (units),
/// and <c>turns</c>.
/// </summary>
public sealed class TurningScenario : SimScenario
{
    public const float Gap = 0.4f, Every = 0.3f, Settle = 2f, Turning = 10f;
    public override string Name => "turning";
    public override float DefaultSeconds => Settle + Turning;

    CharacterInformation turner = null!, neighbour = null!;
    float every, nextTurn, turnerX, neighbourX, turnerMoved, neighbourMoved;
    int turns;
    bool started;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        float x0 = StickmanStage.Offset(0.05f);
        turner = CombatStage.Spawn(context.Scene, new Vector2(x0, 0f), 0, new Color(34, 214, 31));
        neighbour = CombatStage.Spawn(context.Scene, new Vector2(x0 + StickmanStage.Vary(Gap), 0f), 1, new Color(220, 60, 60));
        StickmanStage.Face(turner, 1);
        StickmanStage.Face(neighbour, -1);
        every = StickmanStage.Vary(Every);
    }

    public override void AfterFrame(SimContext context)
    {
        float t = (float)Time.GameTime;
        CombatStage.Aim(neighbour).TargetAim(turner.mainRig!.position);
        CombatStage.Aim(turner).TargetAim(turner.mainRig.position + new Vector2(turner.facing * 2f, 0f));
        if (t < Settle) return;
        if (!started)
        {
            started = true;
            turnerX = turner.mainRig.position.X;
            neighbourX = neighbour.mainRig!.position.X;
            nextTurn = t;
        }
        turnerMoved = MathF.Max(turnerMoved, MathF.Abs(turner.mainRig.position.X - turnerX));
        neighbourMoved = MathF.Max(neighbourMoved, MathF.Abs(neighbour.mainRig!.position.X - neighbourX));
        if (t >= nextTurn && t < Settle + Turning)
        {
            StickmanStage.Face(turner, -turner.facing);
            turns++;
            nextTurn += every;
        }
    }

    public override void Report(SimContext context)
    {
        context.Report("turns", turns);
        context.Report("neighbourMoved", Math.Round(neighbourMoved, 3));
        context.Report("turnerMoved", Math.Round(turnerMoved, 3));
    }
}

using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Thirty seconds of standing still, two stickmen far apart on one floor, one facing +X and one facing −X,
/// each figure the worse of the two. Over the last five seconds: how high the head stays
/// (<c>headHeightRatio</c>), how far the body leans, whether the arms stand clear of the body
/// (<c>handOffsetMin</c>, the smaller horizontal distance of a hand from the torso's centre line, world
/// units) and how bent the elbows are (<c>elbowBendDeg</c>, mean, 0 = straight arm); the stance:
/// <c>feetApartMin</c>/<c>feetApartMax</c> (horizontal distance between the feet, units) and
/// <c>kneeBendDeg</c> (mean knee bend). Over the whole run: <c>driftX</c>, the larger sideways travel of
/// a torso (units, signed as travelled; a standing stickman stays put).
/// </summary>
public sealed class StandScenario : SimScenario
{
    public override string Name => "stand";
    public override float DefaultSeconds => 30f;
    const float Apart = 30f;

    readonly CharacterInformation[] fighters = new CharacterInformation[2];
    readonly RigidBody[] hands = new RigidBody[4];
    readonly HingeJoint[] elbows = new HingeJoint[4], knees = new HingeJoint[4];
    readonly float[] startX = new float[2];
    float minRatio = float.MaxValue, maxTilt, minHandOffset = float.MaxValue, bendSum, kneeSum, minFeet = float.MaxValue, maxFeet;
    int frames;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        for (int i = 0; i < 2; i++)
        {
            var info = StickmanTemplate.Create(context.Scene, new Vector2(i * Apart + StickmanStage.Offset(0.05f), StickmanStage.Drop()), i, Color.White);
            StickmanStage.Face(info, i == 0 ? 1 : -1);
            fighters[i] = info;
            var go = info.gameObject;
            hands[2 * i] = go.FindDescendant("LeftHand")!.GetComponent<RigidBody>()!;
            hands[2 * i + 1] = go.FindDescendant("RightHand")!.GetComponent<RigidBody>()!;
            elbows[2 * i] = go.FindDescendant("LeftElbow")!.GetComponent<HingeJoint>()!;
            elbows[2 * i + 1] = go.FindDescendant("RightElbow")!.GetComponent<HingeJoint>()!;
            knees[2 * i] = go.FindDescendant("LeftKnee")!.GetComponent<HingeJoint>()!;
            knees[2 * i + 1] = go.FindDescendant("RightKnee")!.GetComponent<HingeJoint>()!;
            startX[i] = info.mainRig!.position.X;
        }
    }

    public override void AfterFrame(SimContext context)
    {
        if (Time.GameTime < context.Seconds - 5f) return;
        for (int i = 0; i < 2; i++)
        {
            var info = fighters[i];
            minRatio = MathF.Min(minRatio, StickmanStage.HeadRatio(info));
            maxTilt = MathF.Max(maxTilt, StickmanStage.TiltDegrees(info));
            float offset = MathF.Min(StickmanStage.OffTorsoLine(info, hands[2 * i].position), StickmanStage.OffTorsoLine(info, hands[2 * i + 1].position));
            minHandOffset = MathF.Min(minHandOffset, offset);
            bendSum += (MathF.Abs(elbows[2 * i].angle) + MathF.Abs(elbows[2 * i + 1].angle)) * 0.5f;
            kneeSum += (MathF.Abs(knees[2 * i].angle) + MathF.Abs(knees[2 * i + 1].angle)) * 0.5f;
            float feet = StickmanStage.FeetApart(info);
            minFeet = MathF.Min(minFeet, feet);
            maxFeet = MathF.Max(maxFeet, feet);
            frames++;
        }
    }

    public override void Report(SimContext context)
    {
        float worst = 0f;
        bool grounded = true;
        for (int i = 0; i < 2; i++)
        {
            float d = fighters[i].mainRig!.position.X - startX[i];
            if (MathF.Abs(d) > MathF.Abs(worst)) worst = d;
            grounded &= fighters[i].isGrounded;
        }
        context.Report("headHeightRatio", Math.Round(minRatio, 4));
        context.Report("torsoTiltMaxDeg", Math.Round(maxTilt, 2));
        context.Report("groundedAtEnd", grounded);
        context.Report("handOffsetMin", minHandOffset < float.MaxValue ? Math.Round(minHandOffset, 3) : 0.0);
        context.Report("elbowBendDeg", frames > 0 ? Math.Round(bendSum / frames, 1) : 0.0);
        context.Report("kneeBendDeg", frames > 0 ? Math.Round(kneeSum / frames, 1) : 0.0);
        context.Report("feetApartMin", minFeet < float.MaxValue ? Math.Round(minFeet, 3) : 0.0);
        context.Report("feetApartMax", Math.Round(maxFeet, 3));
        context.Report("driftX", Math.Round(worst, 3));
    }
}

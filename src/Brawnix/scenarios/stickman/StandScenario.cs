using System.Diagnostics;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Ten seconds of standing still, measured over the last five: how high the head stays, how far the body
/// leans, and whether the arms stand clear of the body: <c>handOffsetMin</c> is the smaller horizontal
/// distance of the two hands from the torso's centre line (world units, the least over the window),
/// <c>elbowBendDeg</c> the mean bend of the two elbows (degrees, 0 = straight arm); <c>driftX</c> is how
/// far the torso travelled sideways over the whole run (units; a standing stickman should stay put).
/// </summary>
public sealed class StandScenario : SimScenario
{
    public override string Name => "stand";
    public override float DefaultSeconds => 10f;
    CharacterInformation info = null!;
    RigidBody leftHand = null!, rightHand = null!;
    HingeJoint leftElbow = null!, rightElbow = null!;
    float minRatio = float.MaxValue, maxTilt, minHandOffset = float.MaxValue, bendSum, startX;
    int bendFrames;

    public override void Setup(SimContext context)
    {
        StickmanStage.Build(context.Scene, context.Engine);
        info = StickmanTemplate.Create(context.Scene, Vector2.Zero, 0, Color.White);
        leftHand = info.gameObject.FindDescendant("LeftHand")!.GetComponent<RigidBody>()!;
        rightHand = info.gameObject.FindDescendant("RightHand")!.GetComponent<RigidBody>()!;
        leftElbow = info.gameObject.FindDescendant("LeftElbow")!.GetComponent<HingeJoint>()!;
        rightElbow = info.gameObject.FindDescendant("RightElbow")!.GetComponent<HingeJoint>()!;
        startX = info.mainRig!.position.X;
    }

    public override void AfterFrame(SimContext context)
    {
        if (Time.GameTime < context.Seconds - 5f) return;
        minRatio = MathF.Min(minRatio, StickmanStage.HeadRatio(info));
        maxTilt = MathF.Max(maxTilt, StickmanStage.TiltDegrees(info));
        float offset = MathF.Min(StickmanStage.OffTorsoLine(info, leftHand.position), StickmanStage.OffTorsoLine(info, rightHand.position));
        minHandOffset = MathF.Min(minHandOffset, offset);
        bendSum += (MathF.Abs(leftElbow.angle) + MathF.Abs(rightElbow.angle)) * 0.5f;
        bendFrames++;
    }

    public override void Report(SimContext context)
    {
        context.Report("headHeightRatio", Math.Round(minRatio, 4));
        context.Report("torsoTiltMaxDeg", Math.Round(maxTilt, 2));
        context.Report("groundedAtEnd", info.isGrounded);
        context.Report("handOffsetMin", minHandOffset < float.MaxValue ? Math.Round(minHandOffset, 3) : 0.0);
        context.Report("elbowBendDeg", bendFrames > 0 ? Math.Round(bendSum / bendFrames, 1) : 0.0);
        context.Report("driftX", Math.Round(info.mainRig!.position.X - startX, 3));
    }
}

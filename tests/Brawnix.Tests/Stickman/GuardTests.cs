using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>A standing stickman holds its arms up in a guard, clear of its body and in front of it on
/// whichever side it faces; once dead the guard lets go and the body falls limp.</summary>
[Collection("Engine")]
public class GuardTests
{
    /// <summary>Horizontal distance of a point from the torso's long axis (carried to the point's height),
    /// positive on the side the stickman faces.</summary>
    static float AheadOfTorso(CharacterInformation s, Vector2 point)
    {
        var torso = s.mainRig!;
        float r = torso.rotation;
        float lineX = torso.position.X - MathF.Sin(r) / MathF.Cos(r) * (point.Y - torso.position.Y);
        return (point.X - lineX) * s.facing;
    }

    [Theory]
    [InlineData(false, false)]     // facing +X as built
    [InlineData(true, false)]      // turned round before it settles
    [InlineData(true, true)]       // turned round after standing a while in its guard
    public void Standing_both_hands_are_held_clear_in_front_of_the_torso(bool lookRight, bool turnLate)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        var rotation = s.GetComponent<CharacterRotation>()!;
        if (!turnLate) rotation.lookingRight = lookRight;
        else { r.Seconds(2f); rotation.lookingRight = lookRight; }
        r.Seconds(3f);

        var left = RagdollWorld.Body(s, "LeftHand");
        var right = RagdollWorld.Body(s, "RightHand");
        float nearest = float.MaxValue;
        r.Watch(1f, () => nearest = MathF.Min(nearest, MathF.Min(AheadOfTorso(s, left.position), AheadOfTorso(s, right.position))));

        Assert.Equal(lookRight ? -1 : 1, s.facing);
        Assert.True(nearest >= 0.15f, $"nearest hand {nearest:0.000} ahead of the torso line");
        Assert.True(RagdollWorld.HeadRatio(s) >= 0.95f, $"head at {RagdollWorld.HeadRatio(s):0.000} of standing height");
        Assert.True(RagdollWorld.TiltDegrees(s) <= 10f, $"torso leans {RagdollWorld.TiltDegrees(s):0.0}°");
    }

    [Fact]
    public void Killed_in_its_guard_it_lets_go_and_falls_limp()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(3f);
        var hand = RagdollWorld.Body(s, "LeftHand");
        Assert.True(AheadOfTorso(s, hand.position) >= 0.15f);   // the guard is up before the death

        s.isAlive = false;
        float diedAt = (float)Time.GameTime, limpAfter = -1f;
        r.Watch(3f, () => { if (limpAfter < 0f && s.headTransform!.Position.Y < 0.5f) limpAfter = (float)Time.GameTime - diedAt; });

        Assert.InRange(limpAfter, 0.1f, 2f);
        var shoulder = s.gameObject.FindDescendant("LeftArm")!.GetComponent<Brawnix.Platform.Physics.HingeJoint>()!;
        var elbow = s.gameObject.FindDescendant("LeftElbow")!.GetComponent<Brawnix.Platform.Physics.HingeJoint>()!;
        Assert.False(shoulder.useSpring || elbow.useSpring, "the guard still holds the dead arm");
    }
}

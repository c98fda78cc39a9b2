/*
 * Drives a figure for a second, lets it idle, and checks that it returns to full height with its
 * feet close together; a second test kills a standing figure and times its fall. Both measure over
 * a stretch of frames with Watch, after a pause long enough for the figure to settle.
 */
using Brawnix.Platform;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>Once the walking stops the stickman gathers its feet under it and stands tall again, instead
/// of staying in a crouch or the splits.</summary>
[Collection("Engine")]
public class SettleTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void After_walking_a_second_and_idling_it_stands_tall_with_its_feet_together(float direction)
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(0.5f);
        var step = s.GetComponent<CharacterStep>()!;
        MoveEveryStep.On(s, direction, steps: 60);          // one second of walking, gait on
        r.Seconds(1f);
        // Has to come after the 60 driven steps are used up, because MoveEveryStep switches the
        // run animation on again in each step it still moves.
        step.StopRunAnimation();                            // the key is released
        float x0 = s.mainRig!.position.X;
        r.Seconds(2f);

        var leftFoot = s.gameObject.FindDescendant("LeftKneeFootPoint")!.transform;
        var rightFoot = s.gameObject.FindDescendant("RightKneeFootPoint")!.transform;
        float lowestRatio = float.MaxValue, widestFeet = 0f;
        // Judged over a full second, so a figure that only passes through a tall stance while
        // swaying does not get by.
        r.Watch(1f, () =>
        {
            lowestRatio = MathF.Min(lowestRatio, RagdollWorld.HeadRatio(s));
            widestFeet = MathF.Max(widestFeet, MathF.Abs(leftFoot.Position.X - rightFoot.Position.X));
        });

        // The spawn is at x = 0, so multiplying by the direction gives the distance walked either
        // way.
        Assert.True(direction * x0 > 1f, $"it walked (x {x0:0.00})");
        Assert.True(lowestRatio >= 0.95f, $"head at {lowestRatio:0.000} of standing height");
        Assert.True(widestFeet <= 0.45f, $"feet {widestFeet:0.000} apart");
        Assert.True(s.isGrounded);
    }

    [Fact]
    public void Killed_while_standing_it_lets_go_and_falls_limp()
    {
        using var r = new RagdollWorld();
        var s = r.Spawn();
        r.Seconds(1.5f);
        // Makes sure it stood before the kill; otherwise an earlier collapse could pass for going
        // limp.
        Assert.True(RagdollWorld.HeadRatio(s) > 0.95f);
        s.isAlive = false;
        float diedAt = (float)Time.GameTime, limpAfter = -1f;
        r.Watch(3f, () => { if (limpAfter < 0f && s.headTransform!.Position.Y < 0.5f) limpAfter = (float)Time.GameTime - diedAt; });
        Assert.InRange(limpAfter, 0.1f, 2f);
    }
}

using Brawnix.Platform;

namespace Brawnix.Tests.Platform;

[Collection("Engine")]
public class EngineTests
{
    [Theory]
    // time scale, steps per second of game time, and from them the exact steps per frame: 1, 1, 0.7, 1.8 …
    [InlineData("1", 60)]
    [InlineData("0.5", 120)]     // the slow motion: one short step a frame
    [InlineData("0.7", 60)]
    [InlineData("0.9", 120)]
    [InlineData("0.95", 60)]
    [InlineData("0.999", 60)]
    [InlineData("0.3", 60)]
    public void Steps_keep_pace_with_game_time_frame_by_frame(string scale, int stepsPerSecond)
    {
        using var w = new TestWorld();
        Time.TimeScale = float.Parse(scale, System.Globalization.CultureInfo.InvariantCulture);
        Time.FixedDeltaTime = 1f / stepsPerSecond;
        decimal perFrame = decimal.Parse(scale, System.Globalization.CultureInfo.InvariantCulture) * stepsPerSecond / 60m;
        for (int frame = 1; frame <= 600; frame++)
        {
            w.Frames(1);
            // A step runs as soon as a whole step of game time has gathered (the float rounding of
            // frame and step lengths must not hold one back to the next frame) and never before.
            long expected = (long)decimal.Floor(frame * perFrame);
            Assert.True(expected == Time.PhysicsSteps, $"frame {frame}: {Time.PhysicsSteps} steps, expected {expected}");
        }
    }

    [Theory]
    // game time the frame brings (in steps), steps it runs, and steps of a following half-speed frame
    [InlineData(4f, 4, 0)]      // exactly the cap: nothing left over
    [InlineData(4.5f, 4, 1)]    // less than a step over the cap is kept and completes the slow frame's step
    [InlineData(5.5f, 4, 0)]    // a whole step over the cap: the backlog goes, the half step with it
    [InlineData(10f, 4, 0)]     // a stall: six steps dropped, not run over the next frames
    [InlineData(2.5f, 2, 1)]
    public void A_frame_runs_at_most_four_steps_and_drops_the_backlog(float scale, int stepsThen, int stepsNextFrame)
    {
        using var w = new TestWorld();
        Time.FixedDeltaTime = Time.NormalStep;
        Time.TimeScale = scale;
        w.Frames(1);
        Assert.Equal(stepsThen, Time.PhysicsSteps);

        Time.TimeScale = 0.5f;
        w.Frames(1);
        Assert.Equal(stepsNextFrame, Time.PhysicsSteps - stepsThen);
        Time.TimeScale = 1f;
        long before = Time.PhysicsSteps;
        w.Frames(3);
        Assert.Equal(3, Time.PhysicsSteps - before);
    }
}

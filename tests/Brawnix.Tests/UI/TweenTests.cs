/*
 * Checks the tween components by playing them in a fresh TestWorld for a counted number of frames
 * and reading the moved object afterwards. Sixty frames make one second of real time, so a frame
 * count converts directly into expected progress. Most tests go through Slide, which configures a
 * TweenPosition but leaves starting it to the caller; the scale and alpha tests build their own
 * tween, and the last one calls the easing curves directly. The class belongs to the "Engine"
 * collection, whose tests xUnit runs one after another, which matters because Time.TimeScale is
 * static.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]
public class TweenTests
{
    /// <summary>
    /// Covers 0 to 100 on X, so with the default one second the X value reads as percent of the
    /// way: 15 frames give 25, 30 frames give 50. No ease is set, and the expected values rely on
    /// the motion being linear.
    /// </summary>
    static TweenPosition Slide(TestWorld w, float duration = 1f)
    {
        var t = w.Object("mover").AddComponent<TweenPosition>();
        t.from = Vector2.Zero;
        t.to = new Vector2(100, 0);
        t.duration = duration;
        return t;
    }

    /// <summary>
    /// Expected X is 100 × 0.5 s × the rate of the clock followed. At scale 0.5, game time advances
    /// 0.25 s and gives 25, while a tween that ignores the scale still gets the full half second
    /// and reaches 50.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 50f)]
    [InlineData(0.5f, false, 25f)]
    [InlineData(0f, false, 0f)]      // paused: game time stands still
    [InlineData(0f, true, 50f)]      // real time keeps going while paused
    [InlineData(0.5f, true, 50f)]
    public void Half_a_second_moves_by_the_clock_it_follows(float timeScale, bool realTime, float expectedX)
    {
        using var w = new TestWorld();
        Time.TimeScale = timeScale;
        var t = Slide(w);
        t.ignoreTimeScale = realTime;
        t.ResetToBeginning();
        t.PlayForward();
        w.Frames(30);   // 0.5 s of real time
        Assert.Equal(expectedX, t.transform.LocalPosition.X, 2);
        Assert.True(t.enabled);
    }

    [Fact]
    public void A_new_tween_waits_until_it_is_played()
    {
        using var w = new TestWorld();
        var t = Slide(w);
        // The point (7, 7) lies off the path from (0, 0) to (100, 0), so a single write by the
        // unplayed tween would show.
        t.transform.LocalPosition = new Vector2(7, 7);
        w.Frames(30);
        Assert.Equal(new Vector2(7, 7), t.transform.LocalPosition);
        Assert.False(t.enabled);
    }

    [Fact]
    public void Once_ends_exactly_at_the_target_switches_off_and_reports_once()
    {
        using var w = new TestWorld();
        var t = Slide(w, 0.5f);
        int finished = 0;
        t.onFinished += () => finished++;
        t.PlayForward();
        // 40 frames are about 0.67 s, beyond the 0.5 s duration. The spare frames would expose a
        // value running past the target or a second onFinished call.
        w.Frames(40);
        Assert.Equal(new Vector2(100, 0), t.transform.LocalPosition);
        Assert.False(t.enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Play_reverse_returns_to_the_start_over_the_duration()
    {
        using var w = new TestWorld();
        var t = Slide(w);
        int finished = 0;
        t.onFinished += () => finished++;
        t.PlayForward();
        // Runs past the one-second end, so the reverse starts from exactly 100 with the tween
        // already switched off. PlayReverse therefore has to switch it on again.
        w.Frames(70);
        Assert.Equal(1, finished);

        t.PlayReverse();
        w.Frames(15);   // a quarter of the way back
        Assert.Equal(75f, t.transform.LocalPosition.X, 2);
        Assert.Equal(-1f, t.Direction);
        w.Frames(60);
        Assert.Equal(Vector2.Zero, t.transform.LocalPosition);
        // The count goes from 1 to 2 because arriving back at the start raises onFinished just as
        // arriving at the target did.
        Assert.Equal(2, finished);
        Assert.False(t.enabled);
    }

    [Fact]
    public void Reset_puts_the_start_value_back_and_waits_the_delay_again()
    {
        using var w = new TestWorld();
        var t = Slide(w);
        t.delay = 0.25f;
        t.PlayForward();
        w.Frames(30);
        Assert.Equal(25f, t.transform.LocalPosition.X, 2);   // 0.25 s waited, 0.25 s moved

        // No second PlayForward follows: the tween is still enabled, so the reset only rewinds it.
        // The next 15 frames use up the 0.25 s delay, and the 30 after that move it half-way, to
        // 50.
        t.ResetToBeginning();
        Assert.Equal(Vector2.Zero, t.transform.LocalPosition);
        w.Frames(15);
        Assert.Equal(0f, t.transform.LocalPosition.X, 2);    // still in the delay
        w.Frames(30);
        Assert.Equal(50f, t.transform.LocalPosition.X, 2);
    }

    /// <summary>
    /// Loop wraps: 75 frames are 1.25 s, which leaves 0.25 s of the second pass and X = 25.
    /// Direction stays 1 there, whereas ping-pong flips its sign at each end.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, 75, 25f, 1f)]
    [InlineData(TweenStyle.PingPong, 90, 50f, -1f)]   // out in 1 s, half-way back after 1.5 s
    [InlineData(TweenStyle.PingPong, 150, 50f, 1f)]   // back at the start after 2 s, half-way out again
    public void Loop_and_ping_pong_keep_playing(TweenStyle style, int frames, float expectedX, float direction)
    {
        using var w = new TestWorld();
        var t = Slide(w);
        t.style = style;
        int finished = 0;
        t.onFinished += () => finished++;
        t.PlayForward();
        w.Frames(frames);
        Assert.Equal(expectedX, t.transform.LocalPosition.X, 2);
        Assert.Equal(direction, t.Direction);
        Assert.True(t.enabled);
        Assert.Equal(0, finished);
    }

    /// <summary>
    /// Progress taken as elapsed time over a zero duration would be NaN or infinite. The exact
    /// comparison with the target shows that neither reaches the position, and the end is still
    /// reported once.
    /// </summary>
    [Fact]
    public void Zero_duration_jumps_to_the_end_on_the_first_frame()
    {
        using var w = new TestWorld();
        var t = Slide(w, 0f);
        int finished = 0;
        t.onFinished += () => finished++;
        t.PlayForward();
        w.Frames(1);
        Assert.Equal(new Vector2(100, 0), t.transform.LocalPosition);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Scale_tween_eases_and_back_overshoots_the_target()
    {
        using var w = new TestWorld();
        var t = w.Object("pop").AddComponent<TweenScale>();
        t.from = Vector2.Zero;
        t.to = Vector2.One;
        t.duration = 1f;
        t.ease = Ease.BackOut;
        t.PlayForward();
        // The overshoot happens part-way through, so the largest scale is collected frame by
        // frame. By frame 70 the one-second run is over and the scale must be exactly 1 again.
        float peak = 0f;
        for (int i = 0; i < 70; i++)
        {
            w.Frames(1);
            peak = MathF.Max(peak, t.transform.LocalScale.X);
        }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(Vector2.One, t.transform.LocalScale);
    }

    [Fact]
    public void Alpha_tween_keeps_the_widget_alpha_within_range()
    {
        using var w = new TestWorld();
        var o = w.Object("label");
        var label = o.AddComponent<Label>();
        var t = o.AddComponent<TweenAlpha>();
        t.from = 0f;
        t.to = 1f;
        t.duration = 1f;
        t.ease = Ease.BackOut;   // overshoots past 1: the alpha must not
        t.ResetToBeginning();
        // Read before a frame has run: ResetToBeginning itself writes the start value to the
        // label.
        Assert.Equal(0f, label.Alpha);
        t.PlayForward();
        for (int i = 0; i < 70; i++)
        {
            w.Frames(1);
            // Checked on each frame, because the final alpha of 1 would hide a value above 1 on
            // the way there.
            Assert.InRange(label.Alpha, 0f, 1f);
        }
        Assert.Equal(1f, label.Alpha);
    }

    /// <summary>
    /// The back curves may leave the 0 to 1 range in between, but the two ends must hold for each
    /// curve or a tween would jump on starting or miss its target.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseIn)]
    [InlineData(Ease.EaseOut)]
    [InlineData(Ease.EaseInOut)]
    [InlineData(Ease.BackIn)]
    [InlineData(Ease.BackOut)]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}

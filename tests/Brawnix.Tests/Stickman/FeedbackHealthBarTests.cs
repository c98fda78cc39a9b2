using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Brawnix.Tests.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

[Collection("Engine")]
public class FeedbackHealthBarTests
{
    static (HealthBar bar, GameObject head) Build(TestWorld w)
    {
        var root = w.Object("Stickman");
        var head = w.Object("Head", root);
        head.transform.Position = new Vector2(1f, 1.68f);
        return (HealthBar.Create(root, head.transform), head);
    }

    [Theory]
    [InlineData(50f, 100f, 0.95f, true)]
    [InlineData(100f, 100f, 1.9f, true)]
    [InlineData(25f, 50f, 0.95f, true)]
    [InlineData(180f, 100f, 1.9f, true)]     // over the maximum: kept full
    [InlineData(0.5f, 100f, 0.0095f, true)]
    [InlineData(0f, 100f, 0f, false)]        // dead: the bar is hidden
    [InlineData(-30f, 100f, 0f, false)]
    [InlineData(10f, 0f, 0f, true)]          // a broken maximum gives an empty bar, not a broken one
    public void The_fill_is_one_point_nine_times_the_share_of_health_and_shows_only_while_alive(float current, float max, float width, bool shown)
    {
        using var w = new TestWorld();
        var (bar, _) = Build(w);
        bar.Refresh(current, max);
        Assert.Equal(width, bar.Width, 4);
        Assert.Equal(width, bar.hpBar!.transform.LocalScale.X, 4);
        Assert.Equal(0.3f, bar.hpBar.transform.LocalScale.Y);
        Assert.Equal(shown, bar.gameObject.activeSelf);
        bar.Refresh(100f, 100f);   // a respawn shows it again, full
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(1.9f, bar.Width, 4);
    }

    [Fact]
    public void Setting_the_bar_up_scales_the_group_colours_the_fill_and_fills_it()
    {
        using var w = new TestWorld();
        var (bar, _) = Build(w);
        bar.Refresh(30f, 100f);
        var red = new Color(218, 55, 53);
        bar.SetHealthBar(0.75f, red);
        Assert.Equal(new Vector2(0.75f, 0.75f), bar.transform.LocalScale);
        Assert.Equal(red, bar.hpBar!.color);
        Assert.Equal(new Vector2(1.9f, 0.3f), bar.hpBar.transform.LocalScale);
    }

    /// <summary>The bar as drawn, in world units: (left end on screen, right end on screen, top) of
    /// the fill, and whether the track is drawn at all.</summary>
    static (float fillScreenLeftX, float fillScreenRightX, int trackTriangles, int fillTriangles) Drawn(HealthBar bar)
    {
        var probe = new TriangleProbe();
        var batch = new ShapeBatch();
        batch.Begin(probe, 10f / 720f);
        bar.track!.Draw(batch);
        int track = batch.TriangleCount;
        bar.hpBar!.Draw(batch);
        int fill = batch.TriangleCount - track;
        batch.End();
        float maxX = float.MinValue, minX = float.MaxValue;
        for (int i = track * 3; i < probe.Vertices.Count; i++)
        {
            if (probe.Vertices[i].Color.A == 0) continue;   // the soft fringe
            maxX = MathF.Max(maxX, probe.Vertices[i].Position.X);
            minX = MathF.Min(minX, probe.Vertices[i].Position.X);
        }
        // The solid part stops half a pixel inside the outline on each side. Screen left is world +X.
        const float halfPixel = 5f / 720f;
        return (maxX + halfPixel, minX - halfPixel, track, fill);
    }

    [Fact]
    public void At_half_health_the_fill_keeps_the_screen_left_half_of_the_bar()
    {
        using var w = new TestWorld();
        var (bar, head) = Build(w);
        bar.SetHealthBar(1f, Color.Green);
        var full = Drawn(bar);
        float fullWidth = full.fillScreenLeftX - full.fillScreenRightX;
        Assert.Equal(1.9f * HealthBar.Unit, fullWidth, 3);
        Assert.Equal(head.transform.Position.X, (full.fillScreenLeftX + full.fillScreenRightX) / 2f, 2);   // centred over the head

        bar.Refresh(50f, 100f);
        var half = Drawn(bar);
        Assert.Equal(full.fillScreenLeftX, half.fillScreenLeftX, 3);           // anchored at the left end
        Assert.Equal(fullWidth / 2f, half.fillScreenLeftX - half.fillScreenRightX, 3);

        bar.SetHealthBar(0f, Color.White);   // scale 0: no bar at all
        var none = Drawn(bar);
        Assert.Equal(0, none.trackTriangles);
        Assert.Equal(0, none.fillTriangles);
    }

    [Fact]
    public void The_bar_hangs_upright_over_the_head_wherever_it_goes()
    {
        using var w = new TestWorld();
        var (bar, head) = Build(w);
        head.transform.Position = new Vector2(-3f, 0.2f);
        head.transform.Rotation = 1.1f;
        w.Frames(1);
        Assert.Equal(new Vector2(-3f, 0.2f) + bar.offset, bar.transform.Position);
        Assert.Equal(0f, bar.transform.Rotation);
        Assert.True(bar.offset.Y > 0.14f + 0.3f * HealthBar.Unit / 2f, "the bar clears the top of the head");

        // Hidden while dead, it is back over the head the moment it is shown again.
        bar.Refresh(0f, 100f);
        head.transform.Position = new Vector2(2f, 3f);
        w.Frames(1);
        bar.Refresh(100f, 100f);
        Assert.Equal(new Vector2(2f, 3f) + bar.offset, bar.transform.Position);
    }
}

/*
 * Checks the geometry that ShapeBatch, LineRenderer and ShapeRenderer produce by asking how opaque
 * or what colour the picture is at chosen points. Every test draws between Begin and End of a
 * ShapeBatch whose sink is a TriangleProbe, then samples the probe, which blends the collected
 * triangles in drawing order. Points are picked just inside or just outside an outline, so a wrong
 * radius, width, corner or transform flips the result between 0 and 1. Edges are softened over
 * about a pixel, which is why most probes keep some distance from them.
 */
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Rendering;

/// <summary>What the triangles cover, probed at world points, as the GPU would blend them.</summary>
[Collection("Engine")]
public class ShapeDrawingTests
{
    const float Pixel = 10f / 720f;   // world units per pixel at 720 lines

    /// <summary>
    /// The probe may only be sampled after End, since the batch can still hold triangles it has not
    /// handed over.
    /// </summary>
    static TriangleProbe Draw(Action<ShapeBatch> draw)
    {
        var probe = new TriangleProbe();
        var batch = new ShapeBatch();
        batch.Begin(probe, Pixel);
        draw(batch);
        batch.End();
        return probe;
    }

    [Fact]
    public void A_disc_is_solid_inside_clear_outside_and_soft_only_at_its_rim()
    {
        var c = new Vector2(1f, 2f);
        var probe = Draw(b => b.FillCircle(c, 0.15f, Color.Red));
        Assert.Equal(1f, probe.Alpha(c), 2);
        // Two pixels, about 0.028 units, on either side of the outline are enough to get clear of
        // the softened rim.
        Assert.Equal(1f, probe.Alpha(c + new Vector2(0.15f - 2 * Pixel, 0f)), 2);
        Assert.Equal(0f, probe.Alpha(c + new Vector2(0f, 0.15f + 2 * Pixel)), 2);
        float rim = probe.Alpha(c + new Vector2(-0.15f, 0f));
        Assert.InRange(rim, 0.2f, 0.8f);   // about half covered right on the outline
        var diagonal = c + new Vector2(0.1f, 0.1f);   // 0.141 from the centre: inside
        Assert.Equal(1f, probe.Alpha(diagonal), 2);
    }

    [Fact]
    public void A_glowing_dot_fades_from_its_centre()
    {
        var probe = Draw(b => b.FillCircle(Vector2.Zero, 1f, Color.White, softness: 1f));
        Assert.Equal(1f, probe.Alpha(Vector2.Zero), 2);
        // With softness 1 the fade spans the whole radius, so halfway out the alpha is about a
        // half; one decimal is enough because the disc is built from flat triangles.
        Assert.Equal(0.5f, probe.Alpha(new Vector2(0.5f, 0f)), 1);
        Assert.Equal(0f, probe.Alpha(new Vector2(0f, 1.02f)), 2);
    }

    [Fact]
    public void Colours_are_premultiplied_for_alpha_blending()
    {
        var probe = Draw(b => b.FillCircle(Vector2.Zero, 0.5f, new Color(255, 0, 0, 128)));
        var (r, g, _, a) = probe.Sample(Vector2.Zero);
        Assert.Equal(128f / 255f, a, 2);
        // Premultiplied means each channel is already scaled by alpha: full red at alpha 128 is
        // stored as 128 / 255, about 0.5, and not as 1.
        Assert.Equal(a, r, 2);
        Assert.Equal(0f, g, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_polygon_fills_the_same_in_either_winding(bool clockwise)
    {
        // Both arrays hold the same three corners, listed clockwise or counter-clockwise with Y
        // up, so the probes below must agree for either.
        Vector2[] tri = clockwise
            ? [new(0, 0), new(0, 1), new(1, 0)]
            : [new(0, 0), new(1, 0), new(0, 1)];
        var probe = Draw(b =>
        {
            b.BeginPolygon();
            foreach (var p in tri) b.Point(p, Color.Blue);
            b.FillPolygon();
        });
        Assert.Equal(1f, probe.Alpha(new Vector2(0.25f, 0.25f)), 2);
        // The slanted side is x + y = 1, and this point sums to 1.2, so it lies outside.
        Assert.Equal(0f, probe.Alpha(new Vector2(0.6f, 0.6f)), 2);
        Assert.Equal(0f, probe.Alpha(new Vector2(-0.05f, 0.5f)), 2);
    }

    [Fact]
    public void A_full_batch_is_handed_over_and_reused()
    {
        var probe = Draw(b => { for (int i = 0; i < 400; i++) b.FillCircle(new Vector2(i * 0.01f, 0f), 0.5f, Color.White); });
        Assert.True(probe.Calls > 1, "several hand-overs expected");
        // A hand-over must fall between triangles: a count that is not a multiple of three would
        // mean one was cut in two.
        Assert.Equal(0, probe.Vertices.Count % 3);
        Assert.Equal(1f, probe.Alpha(new Vector2(3.99f, 0f)), 2);   // the last circle got drawn too
    }
}

[Collection("Engine")]
public class LineRendererTests
{
    /// <summary>
    /// The default width is set before setup runs, so a test can override it. The world is disposed
    /// on return, but the probe has its own copies of the vertices and stays usable.
    /// </summary>
    static TriangleProbe DrawLine(Action<LineRenderer> setup)
    {
        using var w = new TestWorld();
        var line = w.Object("Limb").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.12f;
        setup(line);
        var probe = new TriangleProbe();
        var batch = new ShapeBatch();
        batch.Begin(probe, 10f / 720f);
        line.Draw(batch);
        batch.End();
        return probe;
    }

    [Fact]
    public void A_limb_is_a_thick_stroke_with_round_ends_and_a_round_joint()
    {
        var probe = DrawLine(l => l.SetPositions([new(0, 0), new(1, 0), new(1, 1)]));
        Assert.Equal(1f, probe.Alpha(new Vector2(0.5f, 0.05f)), 2);     // inside the 0.06 half width
        Assert.Equal(0f, probe.Alpha(new Vector2(0.5f, 0.09f)), 2);     // beyond it
        Assert.Equal(1f, probe.Alpha(new Vector2(-0.045f, 0f)), 2);     // the round cap reaches past the start
        // This point is about 0.071 from the end point, beyond the 0.06 radius of the cap, though
        // a square cap of the same reach would cover it.
        Assert.Equal(0f, probe.Alpha(new Vector2(-0.05f, 0.05f)), 2);   // ... but it is round, not square
        Assert.Equal(1f, probe.Alpha(new Vector2(1.035f, -0.035f)), 2); // the outer corner of the joint is filled
        // The joint at (1, 0) is a disc of radius 0.06: the point before is 0.049 away and inside,
        // this one 0.078 away and outside.
        Assert.Equal(0f, probe.Alpha(new Vector2(1.055f, -0.055f)), 2); // ... and rounded
    }

    [Fact]
    public void Square_ends_stop_at_the_points()
    {
        var probe = DrawLine(l => { l.roundCaps = false; l.SetPositions([new(0, 0), new(1, 0)]); });
        Assert.Equal(1f, probe.Alpha(new Vector2(0.02f, 0.05f)), 2);
        // A round cap would reach 0.06 past the start and cover this point, so it tells the two
        // cap styles apart.
        Assert.Equal(0f, probe.Alpha(new Vector2(-0.03f, 0f)), 2);
    }

    [Fact]
    public void Colour_and_width_blend_from_start_to_end_along_the_length()
    {
        var probe = DrawLine(l =>
        {
            l.SetPositions([new(0, 0), new(1, 0), new(2, 0)]);
            l.startColor = Color.Red; l.endColor = Color.Blue;
            l.startWidth = 0.2f; l.endWidth = 0.04f;
        });
        var start = probe.Sample(new Vector2(0.01f, 0f));
        var end = probe.Sample(new Vector2(1.99f, 0f));
        Assert.True(start.r > 0.9f && start.b < 0.1f, $"start colour {start}");
        Assert.True(end.b > 0.9f && end.r < 0.1f, $"end colour {end}");
        // The width runs from 0.2 to 0.04 over 2 units. At x = 0.1 it is 0.192, so the half width
        // of 0.096 covers 0.08; at x = 1.9 it is 0.048, and 0.05 lies outside its half of 0.024.
        Assert.Equal(1f, probe.Alpha(new Vector2(0.1f, 0.08f)), 2);     // wide at the start
        Assert.Equal(0f, probe.Alpha(new Vector2(1.9f, 0.05f)), 2);     // thin at the end
    }

    [Fact]
    public void Local_points_follow_the_transform()
    {
        var probe = DrawLine(l =>
        {
            l.useWorldSpace = false;
            l.transform.LocalPosition = new Vector2(5f, 0f);
            l.SetPositions([new(0, 0), new(0, 1)]);
        });
        Assert.Equal(1f, probe.Alpha(new Vector2(5f, 0.5f)), 2);
        // The point where the line would be if the transform were ignored has to stay empty.
        Assert.Equal(0f, probe.Alpha(new Vector2(0f, 0.5f)), 2);
    }
}

[Collection("Engine")]
public class ShapeRendererTests
{
    /// <summary>
    /// Takes a fresh probe on each call, so a shape drawn again after a change is not blended over
    /// its earlier picture.
    /// </summary>
    static TriangleProbe Draw(ShapeRenderer r)
    {
        var probe = new TriangleProbe();
        var batch = new ShapeBatch();
        batch.Begin(probe, 10f / 720f);
        r.Draw(batch);
        batch.End();
        return probe;
    }

    [Fact]
    public void A_platform_box_has_rounded_corners_turns_with_its_object_and_shades_top_to_bottom()
    {
        using var w = new TestWorld();
        var go = w.Object("Platform");
        go.transform.LocalPosition = new Vector2(2f, 1f);
        var r = go.AddComponent<ShapeRenderer>();
        // Centred on (2, 1), the box spans x from 0 to 4 and y from 0.5 to 1.5.
        r.size = new Vector2(4f, 1f);
        r.cornerRadius = 0.3f;
        r.color = Color.White;
        r.bottomColor = Color.Black;

        var probe = Draw(r);
        Assert.Equal(1f, probe.Alpha(new Vector2(2f, 1f)), 2);
        Assert.Equal(1f, probe.Alpha(new Vector2(3.95f, 1f)), 2);            // the end of the box
        // The corner arc is centred on (3.7, 1.2) with radius 0.3. This point is about 0.38 from
        // there and so cut off, while the next is only 0.07 away.
        Assert.Equal(0f, probe.Alpha(new Vector2(3.97f, 1.47f)), 2);         // its corner is cut round
        Assert.Equal(1f, probe.Alpha(new Vector2(3.75f, 1.25f)), 2);
        Assert.True(probe.Sample(new Vector2(2f, 1.45f)).r > 0.9f);         // light top
        Assert.True(probe.Sample(new Vector2(2f, 0.55f)).r < 0.1f);         // dark bottom

        // After the quarter turn the box spans x from 1.5 to 2.5 and y from -1 to 3, so the two
        // probes swap from outside to inside and back.
        go.transform.LocalRotation = MathHelper.PiOver2;                     // stood on its end
        probe = Draw(r);
        Assert.Equal(1f, probe.Alpha(new Vector2(2f, 2.9f)), 2);
        Assert.Equal(0f, probe.Alpha(new Vector2(3.9f, 1f)), 2);
    }

    [Fact]
    public void A_head_disc_scales_with_its_object()
    {
        using var w = new TestWorld();
        var head = w.Object("Head").AddComponent<SpriteRenderer>();   // a 0.3 disc by default
        // The default 0.3 is a diameter: the edge lies at 0.15, between the probes at 0.13 and
        // 0.17, and at 0.3 once the scale is doubled.
        Assert.Equal(1f, Draw(head).Alpha(new Vector2(0.13f, 0f)), 2);
        Assert.Equal(0f, Draw(head).Alpha(new Vector2(0.17f, 0f)), 2);
        head.transform.LocalScale = new Vector2(2f, 2f);
        Assert.Equal(1f, Draw(head).Alpha(new Vector2(0.28f, 0f)), 2);
    }
}


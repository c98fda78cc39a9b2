/*
 * Checks the arithmetic that fits a 16:9 view into a window and converts points between window
 * pixels and the 1280 x 720 layout. Letterbox.Fit supplies the view rectangle, which ToReference
 * and ToScreen then take as an argument, or which a UIRoot keeps as its Viewport. Converted points
 * are compared by distance, since float scaling need not return exact values.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]   // shares the active scene and the sprite atlas with the engine tests
public class LetterboxTests
{
    /// <summary>
    /// For 1000 x 1000 the width decides: 1000 · 9/16 = 562.5 is cut to 562, and the 438 pixels
    /// left over put the view at y = 219.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)]     // bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]    // bars left and right
    [InlineData(1366, 768, 0, 0, 1365, 768)]        // one pixel short of 16:9: rounded down, never past the window
    [InlineData(0, 0, 0, 0, 0, 0)]                  // minimised
    [InlineData(-5, 300, 0, 0, 0, 0)]
    public void Fits_the_largest_centred_16_9_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Rectangle(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    public void Maps_points_both_ways(int w, int h)
    {
        var view = Letterbox.Fit(w, h);
        // The view's corners are the layout's corners.
        AssertNear(Vector2.Zero, Letterbox.ToReference(new Vector2(view.X, view.Y), view));
        // Each axis needs its own scale. The 1000 x 1000 view is 562 high, not 562.5, so dividing
        // by the width's 1000/1280 would give y = 719.36 here.
        AssertNear(new Vector2(1280, 720), Letterbox.ToReference(new Vector2(view.Right, view.Bottom), view));
        AssertNear(new Vector2(view.X + view.Width / 2f, view.Y + view.Height / 2f), Letterbox.ToScreen(new Vector2(640, 360), view));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(100.5f, 650), new Vector2(1279, 1), new Vector2(640, 360) })
            AssertNear(p, Letterbox.ToReference(Letterbox.ToScreen(p, view), view));
    }

    [Fact]
    public void Bars_map_outside_the_layout()
    {
        var view = Letterbox.Fit(2560, 1080);
        // The view starts at x = 320 with scale 1.5, so this gives (100 - 320) / 1.5, about -147.
        var onLeftBar = Letterbox.ToReference(new Vector2(100, 500), view);
        Assert.True(onLeftBar.X < 0);
        var tall = Letterbox.Fit(1000, 1000);
        Assert.True(Letterbox.ToReference(new Vector2(500, 990), tall).Y > 720);
        // An empty view has no size to divide by; the answer is a fixed point outside the layout.
        Assert.Equal(new Vector2(-1, -1), Letterbox.ToReference(new Vector2(10, 10), Rectangle.Empty));
    }

    [Fact]
    public void The_root_maps_through_its_last_viewport()
    {
        var scene = new Scene();
        var root = new GameObject("ui", null, scene).AddComponent<UIRoot>();
        root.Viewport = Letterbox.Fit(1000, 1000);
        AssertNear(new Vector2(640, 360), root.ScreenToReference(new Vector2(500, 500)));
        AssertNear(new Vector2(500, 500), root.ReferenceToScreen(new Vector2(640, 360)));
        scene.Clear();
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}

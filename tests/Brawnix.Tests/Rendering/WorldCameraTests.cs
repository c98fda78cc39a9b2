/*
 * Checks the mapping between world points and screen pixels, which mirrors X and flips Y. Most
 * tests call the static WorldCamera functions with an explicit camera position, half height of 5,
 * aspect and view rectangle, and convert back to confirm that the two directions are inverses. One
 * test holds the projection matrix used for drawing against the same mapping, so that picture and
 * pixel coordinates cannot drift apart. The last uses a real camera in a TestWorld to cover its
 * parent transform and WorldCamera.main.
 */
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Rendering;

[Collection("Engine")]
public class WorldCameraTests
{
    static readonly Rectangle View = new(0, 0, 1280, 720);
    /// <summary>
    /// Half the visible width, about 8.89 units: the half height of 5 times the aspect.
    /// </summary>
    const float W = 5f * 16f / 9f;

    [Theory]
    // world X,    Y,    screen x, y       (camera at the origin, 1280 × 720 view)
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(W, 5f, 0f, 0f)]             // +X is the LEFT edge: the picture is mirrored
    [InlineData(-W, -5f, 1280f, 720f)]
    [InlineData(-W, 5f, 1280f, 0f)]
    [InlineData(1f, 0f, 640f - 72f, 360f)] // 72 pixels per world unit
    [InlineData(0f, 1f, 640f, 288f)]      // up in the world is up on screen
    public void World_points_map_to_pixels_mirrored_in_x(float x, float y, float sx, float sy)
    {
        var s = WorldCamera.WorldToScreen(new Vector2(x, y), Vector2.Zero, 5f, 16f / 9f, View);
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        var back = WorldCamera.ScreenToWorld(s, Vector2.Zero, 5f, 16f / 9f, View);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    [Fact]
    public void A_letterboxed_view_and_a_moved_camera_shift_the_mapping()
    {
        var view = new Rectangle(100, 40, 640, 360);   // 36 pixels per unit, offset by the bars
        var cam = new Vector2(2f, -1f);
        var s = WorldCamera.WorldToScreen(cam, cam, 5f, 16f / 9f, view);
        // The camera's own position lands in the middle of the view, bars included: 100 + 320 and
        // 40 + 180.
        Assert.Equal(new Vector2(420f, 220f), s);
        var right = WorldCamera.WorldToScreen(cam + new Vector2(-1f, 0f), cam, 5f, 16f / 9f, view);
        Assert.Equal(456f, right.X, 3);
        var p = new Vector2(3.3f, 0.7f);
        var back = WorldCamera.ScreenToWorld(WorldCamera.WorldToScreen(p, cam, 5f, 16f / 9f, view), cam, 5f, 16f / 9f, view);
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void The_drawing_projection_agrees_with_the_pixel_mapping()
    {
        var cam = new Vector2(1.5f, -0.5f);
        var m = WorldCamera.ProjectionFor(cam, 5f, 16f / 9f);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(7, 3), new Vector2(-6, -4.5f), cam })
        {
            var ndc = Vector4.Transform(new Vector4(p, 0f, 1f), m);
            // Clip space runs from -1 to 1 with Y up while pixels count down from the top, hence
            // the flipped sign for Y only; the X mirroring must already be in the matrix.
            var px = new Vector2((ndc.X / ndc.W + 1f) * 0.5f * View.Width, (1f - ndc.Y / ndc.W) * 0.5f * View.Height);
            var expected = WorldCamera.WorldToScreen(p, cam, 5f, 16f / 9f, View);
            Assert.Equal(expected.X, px.X, 2);
            Assert.Equal(expected.Y, px.Y, 2);
        }
    }

    [Fact]
    public void The_camera_follows_its_rig_and_is_the_scene_main_camera()
    {
        using var w = new TestWorld();
        var rig = w.Object("Rig");
        var cam = w.Object("Main Camera", rig).AddComponent<WorldCamera>();
        Assert.Same(cam, WorldCamera.main);
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreen(Vector2.Zero));
        rig.transform.LocalPosition = new Vector2(0f, 0.5f);   // a shake lifts the rig: the world drops on screen
        // Half a unit at 72 pixels per unit is 36 pixels, and a larger Y is lower on screen.
        Assert.Equal(360f + 36f, cam.WorldToScreen(Vector2.Zero).Y, 3);
        cam.enabled = false;
        Assert.Null(WorldCamera.main);
    }
}

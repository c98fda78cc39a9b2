/*
 * Checks how a fighter's drawn parts take colour and follow the body, by running real components
 * in a TestWorld and reading their public state after a counted number of frames. The colour tests
 * wire a CharacterRenderer to two lines and a head through Build, call SetColor or
 * FlashColorOnHit, step frames and compare through AssertColour. The limb test moves a chain of
 * transforms and reads the points PartRenderer wrote into its LineRenderer. Frame counts stand for
 * game time at 60 frames per second, so 30 frames are the half second a flash lasts.
 */
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Rendering;

/// <summary>
/// Tests sharing one xUnit collection do not run in parallel with each other, which matters because
/// Time.TimeScale is static and one test sets it to zero.
/// </summary>
[Collection("Engine")]
public class CharacterRendererTests
{
    sealed class Fighter
    {
        public CharacterRenderer Look = null!;
        public LineRenderer Arm = null!, Leg = null!;
        public SpriteRenderer Head = null!;
    }

    /// <summary>
    /// The references are assigned by hand after AddComponent, so a test may only call SetColor or
    /// FlashColorOnHit once Build has returned.
    /// </summary>
    static Fighter Build(TestWorld w)
    {
        var root = w.Object("Stickman");
        var f = new Fighter
        {
            Arm = w.Object("Arm", root).AddComponent<LineRenderer>(),
            Leg = w.Object("Leg", root).AddComponent<LineRenderer>(),
            Head = w.Object("Head", root).AddComponent<SpriteRenderer>(),
        };
        f.Look = root.AddComponent<CharacterRenderer>();
        f.Look.lines = [f.Arm, f.Leg];
        f.Look.headRend = f.Head;
        return f;
    }

    static void AssertColour(Fighter f, Color expected)
    {
        Assert.Equal(expected, f.Arm.startColor);
        Assert.Equal(expected, f.Arm.endColor);
        Assert.Equal(expected, f.Leg.endColor);
        Assert.Equal(expected, f.Head.color);
    }

    [Fact]
    public void SetColor_colours_every_line_and_the_head_in_the_default_layer_at_order_one()
    {
        using var w = new TestWorld();
        var f = Build(w);
        // Starting the arm in another layer makes the later check prove that SetColor itself moved
        // it to the default one.
        f.Arm.sortingLayerName = SortingLayers.Top;
        f.Look.SetColor(Color.Green, init: false);
        AssertColour(f, Color.Green);
        Assert.Equal(Color.White, f.Look.baseColor);   // not the fighter's own colour without init
        Assert.Equal(SortingLayers.Default, f.Arm.sortingLayerName);
        Assert.Equal(1, f.Arm.sortingOrder);
        Assert.Equal(1, f.Head.sortingOrder);
        f.Look.SetColor(Color.Red, init: true);
        Assert.Equal(Color.Red, f.Look.baseColor);
    }

    [Fact]
    public void A_hit_flashes_white_turns_pinkish_halfway_and_is_red_again_after_half_a_second()
    {
        using var w = new TestWorld();
        var f = Build(w);
        f.Look.SetColor(Color.Red, init: true);
        w.Frames(1);
        f.Look.FlashColorOnHit();
        AssertColour(f, Color.White);
        w.Frames(15);   // 0.25 s
        // White to red keeps R at 255 and takes G and B from 255 to 0, so half of the 0.5 s leaves
        // about 127.5.
        var halfway = f.Head.color;
        Assert.Equal(255, halfway.R);
        Assert.InRange(halfway.G, 125, 130);
        Assert.InRange(halfway.B, 125, 130);
        w.Frames(15);   // 0.5 s
        AssertColour(f, Color.Red);
        w.Frames(10);
        AssertColour(f, Color.Red);
    }

    [Fact]
    public void A_second_hit_restarts_the_flash_from_white()
    {
        using var w = new TestWorld();
        var f = Build(w);
        f.Look.SetColor(Color.Red, init: true);
        f.Look.FlashColorOnHit();
        w.Frames(12);   // 0.2 s: already fading
        // After 0.2 of 0.5 s the fade is 40 % done, so G is near 153.
        Assert.True(f.Head.color.G < 200);
        f.Look.FlashColorOnHit();
        AssertColour(f, Color.White);
        // 29 of 30 frames leave G near 255 / 30, about 8. Had the first flash simply run on, it
        // would have ended 18 frames after the second hit.
        w.Frames(29);   // just before 0.5 s after the second hit: still not quite red
        Assert.True(f.Head.color.G > 0, "the flash should run a full 0.5 s from the second hit");
        w.Frames(1);
        AssertColour(f, Color.Red);
    }

    [Fact]
    public void The_flash_holds_while_the_game_is_paused()
    {
        using var w = new TestWorld();
        var f = Build(w);
        f.Look.SetColor(Color.Red, init: true);
        f.Look.FlashColorOnHit();
        w.Frames(6);
        var c = f.Head.color;
        Time.TimeScale = 0f;
        // Sixty frames would finish the flash twice over if it ran on unscaled time.
        w.Frames(60);
        Assert.Equal(c, f.Head.color);
    }
}

[Collection("Engine")]
public class PartRendererTests
{
    /// <summary>
    /// Positions are sums of float offsets down the chain, so they are compared by distance rather
    /// than for exact equality.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_limb_line_follows_its_parts_after_they_move()
    {
        using var w = new TestWorld();
        var hip = w.Object("Hip");
        var knee = w.Object("Knee", hip);
        var foot = w.Object("Foot", knee);
        hip.transform.LocalPosition = new Vector2(1f, 1f);
        knee.transform.LocalPosition = new Vector2(0f, -0.45f);
        foot.transform.LocalPosition = new Vector2(0.1f, -0.45f);
        var limb = w.Object("Leg");
        var line = limb.AddComponent<LineRenderer>();
        var part = limb.AddComponent<PartRenderer>();
        part.transforms = [hip.transform, knee.transform, foot.transform];
        // Switched off here so that finding it enabled after one frame shows the PartRenderer
        // turned it on.
        line.enabled = false;

        w.Frames(1);
        Assert.Same(line, part.line);
        Assert.True(line.enabled);
        Assert.Equal(3, line.positionCount);
        Near(new Vector2(1f, 0.55f), line.GetPosition(1));

        // Only the hip moves, and the foot follows through its parents: -2 + 0 + 0.1 = -1.9 and 3
        // - 0.45 - 0.45 = 2.1.
        hip.transform.LocalPosition = new Vector2(-2f, 3f);   // the body moved during the frame
        w.Frames(1);
        Near(new Vector2(-2f, 3f), line.GetPosition(0));
        Near(new Vector2(-1.9f, 2.1f), line.GetPosition(2));
    }
}

/*
 * Checks how GameJoystick and UIGamePad turn a pointer position into a stick value of at most
 * length one, with y pointing up although the layout's y grows down. Layer supplies a UI root in a
 * test world and passes pointer states through UIInput.Process; a press is an up state at the spot
 * followed by a down state there. GameJoystick takes its centre from where the finger lands, while
 * UIGamePad measures from a fixed centre. One test calls the stick's handlers directly, to give
 * them positions that the layout does not contain.
 */
using Brawnix.Control;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Control;

/// <summary>Both on-screen sticks driven through the real pointer path (press, drag, release on the layer).</summary>
[Collection("Engine")]
public class JoystickTests
{
    /// <summary>
    /// The layer owns its world, so the tests hold it with using and the world goes away with it.
    /// </summary>
    sealed class Layer : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly UIRoot Root;
        public Layer() => Root = World.Object("ui").AddComponent<UIRoot>();
        /// <summary>
        /// One call is one pointer state; press, drag and release follow from how successive calls
        /// differ.
        /// </summary>
        public void Pointer(Vector2 p, bool down) => UIInput.Process(Root, new PointerState(p, down));
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void GameJoystick_reads_zero_before_the_first_touch_and_after_release_wherever_the_knob_is()
    {
        using var l = new Layer();
        var stick = GameJoystick.Create(l.Root.gameObject, new Vector2(300, 500), new Vector2(500, 400), 100f);
        l.World.Frames(1);
        // The knob is moved by hand with no touch. With a radius of 100 this offset would read as
        // (0.6, 0.3) if the value came from the knob alone, so the touch has to be checked too.
        stick.joyButton!.transform.LocalPosition = new Vector2(60, -30);
        Assert.Equal(Vector2.Zero, stick.Value);

        var at = new Vector2(250, 520);
        l.Pointer(at, false);
        l.Pointer(at, true);                                   // centred where the finger landed
        Assert.True(stick.isButtonDown);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(new Color(255, 255, 255, 255), stick.joyButton.Color);
        Assert.Equal(new Color(255, 255, 255, 60), stick.joyBase!.Color);
        // 50 units from the landing point, over a radius of 100, gives 0.5.
        l.Pointer(at + new Vector2(50, 0), true);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Value);
        l.Pointer(at + new Vector2(50, 0), false);
        Assert.False(stick.isButtonDown);
        // After the release both sprites are fully transparent, so the stick is visible only while
        // it is held.
        Assert.Equal(0, stick.joyButton.Color.A);
        Assert.Equal(0, stick.joyBase.Color.A);
        stick.joyButton.transform.LocalPosition = new Vector2(90, 0);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    /// <summary>
    /// The last row is a 60-80-100 triangle, so it lies exactly on the radius: -60 / 100 is -0.6,
    /// and 80 downward becomes -0.8 because y is flipped.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]      // twice the radius to the right: clamped to length 1
    [InlineData(0f, -100f, 0f, 1f)]     // exactly the radius upward (the layout's y grows down): also length 1
    [InlineData(-60f, 80f, -0.6f, -0.8f)]
    public void GameJoystick_clamps_the_knob_to_its_radius(float dx, float dy, float vx, float vy)
    {
        using var l = new Layer();
        var stick = GameJoystick.Create(l.Root.gameObject, new Vector2(300, 500), new Vector2(500, 400), 100f);
        l.World.Frames(1);
        var at = new Vector2(320, 480);
        l.Pointer(at, false);
        l.Pointer(at, true);
        l.Pointer(at + new Vector2(dx, dy), true);
        Assert.Equal(vx, stick.Value.X, 4);
        Assert.Equal(vy, stick.Value.Y, 4);
        Assert.Equal(1f, stick.Value.Length(), 4);
    }

    [Fact]
    public void GameJoystick_ignores_a_release_it_cannot_place_and_stays_down()
    {
        using var l = new Layer();
        var stick = GameJoystick.Create(l.Root.gameObject, new Vector2(300, 500), new Vector2(500, 400), 100f);
        l.World.Frames(1);
        stick.OnPointerDown(new Vector2(300, 500));
        stick.OnDrag(new Vector2(340, 500));
        // The position lies left of the layout, so the release is ignored and the stick keeps its
        // last value, 40 / 100 = 0.4. The NaN drag after it must not change that value either.
        stick.OnPointerUp(new Vector2(-50, 500));   // on the window's side bar, off the layout
        Assert.True(stick.isButtonDown);
        Assert.Equal(0.4f, stick.Value.X, 5);
        stick.OnDrag(new Vector2(float.NaN, 500));
        Assert.Equal(0.4f, stick.Value.X, 5);
    }

    [Fact]
    public void UIGamePad_at_its_clamp_radius_reads_length_one_and_a_press_on_the_centre_reads_zero()
    {
        using var l = new Layer();
        var pad = UIGamePad.Create(l.Root.gameObject, new Vector2(900, 500), 80f);
        var centre = new Vector2(900, 500);

        l.Pointer(centre, false);
        l.Pointer(centre, true);
        Assert.True(pad.mPressed);
        Assert.Equal(Vector2.Zero, pad.Value);
        // With no lean to either side, neither arrow lights up while the pad is pressed.
        AssertIdle(pad.sprLeft!);
        AssertIdle(pad.sprRight!);

        // The offset is about 212 units long against a radius of 80, so it is clamped to length
        // one, about 0.71 on each axis. Y comes out positive because the pointer went up.
        l.Pointer(centre + new Vector2(-150, -150), true);   // far up and to the left
        Assert.Equal(1f, pad.Value.Length(), 4);
        Assert.True(pad.Value.X < 0f && pad.Value.Y > 0f);
        AssertActive(pad.sprLeft!);
        AssertIdle(pad.sprRight!);

        l.Pointer(centre + new Vector2(-150, -150), false);
        Assert.False(pad.mPressed);
        Assert.Equal(Vector2.Zero, pad.Value);
        AssertIdle(pad.sprLeft!);
    }

    [Fact]
    public void UIGamePad_forty_units_right_of_a_radius_eighty_stick_reads_half_and_lights_the_right_arrow()
    {
        using var l = new Layer();
        var pad = UIGamePad.Create(l.Root.gameObject, new Vector2(900, 500), 80f);
        var p = new Vector2(940, 500);
        l.Pointer(p, false);
        l.Pointer(p, true);
        // 40 / 80 = 0.5, measured from the fixed centre at 900 and not from where the press
        // landed.
        Assert.Equal(new Vector2(0.5f, 0f), pad.Value);
        AssertActive(pad.sprRight!);
        AssertIdle(pad.sprLeft!);

        // Another touch cannot move a stick it does not hold.
        pad.Drag(UIInput.TouchId + 1, new Vector2(800, 500));
        Assert.Equal(new Vector2(0.5f, 0f), pad.Value);
    }

    /// <summary>
    /// An arrow at rest is half transparent at full size; a lit one is opaque and shrunk to 0.8.
    /// Both properties are checked, so an arrow that changes only one of them fails.
    /// </summary>
    static void AssertIdle(UISprite s)
    {
        Assert.Equal(0.5f, s.Alpha);
        Assert.Equal(Vector2.One, s.transform.LocalScale);
    }

    static void AssertActive(UISprite s)
    {
        Assert.Equal(1f, s.Alpha);
        Assert.Equal(new Vector2(0.8f, 0.8f), s.transform.LocalScale);
    }
}

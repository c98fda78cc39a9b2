/*
 * Feeds made-up raw input (keyboard, mouse, gamepad, focus, taps) to an InputMapper one frame at a
 * time and checks the action states it returns, with no window or device needed. The mapper
 * compares each frame with what it kept from earlier ones, so the order of Step calls on one
 * Frames is the scenario under test, and a new Frames starts with no history. Down means held now,
 * while Pressed and Released mark the frame in which that changed. The mouse latch and the stick's
 * dead zone are also tested directly, without the frame helper.
 */
using Brawnix.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Tests.Control;

/// <summary>
/// Unlike the classes marked with the Engine collection, this one may run in parallel with them
/// under xUnit. Its tests therefore build their own mappers and pass bindings in, leaving the
/// shared Input state alone.
/// </summary>
public class InputMapperTests
{
    /// <summary>One frame of raw input, as the window host would hand it over.</summary>
    sealed class Frames
    {
        /// <summary>
        /// One mapper for the whole scenario, since presses and releases come from the difference
        /// between steps. It is public so that the allocation test can call Map without the work
        /// Step does.
        /// </summary>
        public readonly InputMapper Mapper;
        /// <summary>
        /// Indexed by key code, which for Keys stays below 256.
        /// </summary>
        public readonly bool[] Tapped = new bool[256];
        public Frames(InputBindings? bindings = null) => Mapper = new InputMapper(bindings ?? DefaultBindings.Everyday);

        /// <summary>
        /// With no arguments this is an idle frame: focused window, nothing held, no pad connected.
        /// mouseLeft and mouseRight are buttons the poll finds down; leftClicked and rightClicked
        /// are clicks already over by then, so the polled buttons stay released. The same split
        /// holds for keys (held) and tapped (seen only as a key event).
        /// </summary>
        public InputSnapshot Step(Keys[]? keys = null, GamePadState pad = default, bool mouseLeft = false, bool mouseRight = false,
            bool overUI = false, bool focused = true, bool leftClicked = false, bool rightClicked = false, params Keys[] tapped)
        {
            // The array is reused by every step, so without clearing it a tap would carry over
            // into the frames after it.
            Array.Clear(Tapped);
            foreach (var k in tapped) Tapped[(int)k] = true;
            var input = new WindowInput
            {
                Keyboard = new KeyboardState(keys ?? Array.Empty<Keys>()),
                Mouse = new MouseState(100, 100, 0, mouseLeft ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
                    mouseRight ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released),
                GamePad = pad,
                Pointer = new Vector2(100, 100),
                PointerDown = mouseLeft,
                PointerTapped = leftClicked,
                RightTapped = rightClicked,
                WindowFocused = focused,
                Tapped = Tapped,
            };
            return Mapper.Map(input, overUI);
        }
    }

    /// <summary>
    /// A state built by this constructor counts as connected even with nothing pressed, so Pad() is
    /// an idle pad while default is an absent one.
    /// </summary>
    static GamePadState Pad(Vector2 stick = default, float rightTrigger = 0f, params Buttons[] buttons)
        => new(stick, Vector2.Zero, 0f, rightTrigger, buttons);

    /// <summary>
    /// These rows fix the keys of the Everyday set, which Frames uses when given no bindings;
    /// changing a default key means changing its row.
    /// </summary>
    [Theory]
    [InlineData(Keys.A, InputAction.Left)]
    [InlineData(Keys.Left, InputAction.Left)]
    [InlineData(Keys.D, InputAction.Right)]
    [InlineData(Keys.Right, InputAction.Right)]
    [InlineData(Keys.W, InputAction.Jump)]
    [InlineData(Keys.Up, InputAction.Jump)]
    [InlineData(Keys.Space, InputAction.Jump)]
    [InlineData(Keys.J, InputAction.Attack)]
    [InlineData(Keys.K, InputAction.Throw)]
    [InlineData(Keys.D1, InputAction.PowerUp1)]
    [InlineData(Keys.D2, InputAction.PowerUp2)]
    [InlineData(Keys.D3, InputAction.PowerUp3)]
    [InlineData(Keys.B, InputAction.Backpack)]
    [InlineData(Keys.Escape, InputAction.Pause)]
    public void A_held_key_presses_holds_and_releases_its_action_only(Keys key, InputAction action)
    {
        var f = new Frames();
        var first = f.Step([key]);
        Assert.Equal(new ActionState { Down = true, Pressed = true }, first[action]);
        // Walks the remaining actions, so a key that also drove a second action would fail here.
        for (int i = 0; i < InputSnapshot.ActionCount; i++)
            if ((InputAction)i != action) Assert.Equal(default, first[(InputAction)i]);

        // Follows the key through its life: held gives Down alone, letting go gives Released for
        // one frame, and the frame after that is idle again.
        Assert.Equal(new ActionState { Down = true }, f.Step([key])[action]);
        Assert.Equal(new ActionState { Released = true }, f.Step()[action]);
        Assert.Equal(default, f.Step()[action]);
    }

    [Theory]
    [InlineData(Buttons.A, InputAction.Jump)]
    [InlineData(Buttons.X, InputAction.Attack)]
    [InlineData(Buttons.B, InputAction.Throw)]
    [InlineData(Buttons.LeftShoulder, InputAction.PowerUp1)]
    [InlineData(Buttons.RightShoulder, InputAction.PowerUp2)]
    [InlineData(Buttons.Y, InputAction.PowerUp3)]
    [InlineData(Buttons.Start, InputAction.Pause)]
    [InlineData(Buttons.DPadLeft, InputAction.Left)]
    [InlineData(Buttons.DPadRight, InputAction.Right)]
    public void Gamepad_buttons_drive_their_actions(Buttons button, InputAction action)
    {
        var f = new Frames();
        Assert.Equal(new ActionState { Down = true, Pressed = true }, f.Step(pad: Pad(buttons: button))[action]);
        // The pad is still connected here, so the release comes from the button and not from
        // unplugging.
        Assert.Equal(new ActionState { Released = true }, f.Step(pad: Pad())[action]);
    }

    [Fact]
    public void The_right_trigger_attacks_past_its_threshold()
    {
        var f = new Frames();
        // The two values lie on either side of the threshold, 0.2 below and 0.6 above; the test
        // does not fix where between them it is.
        Assert.False(f.Step(pad: Pad(rightTrigger: 0.2f)).Attack.Down);
        Assert.True(f.Step(pad: Pad(rightTrigger: 0.6f)).Attack.Pressed);
    }

    [Fact]
    public void With_dev_shortcuts_space_takes_the_screenshot_and_no_longer_jumps()
    {
        var normal = new Frames().Step([Keys.Space, Keys.H]);
        Assert.True(normal.Jump.Pressed);
        Assert.False(normal.Screenshot.Down);
        Assert.False(normal.DevKillEnemies.Down);

        var dev = new Frames(DefaultBindings.Dev).Step([Keys.Space, Keys.H, Keys.O]);
        Assert.False(dev.Jump.Down);
        Assert.True(dev.Screenshot.Pressed);
        Assert.True(dev.DevKillEnemies.Pressed);
        Assert.True(dev.DevGrantWeapon.Pressed);
        // Only Space is taken from jumping in the development set; W still jumps.
        Assert.True(new Frames(DefaultBindings.Dev).Step([Keys.W]).Jump.Pressed);
    }

    [Fact]
    public void A_tap_between_two_frames_presses_and_releases_in_one_frame_but_key_repeat_does_not_press_again()
    {
        var f = new Frames();
        // Pressed and let go before the frame polled the keyboard: only the window's key event saw it.
        var tap = f.Step(tapped: Keys.W);
        // Down is false because the key is already up at the poll, yet both edges are reported so
        // that the short press is not lost.
        Assert.Equal(new ActionState { Pressed = true, Released = true }, tap.Jump);
        Assert.Equal(default, f.Step().Jump);

        // Held across frames, the window keeps sending repeat events: still one press.
        Assert.True(f.Step([Keys.W], tapped: Keys.W).Jump.Pressed);
        // The tap flag is set again, but the action was already held in the frame before, so no
        // second press comes of it.
        Assert.Equal(new ActionState { Down = true }, f.Step([Keys.W], tapped: Keys.W).Jump);
        Assert.Equal(new ActionState { Down = true }, f.Step([Keys.W], tapped: Keys.W).Jump);
    }

    [Fact]
    public void Two_keys_of_one_action_make_one_hold()
    {
        var f = new Frames();
        Assert.True(f.Step([Keys.A]).Left.Pressed);
        // An action is held while at least one of its keys is down, so a second key gives no new
        // press, and letting go of the first gives no release until the other is up too.
        Assert.Equal(new ActionState { Down = true }, f.Step([Keys.A, Keys.Left]).Left);
        Assert.Equal(new ActionState { Down = true }, f.Step([Keys.Left]).Left);   // one of them still held
        Assert.True(f.Step().Left.Released);
    }

    [Fact]
    public void Mouse_buttons_count_only_for_presses_that_began_off_the_on_screen_buttons()
    {
        var f = new Frames();
        // A click on an on-screen button belongs to the button, even when the pointer then leaves it.
        Assert.False(f.Step(mouseLeft: true, overUI: true).Attack.Down);
        // What counts is where the press began: this one began over a button, so it stays ignored
        // after the pointer has left.
        Assert.False(f.Step(mouseLeft: true, overUI: false).Attack.Down);
        // Lets the mouse button go, so that the next step is a fresh press and not the ignored one
        // carried on.
        f.Step();

        var press = f.Step(mouseLeft: true, overUI: false);
        Assert.True(press.Attack.Pressed);
        Assert.True(f.Step(mouseLeft: true, overUI: true).Attack.Down);   // held on, wherever it goes
        Assert.True(f.Step().Attack.Released);

        Assert.True(f.Step(mouseRight: true).Throw.Pressed);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_off_the_buttons_presses_and_releases_in_one_frame()
    {
        var f = new Frames();
        // Only the latched click is set; the polled left button stays up throughout.
        var attack = f.Step(leftClicked: true).Attack;
        Assert.Equal(ActionState.Tapped.ToString(), attack.ToString());
        Assert.Equal(ActionState.Tapped.ToString(), f.Step(rightClicked: true).Throw.ToString());
        Assert.False(f.Step().Attack.Pressed);   // the latch gave one tap, not a lasting hold

        // On an on-screen button the click is the button's; unfocused it is nobody's.
        Assert.False(f.Step(leftClicked: true, overUI: true).Attack.Pressed);
        Assert.False(f.Step(leftClicked: true, focused: false).Attack.Pressed);
    }

    [Theory]
    // what the window saw since the last frame, the polled buttons now, the taps the latch reports
    [InlineData("left", false, false, true, false)]
    [InlineData("right", false, false, false, true)]
    [InlineData("left right", false, false, true, true)]
    [InlineData("left", true, false, false, false)]    // still held: polling sees an ordinary press
    [InlineData("right", false, true, false, false)]
    [InlineData("", false, false, false, false)]
    public void The_mouse_latch_reports_a_button_that_went_down_and_is_up_again_as_a_tap(string presses, bool leftDown, bool rightDown,
        bool leftTapped, bool rightTapped)
    {
        var latch = new MouseLatch();
        foreach (var b in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            latch.NotePress(b == "left" ? MouseButton.Left : MouseButton.Right);
        // A button still down at this point gives no tap, since the poll reports it as an ordinary
        // press and a tap as well would count it twice.
        latch.Take(leftDown, rightDown, out bool l, out bool r);
        Assert.Equal((leftTapped, rightTapped), (l, r));
        // For the rows where the button was still held, this also shows that the noted press was
        // dropped: letting go later does not turn it into a tap.
        latch.Take(false, false, out l, out r);
        Assert.Equal((false, false), (l, r));   // taken once: the next frame has no tap
    }

    [Theory]
    [InlineData(0.2f, 0f, false, false)]   // inside the dead zone
    [InlineData(-0.3f, 0f, false, false)]  // past the dead zone but too little lean to walk
    [InlineData(-0.7f, 0f, true, false)]
    [InlineData(0.7f, 0f, false, true)]
    [InlineData(-0.6f, 0.6f, true, false)] // up and to the left still walks left
    public void The_stick_walks_once_it_leans_past_the_dead_zone(float x, float y, bool left, bool right)
    {
        // A fresh mapper for each row, so no lean from an earlier row can affect the result.
        var s = new Frames().Step(pad: Pad(new Vector2(x, y)));
        Assert.Equal(left, s.Left.Down);
        Assert.Equal(right, s.Right.Down);
    }

    [Fact]
    public void The_dead_zone_rescales_the_stick_from_zero_at_its_edge_to_one_at_full_tilt()
    {
        // The length decides, not each axis alone: (0.2, 0.1) is about 0.22 long and gives zero on
        // both axes.
        Assert.Equal(Vector2.Zero, InputMapper.DeadZone(new Vector2(0.2f, 0.1f)));
        // A broken reading must come out as no lean, or NaN would spread into whatever is computed
        // from the stick.
        Assert.Equal(Vector2.Zero, InputMapper.DeadZone(new Vector2(float.NaN, 0f)));
        Assert.Equal(1f, InputMapper.DeadZone(new Vector2(0f, -1f)).Length(), 4);
        // Halfway between the edge of the dead zone and full tilt. Were the edge at 0.25, this
        // would be -0.625, and (0.625 - 0.25) / (1 - 0.25) gives 0.5 with the sign kept.
        var half = InputMapper.DeadZone(new Vector2(-(InputMapper.StickDeadZone + (1f - InputMapper.StickDeadZone) * 0.5f), 0f));
        Assert.Equal(-0.5f, half.X, 4);
        Assert.Equal(0f, half.Y);
    }

    [Fact]
    public void A_pad_unplugged_mid_game_releases_its_buttons_keeps_the_keyboard_and_works_again_when_plugged_back()
    {
        var lines = new List<string>();
        // The log event is shared by the whole process and may be raised from other threads, hence
        // the filter on the text and the lock around the list. The listener has to be taken off
        // again at the end, or it would go on collecting during later tests.
        void Listen(string l) { if (l.Contains("gamepad")) lock (lines) lines.Add(l); }
        Log.OnLine += Listen;
        try
        {
            var f = new Frames();
            Assert.True(f.Step([Keys.A], Pad(buttons: Buttons.A)).Jump.Pressed);
            // The search text does not match "gamepad disconnected", so the two kinds of line are
            // counted apart.
            Assert.Single(lines, l => l.Contains("gamepad connected"));

            // Unplugged while its jump button was held: the jump lets go, walking on the keyboard goes on.
            var gone = f.Step([Keys.A], GamePadState.Default);
            Assert.True(gone.Jump.Released);
            Assert.False(gone.GamePadConnected);
            Assert.True(gone.Left.Down);
            // A second frame without the pad: the loss is logged when it happens, not in every
            // frame that the pad is missing.
            f.Step([Keys.A], GamePadState.Default);
            Assert.Single(lines, l => l.Contains("gamepad disconnected"));

            var back = f.Step([Keys.A], Pad(buttons: Buttons.A));
            Assert.True(back.Jump.Pressed);
            Assert.True(back.Left.Down);
            // One line for the first connection and one for plugging back in.
            Assert.Equal(2, lines.Count(l => l.Contains("gamepad connected")));
        }
        finally { Log.OnLine -= Listen; }
    }

    [Fact]
    public void An_unfocused_window_reads_as_no_input_so_nothing_stays_held()
    {
        var f = new Frames();
        Assert.True(f.Step([Keys.D], Pad(buttons: Buttons.X), mouseLeft: true).Right.Down);
        // The same keys and buttons are still held and a tap is added, so lost focus alone has to
        // cause the releases and swallow the tap.
        var away = f.Step([Keys.D], Pad(buttons: Buttons.X), mouseLeft: true, focused: false, tapped: Keys.W);
        Assert.True(away.Right.Released);
        Assert.True(away.Attack.Released);
        Assert.False(away.Jump.Pressed);
    }

    [Fact]
    public void Mapping_a_frame_allocates_nothing()
    {
        var f = new Frames();
        var pad = Pad(new Vector2(-0.8f, 0.1f), 0.9f, Buttons.A, Buttons.Y);
        Keys[] held = [Keys.A, Keys.J];
        // Warm-up: gets first-call costs and the log line for the newly connected pad out of the
        // way before measuring.
        for (int i = 0; i < 10; i++) f.Step(held, pad);
        // Both keyboard states and the input are built ahead, so that the measured loop holds
        // little besides Map itself.
        var holding = new KeyboardState(held);
        var letGo = new KeyboardState(Keys.D);
        var input = new WindowInput { GamePad = pad, WindowFocused = true, Tapped = f.Tapped };
        // Returns the bytes allocated over 600 frames. The counter covers the current thread only,
        // so tests running on other threads do not add to it.
        long Run()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                input.Keyboard = (i & 1) == 0 ? holding : letGo;   // presses and releases every frame
                f.Mapper.Map(input, false);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Run();   // every path once first: a one-off on the first release is start-up, not a per-frame cost
        // A per-frame cost shows in every run; the best of three keeps a one-off of the runtime's own
        // (a method compiled again while the machine is busy) from failing the test.
        long best = Math.Min(Run(), Math.Min(Run(), Run()));
        Assert.Equal(0, best);
    }

    [Fact]
    public void Raw_presses_name_the_key_or_button_that_went_down_whatever_it_is_bound_to()
    {
        var f = new Frames();
        var s = f.Step(keys: [Keys.F5]);
        Assert.Equal(Keys.F5, s.KeyPressed);   // bound to nothing, still seen
        Assert.True(s.KeysOrPadUsed);
        // KeyPressed is set only in the frame a key goes down, and None stands for no new key.
        Assert.Equal(Keys.None, f.Step(keys: [Keys.F5]).KeyPressed);                  // held: no new press
        Assert.Equal(Keys.G, f.Step(keys: [Keys.F5], tapped: Keys.G).KeyPressed);     // tapped between frames
        // Letting F5 go does not count as using the keys; only going down does.
        Assert.False(f.Step().KeysOrPadUsed);

        s = f.Step(pad: Pad(rightTrigger: 0.9f));
        // The trigger, and below it the stick's lean, are reported as if they were buttons.
        // PadPressed is null when nothing new went down.
        Assert.Equal(Buttons.RightTrigger, s.PadPressed);
        Assert.Null(f.Step(pad: Pad(rightTrigger: 0.9f)).PadPressed);
        Assert.Equal(Buttons.LeftThumbstickLeft, f.Step(pad: Pad(new Vector2(-1f, 0f))).PadPressed);

        // a whole hand on the keyboard is still read
        var many = Enumerable.Range((int)Keys.A, 26).Select(k => (Keys)k).ToArray();
        // Which of the 26 keys gets named is left open; one of them must be.
        Assert.NotEqual(Keys.None, new Frames().Step(keys: many).KeyPressed);

        // the mouse counts as used when a button goes down (the pointer stands still in these frames)
        Assert.False(f.Step().PointerUsed);
        Assert.True(f.Step(mouseLeft: true).PointerUsed);
        Assert.False(f.Step(mouseLeft: true).PointerUsed);
    }

    [Fact]
    public void What_was_used_last_keys_pad_or_mouse_is_kept_over_quiet_frames()
    {
        var f = new Frames();
        // The flag starts out false, the same as after mouse use. The on-screen buttons in auto
        // mode read it when their panel opens, to choose between the key strip and the buttons.
        Assert.False(f.Step().KeysLast);                            // nothing used yet
        Assert.True(f.Step(tapped: Keys.Enter).KeysLast);
        Assert.True(f.Step().KeysLast);                             // quiet frames keep it
        // A click too short for the poll is enough to switch the flag over to the mouse.
        Assert.False(f.Step(leftClicked: true).KeysLast);
        Assert.False(f.Step().KeysLast);
        Assert.True(f.Step(pad: Pad(buttons: Buttons.A)).KeysLast);
        Assert.False(f.Step(mouseRight: true).KeysLast);
    }
}

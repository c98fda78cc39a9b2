/*
 * Drives the rebind table at three levels: direct calls on a binding set, a SQLite store closed
 * and reopened, and keyboard states that reach a player's controls. A successful bind changes the
 * set it was given and writes that action's entry to Prefs, so a TestWorld must be open around the
 * calls. Load builds a set from the defaults and those entries. The control tests install a clone
 * through the static Input.UseBindings, edit it through the table, then alternate Feed with
 * frames, and put the default set back in a finally block.
 */
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Tests.Data;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Tests.Control;

/// <summary>Rebinding keys and pad buttons: the rules, the store across a restart, and a rebound key
/// driving the player's controls.</summary>
[Collection("Engine")]
public class RebindingTests
{
    static RebindTable Table => GameActions.Table;

    /// <summary>
    /// Builds a snapshot for Table.Capture directly, so the capture tests need neither Feed nor a
    /// frame of the world.
    /// </summary>
    static InputSnapshot KeyDown(Keys k) => new() { KeyPressed = k, KeysOrPadUsed = true };

    [Fact]
    public void A_key_another_action_has_is_refused_with_a_message_naming_that_action()
    {
        using var w = new TestWorld();
        var b = DefaultBindings.Everyday.Clone();

        // Jump starts as W, Up, Space and J belongs to Attack. The refusal has to leave both the
        // list and the store as they were, which the next lines check separately.
        Assert.False(Table.TryBindKey(b, InputAction.Jump, 0, Keys.J, out string message));
        Assert.Equal("J is already bound to Attack", message);
        Assert.Equal([Keys.W, Keys.Up, Keys.Space], b[InputAction.Jump].Keys);   // nothing changed
        // A refused key that still reached the store would come back at the next Load, even though
        // the list in memory looks right.
        Assert.False(Prefs.HasKey(Table.StoreKey(InputAction.Jump, BindingKind.Key)));

        Assert.False(Table.TryBindPad(b, InputAction.Throw, 0, Buttons.A, out message));
        Assert.Equal("A is already bound to Jump", message);

        // Esc and F11 belong to the game; the pause action's Esc cannot be moved
        Assert.False(Table.TryBindKey(b, InputAction.Backpack, 1, Keys.Escape, out _));
        Assert.False(Table.TryBindKey(b, InputAction.Backpack, 1, Keys.F11, out _));
        // Slot 0 of Pause holds Esc and is fixed, even for a free key such as P.
        Assert.False(Table.TryBindKey(b, InputAction.Pause, 0, Keys.P, out _));
        // Slot 1 of Pause is open to change, so the same P is accepted there and lands behind Esc.
        Assert.True(Table.TryBindKey(b, InputAction.Pause, 1, Keys.P, out _));
        Assert.Equal([Keys.Escape, Keys.P], b[InputAction.Pause].Keys);

        // a key the action already has moves to the chosen slot instead of being listed twice
        Assert.True(Table.TryBindKey(b, InputAction.Jump, 0, Keys.Space, out _));
        // From W, Up, Space: Space takes slot 0 in place of W, and its old slot 2 closes up. The
        // list therefore shrinks to two keys and has no gap.
        Assert.Equal([Keys.Space, Keys.Up], b[InputAction.Jump].Keys);
    }

    [Fact]
    public void Capturing_a_slot_binds_the_next_key_refuses_a_taken_one_and_Esc_or_Backspace_end_it()
    {
        using var w = new TestWorld();
        var b = DefaultBindings.Everyday.Clone();
        // A default snapshot has no key pressed, so the capture stays open and changes nothing.
        Assert.Equal(CaptureResult.Waiting, Table.Capture(default, b, InputAction.Jump, BindingKind.Key, 0, out _));
        Assert.Equal(CaptureResult.Refused, Table.Capture(KeyDown(Keys.K), b, InputAction.Jump, BindingKind.Key, 0, out var refused));
        // The message shows a display name: the action is Throw in the enum but "Throw weapon" to
        // the player.
        Assert.Equal("K is already bound to Throw weapon", refused);
        Assert.Equal(CaptureResult.Cancelled, Table.Capture(KeyDown(Keys.Escape), b, InputAction.Jump, BindingKind.Key, 0, out _));
        Assert.Equal(CaptureResult.Bound, Table.Capture(KeyDown(Keys.I), b, InputAction.Jump, BindingKind.Key, 0, out _));
        Assert.Equal(Keys.I, b[InputAction.Jump].Keys[0]);
        // Slot 2 still holds Space, as only slot 0 was rebound to I. Backspace empties that slot
        // and is not bound as a key itself.
        Assert.Equal(CaptureResult.Cleared, Table.Capture(KeyDown(Keys.Back), b, InputAction.Jump, BindingKind.Key, 2, out _));
        Assert.Equal([Keys.I, Keys.Up], b[InputAction.Jump].Keys);
        // a key slot ignores pad buttons and a pad slot ignores keys
        var pad = new InputSnapshot { PadPressed = Buttons.RightStick, KeysOrPadUsed = true };
        Assert.Equal(CaptureResult.Waiting, Table.Capture(pad, b, InputAction.Jump, BindingKind.Key, 0, out _));
        // The same snapshot that left the key slot waiting is taken by a pad slot. Slot 1 is the
        // first free one, so A keeps slot 0.
        Assert.Equal(CaptureResult.Bound, Table.Capture(pad, b, InputAction.Jump, BindingKind.Pad, 1, out _));
        Assert.Equal([Buttons.A, Buttons.RightStick], b[InputAction.Jump].Pad);
    }

    [Fact]
    public void Bindings_are_kept_across_a_restart_and_reset_goes_back_to_the_defaults()
    {
        using var dir = new TempDir();
        // Each world is disposed before the next opens the same directory, so what a later Load
        // finds can only have come from the database file.
        using (new TestWorld(store: new SqliteKeyValueStore(dir.Path)))
        {
            var b = Table.Load(DefaultBindings.Everyday);
            // L replaces J in slot 0, which leaves J in no list. The next line then adds it to
            // slot 1 as a free key.
            Assert.True(Table.TryBindKey(b, InputAction.Attack, 0, Keys.L, out _));
            Assert.True(Table.TryBindKey(b, InputAction.Attack, 1, Keys.J, out _));   // J moves up from nothing to slot 1
            Assert.True(Table.TryBindPad(b, InputAction.Backpack, 0, Buttons.RightStick, out _));
            Assert.True(Table.ClearKey(b, InputAction.PowerUp1, 1));
        }
        using (new TestWorld(store: new SqliteKeyValueStore(dir.Path)))
        {
            var b = Table.Load(DefaultBindings.Everyday);
            Assert.Equal([Keys.L, Keys.J], b[InputAction.Attack].Keys);
            Assert.Equal([MouseButton.Left], b[InputAction.Attack].Mouse);   // the mouse keeps its default
            Assert.Equal([Buttons.RightStick], b[InputAction.Backpack].Pad);
            // PowerUp1 had its slot 1 cleared in the first world. The shortened list was stored
            // too; otherwise the default second key would be back here.
            Assert.Equal([Keys.D1], b[InputAction.PowerUp1].Keys);
            // Jump was never rebound, so it has no entry and reads as the default.
            Assert.Equal(DefaultBindings.Everyday[InputAction.Jump].Keys, b[InputAction.Jump].Keys);

            Table.ResetAll(b, DefaultBindings.Everyday);
            foreach (var a in GameActions.Rebindable)
            {
                Assert.Equal(DefaultBindings.Everyday[a].Keys, b[a].Keys);
                Assert.Equal(DefaultBindings.Everyday[a].Pad, b[a].Pad);
            }
        }
        // A third opening shows that the reset reached the file as well as the set in memory.
        // Attack's entry is removed, not overwritten with the default keys, so the action follows
        // the defaults again.
        using (new TestWorld(store: new SqliteKeyValueStore(dir.Path)))
        {
            var b = Table.Load(DefaultBindings.Everyday);
            Assert.Equal([Keys.J], b[InputAction.Attack].Keys);
            Assert.False(Prefs.HasKey(Table.StoreKey(InputAction.Attack, BindingKind.Key)));
        }
        Assert.Equal([Keys.J], DefaultBindings.Everyday[InputAction.Attack].Keys);   // the defaults themselves never change
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "KeysJump", "W,Banana" },           // not a key
        { "KeysJump", "W,W" },                // twice
        { "KeysJump", "A,B,C,E" },            // more than three
        { "KeysJump", "7" },                  // a bare number is no key name
        { "KeysJump", "F11" },                // reserved
        { "KeysPause", "P" },                 // Esc must stay the pause key
        { "PadJump", "Guide" },               // not a bindable button
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_stored_binding_is_logged_and_that_action_keeps_its_default(string key, string text)
    {
        using var log = new LogTap();
        using var w = new TestWorld();
        // Writes the text straight to Prefs, past the checks of TryBindKey, so Load has to find
        // the fault itself.
        Prefs.SetString(key, text);
        Prefs.SetString("KeysThrow", "L");   // a good entry beside it still counts
        var b = Table.Load(DefaultBindings.Everyday);
        var action = key.EndsWith("Pause") ? InputAction.Pause : InputAction.Jump;
        // An entry is taken whole or not at all: "W,Banana" gives the full default W, Up, Space
        // and not W alone.
        Assert.Equal(DefaultBindings.Everyday[action].Keys, b[action].Keys);
        Assert.Equal(DefaultBindings.Everyday[action].Pad, b[action].Pad);
        Assert.Equal([Keys.L], b[InputAction.Throw].Keys);
        // One warning for the broken entry, and none for the good KeysThrow beside it.
        Assert.Single(log.Warnings("saved "));
    }

    [Fact]
    public void A_rebound_key_drives_the_player_s_controls_and_the_old_one_no_longer_does()
    {
        var bindings = DefaultBindings.Everyday.Clone();
        Input.UseBindings(bindings);
        try
        {
            using var rig = new ControlRig();
            var player = rig.Match4();
            rig.C.ShowController();
            var fighting = player.GetComponent<TestFighting>()!;
            // The clone is already installed, and changing it in place is enough: the frames below
            // see L without another UseBindings call.
            Assert.True(Table.TryBindKey(bindings, InputAction.Attack, 0, Keys.L, out _));

            Feed(Keys.J);
            rig.World.Frames(3);
            Assert.Equal(0, fighting.attacks);
            Assert.False(rig.C.holdAttack);

            Feed(Keys.L);
            rig.World.Frames(3);
            Assert.True(rig.C.holdAttack);
            Assert.True(fighting.attacks > 0);
            Assert.Equal("L", rig.Panel.KeyCapText(InputAction.Attack));   // the key cap follows the binding
        }
        finally
        {
            // Input is static and outlives the test. Without this, later tests would run with L
            // for Attack.
            Input.UseBindings(DefaultBindings.Everyday);
        }
    }

    [Fact]
    public void A_rebound_key_pauses_and_attacks_in_a_real_match()
    {
        var bindings = DefaultBindings.Everyday.Clone();
        Input.UseBindings(bindings);
        try
        {
            using var kit = new Brawnix.Tests.Match.MatchKit();
            kit.Fight();
            Assert.True(Table.TryBindKey(bindings, InputAction.Attack, 0, Keys.L, out _));
            Assert.True(Table.TryBindKey(bindings, InputAction.Pause, 1, Keys.P, out _));
            var controller = kit.Game.playerController;
            Assert.True(controller.canControl);

            Feed(Keys.L);
            kit.W.Frames(2);
            Assert.True(controller.holdAttack);
            // An empty Feed releases L. The controller must drop holdAttack on the next frame, not
            // keep it from the last press.
            Feed();
            kit.W.Frames(1);
            Assert.False(controller.holdAttack);

            Feed(Keys.P);
            kit.W.Frames(1);   // the frame the key went down in
            Assert.True(kit.Game.paused);
        }
        finally
        {
            Input.UseBindings(DefaultBindings.Everyday);
        }
    }

    /// <summary>
    /// Hands Input the complete set of held keys, so a key left out of a call counts as released.
    /// The pointer sits at negative coordinates, outside the window.
    /// </summary>
    static void Feed(params Keys[] held) => Input.Feed(new WindowInput
    {
        Keyboard = new KeyboardState(held),
        WindowFocused = true,
        Pointer = new Microsoft.Xna.Framework.Vector2(-1, -1),
    }, false);
}

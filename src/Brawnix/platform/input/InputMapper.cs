using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Platform;

/// <summary>
/// Turns one frame of raw window input into the frame's <see cref="InputSnapshot"/>, remembering the
/// previous frame for the pressed and released edges. Allocates nothing per frame.
///
/// - Keys: held keys are down; a key tapped and let go between two frames (the host's tap latch) still
///   presses its action, and releases it in the same frame. Key repeat while a key is held never
///   presses again.
/// - Mouse: a mouse button counts only for a press that began off the on-screen buttons (a click on a
///   button belongs to the button), and stays counted until it is let go. A click shorter than a frame
///   (the host's mouse latch) off the buttons presses and releases its action in one frame, like a key tap.
/// - Gamepad: the left stick goes through a radial dead zone; walking needs a lean of
///   <see cref="StickWalkLean"/>; the right trigger attacks past <see cref="TriggerThreshold"/>.
///   A pad that is missing or unplugged simply reads as released; plugging one in (again) makes it
///   work from the next frame. Each connect and disconnect is logged once.
/// - An unfocused window reads as no input at all, so nothing stays held while the player is elsewhere.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick deflection (0..1) below which the stick reads as centred.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>Sideways lean of the dead-zoned stick (0..1) that walks.</summary>
    public const float StickWalkLean = 0.4f;

    /// <summary>Right-trigger travel (0..1) that counts as held.</summary>
    public const float TriggerThreshold = 0.35f;

    public InputBindings Bindings;

    readonly bool[] wasDown = new bool[InputSnapshot.ActionCount];
    KeyboardState previousKeys;
    bool previousMouseLeft, previousMouseRight;
    bool mouseLeftInWorld, mouseRightInWorld;   // the current mouse press began off the on-screen buttons
    bool padConnected;
    readonly bool[] padWasDown = new bool[InputBindings.BindablePadButtons.Length];
    Keys[] pressedKeys = new Keys[16];
    Vector2 previousPointer;
    bool pointerSeen;

    /// <summary>Pointer travel (reference pixels) in one frame that counts as using the mouse.</summary>
    public const float PointerUseTravel = 3f;

    bool keysLast;

    public InputMapper(InputBindings? bindings = null) => Bindings = bindings ?? new InputBindings();

    /// <summary>True when the last mapped frame saw a connected gamepad.</summary>
    public bool GamePadConnected => padConnected;

    /// <summary>
    /// Maps one frame. <paramref name="pointerOverUI"/> tells whether the on-screen buttons took the
    /// pointer this frame (the result of the UI's pointer dispatch, run before this).
    /// </summary>
    public InputSnapshot Map(in WindowInput input, bool pointerOverUI)
    {
        bool focused = input.WindowFocused;
        KeyboardState keys = focused ? input.Keyboard : default;
        GamePadState pad = input.GamePad;
        bool connected = pad.IsConnected;
        if (connected != padConnected)
        {
            padConnected = connected;
            Log.Info(connected ? "gamepad connected" : "gamepad disconnected; keyboard and mouse keep working");
        }
        if (!focused || !connected) pad = default;

        bool mouseLeft = focused && input.Mouse.LeftButton == ButtonState.Pressed;
        bool mouseRight = focused && input.Mouse.RightButton == ButtonState.Pressed;
        if (mouseLeft && !previousMouseLeft) mouseLeftInWorld = !pointerOverUI;
        if (!mouseLeft) mouseLeftInWorld = false;
        if (mouseRight && !previousMouseRight) mouseRightInWorld = !pointerOverUI;
        if (!mouseRight) mouseRightInWorld = false;
        // A whole click between two frames, off the on-screen buttons (a click on one is the button's).
        bool leftTapInWorld = focused && input.PointerTapped && !mouseLeft && !previousMouseLeft && !pointerOverUI;
        bool rightTapInWorld = focused && input.RightTapped && !mouseRight && !previousMouseRight && !pointerOverUI;

        Vector2 stick = connected && focused ? DeadZone(pad.ThumbSticks.Left) : Vector2.Zero;

        var snapshot = new InputSnapshot
        {
            Pointer = input.Pointer,
            PointerDown = input.PointerDown,
            PointerOverUI = pointerOverUI,
            Stick = stick,
            GamePadConnected = connected,
            WindowFocused = focused,
        };

        FindRawPresses(input, keys, pad, stick, mouseLeft, mouseRight, ref snapshot);

        for (int i = 0; i < InputSnapshot.ActionCount; i++)
        {
            var binding = Bindings[(InputAction)i];
            bool down = false, tapped = false;

            var bound = binding.Keys;
            for (int k = 0; k < bound.Length; k++)
            {
                var key = bound[k];
                if (keys.IsKeyDown(key)) down = true;
                // A tap seen by the window's key events, for a key that was not already held (a held
                // key's auto-repeat events must not press again).
                else if (focused && input.WasTapped(key) && !previousKeys.IsKeyDown(key)) tapped = true;
            }

            var mouse = binding.Mouse;
            for (int m = 0; m < mouse.Length; m++)
            {
                bool left = mouse[m] == MouseButton.Left;
                if (left ? mouseLeftInWorld : mouseRightInWorld) down = true;
                else if (left ? leftTapInWorld : rightTapInWorld) tapped = true;
            }

            var buttons = binding.Pad;
            for (int b = 0; b < buttons.Length; b++)
                if (PadDown(pad, stick, buttons[b])) down = true;

            bool before = wasDown[i];
            ActionState state;
            state.Down = down;
            state.Pressed = !before && (down || tapped);
            state.Released = (before && !down) || (!before && !down && tapped);
            snapshot[(InputAction)i] = state;
            wasDown[i] = down;
        }

        previousKeys = keys;
        previousMouseLeft = mouseLeft;
        previousMouseRight = mouseRight;
        return snapshot;
    }

    /// <summary>The raw presses of the frame, bound or not: the first key and pad button that went down,
    /// and which kind of device the player is using.</summary>
    void FindRawPresses(in WindowInput input, in KeyboardState keys, in GamePadState pad, Vector2 stick, bool mouseLeft, bool mouseRight, ref InputSnapshot snapshot)
    {
        bool focused = input.WindowFocused;
        Keys first = Keys.None;
        int n = keys.GetPressedKeyCount();
        if (n > 0)
        {
            if (n > pressedKeys.Length) pressedKeys = new Keys[Math.Max(n, pressedKeys.Length * 2)];   // a whole hand on the keyboard
            keys.GetPressedKeys(pressedKeys);
            for (int k = 0; k < Math.Min(n, pressedKeys.Length); k++)
                if (!previousKeys.IsKeyDown(pressedKeys[k])) { first = pressedKeys[k]; break; }
        }
        if (first == Keys.None && focused && input.Tapped != null)
            for (int k = 1; k < input.Tapped.Length; k++)
                if (input.Tapped[k] && !previousKeys.IsKeyDown((Keys)k)) { first = (Keys)k; break; }
        snapshot.KeyPressed = first;

        Buttons? padFirst = null;
        var bindable = InputBindings.BindablePadButtons;
        for (int b = 0; b < bindable.Length; b++)
        {
            bool down = PadDown(pad, stick, bindable[b]);
            if (down && !padWasDown[b] && padFirst == null) padFirst = bindable[b];
            padWasDown[b] = down;
        }
        snapshot.PadPressed = padFirst;
        snapshot.KeysOrPadUsed = first != Keys.None || padFirst != null || stick != Vector2.Zero;

        bool moved = pointerSeen && Vector2.DistanceSquared(input.Pointer, previousPointer) >= PointerUseTravel * PointerUseTravel;
        snapshot.PointerUsed = focused && (moved || (mouseLeft && !previousMouseLeft) || (mouseRight && !previousMouseRight)
            || input.PointerTapped || input.RightTapped);
        if (snapshot.KeysOrPadUsed) keysLast = true;
        else if (snapshot.PointerUsed) keysLast = false;
        snapshot.KeysLast = keysLast;
        previousPointer = input.Pointer;
        pointerSeen = true;
    }

    static bool PadDown(in GamePadState pad, Vector2 stick, Buttons button) => button switch
    {
        Buttons.LeftThumbstickLeft => stick.X <= -StickWalkLean,
        Buttons.LeftThumbstickRight => stick.X >= StickWalkLean,
        Buttons.LeftThumbstickUp => stick.Y >= StickWalkLean,
        Buttons.LeftThumbstickDown => stick.Y <= -StickWalkLean,
        Buttons.RightTrigger => pad.Triggers.Right >= TriggerThreshold,
        Buttons.LeftTrigger => pad.Triggers.Left >= TriggerThreshold,
        _ => pad.IsButtonDown(button),
    };

    /// <summary>A radial dead zone: inside it the stick is centred; outside, the deflection is rescaled
    /// so it grows from 0 at the dead zone's edge to 1 at full tilt.</summary>
    public static Vector2 DeadZone(Vector2 raw)
    {
        float length = raw.Length();
        if (!(length > StickDeadZone)) return Vector2.Zero;   // also catches not-a-number
        float scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }
}

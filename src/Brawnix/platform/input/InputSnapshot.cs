using Microsoft.Xna.Framework;

namespace Brawnix.Platform;

/// <summary>The things a player can do with keyboard, mouse or gamepad; one state each per frame.</summary>
public enum InputAction
{
    Left,
    Right,
    Jump,
    Attack,
    Throw,
    PowerUp1,
    PowerUp2,
    PowerUp3,
    Backpack,
    Pause,
    /// <summary>Accepts what a screen offers (start the fight, replay, revive).</summary>
    Confirm,
    /// <summary>Development: save a picture of the screen (bound only with --dev).</summary>
    Screenshot,
    /// <summary>Development: clear the wave (bound only with --dev).</summary>
    DevKillEnemies,
    /// <summary>Development: hand the player a random weapon (bound only with --dev).</summary>
    DevGrantWeapon,
}

/// <summary>One action in one frame.</summary>
public struct ActionState
{
    /// <summary>Held at the end of the frame.</summary>
    public bool Down;
    /// <summary>Went down this frame, including a key tapped and let go again between two frames.</summary>
    public bool Pressed;
    /// <summary>Went up this frame (a tap inside one frame is pressed and released at once).</summary>
    public bool Released;

    public static ActionState Held => new() { Down = true };
    public static ActionState PressedNow => new() { Down = true, Pressed = true };
    public static ActionState ReleasedNow => new() { Released = true };
    /// <summary>Down and up again within the same frame.</summary>
    public static ActionState Tapped => new() { Pressed = true, Released = true };

    public override readonly string ToString() => (Down ? "down" : "up") + (Pressed ? " pressed" : "") + (Released ? " released" : "");
}

/// <summary>
/// Everything the game reads of the player's devices in one frame (keyboard, mouse, gamepad, already
/// mapped to actions by <see cref="InputMapper"/>). A plain value: the host makes one per frame and
/// publishes it as <see cref="Input.Current"/>; a test builds one by hand.
/// </summary>
public struct InputSnapshot
{
    public ActionState Left, Right, Jump, Attack, Throw, PowerUp1, PowerUp2, PowerUp3, Backpack, Pause, Confirm, Screenshot,
        DevKillEnemies, DevGrantWeapon;

    /// <summary>Pointer in reference pixels (1280 × 720 layout, y down); off the layout when outside the view.</summary>
    public Vector2 Pointer;
    /// <summary>The left mouse button is held.</summary>
    public bool PointerDown;
    /// <summary>The on-screen buttons took the pointer this frame (the game should not act on it).</summary>
    public bool PointerOverUI;
    /// <summary>Left stick after the dead zone, each axis −1..1, x to the right and y up; zero without a pad.</summary>
    public Vector2 Stick;
    public bool GamePadConnected;
    public bool WindowFocused;

    /// <summary>A key that went down this frame (also one tapped between two frames), whatever it is
    /// bound to; <see cref="Microsoft.Xna.Framework.Input.Keys.None"/> when none did. Read by the
    /// rebinding page.</summary>
    public Microsoft.Xna.Framework.Input.Keys KeyPressed;
    /// <summary>A bindable pad button (stick directions and triggers past their thresholds) that went
    /// down this frame; null when none did.</summary>
    public Microsoft.Xna.Framework.Input.Buttons? PadPressed;
    /// <summary>Keys or the pad were used this frame (a key or button went down, or the stick leaned).</summary>
    public bool KeysOrPadUsed;
    /// <summary>The mouse was used this frame (it moved over the view or a button went down).</summary>
    public bool PointerUsed;
    /// <summary>Keys or the pad, not the mouse, were what the player used last (on any screen, since
    /// the start of the run); false before anything was used.</summary>
    public bool KeysLast;

    public const int ActionCount = (int)InputAction.DevGrantWeapon + 1;

    public ActionState this[InputAction action]
    {
        readonly get => action switch
        {
            InputAction.Left => Left,
            InputAction.Right => Right,
            InputAction.Jump => Jump,
            InputAction.Attack => Attack,
            InputAction.Throw => Throw,
            InputAction.PowerUp1 => PowerUp1,
            InputAction.PowerUp2 => PowerUp2,
            InputAction.PowerUp3 => PowerUp3,
            InputAction.Backpack => Backpack,
            InputAction.Pause => Pause,
            InputAction.Confirm => Confirm,
            InputAction.Screenshot => Screenshot,
            InputAction.DevKillEnemies => DevKillEnemies,
            InputAction.DevGrantWeapon => DevGrantWeapon,
            _ => default,
        };
        set
        {
            switch (action)
            {
                case InputAction.Left: Left = value; break;
                case InputAction.Right: Right = value; break;
                case InputAction.Jump: Jump = value; break;
                case InputAction.Attack: Attack = value; break;
                case InputAction.Throw: Throw = value; break;
                case InputAction.PowerUp1: PowerUp1 = value; break;
                case InputAction.PowerUp2: PowerUp2 = value; break;
                case InputAction.PowerUp3: PowerUp3 = value; break;
                case InputAction.Backpack: Backpack = value; break;
                case InputAction.Pause: Pause = value; break;
                case InputAction.Confirm: Confirm = value; break;
                case InputAction.Screenshot: Screenshot = value; break;
                case InputAction.DevKillEnemies: DevKillEnemies = value; break;
                case InputAction.DevGrantWeapon: DevGrantWeapon = value; break;
            }
        }
    }
}

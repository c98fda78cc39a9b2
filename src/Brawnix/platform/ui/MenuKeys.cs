using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Platform.UI;

/// <summary>
/// Turns the window's keys and the pad into menu keys for the focus: arrows and d-pad (and the left
/// stick pushed past half way) move, Enter, keypad Enter, Space and pad A press, pad B backs out. Esc
/// is the window's own (it asks the layers for "back" before anything else). Keys repeat as the system
/// repeats them; the pad fires once per push. Allocates nothing.
/// </summary>
public sealed class MenuKeys
{
    GamePadState previous;
    bool stickUp, stickDown, stickLeft, stickRight;

    public UINavigation Read(in WindowInput input)
    {
        var pad = input.GamePad;
        bool connected = pad.IsConnected;
        var nav = new UINavigation
        {
            Up = input.WasTapped(Keys.Up),
            Down = input.WasTapped(Keys.Down),
            Left = input.WasTapped(Keys.Left),
            Right = input.WasTapped(Keys.Right),
            Submit = (input.WasTapped(Keys.Enter) && !AltHeld(input.Keyboard)) || input.WasTapped(Keys.Space),
            SubmitHeld = input.Keyboard.IsKeyDown(Keys.Enter) || input.Keyboard.IsKeyDown(Keys.Space),
        };
        if (connected)
        {
            nav.Up |= Went(pad, Buttons.DPadUp);
            nav.Down |= Went(pad, Buttons.DPadDown);
            nav.Left |= Went(pad, Buttons.DPadLeft);
            nav.Right |= Went(pad, Buttons.DPadRight);
            nav.Submit |= Went(pad, Buttons.A);
            nav.SubmitHeld |= pad.IsButtonDown(Buttons.A);
            nav.Back |= Went(pad, Buttons.B);
            Vector2 stick = pad.ThumbSticks.Left;   // y up
            nav.Up |= Edge(ref stickUp, stick.Y > 0.5f, stick.Y > 0.3f);
            nav.Down |= Edge(ref stickDown, stick.Y < -0.5f, stick.Y < -0.3f);
            nav.Left |= Edge(ref stickLeft, stick.X < -0.5f, stick.X < -0.3f);
            nav.Right |= Edge(ref stickRight, stick.X > 0.5f, stick.X > 0.3f);
        }
        previous = connected ? pad : GamePadState.Default;
        return nav;
    }

    bool Went(GamePadState pad, Buttons b) => pad.IsButtonDown(b) && !previous.IsButtonDown(b);

    /// <summary>A push past <paramref name="on"/> fires once; it re-arms when the stick comes back
    /// inside <paramref name="hold"/> (a little hysteresis, so a stick resting near half way does not chatter).</summary>
    static bool Edge(ref bool held, bool on, bool hold)
    {
        if (held) { held = hold; return false; }
        held = on;
        return on;
    }

    static bool AltHeld(KeyboardState k) => k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
}

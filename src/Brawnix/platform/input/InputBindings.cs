using Microsoft.Xna.Framework.Input;

namespace Brawnix.Platform;

/// <summary>The two mouse buttons the game binds.</summary>
public enum MouseButton { Left, Right }

/// <summary>What sets off one action: any of its keys, mouse buttons or gamepad buttons.</summary>
public sealed class ActionBinding
{
    public Keys[] Keys = Array.Empty<Keys>();
    /// <summary>Mouse buttons count only for a press that began off the on-screen buttons.</summary>
    public MouseButton[] Mouse = Array.Empty<MouseButton>();
    /// <summary>Gamepad buttons. The stick directions (<see cref="Buttons.LeftThumbstickLeft"/>, …) and the
    /// triggers are read through the mapper's dead zone and trigger threshold, not the pad's own.</summary>
    public Buttons[] Pad = Array.Empty<Buttons>();
}

/// <summary>
/// Which key, mouse button and gamepad button does what, as data. A new set binds nothing; the game
/// hands its own sets over at start-up (<see cref="Input.UseBindings"/>).
/// </summary>
public sealed class InputBindings
{
    readonly ActionBinding[] actions = new ActionBinding[InputSnapshot.ActionCount];

    public InputBindings()
    {
        for (int i = 0; i < actions.Length; i++) actions[i] = new ActionBinding();
    }

    public ActionBinding this[InputAction action] => actions[(int)action];

    /// <summary>Grows with every change, so key caps and hints know when to read the binding again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces one action's binding.</summary>
    public void Set(InputAction action, Keys[] keys, MouseButton[]? mouse = null, Buttons[]? pad = null)
    {
        var a = actions[(int)action];
        a.Keys = keys ?? Array.Empty<Keys>();
        a.Mouse = mouse ?? Array.Empty<MouseButton>();
        a.Pad = pad ?? Array.Empty<Buttons>();
        Version++;
    }

    /// <summary>Replaces only the keys of one action.</summary>
    public void SetKeys(InputAction action, Keys[] keys)
    {
        actions[(int)action].Keys = keys ?? Array.Empty<Keys>();
        Version++;
    }

    /// <summary>Replaces only the gamepad buttons of one action.</summary>
    public void SetPad(InputAction action, Buttons[] pad)
    {
        actions[(int)action].Pad = pad ?? Array.Empty<Buttons>();
        Version++;
    }

    /// <summary>An independent copy (arrays included).</summary>
    public InputBindings Clone()
    {
        var c = new InputBindings();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>Takes every action's binding from <paramref name="other"/> (copies of its arrays).</summary>
    public void CopyFrom(InputBindings other)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            var from = other.actions[i];
            actions[i].Keys = (Keys[])from.Keys.Clone();
            actions[i].Mouse = (MouseButton[])from.Mouse.Clone();
            actions[i].Pad = (Buttons[])from.Pad.Clone();
        }
        Version++;
    }

    /// <summary>The action among <paramref name="among"/> that <paramref name="key"/> sets off, or null.</summary>
    public InputAction? OwnerOf(Keys key, ReadOnlySpan<InputAction> among)
    {
        foreach (var a in among)
            if (Array.IndexOf(actions[(int)a].Keys, key) >= 0) return a;
        return null;
    }

    /// <summary>The action among <paramref name="among"/> that pad button <paramref name="button"/> sets off, or null.</summary>
    public InputAction? OwnerOf(Buttons button, ReadOnlySpan<InputAction> among)
    {
        foreach (var a in among)
            if (Array.IndexOf(actions[(int)a].Pad, button) >= 0) return a;
        return null;
    }

    /// <summary>The short name of the action's first key, for the key hints on the on-screen buttons
    /// ("A", "1", "Space"); empty when no key is bound.</summary>
    public string KeyHint(InputAction action)
    {
        var keys = actions[(int)action].Keys;
        return keys.Length == 0 ? "" : KeyName(keys[0]);
    }

    /// <summary>The short name of the action's first gamepad button ("A", "LB"); empty when none.</summary>
    public string PadHint(InputAction action)
    {
        var pad = actions[(int)action].Pad;
        return pad.Length == 0 ? "" : PadName(pad[0]);
    }

    /// <summary>The key's name as a player reads it on a key cap.</summary>
    public static string KeyName(Keys key) => key switch
    {
        >= Keys.D0 and <= Keys.D9 => ((char)('0' + (key - Keys.D0))).ToString(),
        >= Keys.NumPad0 and <= Keys.NumPad9 => "Num" + (char)('0' + (key - Keys.NumPad0)),
        >= Keys.A and <= Keys.Z => key.ToString(),
        Keys.Escape => "Esc",
        Keys.Space => "Space",
        Keys.Left => "Left",
        Keys.Right => "Right",
        Keys.Up => "Up",
        Keys.Down => "Down",
        Keys.Enter => "Enter",
        Keys.Tab => "Tab",
        Keys.Back => "Backspace",
        Keys.LeftShift => "LShift",
        Keys.RightShift => "RShift",
        Keys.LeftControl => "LCtrl",
        Keys.RightControl => "RCtrl",
        Keys.LeftAlt => "LAlt",
        Keys.RightAlt => "RAlt",
        Keys.OemComma => ",",
        Keys.OemPeriod => ".",
        Keys.OemMinus => "-",
        Keys.OemPlus => "=",
        Keys.OemQuestion => "/",
        Keys.OemSemicolon => ";",
        Keys.OemQuotes => "'",
        Keys.OemOpenBrackets => "[",
        Keys.OemCloseBrackets => "]",
        Keys.OemPipe => "\\",
        Keys.OemTilde => "`",
        Keys.PageUp => "PgUp",
        Keys.PageDown => "PgDn",
        Keys.Insert => "Ins",
        Keys.Delete => "Del",
        _ => key.ToString(),
    };

    /// <summary>The pad button's name as a player reads it.</summary>
    public static string PadName(Buttons button) => button switch
    {
        Buttons.DPadLeft => "D-pad Left",
        Buttons.DPadRight => "D-pad Right",
        Buttons.DPadUp => "D-pad Up",
        Buttons.DPadDown => "D-pad Down",
        Buttons.LeftThumbstickLeft => "Stick Left",
        Buttons.LeftThumbstickRight => "Stick Right",
        Buttons.LeftThumbstickUp => "Stick Up",
        Buttons.LeftThumbstickDown => "Stick Down",
        Buttons.LeftShoulder => "LB",
        Buttons.RightShoulder => "RB",
        Buttons.LeftTrigger => "LT",
        Buttons.RightTrigger => "RT",
        Buttons.LeftStick => "L3",
        Buttons.RightStick => "R3",
        _ => button.ToString(),
    };

    /// <summary>Every pad button a player can bind, in the order a press is looked for.</summary>
    public static readonly Buttons[] BindablePadButtons =
    [
        Buttons.A, Buttons.B, Buttons.X, Buttons.Y, Buttons.LeftShoulder, Buttons.RightShoulder,
        Buttons.LeftTrigger, Buttons.RightTrigger, Buttons.Back, Buttons.Start, Buttons.LeftStick, Buttons.RightStick,
        Buttons.DPadUp, Buttons.DPadDown, Buttons.DPadLeft, Buttons.DPadRight,
        Buttons.LeftThumbstickLeft, Buttons.LeftThumbstickRight, Buttons.LeftThumbstickUp, Buttons.LeftThumbstickDown,
    ];
}

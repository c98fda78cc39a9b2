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

    /// <summary>Replaces one action's binding.</summary>
    public void Set(InputAction action, Keys[] keys, MouseButton[]? mouse = null, Buttons[]? pad = null)
    {
        var a = actions[(int)action];
        a.Keys = keys ?? Array.Empty<Keys>();
        a.Mouse = mouse ?? Array.Empty<MouseButton>();
        a.Pad = pad ?? Array.Empty<Buttons>();
    }

    /// <summary>The short name of the action's first key, for the key hints on the on-screen buttons
    /// ("A", "1", "Space"); empty when no key is bound.</summary>
    public string KeyHint(InputAction action)
    {
        var keys = actions[(int)action].Keys;
        return keys.Length == 0 ? "" : KeyName(keys[0]);
    }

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
        _ => key.ToString(),
    };
}

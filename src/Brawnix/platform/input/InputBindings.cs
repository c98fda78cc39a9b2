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
/// Which key, mouse button and gamepad button does what, as data. The defaults: A/D or ←/→ walk,
/// W/↑/Space jump, J or the left mouse button (held) attack, K or the right mouse button throw,
/// 1/2/3 power-ups, B backpack, Esc pause; gamepad stick or d-pad walk, A jump, X or the right trigger
/// attack, B throw, LB/RB/Y power-ups, Back backpack, Start pause. The development set (--dev) makes
/// Space the screenshot key instead of a jump key and adds H (clear the wave) and O (a weapon).
/// </summary>
public sealed class InputBindings
{
    readonly ActionBinding[] actions = new ActionBinding[InputSnapshot.ActionCount];

    public InputBindings()
    {
        for (int i = 0; i < actions.Length; i++) actions[i] = new ActionBinding();
    }

    public ActionBinding this[InputAction action] => actions[(int)action];

    /// <summary>The everyday set.</summary>
    public static InputBindings Default { get; } = Build(dev: false);

    /// <summary>The development set (--dev).</summary>
    public static InputBindings Dev { get; } = Build(dev: true);

    public static InputBindings For(bool dev) => dev ? Dev : Default;

    static InputBindings Build(bool dev)
    {
        var b = new InputBindings();
        b.Set(InputAction.Left, [Keys.A, Keys.Left], pad: [Buttons.DPadLeft, Buttons.LeftThumbstickLeft]);
        b.Set(InputAction.Right, [Keys.D, Keys.Right], pad: [Buttons.DPadRight, Buttons.LeftThumbstickRight]);
        b.Set(InputAction.Jump, dev ? [Keys.W, Keys.Up] : [Keys.W, Keys.Up, Keys.Space], pad: [Buttons.A]);
        b.Set(InputAction.Attack, [Keys.J], [MouseButton.Left], [Buttons.X, Buttons.RightTrigger]);
        b.Set(InputAction.Throw, [Keys.K], [MouseButton.Right], [Buttons.B]);
        b.Set(InputAction.PowerUp1, [Keys.D1, Keys.NumPad1], pad: [Buttons.LeftShoulder]);
        b.Set(InputAction.PowerUp2, [Keys.D2, Keys.NumPad2], pad: [Buttons.RightShoulder]);
        b.Set(InputAction.PowerUp3, [Keys.D3, Keys.NumPad3], pad: [Buttons.Y]);
        b.Set(InputAction.Backpack, [Keys.B], pad: [Buttons.Back]);
        b.Set(InputAction.Pause, [Keys.Escape], pad: [Buttons.Start]);
        if (dev)
        {
            b.Set(InputAction.Screenshot, [Keys.Space]);
            b.Set(InputAction.DevKillEnemies, [Keys.H]);
            b.Set(InputAction.DevGrantWeapon, [Keys.O]);
        }
        return b;
    }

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

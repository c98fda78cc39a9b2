using Brawnix.Platform;
using Microsoft.Xna.Framework.Input;

namespace Brawnix;

/// <summary>
/// The game's key, mouse and gamepad bindings, handed to the input layer at start-up. Everyday: A/D or
/// ←/→ walk, W/↑/Space jump, J or the left mouse button (held) attack, K or the right mouse button
/// throw, 1/2/3 power-ups, B backpack, Esc pause; gamepad stick or d-pad walk, A jump, X or the right
/// trigger attack, B throw, LB/RB/Y power-ups, Back backpack, Start pause; Enter or the pad's A accepts a screen's offer. The development set (--dev)
/// makes Space the screenshot key instead of a jump key and adds H (clear the wave) and O (a weapon).
/// </summary>
public static class DefaultBindings
{
    /// <summary>The everyday set.</summary>
    public static InputBindings Everyday { get; } = Build(dev: false);

    /// <summary>The development set (--dev).</summary>
    public static InputBindings Dev { get; } = Build(dev: true);

    public static InputBindings For(bool dev) => dev ? Dev : Everyday;

    /// <summary>The bindings to play with: the player's stored choices over the everyday set, and with
    /// <paramref name="dev"/> the development keys on top (Space taken from whatever had it).</summary>
    public static InputBindings Player(bool dev)
    {
        var b = Data.GameActions.Table.Load(Everyday);
        if (!dev) return b;
        foreach (var a in Data.GameActions.Rebindable)
            if (Array.IndexOf(b[a].Keys, Keys.Space) >= 0) b.SetKeys(a, Array.FindAll(b[a].Keys, k => k != Keys.Space));
        b.Set(InputAction.Screenshot, [Keys.Space]);
        b.Set(InputAction.DevKillEnemies, [Keys.H]);
        b.Set(InputAction.DevGrantWeapon, [Keys.O]);
        return b;
    }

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
        b.Set(InputAction.Confirm, [Keys.Enter], pad: [Buttons.A]);
        if (dev)
        {
            b.Set(InputAction.Screenshot, [Keys.Space]);
            b.Set(InputAction.DevKillEnemies, [Keys.H]);
            b.Set(InputAction.DevGrantWeapon, [Keys.O]);
        }
        return b;
    }
}

using Brawnix.Platform;

namespace Brawnix.Data;

/// <summary>The actions a player can rebind, in the order the controls page lists them, with the
/// names the player reads, and where their choices are stored.</summary>
public static class GameActions
{
    public static readonly InputAction[] Rebindable =
    [
        InputAction.Left, InputAction.Right, InputAction.Jump, InputAction.Attack, InputAction.Throw,
        InputAction.PowerUp1, InputAction.PowerUp2, InputAction.PowerUp3, InputAction.Backpack, InputAction.Pause,
    ];

    /// <summary>What the player reads for an action.</summary>
    public static string NameOf(InputAction action) => action switch
    {
        InputAction.Left => "Walk left",
        InputAction.Right => "Walk right",
        InputAction.Jump => "Jump",
        InputAction.Attack => "Attack",
        InputAction.Throw => "Throw weapon",
        InputAction.PowerUp1 => "Heal",
        InputAction.PowerUp2 => "Immortality",
        InputAction.PowerUp3 => "Freeze",
        InputAction.Backpack => "Backpack",
        InputAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>The rebinding rules over these actions and the store.</summary>
    public static readonly RebindTable Table = new(Rebindable, NameOf, StoredKeys.KeysPrefix, StoredKeys.PadPrefix);
}

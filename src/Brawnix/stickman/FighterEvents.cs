using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// What the stickmen of one scene do that the rest of the game reacts to without the stickman knowing
/// who listens: the camera shake kicks down on a jump and back against the aim on an attack. One per
/// scene, found through <see cref="Of"/>; listeners subscribe when they wake and leave when destroyed.
/// </summary>
public sealed class FighterEvents
{
    /// <summary>A stickman jumped (the fighter, when known).</summary>
    public event Action<CharacterInformation?>? OnJumped;

    /// <summary>A stickman's attack went off (a shot fired or a punch started): the fighter, when known,
    /// and the unit direction it aimed in, in the play plane.</summary>
    public event Action<CharacterInformation?, Vector2>? OnAttacked;

    public void RaiseJumped(CharacterInformation? fighter) => OnJumped?.Invoke(fighter);

    public void RaiseAttacked(CharacterInformation? fighter, Vector2 aim) => OnAttacked?.Invoke(fighter, aim);

    /// <summary>The fighter events of <paramref name="scene"/>.</summary>
    public static FighterEvents Of(Scene scene) => scene.Services.GetOrAdd<FighterEvents>();
}

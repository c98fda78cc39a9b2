using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>What a gun knows of the fighter holding it: the colour to be drawn in. The stickman
/// implements it; the gun never reaches further into its holder.</summary>
public interface IWeaponHolder
{
    /// <summary>The colour the holder's guns are drawn in.</summary>
    Color gunMatToShow { get; }
}

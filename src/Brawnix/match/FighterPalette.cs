using Microsoft.Xna.Framework;

namespace Brawnix.Match;

/// <summary>The fighters' colours by slot (slot 0 is the player) and the matching colours of the guns
/// they hold, shared by the match and the tutorial so neither needs the other to paint a fighter.</summary>
public static class FighterPalette
{
    public static readonly Color[] Bodies = { new(242, 92, 84), new(80, 160, 230), new(140, 200, 90), new(236, 170, 60) };
    public static readonly Color[] Guns = { new(133, 50, 46), new(44, 88, 126), new(77, 110, 50), new(130, 94, 33) };

    /// <summary>Health bar over the player's head, and over an enemy's.</summary>
    public static readonly Color PlayerBar = new(34, 214, 31, 255), EnemyBar = new(218, 55, 53, 255);
}

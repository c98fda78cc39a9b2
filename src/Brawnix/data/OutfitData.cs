namespace Brawnix.Data;

/// <summary>One outfit of the catalogue.</summary>
public sealed class OutfitData
{
    /// <summary>Equal to the outfit's position in the catalogue; also picks the outfit model a stickman shows.</summary>
    public int id;
    /// <summary>Display name (shop, in-match header).</summary>
    public string name = "";
    /// <summary>Percent. A fighter's maximum health is its spawn health × (1 + hpModifier / 100), and the
    /// ladder's health formulas are given hpModifier − 100 as their bonus.</summary>
    public int hpModifier;
    /// <summary>Percent. Walking force × (1 + speedModifier / 100).</summary>
    public int speedModifier;
    /// <summary>Coins in the item shop.</summary>
    public int price;
    /// <summary>Icon sprite name.</summary>
    public string spriteName = "";
}

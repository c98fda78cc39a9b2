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
    /// <summary>Icon sprite name: a stickman wearing the outfit, painted from <see cref="look"/>.</summary>
    public string spriteName = "";
    /// <summary>What the outfit puts on a stickman, drawn over it in the outfit's colours (the starter
    /// puts on nothing).</summary>
    public List<OutfitPart> look = new();
}

/// <summary>One shape an outfit puts on a stickman, riding on one of its bodies: a rounded box (centre,
/// size, turn in degrees, corner radius), a circle (centre, diameter as the size's width) or a polygon
/// (its corners). World units, from the body's centre as the figure is built, facing +X (so a peak or a
/// visor points along +X and a tail along −X); the head's pieces turn with the face.</summary>
public sealed class OutfitPart
{
    /// <summary>"head", "torso", "hip" or "hands" (one copy on each hand).</summary>
    public string on = "head";
    /// <summary>"box", "circle" or "polygon".</summary>
    public string shape = "box";
    public float[] at = [0f, 0f];
    public float[] size = [0.1f, 0.1f];
    public float degrees;
    public float corner;
    public float[][] points = Array.Empty<float[]>();
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string color = "#FFFFFF";

    /// <summary>The bodies a piece can ride on.</summary>
    public static readonly string[] Places = ["head", "torso", "hip", "hands"];
}

using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>How a sprite fills its rectangle: stretched whole, or 9-sliced (corners kept, edges and
/// middle stretched). Auto slices exactly the atlas entries that have a border.</summary>
public enum UISpriteType { Auto, Simple, Sliced }

/// <summary>Which way a partly filled sprite grows.</summary>
public enum FillDirection
{
    /// <summary>From the left edge (from the right when inverted).</summary>
    Horizontal,
    /// <summary>From the bottom edge (from the top when inverted).</summary>
    Vertical,
}

/// <summary>
/// An atlas sprite on the 2D layer, tinted by <see cref="Widget.Color"/>, optionally only partly drawn
/// (<see cref="FillAmount"/>: health and progress bars). A name the atlas does not know draws a
/// magenta box and is logged once.
/// </summary>
public sealed class UISprite : Widget
{
    string spriteName = AtlasArt.White;
    float fillAmount = 1f;

    /// <summary>The atlas entry to draw.</summary>
    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    /// <summary>The atlas to draw from; null means <see cref="SpriteAtlas.Default"/>.</summary>
    public SpriteAtlas? Atlas { get; set; }

    public SpriteAtlas AtlasOrDefault => Atlas ?? SpriteAtlas.Default;

    public UISpriteType Type { get; set; } = UISpriteType.Auto;

    /// <summary>Drawn part, 0..1 (kept in range; not-a-number reads as 0).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Unit(value);
    }

    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;

    /// <summary>Fill from the right (horizontal) or from the top (vertical) instead.</summary>
    public bool FillInvert { get; set; }

    /// <summary>The atlas entry's own size in reference pixels; (0, 0) when the name is unknown.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var p = AtlasOrDefault.SizeOf(spriteName);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Resizes the widget to its sprite's own size (nothing happens for an unknown name).</summary>
    public void MakePixelPerfect()
    {
        var s = PixelSize;
        if (s.X > 0 && s.Y > 0) Size = s;
    }

    /// <summary>Takes over every setting of another sprite (a clone of a template).</summary>
    public void CopyFrom(UISprite source)
    {
        CopyWidgetFrom(source);
        SpriteName = source.SpriteName;
        Atlas = source.Atlas;
        Type = source.Type;
        FillAmount = source.FillAmount;
        FillDirection = source.FillDirection;
        FillInvert = source.FillInvert;
    }

    /// <summary>True when this sprite is drawn 9-sliced.</summary>
    public bool IsSliced
    {
        get
        {
            if (Type == UISpriteType.Simple) return false;
            if (!AtlasOrDefault.TryGetBorder(spriteName, out int l, out int t, out int r, out int b)) return false;
            return l + t + r + b > 0;
        }
    }
}

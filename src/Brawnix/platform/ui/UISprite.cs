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
    /// <summary>A sweep round the centre from twelve o'clock, clockwise (anticlockwise when inverted):
    /// a cooldown dial.</summary>
    Radial,
}

/// <summary>The shape a radially filled sprite covers: a fan round the rectangle's centre.</summary>
public static class RadialFill
{
    /// <summary>Most points <see cref="Outline"/> writes.</summary>
    public const int MaxPoints = 8;

    /// <summary>
    /// Writes the covered polygon of a rectangle filled <paramref name="fill"/> of the way round (the
    /// centre first, then the rim from twelve o'clock in sweep order, corners included) and returns how
    /// many points it wrote; 0 for nothing. The polygon is a fan about the first point.
    /// </summary>
    public static int Outline(UIRect r, float fill, bool anticlockwise, Span<Vector2> points)
    {
        if (!(fill > 0f) || r.Width <= 0f || r.Height <= 0f) return 0;
        fill = MathF.Min(fill, 1f);
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        points[0] = c;
        int n = 1;
        points[n++] = new Vector2(c.X, r.Top);
        // The rim's corners lie at these sweep fractions (clockwise on screen, y down, from the top).
        float end = fill * MathF.Tau;
        for (int k = 0; k < 4; k++)
        {
            // Corner angles clockwise from straight up: top-right, bottom-right, bottom-left, top-left.
            float a = k switch
            {
                0 => MathF.Atan2(hw, hh),
                1 => MathF.PI - MathF.Atan2(hw, hh),
                2 => MathF.PI + MathF.Atan2(hw, hh),
                _ => MathF.Tau - MathF.Atan2(hw, hh),
            };
            if (a >= end) break;
            var corner = k switch
            {
                0 => new Vector2(r.Right, r.Top),
                1 => new Vector2(r.Right, r.Bottom),
                2 => new Vector2(r.Left, r.Bottom),
                _ => new Vector2(r.Left, r.Top),
            };
            points[n++] = Mirror(corner, c, anticlockwise);
        }
        points[n++] = Mirror(RimAt(end, c, hw, hh), c, anticlockwise);
        return n;
    }

    /// <summary>Where a ray from the centre at a clockwise angle from straight up leaves the rectangle.</summary>
    static Vector2 RimAt(float angle, Vector2 c, float hw, float hh)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    static Vector2 Mirror(Vector2 p, Vector2 c, bool mirror) => mirror ? new Vector2(2f * c.X - p.X, p.Y) : p;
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

    /// <summary>Fill from the right (horizontal), from the top (vertical) or anticlockwise (radial) instead.</summary>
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

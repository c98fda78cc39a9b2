using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>An axis-aligned rectangle in reference pixels (origin top-left, y down).</summary>
public readonly struct UIRect : IEquatable<UIRect>
{
    public readonly float X, Y, Width, Height;

    public UIRect(float x, float y, float width, float height)
    {
        // A mirrored (negative) size is turned round so that Left ≤ Right and Top ≤ Bottom.
        if (width < 0) { x += width; width = -width; }
        if (height < 0) { y += height; height = -height; }
        X = x; Y = y; Width = width; Height = height;
    }

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True for a point inside or on the left/top edge; the right and bottom edges are outside,
    /// so two touching rectangles never both hold a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public bool Equals(UIRect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is UIRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(UIRect a, UIRect b) => a.Equals(b);
    public static bool operator !=(UIRect a, UIRect b) => !a.Equals(b);
    public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
}

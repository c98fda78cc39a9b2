using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The outline of an arena block in the arena's frame, and what the load check and the builder ask of
/// it: how thin it is, where its top is above a point, the box around it. Every shape is a convex
/// outline here (a circle as a 24-sided one, close enough for the checks; the collider stays round).
/// </summary>
public static class BlockShapes
{
    public const string Box = "box", Polygon = "polygon", Circle = "circle";

    /// <summary>Corners of a circle's outline in the checks.</summary>
    public const int CircleCorners = 24;

    /// <summary>The block's corners relative to its centre, before its turn (counter-clockwise for a box
    /// and a circle; a polygon keeps its own winding).</summary>
    public static Vector2[] LocalOutline(BlockRecord b)
    {
        switch (b.shape)
        {
            case Polygon:
                return Array.ConvertAll(b.points ?? Array.Empty<float[]>(), p => new Vector2(p[0], p[1]));
            case Circle:
            {
                float r = b.size[0] / 2f;
                var pts = new Vector2[CircleCorners];
                for (int i = 0; i < pts.Length; i++)
                {
                    float a = i * MathHelper.TwoPi / pts.Length;
                    pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                return pts;
            }
            default:
            {
                float hx = b.size[0] / 2f, hy = b.size[1] / 2f;
                return [new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy)];
            }
        }
    }

    /// <summary>The block's corners in the arena's frame (turned by its angle, moved to its centre).</summary>
    public static Vector2[] Outline(BlockRecord b)
    {
        var pts = LocalOutline(b);
        float a = MathHelper.ToRadians(b.angle);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var at = ContentValues.Point(b.at);
        for (int i = 0; i < pts.Length; i++)
            pts[i] = at + new Vector2(pts[i].X * c - pts[i].Y * s, pts[i].X * s + pts[i].Y * c);
        return pts;
    }

    /// <summary>True when <paramref name="pts"/> (3 or more) turn one way all round with no three in a
    /// line at a corner and enclose some area.</summary>
    public static bool IsConvex(Vector2[] pts)
    {
        if (pts.Length < 3) return false;
        int sign = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var c = pts[(i + 2) % pts.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-6f) return false;
            int s = MathF.Sign(cross);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>The thinnest the convex outline is across any direction, world units: the smallest,
    /// over its edges, of the farthest corner from that edge's line (a convex shape's least width lies
    /// across one of its edges).</summary>
    public static float MinWidth(Vector2[] pts)
    {
        float best = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var d = pts[(i + 1) % pts.Length] - a;
            float len = d.Length();
            if (len < 1e-6f) continue;
            var n = new Vector2(-d.Y, d.X) / len;
            float far = 0f;
            for (int k = 0; k < pts.Length; k++) far = MathF.Max(far, MathF.Abs(Vector2.Dot(pts[k] - a, n)));
            best = MathF.Min(best, far);
        }
        return best;
    }

    /// <summary>Height of the block's top above the vertical line at <paramref name="x"/>, or null when
    /// the line misses the block.</summary>
    public static float? TopAt(BlockRecord b, float x)
    {
        if (b.shape == Circle)
        {
            float r = b.size[0] / 2f, dx = x - b.at[0];
            return MathF.Abs(dx) <= r ? b.at[1] + MathF.Sqrt(r * r - dx * dx) : null;
        }
        return TopAt(Outline(b), x);
    }

    /// <summary>Highest point of a convex outline over the vertical line at <paramref name="x"/>, or null.</summary>
    public static float? TopAt(Vector2[] pts, float x)
    {
        float? top = null;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            float lo = MathF.Min(a.X, b.X), hi = MathF.Max(a.X, b.X);
            if (x < lo || x > hi) continue;
            float y = hi - lo < 1e-6f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            if (top == null || y > top) top = y;
        }
        return top;
    }

    /// <summary>The axis-aligned box around the block: (min, max) corners.</summary>
    public static (Vector2 min, Vector2 max) Bounds(BlockRecord b)
    {
        var pts = Outline(b);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}

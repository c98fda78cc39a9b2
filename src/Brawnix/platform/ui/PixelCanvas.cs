using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>A signed distance in reference units: negative inside the shape, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// The paint surface of one atlas entry, drawn at load time. Painters work in the entry's reference
/// units (0..width, 0..height, y down); the canvas holds <see cref="PixelsPerUnit"/> pixels per unit.
/// Shapes are signed distance functions, so every edge is anti-aliased by its real distance.
/// Colours are straight (not premultiplied) RGBA; shapes are laid "over" what is already there.
/// The atlas is painted once, at start-up, before the runtime has had time to optimise anything: the
/// per-pixel loops and the shapes are compiled fully optimised straight away (painting the atlas with
/// first-pass code took several times as long).
/// </summary>
public sealed class PixelCanvas
{
    public readonly int PixelWidth, PixelHeight;
    public readonly float PixelsPerUnit;
    public readonly float Width, Height;   // reference units
    readonly float[] rgba;                  // straight alpha, 0..1

    public PixelCanvas(float width, float height, float pixelsPerUnit)
    {
        PixelsPerUnit = pixelsPerUnit;
        Width = width; Height = height;
        PixelWidth = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit));
        PixelHeight = Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit));
        rgba = new float[PixelWidth * PixelHeight * 4];
    }

    /// <summary>Lays a shape over the canvas; <paramref name="softness"/> widens the edge (reference units,
    /// at least one pixel), for soft glows and shadows.</summary>
    public void Fill(Sdf shape, Color color, float softness = 0f) => Fill(shape, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_) => color, softness);

    /// <summary>Lays a shape whose colour depends on the point (gradients).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Sdf shape, Func<Vector2, Color> colorAt, float softness = 0f)
    {
        float soft = Math.Max(1f, softness * PixelsPerUnit);
        for (int py = 0; py < PixelHeight; py++)
            for (int px = 0; px < PixelWidth; px++)
            {
                var p = new Vector2((px + 0.5f) / PixelsPerUnit, (py + 0.5f) / PixelsPerUnit);
                float cov = Coverage(shape(p) * PixelsPerUnit, soft);
                if (cov <= 0f) continue;
                Blend(px, py, colorAt(p), cov);
            }
    }

    /// <summary>Cuts a shape out (makes it transparent), with the same anti-aliased edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Cut(Sdf shape, float softness = 0f)
    {
        float soft = Math.Max(1f, softness * PixelsPerUnit);
        for (int py = 0; py < PixelHeight; py++)
            for (int px = 0; px < PixelWidth; px++)
            {
                var p = new Vector2((px + 0.5f) / PixelsPerUnit, (py + 0.5f) / PixelsPerUnit);
                float cov = Coverage(shape(p) * PixelsPerUnit, soft);
                if (cov > 0f) rgba[(py * PixelWidth + px) * 4 + 3] *= 1f - cov;
            }
    }

    /// <summary>Colour of a pixel (straight alpha), for checks of painted art.</summary>
    public Color GetPixel(int px, int py)
    {
        int i = (py * PixelWidth + px) * 4;
        return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    static float Coverage(float distancePixels, float soft)
    {
        float c = 0.5f - distancePixels / soft;
        return c <= 0f ? 0f : c >= 1f ? 1f : c;
    }

    void Blend(int px, int py, Color c, float coverage)
    {
        int i = (py * PixelWidth + px) * 4;
        float sa = c.A / 255f * coverage;
        if (sa <= 0f) return;
        float da = rgba[i + 3];
        float oa = sa + da * (1f - sa);
        float k = da * (1f - sa);
        rgba[i] = (c.R / 255f * sa + rgba[i] * k) / oa;
        rgba[i + 1] = (c.G / 255f * sa + rgba[i + 1] * k) / oa;
        rgba[i + 2] = (c.B / 255f * sa + rgba[i + 2] * k) / oa;
        rgba[i + 3] = oa;
    }

    /// <summary>Copies the canvas into a texture's pixel array as premultiplied colour (what the
    /// sprite batch's default blending expects).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void CopyPremultiplied(Color[] target, int targetWidth, int x0, int y0)
    {
        for (int py = 0; py < PixelHeight; py++)
            for (int px = 0; px < PixelWidth; px++)
            {
                int i = (py * PixelWidth + px) * 4;
                float a = rgba[i + 3];
                target[(y0 + py) * targetWidth + x0 + px] = new Color(rgba[i] * a, rgba[i + 1] * a, rgba[i + 2] * a, a);
            }
    }

    // ---- shapes (reference units) ----

    public static Sdf Circle(Vector2 center, float radius) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, center) - radius;

    /// <summary>A ring: the band of the given thickness centred on a circle.</summary>
    public static Sdf Ring(Vector2 center, float radius, float thickness) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness * 0.5f;

    /// <summary>A rectangle with rounded corners (x, y top-left).</summary>
    public static Sdf RoundedBox(float x, float y, float width, float height, float radius)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        radius = Math.Min(radius, Math.Min(hw, hh));
        var c = new Vector2(x + hw, y + hh);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float qx = MathF.Abs(p.X - c.X) - hw + radius, qy = MathF.Abs(p.Y - c.Y) - hh + radius;
            float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        };
    }

    /// <summary>A line segment with round ends (a capsule) of the given half-thickness.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float radius) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t) - radius;
    };

    /// <summary>Any simple polygon (either winding).</summary>
    public static Sdf Polygon(params Vector2[] points)
    {
        var pts = (Vector2[])points.Clone();
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                Vector2 a = pts[j], b = pts[i];
                var ab = b - a;
                float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    /// <summary>A regular star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Sdf Star(Vector2 center, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float ang = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return Polygon(pts);
    }

    public static Sdf Union(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Min(a(p), b(p));
    public static Sdf Union(params Sdf[] shapes) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < shapes.Length; i++) d = MathF.Min(d, shapes[i](p));
        return d;
    };
    public static Sdf Subtract(Sdf a, Sdf cut) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), -cut(p));
    public static Sdf Intersect(Sdf a, Sdf b) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Max(a(p), b(p));

    /// <summary>The shape grown outward by <paramref name="amount"/> units (negative shrinks); also rounds corners.</summary>
    public static Sdf Grow(Sdf a, float amount) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => a(p) - amount;

    /// <summary>The band of the given thickness along the shape's edge (an outline).</summary>
    public static Sdf Outline(Sdf a, float thickness) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(a(p)) - thickness * 0.5f;

    /// <summary>The shape moved by an offset.</summary>
    public static Sdf Offset(Sdf a, Vector2 by) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => a(p - by);
}

using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

public enum ShapeKind
{
    /// <summary>A disc of diameter <see cref="ShapeRenderer.size"/>.X.</summary>
    Circle,
    /// <summary>A box of <see cref="ShapeRenderer.size"/>, corners rounded by <see cref="ShapeRenderer.cornerRadius"/>.</summary>
    Box,
    /// <summary>The convex outline <see cref="ShapeRenderer.points"/>.</summary>
    Polygon,
}

/// <summary>
/// A filled shape at its transform (position, rotation and scale apply), in world units: a disc, a
/// box with optionally rounded corners, or a convex polygon. <see cref="bottomColor"/>, when set,
/// shades a box or polygon from <see cref="color"/> at its local top to that colour at its bottom.
/// </summary>
public class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Box;
    /// <summary>Width and height (a circle's diameter is size.X), world units before scale.</summary>
    public Vector2 size = Vector2.One;
    public float cornerRadius;
    /// <summary>Convex outline for <see cref="ShapeKind.Polygon"/>, local units, either winding.</summary>
    public Vector2[] points = Array.Empty<Vector2>();
    /// <summary>Shift of the shape from the transform, local units.</summary>
    public Vector2 offset;
    public Color color = Color.White;
    public Color? bottomColor;
    /// <summary>Circles only: 0 crisp, 1 fades from the centre (see <see cref="ShapeBatch.FillCircle"/>).</summary>
    public float softness;
    /// <summary>Mirrors the shape about its local vertical axis.</summary>
    public bool flipX;

    public override void Draw(ShapeBatch batch)
    {
        var t = transform;
        var scale = t.LossyScale;
        switch (shape)
        {
            case ShapeKind.Circle:
            {
                float r = size.X * 0.5f * MathF.Abs(scale.X);
                batch.FillCircle(t.TransformPoint(Flip(offset)), r, color, softness);
                break;
            }
            case ShapeKind.Box:
            {
                var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) * 0.5f;
                float r = cornerRadius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                batch.FillRoundedBox(t.TransformPoint(Flip(offset)), half, r, t.Rotation, color, bottomColor ?? color);
                break;
            }
            case ShapeKind.Polygon:
            {
                var pts = points;
                if (pts.Length < 3) return;
                float top = float.MinValue, bottom = float.MaxValue;
                for (int i = 0; i < pts.Length; i++) { top = MathF.Max(top, pts[i].Y); bottom = MathF.Min(bottom, pts[i].Y); }
                float thickness = (top - bottom) * 0.5f * MathF.Abs(scale.Y);
                batch.BeginPolygon();
                for (int i = 0; i < pts.Length; i++)
                {
                    var col = bottomColor is { } b && top > bottom ? Color.Lerp(b, color, (pts[i].Y - bottom) / (top - bottom)) : color;
                    batch.Point(t.TransformPoint(Flip(offset + pts[i])), col);
                }
                batch.FillPolygon(thickness);
                break;
            }
        }
    }

    Vector2 Flip(Vector2 local) => flipX ? new Vector2(-local.X, local.Y) : local;
}

/// <summary>
/// A small picture drawn from shapes at run time; by default a disc 0.3 units across (a stickman's
/// head). <see cref="ShapeRenderer.flipX"/> mirrors it when its owner turns to face the other way.
/// </summary>
public sealed class SpriteRenderer : ShapeRenderer
{
    public SpriteRenderer()
    {
        shape = ShapeKind.Circle;
        size = new Vector2(0.3f, 0.3f);
    }
}

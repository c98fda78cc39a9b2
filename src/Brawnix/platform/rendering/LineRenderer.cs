using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// A thick stroke through a list of points: width and colour blend from the start to the end along
/// the line's length; with <see cref="roundCaps"/> (the default) the ends and every joint are round,
/// so a limb reads as one clean stroke. Points are world units when <see cref="useWorldSpace"/> is
/// on (the default), else local to the transform. Widths are world units.
///
/// A see-through stroke is darker where its segments overlap at the joints; the stickmen's strokes
/// are opaque.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector2[] positions = new Vector2[4];
    Vector2[] worldPoints = new Vector2[4];
    int count;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;
    public bool roundCaps = true;

    /// <summary>Number of points; growing it keeps the existing points and adds zeros.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length)
            {
                int cap = Math.Max(n, positions.Length * 2);
                Array.Resize(ref positions, cap);
                Array.Resize(ref worldPoints, cap);
            }
            for (int i = count; i < n; i++) positions[i] = Vector2.Zero;
            count = n;
        }
    }

    public void SetPosition(int index, Vector2 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {count}");
        positions[index] = position;
    }

    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {count}");
        return positions[index];
    }

    /// <summary>Sets the count and every point at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        positionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Sets the colour of the whole line.</summary>
    public void SetColor(Color c) { startColor = c; endColor = c; }

    public override void Draw(ShapeBatch batch)
    {
        int n = count;
        if (n == 0) return;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            worldPoints[i] = useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);
            if (i > 0) total += Vector2.Distance(worldPoints[i - 1], worldPoints[i]);
        }
        float w0 = startWidth * widthMultiplier, w1 = endWidth * widthMultiplier;
        if (n == 1 || total <= 0f)
        {
            if (roundCaps) batch.FillCircle(worldPoints[0], w0 * 0.5f, startColor);
            return;
        }
        float along = 0f;
        for (int i = 1; i < n; i++)
        {
            Vector2 a = worldPoints[i - 1], b = worldPoints[i];
            float len = Vector2.Distance(a, b);
            float ta = along / total, tb = (along + len) / total;
            along += len;
            float ra = MathHelper.Lerp(w0, w1, ta) * 0.5f, rb = MathHelper.Lerp(w0, w1, tb) * 0.5f;
            Color ca = startColor == endColor ? startColor : Color.Lerp(startColor, endColor, ta);
            Color cb = startColor == endColor ? startColor : Color.Lerp(startColor, endColor, tb);
            if (roundCaps) batch.FillCapsule(a, b, ra, rb, ca, cb);
            else batch.FillSegment(a, b, ra, rb, ca, cb);
        }
    }
}

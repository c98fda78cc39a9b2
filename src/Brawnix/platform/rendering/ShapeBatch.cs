using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Platform.Rendering;

/// <summary>Where a full <see cref="ShapeBatch"/> goes: the GPU in the game, a counter in tests.</summary>
public interface ITriangleSink
{
    /// <summary>Draws <paramref name="vertexCount"/> vertices (a triangle list) of premultiplied colour.</summary>
    void DrawTriangles(VertexPositionColor[] vertices, int vertexCount);
}

/// <summary>
/// Turns shapes in world units into one triangle list with soft edges: every outline gets a fringe one
/// screen pixel wide that fades to transparent, so strokes, heads and platforms look smooth without
/// multisampling. Colours given here are straight (not premultiplied) RGBA; the vertices carry
/// premultiplied colour for <c>BlendState.AlphaBlend</c>.
///
/// The vertex array is allocated once; when it fills up it is handed to the sink and reused, so
/// drawing a frame allocates nothing.
/// </summary>
public sealed class ShapeBatch
{
    /// <summary>Vertices per hand-over to the sink (a multiple of 3).</summary>
    public const int Capacity = 3 * 8192;

    /// <summary>Most points one polygon may have; more are dropped.</summary>
    public const int MaxPolygonPoints = 512;

    readonly VertexPositionColor[] vertices = new VertexPositionColor[Capacity];
    int count;

    readonly Vector2[] polyPoints = new Vector2[MaxPolygonPoints];
    readonly Color[] polyColors = new Color[MaxPolygonPoints];
    readonly Vector2[] polyNormals = new Vector2[MaxPolygonPoints];
    int polyCount;

    ITriangleSink? sink;

    /// <summary>World units covered by one screen pixel (sets the width of the soft edge and the
    /// number of segments of a circle).</summary>
    public float PixelSize { get; private set; } = 10f / 720f;

    /// <summary>Triangles added since <see cref="Begin"/>.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Vertices waiting to be handed to the sink.</summary>
    public int PendingVertexCount => count;

    public void Begin(ITriangleSink? target, float pixelSize)
    {
        sink = target;
        PixelSize = pixelSize > 0f && float.IsFinite(pixelSize) ? pixelSize : 10f / 720f;
        count = 0;
        TriangleCount = 0;
    }

    /// <summary>Hands what is left to the sink.</summary>
    public void End() => Flush();

    public void Flush()
    {
        if (count > 0) sink?.DrawTriangles(vertices, count);
        count = 0;
    }

    /// <summary>The pending vertices (tests read them before <see cref="End"/>).</summary>
    public ReadOnlySpan<VertexPositionColor> Pending => vertices.AsSpan(0, count);

    public static Color Premultiply(Color c)
    {
        int a = c.A;
        if (a == 255) return c;
        return new Color((byte)(c.R * a / 255), (byte)(c.G * a / 255), (byte)(c.B * a / 255), (byte)a);
    }

    static Color Scale(Color premultiplied, float k)
    {
        if (k >= 1f) return premultiplied;
        if (k <= 0f) return Color.Transparent;
        return new Color((byte)(premultiplied.R * k), (byte)(premultiplied.G * k), (byte)(premultiplied.B * k), (byte)(premultiplied.A * k));
    }

    void Reserve(int n)
    {
        if (count + n > Capacity) Flush();
    }

    void Tri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        vertices[count++] = new VertexPositionColor(new Vector3(a, 0f), ca);
        vertices[count++] = new VertexPositionColor(new Vector3(b, 0f), cb);
        vertices[count++] = new VertexPositionColor(new Vector3(c, 0f), cc);
        TriangleCount++;
    }

    /// <summary>Segments for a full circle of this radius: enough that the outline strays less than
    /// a quarter pixel from the true circle.</summary>
    public int CircleSegments(float radius)
    {
        float rpx = radius / PixelSize;
        int n = (int)MathF.Ceiling(MathF.PI * MathF.Sqrt(2f * MathF.Max(rpx, 0f)));
        return Math.Clamp(n, 6, 96);
    }

    // ---- flat fills (no soft edge) ----

    /// <summary>A quad a-b-c-d with one colour per corner (the sky's gradient bands).</summary>
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        Reserve(6);
        Color pa = Premultiply(ca), pb = Premultiply(cb), pc = Premultiply(cc), pd = Premultiply(cd);
        Tri(a, pa, b, pb, c, pc);
        Tri(a, pa, c, pc, d, pd);
    }

    // ---- circles ----

    /// <summary>
    /// A filled disc. <paramref name="softness"/> 0 gives a crisp disc with a one-pixel soft edge;
    /// 1 fades linearly from the centre to the rim (a glowing dot); values between feather that
    /// fraction of the radius.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color, float softness = 0f)
    {
        if (!(radius > 0f) || color.A == 0) return;
        float half = PixelSize * 0.5f;
        float inner = radius * (1f - Math.Clamp(softness, 0f, 1f)) - half;
        float outer = radius + half;
        Color c = Premultiply(color);
        if (radius < half) c = Scale(c, radius / half);   // smaller than a pixel: fade with coverage
        int n = CircleSegments(radius);
        Reserve(9 * n);
        float step = MathHelper.TwoPi / n;
        float cs = MathF.Cos(step), sn = MathF.Sin(step);
        Vector2 dir = new(1f, 0f);
        var clear = Color.Transparent;
        for (int i = 0; i < n; i++)
        {
            var next = new Vector2(dir.X * cs - dir.Y * sn, dir.X * sn + dir.Y * cs);
            if (i == n - 1) next = new Vector2(1f, 0f);   // close exactly
            Vector2 o0 = center + dir * outer, o1 = center + next * outer;
            if (inner > 0f)
            {
                Vector2 i0 = center + dir * inner, i1 = center + next * inner;
                Tri(center, c, i0, c, i1, c);
                Tri(i0, c, o0, clear, o1, clear);
                Tri(i0, c, o1, clear, i1, c);
            }
            else
            {
                Tri(center, c, o0, clear, o1, clear);
            }
            dir = next;
        }
    }

    // ---- polygons ----

    /// <summary>Starts a convex polygon; add its outline with <see cref="Point"/> or <see cref="Arc"/>
    /// in either winding, then <see cref="FillPolygon"/>.</summary>
    public void BeginPolygon() => polyCount = 0;

    public int PolygonPointCount => polyCount;

    public void Point(Vector2 p, Color color)
    {
        if (polyCount >= MaxPolygonPoints) return;
        if (polyCount > 0)
        {
            var d = p - polyPoints[polyCount - 1];
            if (d.LengthSquared() < 1e-12f) return;   // a repeated point adds nothing but a zero-length edge
        }
        polyPoints[polyCount] = p;
        polyColors[polyCount] = color;
        polyCount++;
    }

    /// <summary>Adds the points of an arc from angle <paramref name="from"/> to <paramref name="to"/>
    /// (radians, counter-clockwise when to &gt; from), both ends included.</summary>
    public void Arc(Vector2 center, float radius, float from, float to, int segments, Color color)
    {
        if (segments < 1) segments = 1;
        float step = (to - from) / segments;
        for (int i = 0; i <= segments; i++)
        {
            float a = from + step * i;
            Point(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, color);
        }
    }

    /// <summary>
    /// Fills the polygon begun with <see cref="BeginPolygon"/>, with a one-pixel soft edge centred on
    /// the outline. <paramref name="thickness"/> is the shape's smallest half-extent in world units:
    /// it keeps the edge from folding over in shapes thinner than a pixel, which fade instead.
    /// </summary>
    public void FillPolygon(float thickness = float.MaxValue)
    {
        int n = polyCount;
        if (n > 2 && (polyPoints[n - 1] - polyPoints[0]).LengthSquared() < 1e-12f) n--;
        if (n < 3) return;

        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = polyPoints[i];
            var q = polyPoints[i + 1 == n ? 0 : i + 1];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area) < 1e-12f) return;
        float orient = area > 0f ? 1f : -1f;   // counter-clockwise polygons have positive area

        // Outward unit normal of each edge i (from point i to point i+1).
        Vector2 lastNormal = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var d = polyPoints[i + 1 == n ? 0 : i + 1] - polyPoints[i];
            float len = d.Length();
            if (len > 1e-9f) lastNormal = new Vector2(d.Y, -d.X) * (orient / len);
            polyNormals[i] = lastNormal;
        }

        float half = PixelSize * 0.5f;
        float inset = MathF.Min(half, MathF.Max(thickness, 0f));
        float coverage = thickness < half ? MathF.Max(thickness, 0f) / half : 1f;

        Reserve(9 * n);
        var clear = Color.Transparent;
        // Each vertex moves along the miter of its two edges (i-1 and i): inward for the solid part,
        // outward for the transparent rim; the interior is a fan from vertex 0.
        Vector2 firstMiter = Miter(polyNormals[n - 1], polyNormals[0]);
        Vector2 inner0 = polyPoints[0] - firstMiter * inset;
        Color c0 = Scale(Premultiply(polyColors[0]), coverage);
        Vector2 prevInner = inner0, prevOuter = polyPoints[0] + firstMiter * half;
        Color prevColor = c0;
        for (int i = 1; i <= n; i++)
        {
            int k = i == n ? 0 : i;
            Vector2 m = k == 0 ? firstMiter : Miter(polyNormals[i - 1], polyNormals[k]);
            Vector2 inner = polyPoints[k] - m * inset;
            Vector2 outer = polyPoints[k] + m * half;
            Color ck = k == 0 ? c0 : Scale(Premultiply(polyColors[k]), coverage);
            if (i >= 2 && k != 0) Tri(inner0, c0, prevInner, prevColor, inner, ck);
            Tri(prevInner, prevColor, prevOuter, clear, outer, clear);
            Tri(prevInner, prevColor, outer, clear, inner, ck);
            prevInner = inner; prevOuter = outer; prevColor = ck;
        }
        polyCount = 0;
    }

    static Vector2 Miter(Vector2 nPrev, Vector2 nNext)
    {
        var m = nPrev + nNext;
        float len = m.Length();
        if (len < 1e-6f) return nNext;
        m /= len;
        float d = Vector2.Dot(m, nNext);
        return m / MathF.Max(d, 0.25f);   // sharp corners: the offset is capped at 4 edge widths
    }

    // ---- strokes ----

    /// <summary>A segment with round ends: radius <paramref name="ra"/> and colour <paramref name="ca"/>
    /// at a, <paramref name="rb"/> and <paramref name="cb"/> at b. Chained capsules make a polyline with
    /// round joins.</summary>
    public void FillCapsule(Vector2 a, Vector2 b, float ra, float rb, Color ca, Color cb)
    {
        var d = b - a;
        float len = d.Length();
        float rmax = MathF.Max(ra, rb);
        if (!(rmax > 0f)) return;
        if (len < rmax * 1e-3f)
        {
            FillCircle(a, rmax, ca);
            return;
        }
        float phi = MathF.Atan2(d.Y, d.X);
        BeginPolygon();
        Arc(b, rb, phi - MathHelper.PiOver2, phi + MathHelper.PiOver2, Math.Max(3, CircleSegments(rb) / 2), cb);
        Arc(a, ra, phi + MathHelper.PiOver2, phi + MathHelper.PiOver2 + MathHelper.Pi, Math.Max(3, CircleSegments(ra) / 2), ca);
        FillPolygon(MathF.Min(ra, rb));
    }

    /// <summary>A segment with square (butt) ends.</summary>
    public void FillSegment(Vector2 a, Vector2 b, float ra, float rb, Color ca, Color cb)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-9f) return;
        var n = new Vector2(-d.Y, d.X) / len;
        BeginPolygon();
        Point(a - n * ra, ca);
        Point(b - n * rb, cb);
        Point(b + n * rb, cb);
        Point(a + n * ra, ca);
        FillPolygon(MathF.Min(MathF.Min(ra, rb), len * 0.5f));
    }

    /// <summary>A box with rounded corners: centre, half extents and corner radius in world units,
    /// rotation in radians; <paramref name="top"/> and <paramref name="bottom"/> colour its local top
    /// and bottom edges (equal for a flat fill).</summary>
    public void FillRoundedBox(Vector2 center, Vector2 halfSize, float cornerRadius, float rotation, Color top, Color bottom)
    {
        float hx = MathF.Abs(halfSize.X), hy = MathF.Abs(halfSize.Y);
        if (hx <= 0f || hy <= 0f) return;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(hx, hy));
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        BeginPolygon();
        if (r <= PixelSize * 0.25f)
        {
            BoxPoint(center, c, s, hx, -hy, hy, top, bottom);
            BoxPoint(center, c, s, hx, hy, hy, top, bottom);
            BoxPoint(center, c, s, -hx, hy, hy, top, bottom);
            BoxPoint(center, c, s, -hx, -hy, hy, top, bottom);
        }
        else
        {
            int seg = Math.Max(2, CircleSegments(r) / 4);
            Corner(center, c, s, hx - r, -hy + r, r, -MathHelper.PiOver2, seg, hy, top, bottom);
            Corner(center, c, s, hx - r, hy - r, r, 0f, seg, hy, top, bottom);
            Corner(center, c, s, -hx + r, hy - r, r, MathHelper.PiOver2, seg, hy, top, bottom);
            Corner(center, c, s, -hx + r, -hy + r, r, MathHelper.Pi, seg, hy, top, bottom);
        }
        FillPolygon(MathF.Min(hx, hy));
    }

    void Corner(Vector2 center, float c, float s, float cx, float cy, float r, float from, int seg, float hy, Color top, Color bottom)
    {
        float step = MathHelper.PiOver2 / seg;
        for (int i = 0; i <= seg; i++)
        {
            float a = from + step * i;
            BoxPoint(center, c, s, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, hy, top, bottom);
        }
    }

    void BoxPoint(Vector2 center, float c, float s, float lx, float ly, float hy, Color top, Color bottom)
    {
        var col = top == bottom ? top : Color.Lerp(bottom, top, (ly + hy) / (2f * hy));
        Point(center + new Vector2(c * lx - s * ly, s * lx + c * ly), col);
    }
}

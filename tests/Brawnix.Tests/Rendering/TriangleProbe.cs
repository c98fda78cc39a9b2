using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Tests.Rendering;

/// <summary>A triangle sink that keeps every vertex and answers "how opaque is the picture here",
/// compositing the triangles in drawing order as the GPU's alpha blending would.</summary>
public sealed class TriangleProbe : ITriangleSink
{
    public readonly List<VertexPositionColor> Vertices = new();
    public int Calls;

    public void DrawTriangles(VertexPositionColor[] vertices, int vertexCount)
    {
        Calls++;
        for (int i = 0; i < vertexCount; i++) Vertices.Add(vertices[i]);
    }

    public int TriangleCount => Vertices.Count / 3;

    /// <summary>Composited alpha (0..1) at a world point.</summary>
    public float Alpha(Vector2 p) => Sample(p).a;

    /// <summary>Composited premultiplied colour at a world point (r, g, b, a in 0..1).</summary>
    public (float r, float g, float b, float a) Sample(Vector2 p, int firstTriangle = 0)
    {
        // Nudged off the exact point so it never sits on an edge shared by two triangles (the GPU
        // fills such a pixel once; a point on the edge would count both).
        p += new Vector2(1.37e-5f, 0.71e-5f);
        float r = 0, g = 0, b = 0, a = 0;
        for (int t = firstTriangle; t < TriangleCount; t++)
        {
            var v0 = Vertices[3 * t]; var v1 = Vertices[3 * t + 1]; var v2 = Vertices[3 * t + 2];
            if (!Barycentric(p, Flat(v0), Flat(v1), Flat(v2), out float w0, out float w1, out float w2)) continue;
            float sa = (v0.Color.A * w0 + v1.Color.A * w1 + v2.Color.A * w2) / 255f;
            float sr = (v0.Color.R * w0 + v1.Color.R * w1 + v2.Color.R * w2) / 255f;
            float sg = (v0.Color.G * w0 + v1.Color.G * w1 + v2.Color.G * w2) / 255f;
            float sb = (v0.Color.B * w0 + v1.Color.B * w1 + v2.Color.B * w2) / 255f;
            r = sr + r * (1 - sa); g = sg + g * (1 - sa); b = sb + b * (1 - sa); a = sa + a * (1 - sa);
        }
        return (r, g, b, a);
    }

    static Vector2 Flat(VertexPositionColor v) => new(v.Position.X, v.Position.Y);

    static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float w0, out float w1, out float w2)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        w0 = w1 = w2 = 0;
        if (MathF.Abs(d) < 1e-12f) return false;
        w0 = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        w1 = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        w2 = 1 - w0 - w1;
        return w0 > 0f && w1 > 0f && w2 > 0f;
    }

    /// <summary>The distinct opaque vertex colours in the order they first appear.</summary>
    public List<Color> OpaqueColorsInOrder()
    {
        var seen = new List<Color>();
        foreach (var v in Vertices)
            if (v.Color.A == 255 && (seen.Count == 0 || seen[^1] != v.Color) && !seen.Contains(v.Color)) seen.Add(v.Color);
        return seen;
    }
}

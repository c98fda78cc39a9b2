using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// A far picture behind an arena (a skyline, hills, a cave), made once from shapes: layers of quads
/// and discs in view units around the view's centre (the standard view is 17.8 × 10). A layer takes its
/// colour from the sky it is drawn over, so one picture suits every arena's palette: each corner is the
/// sky's colour at its height mixed with the sky's own dark "ink" by <see cref="PictureLayer.haze"/>
/// (far layers fade into the sky, near ones are dark), unless the layer has a fixed
/// <see cref="PictureLayer.tint"/> (lit windows, a sun).
/// </summary>
public sealed class BackdropPicture
{
    public string name = "";
    public readonly List<PictureLayer> layers = new();

    public BackdropPicture(string name) => this.name = name;

    /// <summary>Adds a layer and returns it to be filled.</summary>
    public PictureLayer Layer(float haze, Color? tint = null, float alpha = 1f)
    {
        var l = new PictureLayer { haze = haze, tint = tint, alpha = alpha };
        layers.Add(l);
        return l;
    }
}

/// <summary>One layer of a <see cref="BackdropPicture"/>.</summary>
public sealed class PictureLayer
{
    /// <summary>0: the sky's ink; 1: the sky itself at each corner's height.</summary>
    public float haze;
    /// <summary>A fixed colour instead of the sky's.</summary>
    public Color? tint;
    /// <summary>Opacity of the whole layer, 0 to 1.</summary>
    public float alpha = 1f;
    /// <summary>Discs only: 0 crisp, 1 a soft glow.</summary>
    public float softness;
    /// <summary>Quad corners, four per quad in order around it.</summary>
    public readonly List<Vector2> quads = new();
    /// <summary>Discs: centre and radius (x, y, r).</summary>
    public readonly List<Vector3> discs = new();

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d) { quads.Add(a); quads.Add(b); quads.Add(c); quads.Add(d); }

    /// <summary>An upright rectangle from (x0, y0) to (x1, y1).</summary>
    public void Rect(float x0, float y0, float x1, float y1) => Quad(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    /// <summary>A triangle (a quad with two corners on its tip).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 tip) => Quad(a, b, tip, tip);

    public void Disc(float x, float y, float r) => discs.Add(new Vector3(x, y, r));

    /// <summary>A silhouette: the ground between the profile heights <paramref name="heights"/> (evenly
    /// spread from <paramref name="x0"/> to <paramref name="x1"/>) and <paramref name="bottom"/>, one
    /// strip per step; or hanging from <paramref name="bottom"/> down to the profile when the profile lies
    /// below it (a cave's ceiling).</summary>
    public void Profile(float x0, float x1, float bottom, ReadOnlySpan<float> heights)
    {
        int n = heights.Length;
        if (n < 2) return;
        float step = (x1 - x0) / (n - 1);
        for (int i = 0; i + 1 < n; i++)
        {
            float xa = x0 + step * i, xb = xa + step;
            Quad(new(xa, bottom), new(xb, bottom), new(xb, heights[i + 1]), new(xa, heights[i]));
        }
    }
}

/// <summary>
/// Draws one <see cref="BackdropPicture"/> behind the arena, hanging on the main camera like the sky (a
/// shake moves the world, not the far picture) and scaled with the view's height. Put it in the
/// "Background" layer, behind everything else there. Nothing is drawn without a picture.
/// </summary>
public sealed class BackdropRenderer : Renderer
{
    public BackdropPicture? picture;

    /// <summary>Colours used when no sky is enabled (top, bottom).</summary>
    static readonly Color FallbackTop = new(58, 72, 104), FallbackBottom = new(168, 160, 170);

    public override void Draw(ShapeBatch batch)
    {
        var pic = picture;
        if (pic == null) return;
        var list = RenderList.For(gameObject.scene);
        var camera = list.MainCamera;
        var sky = list.Sky;
        var centre = camera?.Position ?? Vector2.Zero;
        float halfHeight = camera?.orthographicSize ?? WorldCamera.DefaultHalfHeight;
        float scale = halfHeight / WorldCamera.DefaultHalfHeight;
        var ink = Ink(sky);
        for (int li = 0; li < pic.layers.Count; li++)
        {
            var layer = pic.layers[li];
            var q = layer.quads;
            for (int i = 0; i + 3 < q.Count; i += 4)
            {
                Vector2 a = q[i], b = q[i + 1], c = q[i + 2], d = q[i + 3];
                batch.FillQuad(centre + a * scale, centre + b * scale, centre + c * scale, centre + d * scale,
                    ColorAt(layer, sky, ink, a.Y), ColorAt(layer, sky, ink, b.Y), ColorAt(layer, sky, ink, c.Y), ColorAt(layer, sky, ink, d.Y));
            }
            var discs = layer.discs;
            for (int i = 0; i < discs.Count; i++)
            {
                var disc = discs[i];
                batch.FillCircle(centre + new Vector2(disc.X, disc.Y) * scale, disc.Z * scale, ColorAt(layer, sky, ink, disc.Y), layer.softness);
            }
        }
    }

    /// <summary>The dark colour of a sky: its top and bottom mixed and taken most of the way to black.</summary>
    public static Color Ink(SkyBackdrop? sky)
    {
        var top = sky?.topColor ?? FallbackTop;
        var bottom = sky?.bottomColor ?? FallbackBottom;
        return Color.Lerp(Color.Lerp(top, bottom, 0.35f), Color.Black, 0.62f);
    }

    /// <summary>The colour of a layer's corner at view height <paramref name="y"/> (−5 bottom … 5 top).</summary>
    public static Color ColorAt(PictureLayer layer, SkyBackdrop? sky, Color ink, float y)
    {
        Color c;
        if (layer.tint is Color tint) c = tint;
        else
        {
            float t = (y + WorldCamera.DefaultHalfHeight) / (2f * WorldCamera.DefaultHalfHeight);
            var at = sky?.Evaluate(t) ?? Color.Lerp(FallbackBottom, FallbackTop, Math.Clamp(t, 0f, 1f));
            c = Color.Lerp(ink, at, layer.haze);
        }
        if (layer.alpha < 1f) c.A = (byte)(c.A * Math.Clamp(layer.alpha, 0f, 1f));
        return c;
    }
}

using Brawnix.Arena;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The far pictures behind the arenas, drawn by code: a city skyline, rolling hills, a cave, a desert
/// sunset and a mountain range. Each is made once, the same every time (its shapes come from a fixed
/// hash, not the game's random generator), in view units around the view's centre: x from −10 to 10
/// (the view is 17.8 wide), y from −5.6 to 5.6 (10 tall), so a small camera shake never shows an edge.
/// Layers fade into the arena's sky by their haze, far ones most.
/// </summary>
public static class BackdropArt
{
    public const string Skyline = "Skyline", Hills = "Hills", Caves = "Caves", Sunset = "Sunset", Peaks = "Peaks";

    /// <summary>Every picture's name, in the order <see cref="All"/> builds them.</summary>
    public static readonly IReadOnlyList<string> Names = [Skyline, Hills, Caves, Sunset, Peaks];

    /// <summary>Sorting order of the far picture in the "Background" layer: behind an arena's towers
    /// (−60) and the backdrop particles (−50).</summary>
    public const int PictureOrder = -100;

    const float Left = -10f, Right = 10f, Bottom = -5.6f, Top = 5.6f;

    static readonly Color WindowLight = new(255, 214, 140), SunCore = new(255, 236, 190), SunGlow = new(255, 170, 110),
        Snow = new(236, 240, 250), Crystal = new(150, 230, 255), Cloud = new(255, 240, 230);

    /// <summary>Every picture, newly made.</summary>
    public static BackdropPicture[] All() => [MakeSkyline(), MakeHills(), MakeCaves(), MakeSunset(), MakePeaks()];

    /// <summary>The backdrop of a stage: a renderer for the far picture under <paramref name="parent"/>
    /// and every picture to choose from; it shows none until one is chosen.</summary>
    public static MapBackground CreateBackground(GameObject parent)
    {
        var go = new GameObject("MapBackground", parent);
        var renderer = go.AddComponent<BackdropRenderer>();
        renderer.sortingLayerName = SortingLayers.Background;
        renderer.sortingOrder = PictureOrder;
        var background = go.AddComponent<MapBackground>();
        background.bgSprites = All();
        background.mapBackground = renderer;
        return background;
    }

    /// <summary>A number in [0, 1) fixed by <paramref name="i"/> and <paramref name="seed"/>.</summary>
    static float Hash(int i, int seed)
    {
        uint h = (uint)(i * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth noise along x: hashed values every unit, eased between.</summary>
    static float Noise(float x, int seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        f = f * f * (3f - 2f * f);
        return MathHelper.Lerp(Hash(i, seed), Hash(i + 1, seed), f);
    }

    static float[] Heights(int n, Func<float, float> at)
    {
        var h = new float[n];
        for (int i = 0; i < n; i++) h[i] = at(Left + (Right - Left) * i / (n - 1));
        return h;
    }

    static BackdropPicture MakeSkyline()
    {
        var p = new BackdropPicture(Skyline);
        // far towers, thin and tall, nearly the sky's colour
        var far = p.Layer(0.72f);
        for (float x = Left; x < Right;)
        {
            int k = (int)((x + 20f) * 7f);
            float w = 0.5f + Hash(k, 1) * 0.9f;
            float h = -1.2f + Hash(k, 2) * 3.4f;
            far.Rect(x, Bottom, x + w, h);
            if (Hash(k, 3) > 0.7f) far.Rect(x + w * 0.45f, h, x + w * 0.55f, h + 0.7f);   // a mast
            x += w + 0.05f + Hash(k, 4) * 0.3f;
        }
        // near blocks: wide, lower, with stepped roofs and lit windows
        var near = p.Layer(0.38f);
        var lit = p.Layer(0f, WindowLight, 0.55f);
        for (float x = Left; x < Right;)
        {
            int k = (int)((x + 20f) * 11f);
            float w = 1.1f + Hash(k, 5) * 1.5f;
            float h = -2.9f + Hash(k, 6) * 2.2f;
            near.Rect(x, Bottom, x + w, h);
            if (Hash(k, 7) > 0.5f) near.Rect(x + w * 0.2f, h, x + w * 0.7f, h + 0.35f);   // a roof block
            for (float wy = h - 0.45f; wy > Bottom + 0.3f; wy -= 0.42f)
                for (float wx = x + 0.18f; wx < x + w - 0.3f; wx += 0.36f)
                    if (Hash((int)(wx * 31f) + (int)(wy * 57f) * 101, 8) > 0.72f) lit.Rect(wx, wy, wx + 0.14f, wy + 0.18f);
            x += w + 0.04f;
        }
        return p;
    }

    static BackdropPicture MakeHills()
    {
        var p = new BackdropPicture(Hills);
        p.Layer(0.8f).Profile(Left, Right, Bottom, Heights(81, x => -0.6f + 1.6f * Noise(x * 0.35f, 11) + 0.4f * MathF.Sin(x * 0.3f)));
        p.Layer(0.58f).Profile(Left, Right, Bottom, Heights(81, x => -2.0f + 1.3f * Noise(x * 0.5f + 3f, 12)));
        var nearHeights = Heights(81, x => -3.1f + 0.9f * Noise(x * 0.7f + 7f, 13));
        var near = p.Layer(0.34f);
        near.Profile(Left, Right, Bottom, nearHeights);
        // round trees along the near ridge
        var trees = p.Layer(0.28f);
        for (int i = 0; i < 14; i++)
        {
            float x = Left + 0.8f + i * 1.35f + Hash(i, 14) * 0.6f;
            int at = (int)MathF.Round((x - Left) / (Right - Left) * 80f);
            float ground = nearHeights[Math.Clamp(at, 0, 80)];
            float r = 0.22f + Hash(i, 15) * 0.25f;
            trees.Rect(x - 0.04f, ground - 0.1f, x + 0.04f, ground + r * 1.2f);
            trees.Disc(x, ground + r * 1.6f, r);
        }
        return p;
    }

    static BackdropPicture MakeCaves()
    {
        var p = new BackdropPicture(Caves);
        // far rock columns
        var far = p.Layer(0.7f);
        for (int i = 0; i < 7; i++)
        {
            float x = Left + 1.2f + i * 3f + Hash(i, 21) * 1.2f;
            float w = 0.5f + Hash(i, 22) * 0.8f;
            far.Quad(new(x - w, Bottom), new(x + w, Bottom), new(x + w * 0.6f, Top), new(x - w * 0.6f, Top));
        }
        // the ceiling hanging down, with stalactites
        // each tooth grows out of the rock's edge where it stands: its base lies inside the mass
        static float CeilingAt(float x) => 3.9f + 0.9f * Noise(x * 0.8f, 23);
        static float FloorAt(float x) => -3.6f + 0.8f * Noise(x * 0.9f + 5f, 27);
        var ceiling = p.Layer(0.3f);
        ceiling.Profile(Left, Right, Top, Heights(61, CeilingAt));
        for (int i = 0; i < 22; i++)
        {
            float x = Left + 0.3f + i * 0.92f + Hash(i, 24) * 0.4f;
            float w = 0.12f + Hash(i, 25) * 0.22f;
            float len = 0.6f + Hash(i, 26) * 1.8f;
            ceiling.Triangle(new(x + w, 5f), new(x - w, 5f), new(x, CeilingAt(x) - len));
        }
        // the floor with stalagmites
        var floor = p.Layer(0.38f);
        floor.Profile(Left, Right, Bottom, Heights(61, FloorAt));
        for (int i = 0; i < 16; i++)
        {
            float x = Left + 0.5f + i * 1.25f + Hash(i, 28) * 0.5f;
            float w = 0.15f + Hash(i, 29) * 0.25f;
            float len = 0.4f + Hash(i, 30) * 1.3f;
            floor.Triangle(new(x - w, -4.4f), new(x + w, -4.4f), new(x, FloorAt(x) + len));
        }
        // glowing crystals in the walls
        var glow = p.Layer(0f, Crystal, 0.35f);
        glow.softness = 1f;
        var crystals = p.Layer(0f, Crystal, 0.75f);
        for (int i = 0; i < 6; i++)
        {
            float x = Left + 1.5f + i * 3.3f + Hash(i, 31);
            float y = MathF.Min(FloorAt(x), FloorAt(x + 0.25f)) - 0.05f;   // standing on the floor
            glow.Disc(x, y + 0.2f, 0.7f);
            crystals.Triangle(new(x - 0.1f, y), new(x + 0.1f, y), new(x + 0.03f, y + 0.5f));
            crystals.Triangle(new(x + 0.05f, y), new(x + 0.22f, y), new(x + 0.25f, y + 0.32f));
        }
        return p;
    }

    static BackdropPicture MakeSunset()
    {
        var p = new BackdropPicture(Sunset);
        var glow = p.Layer(0f, SunGlow, 0.28f);
        glow.softness = 1f;
        glow.Disc(2.6f, -0.2f, 3.6f);
        p.Layer(0f, SunCore, 0.9f).Disc(2.6f, -0.2f, 1.25f);
        // thin cloud streaks across the sun
        var clouds = p.Layer(0f, Cloud, 0.18f);
        for (int i = 0; i < 6; i++)
        {
            float y = 0.4f + i * 0.55f + Hash(i, 41) * 0.2f;
            float x = -8f + Hash(i, 42) * 8f;
            float w = 3f + Hash(i, 43) * 5f;
            clouds.Quad(new(x, y), new(x + w, y + 0.05f), new(x + w - 0.3f, y + 0.16f), new(x + 0.4f, y + 0.12f));
        }
        // flat-topped mesas far off, dunes near
        var mesas = p.Layer(0.55f);
        for (int i = 0; i < 5; i++)
        {
            float x = Left + 1f + i * 4.2f + Hash(i, 44) * 1.5f;
            float w = 0.8f + Hash(i, 45) * 1.6f;
            float h = -1.4f + Hash(i, 46) * 1.4f;
            mesas.Quad(new(x - w - 0.6f, -2.2f), new(x + w + 0.6f, -2.2f), new(x + w, h), new(x - w, h));
        }
        p.Layer(0.52f).Profile(Left, Right, Bottom, Heights(61, x => -2.3f + 0.2f * Noise(x * 0.6f, 47)));
        p.Layer(0.22f).Profile(Left, Right, Bottom, Heights(61, x => -3.4f + 0.7f * MathF.Sin(x * 0.45f + 1f) * Noise(x * 0.3f, 48)));
        return p;
    }

    static BackdropPicture MakePeaks()
    {
        var p = new BackdropPicture(Peaks);
        // a jagged range: peaks at hashed places, straight flanks between
        var range = new float[41];
        for (int i = 0; i < range.Length; i++) range[i] = -1.2f + (i % 2 == 0 ? 2.6f : 0.6f) * (0.4f + Hash(i, 51)) + 0.8f * Noise(i * 0.4f, 52);
        p.Layer(0.7f).Profile(Left, Right, Bottom, range);
        var snow = p.Layer(0f, Snow, 0.55f);
        float step = (Right - Left) / (range.Length - 1);
        for (int i = 2; i + 1 < range.Length; i += 2)
        {
            float x = Left + step * i, y = range[i];
            if (y < 1.4f) continue;
            // a cap down the flanks toward both neighbours, a quarter of the way
            var l = new Vector2(x - step, range[i - 1]);
            var r = new Vector2(x + step, range[i + 1]);
            var tip = new Vector2(x, y);
            snow.Triangle(Vector2.Lerp(tip, l, 0.28f), Vector2.Lerp(tip, r, 0.28f), tip);
        }
        p.Layer(0.5f).Profile(Left, Right, Bottom, Heights(61, x => -2.2f + 0.8f * Noise(x * 0.5f + 9f, 53)));
        // pines along the near slope
        var pines = p.Layer(0.25f);
        pines.Profile(Left, Right, Bottom, Heights(41, x => -3.6f + 0.3f * Noise(x + 2f, 54)));
        for (int i = 0; i < 34; i++)
        {
            float x = Left + 0.3f + i * 0.6f + Hash(i, 55) * 0.3f;
            float h = 0.7f + Hash(i, 56) * 0.9f;
            float w = h * 0.28f;
            pines.Triangle(new(x - w, -3.5f), new(x + w, -3.5f), new(x, -3.5f + h));
        }
        return p;
    }
}

using Brawnix.Data;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using static Brawnix.Platform.UI.PixelCanvas;

namespace Brawnix.Content;

/// <summary>
/// The game's own icons in the sprite atlas, handed to it at start-up (<see cref="RegisterAll"/>): the
/// coin carries its own gold; the fist, the gun and every catalogue weapon's icon are white, tinted by
/// the widgets that show them. Sizes are reference pixels.
/// </summary>
public static class GameArt
{
    public const string Coin = "coin";
    public const string Fist = "fist";
    public const string Gun = "gun";
    /// <summary>The game's emblem: a stickman throwing a punch on a gold tile (the loading screen, the
    /// window's icon).</summary>
    public const string Emblem = "emblem";

    static readonly Color gold = new(255, 196, 46), goldDark = new(196, 122, 18), goldLight = new(255, 226, 110);

    public static void RegisterAll(SpriteAtlas a)
    {
        RegisterBasics(a);
        RegisterWeaponIcons(a);
    }

    /// <summary>The icons that need no content file: the coin, the fist and the generic gun. The game
    /// hands these over at once, before the content files are read.</summary>
    public static void RegisterBasics(SpriteAtlas a)
    {
        a.Register(Coin, 64, 64, PaintCoin);
        a.Register(Fist, 64, 64, PaintFist);
        a.Register(Gun, 96, 48, PaintGun);
        a.Register(Emblem, 64, 64, PaintEmblem);
    }

    /// <summary>The emblem painted at <paramref name="pixels"/> × <paramref name="pixels"/>, straight
    /// (not premultiplied) RGBA rows from the top: the window's icon and the icon file of an install.</summary>
    public static Color[] EmblemPixels(int pixels)
    {
        var c = new PixelCanvas(64, 64, pixels / 64f);
        PaintEmblem(c);
        var result = new Color[c.PixelWidth * c.PixelHeight];
        for (int y = 0; y < c.PixelHeight; y++)
            for (int x = 0; x < c.PixelWidth; x++) result[y * c.PixelWidth + x] = c.GetPixel(x, y);
        return result;
    }

    static void PaintEmblem(PixelCanvas c)
    {
        // the tile: gold, lighter at the top
        c.Fill(RoundedBox(1, 1, 62, 62, 14), p => Color.Lerp(goldLight, goldDark, p.Y / 64f));
        c.Fill(Outline(RoundedBox(2.5f, 2.5f, 59, 59, 12.5f), 1.4f), new Color(255, 255, 255, 90));
        // a stickman mid-punch, in ink, his fist landing on a white burst
        var ink = new Color(22, 24, 40);
        c.Fill(Star(new Vector2(52, 25), 10, 4.5f, 7), Color.White);
        var body = Union(
            PixelCanvas.Circle(new Vector2(22, 15), 6.5f),                       // head
            Capsule(new Vector2(23, 23), new Vector2(27, 39), 3.6f),             // torso
            Capsule(new Vector2(27, 39), new Vector2(17, 55), 3.2f),             // back leg
            Capsule(new Vector2(27, 39), new Vector2(38, 54), 3.2f),             // front leg
            Capsule(new Vector2(24, 26), new Vector2(14, 35), 3f),               // guard arm
            Capsule(new Vector2(24, 25), new Vector2(44, 25), 3.2f),             // punching arm
            PixelCanvas.Circle(new Vector2(46, 25), 5f));                        // fist
        c.Fill(Grow(body, 2.2f), new Color(255, 255, 255, 200));
        c.Fill(body, ink);
    }

    /// <summary>Every catalogue weapon's icon, and every outfit's (a stickman wearing it); waits for the
    /// content files (read on a worker at start-up), so the game calls it off the game thread or once they
    /// are in. A broken content file stops the start with its own one-line message; then there are no
    /// such icons to paint.</summary>
    public static void RegisterWeaponIcons(SpriteAtlas a)
    {
        IReadOnlyList<WeaponTemplate>? weapons = null;
        IReadOnlyList<OutfitData>? outfits = null;
        try
        {
            weapons = GameContent.Shipped.Weapons;
            outfits = GameContent.Shipped.Outfits;
        }
        catch (ContentError) { }
        if (weapons != null) RegisterWeapons(a, weapons);
        if (outfits != null) OutfitLooks.RegisterIcons(a, outfits);
    }

    /// <summary>Size of a weapon's icon, reference pixels.</summary>
    public const int WeaponIconWidth = 128, WeaponIconHeight = 64;
    /// <summary>Free border around a weapon's drawing in its icon, reference pixels.</summary>
    const float WeaponIconMargin = 4f;

    /// <summary>Each weapon's icon under its <see cref="WeaponTemplate.sprName"/>: the silhouette the gun
    /// is drawn with in the arena (the same parts), fitted into the icon with its barrel to the right.</summary>
    public static void RegisterWeapons(SpriteAtlas a, IReadOnlyList<WeaponTemplate> weapons)
    {
        foreach (var w in weapons)
        {
            var parts = w.body.silhouette;
            a.Register(w.sprName, WeaponIconWidth, WeaponIconHeight, c => c.Fill(WeaponIcon(parts, WeaponIconWidth, WeaponIconHeight), Color.White));
        }
    }

    /// <summary>The silhouette <paramref name="parts"/> (gun units, y up) as one shape in an icon of
    /// <paramref name="width"/> × <paramref name="height"/> reference pixels (y down), centred and as
    /// large as fits.</summary>
    public static Sdf WeaponIcon(IReadOnlyList<SilhouettePart> parts, float width, float height)
    {
        var shapes = new Sdf[parts.Count];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        void Include(Vector2 p)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.shape == "polygon")
            {
                var pts = Array.ConvertAll(part.points, ContentValues.Point);
                foreach (var p in pts) Include(p);
                shapes[i] = PixelCanvas.Polygon(pts);
                continue;
            }
            var centre = ContentValues.Point(part.at);
            if (part.shape == "circle")
            {
                float r = part.size[0] / 2f;
                Include(centre - new Vector2(r)); Include(centre + new Vector2(r));
                shapes[i] = PixelCanvas.Circle(centre, r);
                continue;
            }
            var half = ContentValues.Point(part.size) / 2f;
            float turn = MathHelper.ToRadians(part.degrees);
            var (sin, cos) = MathF.SinCos(turn);
            foreach (var corner in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) })
                Include(centre + new Vector2(corner.X * cos - corner.Y * sin, corner.X * sin + corner.Y * cos));
            shapes[i] = TurnedBox(centre, half, turn, part.corner);
        }
        var gun = Union(shapes);
        float k = MathF.Min((width - 2f * WeaponIconMargin) / (maxX - minX), (height - 2f * WeaponIconMargin) / (maxY - minY));
        var mid = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
        var iconMid = new Vector2(width / 2f, height / 2f);
        // icon pixels to gun units and back: distances scale by k
        return p => k * gun(new Vector2((p.X - iconMid.X) / k + mid.X, mid.Y - (p.Y - iconMid.Y) / k));
    }

    /// <summary>A box of half-size <paramref name="half"/> centred on <paramref name="centre"/>, turned by
    /// <paramref name="turn"/> radians, corners rounded by <paramref name="corner"/>.</summary>
    static Sdf TurnedBox(Vector2 centre, Vector2 half, float turn, float corner)
    {
        var (sin, cos) = MathF.SinCos(-turn);
        var inner = new Vector2(half.X - corner, half.Y - corner);
        return p =>
        {
            var d = p - centre;
            var q = new Vector2(MathF.Abs(d.X * cos - d.Y * sin), MathF.Abs(d.X * sin + d.Y * cos)) - inner;
            return new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        };
    }

    static void PaintCoin(PixelCanvas c)
    {
        var center = new Vector2(32, 32);
        c.Fill(PixelCanvas.Circle(center, 30), goldDark);
        c.Fill(PixelCanvas.Circle(center, 26.5f), gold);
        c.Fill(PixelCanvas.Ring(center, 21, 2f), new Color(214, 146, 24));
        c.Fill(PixelCanvas.Star(center + new Vector2(0, 1), 13, 5.5f), goldLight);
        // Shine on the upper left of the rim.
        c.Fill(Intersect(PixelCanvas.Ring(center, 24, 3f), p => (p.X - 32f) + (p.Y - 32f) + 20f), new Color(255, 255, 255, 110));
    }

    static void PaintFist(PixelCanvas c)
    {
        // Four knuckles over a palm, the thumb folded across; the gaps are cut so the shape reads at small sizes.
        var knuckles = Union(PixelCanvas.Circle(new Vector2(17, 21), 8), PixelCanvas.Circle(new Vector2(27, 18), 8.5f),
                             PixelCanvas.Circle(new Vector2(38, 18), 8.5f), PixelCanvas.Circle(new Vector2(48, 21), 8));
        var palm = RoundedBox(9, 20, 47, 30, 10);
        var wrist = RoundedBox(18, 44, 30, 16, 4);
        c.Fill(Union(knuckles, palm, wrist), Color.White);
        c.Cut(Capsule(new Vector2(22, 13), new Vector2(22, 27), 0.9f));
        c.Cut(Capsule(new Vector2(32.5f, 11), new Vector2(32.5f, 27), 0.9f));
        c.Cut(Capsule(new Vector2(43, 13), new Vector2(43, 27), 0.9f));
        c.Cut(Outline(Capsule(new Vector2(14, 35), new Vector2(38, 35), 5f), 1.6f));
    }

    static void PaintGun(PixelCanvas c)
    {
        var barrel = RoundedBox(30, 10, 60, 10, 2);
        var body = RoundedBox(8, 8, 50, 18, 4);
        var sight = RoundedBox(80, 6, 6, 6, 1.5f);
        var grip = PixelCanvas.Polygon(new(14, 22), new(32, 22), new(26, 44), new(8, 44));
        var guard = Intersect(PixelCanvas.Ring(new Vector2(36, 24), 8, 3f), p => 24f - p.Y);
        c.Fill(Grow(Union(barrel, body, sight, grip), 0.5f), Color.White);
        c.Fill(guard, Color.White);
        c.Fill(Capsule(new Vector2(36, 25), new Vector2(34, 30), 1.6f), Color.White);
    }
}

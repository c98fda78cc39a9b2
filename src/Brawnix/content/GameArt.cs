using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using static Brawnix.Platform.UI.PixelCanvas;

namespace Brawnix.Content;

/// <summary>
/// The game's own icons in the sprite atlas, handed to it at start-up (<see cref="RegisterAll"/>): the
/// coin carries its own gold; the fist and the gun are white, tinted by the buttons that show them.
/// Sizes are reference pixels.
/// </summary>
public static class GameArt
{
    public const string Coin = "coin";
    public const string Fist = "fist";
    public const string Gun = "gun";

    static readonly Color gold = new(255, 196, 46), goldDark = new(196, 122, 18), goldLight = new(255, 226, 110);

    public static void RegisterAll(SpriteAtlas a)
    {
        a.Register(Coin, 64, 64, PaintCoin);
        a.Register(Fist, 64, 64, PaintFist);
        a.Register(Gun, 96, 48, PaintGun);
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

using Brawnix.Data;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using static Brawnix.Platform.UI.PixelCanvas;

namespace Brawnix.Screens;

/// <summary>
/// The pictures of the missions panel and the daily reward: one glyph per mission type, registered
/// under the type's card icon name (<see cref="Mission.IconSprite"/>), and the gift of the daily reward.
/// Glyphs are white on a 64 × 64 reference-pixel square, drawn on a round medallion in the type's
/// colour (<see cref="TypeColor"/>).
/// </summary>
public static class MissionArt
{
    /// <summary>The daily reward's gift box.</summary>
    public const string Gift = "mission_gift";

    /// <summary>The medallion behind a mission type's glyph.</summary>
    public static Color TypeColor(MissionType type) => type switch
    {
        MissionType.Kill => new Color(226, 74, 70),
        MissionType.Shoot => new Color(240, 140, 40),
        MissionType.Win => new Color(226, 168, 24),
        MissionType.DealDamage => new Color(210, 72, 170),
        MissionType.Run => new Color(36, 176, 168),
        MissionType.PickUpWeapon => new Color(70, 124, 236),
        MissionType.Headshot => new Color(136, 92, 236),
        _ => new Color(104, 116, 160),
    };

    public static void Register(SpriteAtlas a)
    {
        if (a.Has(Gift)) return;
        a.Register(Mission.IconSprite(MissionType.Kill), 64, 64, PaintSkull);
        a.Register(Mission.IconSprite(MissionType.Shoot), 64, 64, PaintBullets);
        a.Register(Mission.IconSprite(MissionType.Win), 64, 64, PaintTrophy);
        a.Register(Mission.IconSprite(MissionType.DealDamage), 64, 64, PaintBurst);
        a.Register(Mission.IconSprite(MissionType.Run), 64, 64, PaintDash);
        a.Register(Mission.IconSprite(MissionType.PickUpWeapon), 64, 64, PaintPickup);
        a.Register(Mission.IconSprite(MissionType.Headshot), 64, 64, PaintCrosshair);
        a.Register(Gift, 64, 64, PaintGift);
    }

    static void PaintSkull(PixelCanvas c)
    {
        var head = Union(Circle(new Vector2(32, 27), 19), RoundedBox(20, 34, 24, 20, 5));
        c.Fill(head, Color.White);
        c.Cut(Circle(new Vector2(24.5f, 28), 5.5f));
        c.Cut(Circle(new Vector2(39.5f, 28), 5.5f));
        c.Cut(Polygon(new(32, 33), new(35, 40), new(29, 40)));
        // teeth
        c.Cut(Capsule(new Vector2(27, 46), new Vector2(27, 56), 1.2f));
        c.Cut(Capsule(new Vector2(32, 46), new Vector2(32, 56), 1.2f));
        c.Cut(Capsule(new Vector2(37, 46), new Vector2(37, 56), 1.2f));
    }

    static void PaintBullets(PixelCanvas c)
    {
        // two cartridges standing side by side: a round-nosed slug over a case with a rim
        foreach (float x in new[] { 21f, 43f })
        {
            var slug = Union(Circle(new Vector2(x, 20), 8), RoundedBox(x - 8, 20, 16, 8, 0));
            var shell = RoundedBox(x - 8.5f, 30, 17, 22, 2);
            var rim = RoundedBox(x - 10, 52, 20, 6, 2);
            c.Fill(Union(slug, shell, rim), Color.White);
        }
    }

    static void PaintTrophy(PixelCanvas c)
    {
        var cup = Intersect(Circle(new Vector2(32, 14), 20), p => 8f - p.Y);   // lower half of a disc, y ≥ 8
        var lip = RoundedBox(11, 6, 42, 7, 3);
        var handles = Union(Intersect(Ring(new Vector2(14, 20), 7, 4), p => p.X - 16f), Intersect(Ring(new Vector2(50, 20), 7, 4), p => 48f - p.X));
        var stem = RoundedBox(29, 32, 6, 12, 1);
        var foot = Union(RoundedBox(22, 43, 20, 6, 2), RoundedBox(17, 50, 30, 8, 3));
        c.Fill(Union(cup, lip, handles, stem, foot), Color.White);
        c.Cut(Star(new Vector2(32, 20), 7, 3));
    }

    static void PaintBurst(PixelCanvas c)
    {
        c.Fill(Star(new Vector2(32, 33), 29, 14, 8), Color.White);
        c.Cut(Star(new Vector2(32, 33), 12, 6, 8));
    }

    static void PaintDash(PixelCanvas c)
    {
        // an arrow running right with speed lines behind it
        var arrow = Polygon(new(26, 14), new(56, 32), new(26, 50), new(32, 32));
        c.Fill(arrow, Color.White);
        c.Fill(Capsule(new Vector2(8, 22), new Vector2(24, 22), 3f), Color.White);
        c.Fill(Capsule(new Vector2(4, 32), new Vector2(26, 32), 3f), Color.White);
        c.Fill(Capsule(new Vector2(8, 42), new Vector2(24, 42), 3f), Color.White);
    }

    static void PaintPickup(PixelCanvas c)
    {
        // a pistol under an arrow pointing up
        var barrel = RoundedBox(8, 34, 44, 10, 3);
        var grip = Polygon(new(12, 42), new(25, 42), new(21, 60), new(8, 60));
        var sight = RoundedBox(46, 31, 5, 4, 1);
        c.Fill(Union(barrel, grip, sight), Color.White);
        c.Fill(Polygon(new(44, 4), new(57, 18), new(31, 18)), Color.White);
        c.Fill(Capsule(new Vector2(44, 16), new Vector2(44, 26), 3.5f), Color.White);
    }

    static void PaintCrosshair(PixelCanvas c)
    {
        var m = new Vector2(32, 32);
        c.Fill(Ring(m, 19, 4.5f), Color.White);
        c.Fill(Capsule(new Vector2(32, 3), new Vector2(32, 18), 2.5f), Color.White);
        c.Fill(Capsule(new Vector2(32, 46), new Vector2(32, 61), 2.5f), Color.White);
        c.Fill(Capsule(new Vector2(3, 32), new Vector2(18, 32), 2.5f), Color.White);
        c.Fill(Capsule(new Vector2(46, 32), new Vector2(61, 32), 2.5f), Color.White);
        c.Fill(Circle(m, 5), Color.White);
    }

    static void PaintGift(PixelCanvas c)
    {
        var box = RoundedBox(11, 30, 42, 28, 3);
        var lid = RoundedBox(7, 21, 50, 11, 3);
        var bow = Union(Ring(new Vector2(24, 14), 6, 4.5f), Ring(new Vector2(40, 14), 6, 4.5f));
        c.Fill(Union(box, lid, bow), Color.White);
        // the ribbon shows as two thin gaps down the middle, and one between the lid and the box
        c.Cut(Capsule(new Vector2(28, 21), new Vector2(28, 58), 1.1f));
        c.Cut(Capsule(new Vector2(36, 21), new Vector2(36, 58), 1.1f));
        c.Cut(Capsule(new Vector2(11, 31.5f), new Vector2(53, 31.5f), 1.1f));
    }
}

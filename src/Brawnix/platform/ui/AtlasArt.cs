/*
 * Registers the built-in sprites with an atlas, giving it a key, a pixel size and a callback that
 * paints on a PixelCanvas. Shapes are functions from a point to a signed distance, negative
 * inside, so they can be grown, shrunk, joined and intersected before a colour is filled in. Y
 * runs downward, and coordinates are pixels of the sprite's own canvas. Fills are layered: a later
 * one covers an earlier one, so rims come before faces and highlights come last. RegisterAll is
 * the entry point; the private helpers build outlines or paint icons for it, and the only state is
 * the fixed palette.
 */
using Microsoft.Xna.Framework;
using static Brawnix.Platform.UI.PixelCanvas;

namespace Brawnix.Platform.UI;

/// <summary>
/// The shared art of the 2D layer, painted at load time. Shapes meant to be tinted (panels, buttons,
/// bars, control icons) are white; icons (star, heart, shield, snowflake, badge) carry their own
/// colours. Sizes are reference pixels; the names are the constants below. The game adds its own
/// entries (the coin, the fist, the gun) at start-up.
/// </summary>
public static class AtlasArt
{
    /// <summary>
    /// These strings are the atlas keys that RegisterAll registers under, so code that looks a
    /// sprite up by name depends on the exact text.
    /// </summary>
    public const string White = "white";
    public const string Panel = "panel";
    public const string PanelFrame = "panel_frame";
    public const string ButtonShape = "button";
    public const string Bar = "bar";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Glow = "glow";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Heal = "heal";
    public const string Plus = "plus";
    public const string Shield = "shield";
    public const string Snowflake = "snowflake";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string ArrowJump = "arrow_jump";
    public const string Badge = "badge";
    public const string Lock = "lock";
    public const string Check = "check";
    public const string Close = "close";
    public const string Pause = "pause";
    public const string Play = "play";
    public const string Video = "video";

    /// <summary>
    /// The dark shades make rims, the plain ones faces and the light ones highlights.
    /// </summary>
    static readonly Color gold = new(255, 196, 46), goldDark = new(196, 122, 18), goldLight = new(255, 226, 110);
    static readonly Color red = new(236, 64, 82), redDark = new(170, 30, 50);
    static readonly Color blue = new(56, 132, 246), blueLight = new(120, 186, 255);
    static readonly Color ice = new(130, 224, 255);

    public static void RegisterAll(SpriteAtlas a)
    {
        // A constant distance of -100 is deep inside at every point, so the whole square is solid,
        // with no softened edge.
        a.Register(White, 8, 8, c => c.Fill(_ => -100f, Color.White));

        // Panels and buttons: white, tinted by the widget; 9-sliced so any size keeps round corners.
        a.Register(Panel, 64, 64, c => c.Fill(RoundedBox(1, 1, 62, 62, 18), Color.White), 24);
        a.Register(PanelFrame, 64, 64, c => c.Fill(Outline(RoundedBox(2.5f, 2.5f, 59, 59, 17), 3f), Color.White), 24);
        a.Register(ButtonShape, 64, 64, c =>
        {
            // A darker lip under the face gives the button its depth; the face fades slightly downward.
            c.Fill(RoundedBox(1, 5, 62, 58, 18), new Color(150, 150, 150));
            // The face ends at y 57 and the lip at 63, which leaves 6 pixels of lip showing. The
            // blend runs from 0 at y 1 to 1 at y 57; halfway down, at y 29, it is 0.5.
            c.Fill(RoundedBox(1, 1, 62, 56, 18), p => Color.Lerp(Color.White, new Color(222, 222, 222), Math.Clamp((p.Y - 1f) / 56f, 0f, 1f)));
            // The intersection keeps the faint gloss from spilling over the face's rounded
            // corners.
            c.Fill(Intersect(RoundedBox(5, 4, 54, 22, 14), RoundedBox(1, 1, 62, 56, 18)), new Color(255, 255, 255, 60));
        }, 24);
        // Bars keep a stretchable middle in both directions (a 9-slice needs one); thin bars shrink the
        // corners to fit, so a 16-pixel bar still has fully round ends.
        a.Register(Bar, 48, 32, c => c.Fill(RoundedBox(0.5f, 0.5f, 47, 31, 12), Color.White), 13);

        a.Register(Circle, 64, 64, c => c.Fill(PixelCanvas.Circle(new Vector2(32, 32), 31), Color.White));
        a.Register(Ring, 64, 64, c => c.Fill(PixelCanvas.Ring(new Vector2(32, 32), 28, 6), Color.White));
        a.Register(Glow, 64, 64, c => c.Fill(PixelCanvas.Circle(new Vector2(32, 32), 32), p =>
        {
            // Squaring makes the glow fall off softly: 1 at the centre, 0.25 at 16 pixels and 0
            // from 32 outward. Only alpha varies, so a tint colours it evenly.
            float t = 1f - Math.Clamp(Vector2.Distance(p, new Vector2(32, 32)) / 32f, 0f, 1f);
            return new Color(1f, 1f, 1f, t * t);
        }));

        a.Register(Star, 64, 64, c =>
        {
            var star = PixelCanvas.Star(new Vector2(32, 34), 30, 13);
            // Growing by 1 and then shrinking by 2.5 leaves a dark rim about 3.5 pixels wide.
            c.Fill(Grow(star, 1f), goldDark);
            c.Fill(Grow(star, -2.5f), gold);
            // p.Y - 30 is negative above y 30, so only the upper part of the gold face is
            // lightened and the rim stays dark.
            c.Fill(Intersect(Grow(star, -2.5f), p => p.Y - 30f), goldLight);
        });
        a.Register(Heart, 64, 64, c => PaintHeart(c, red, redDark));
        a.Register(Heal, 64, 64, c =>
        {
            PaintHeart(c, new Color(64, 206, 110), new Color(28, 140, 70));
            c.Fill(PlusShape(32, 31, 22, 7), Color.White);
        });
        a.Register(Plus, 64, 64, c => c.Fill(PlusShape(32, 32, 44, 12), Color.White));
        a.Register(Shield, 64, 64, c =>
        {
            var shield = ShieldShape();
            c.Fill(Grow(shield, 1.5f), new Color(24, 70, 160));
            c.Fill(Grow(shield, -2f), blue);
            c.Fill(Intersect(Grow(shield, -2f), p => p.X - 32f), blueLight);   // lit left half
            c.Fill(Capsule(new Vector2(32, 16), new Vector2(32, 46), 2f), new Color(255, 255, 255, 120));
        });
        a.Register(Snowflake, 64, 64, PaintSnowflake);

        // Control icons: white, tinted by the controls (a held walk button turns yellow).
        a.Register(ArrowLeft, 64, 64, c => c.Fill(Grow(PixelCanvas.Polygon(new(46, 10), new(14, 32), new(46, 54)), 3f), Color.White));
        a.Register(ArrowRight, 64, 64, c => c.Fill(Grow(PixelCanvas.Polygon(new(18, 10), new(50, 32), new(18, 54)), 3f), Color.White));
        a.Register(ArrowJump, 64, 64, c =>
        {
            c.Fill(Grow(PixelCanvas.Polygon(new(32, 6), new(54, 32), new(10, 32)), 3f), Color.White);
            // The stem starts at y 28, above the head's base at 32, so the two overlap without a
            // gap.
            c.Fill(RoundedBox(24, 28, 16, 28, 4), Color.White);
        });
        a.Register(Badge, 32, 32, c =>
        {
            c.Fill(PixelCanvas.Circle(new Vector2(16, 16), 15), Color.White);
            c.Fill(PixelCanvas.Circle(new Vector2(16, 16), 12), new Color(232, 44, 54));
        });
        a.Register(Lock, 64, 64, c =>
        {
            // The half-plane keeps the ring above y 28. The legs start at 26 to overlap it, stand
            // 13 pixels either side of x 32 to match its radius, and use half its thickness as
            // their own radius.
            var shackle = Intersect(PixelCanvas.Ring(new Vector2(32, 26), 13, 6), p => p.Y - 28f);
            var legs = Union(Capsule(new Vector2(19, 26), new Vector2(19, 34), 3f), Capsule(new Vector2(45, 26), new Vector2(45, 34), 3f));
            c.Fill(Union(shackle, legs), Color.White);
            c.Fill(RoundedBox(12, 30, 40, 28, 6), Color.White);
            // The keyhole must be cut after the body is filled, or that fill would cover it.
            c.Cut(Union(PixelCanvas.Circle(new Vector2(32, 41), 4.5f), Capsule(new Vector2(32, 41), new Vector2(32, 50), 2f)));
        });
        // Both strokes share the point (26, 48) and the same radius, so the corner joins smoothly.
        a.Register(Check, 64, 64, c => c.Fill(Union(Capsule(new Vector2(12, 34), new Vector2(26, 48), 5f), Capsule(new Vector2(26, 48), new Vector2(52, 16), 5f)), Color.White));
        a.Register(Close, 64, 64, c => c.Fill(Union(Capsule(new Vector2(16, 16), new Vector2(48, 48), 5.5f), Capsule(new Vector2(48, 16), new Vector2(16, 48), 5.5f)), Color.White));
        a.Register(Pause, 64, 64, c => c.Fill(Union(RoundedBox(14, 10, 13, 44, 4), RoundedBox(37, 10, 13, 44, 4)), Color.White));
        a.Register(Play, 64, 64, c => c.Fill(Grow(PixelCanvas.Polygon(new(20, 12), new(50, 32), new(20, 52)), 3f), Color.White));
        a.Register(Video, 64, 64, c =>
        {
            c.Fill(RoundedBox(6, 18, 36, 28, 6), Color.White);
            c.Fill(Grow(PixelCanvas.Polygon(new(44, 32), new(58, 21), new(58, 43)), 1.5f), Color.White);
        });
    }

    /// <summary>
    /// Joins two rounded bars centred on (cx, cy), where size is the full length of an arm pair.
    /// Size 44 and thickness 12 at (32, 32) give bars spanning 10 to 54, with a corner radius of
    /// 3.6.
    /// </summary>
    static Sdf PlusShape(float cx, float cy, float size, float thickness)
        => Union(RoundedBox(cx - size / 2, cy - thickness / 2, size, thickness, thickness * 0.3f),
                 RoundedBox(cx - thickness / 2, cy - size / 2, thickness, size, thickness * 0.3f));

    /// <summary>
    /// Symmetric about x 32; a point moved on one side needs its partner moved too.
    /// </summary>
    static Sdf HeartShape()
        => Union(PixelCanvas.Circle(new Vector2(21, 24), 14), PixelCanvas.Circle(new Vector2(43, 24), 14),
                 // The body reaches up between the lobes, so the shrunk face has no seam where they meet.
                 PixelCanvas.Polygon(new(10, 22), new(54, 22), new(55.5f, 30), new(32, 56), new(8.5f, 30)));

    /// <summary>
    /// Shared by the Heart and Heal icons, which differ in colours and in the plus that Heal adds
    /// afterwards.
    /// </summary>
    static void PaintHeart(PixelCanvas c, Color face, Color edge)
    {
        var heart = HeartShape();
        c.Fill(Grow(heart, 1.5f), edge);
        c.Fill(Grow(heart, -1.5f), face);
        c.Fill(Capsule(new Vector2(17, 20), new Vector2(22, 16), 3f), new Color(255, 255, 255, 130));
    }

    /// <summary>
    /// Lists the outline in one continuous turn: from the peak down the right side, through the
    /// bottom and back up the left.
    /// </summary>
    static Sdf ShieldShape()
    {
        // Flat top with a small peak, straight sides, a curved point at the bottom.
        var pts = new List<Vector2> { new(32, 5), new(54, 12), new(54, 30) };
        // Runs over 1 to 7 only, because t = 0 and t = 1 would repeat (54, 30) and (32, 59), which
        // are added separately.
        for (int i = 1; i < 8; i++)
        {
            float t = i / 8f;
            // The sine drops steeply at first and levels out at the bottom. For i = 4, t is 0.5
            // and the point is about (43, 50.5).
            pts.Add(new Vector2(54 - 22 * t, 30 + 29 * MathF.Sin(t * MathF.PI / 2)));
        }
        pts.Add(new Vector2(32, 59));
        // Counts down so the outline carries on upward from the bottom; counting up would make it
        // cross itself. The x formula mirrors the right side, so i = 4 gives about (21, 50.5).
        for (int i = 7; i >= 1; i--)
        {
            float t = i / 8f;
            pts.Add(new Vector2(10 + 22 * t, 30 + 29 * MathF.Sin(t * MathF.PI / 2)));
        }
        pts.Add(new Vector2(10, 30));
        pts.Add(new Vector2(10, 12));
        return PixelCanvas.Polygon(pts.ToArray());
    }

    static void PaintSnowflake(PixelCanvas c)
    {
        var center = new Vector2(32, 32);
        var parts = new List<Sdf>();
        for (int k = 0; k < 6; k++)
        {
            // Steps of 60 degrees, starting at -90 degrees, which points up because y grows
            // downward.
            float ang = k * MathF.PI / 3f - MathF.PI / 2f;
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            // The direction turned by a right angle, used to lean the two branches to either side
            // of the arm.
            var side = new Vector2(-dir.Y, dir.X);
            parts.Add(Capsule(center, center + dir * 26, 3f));
            var fork = center + dir * 15;
            // dir + side has length √2, so a branch is about 9.9 pixels long at 45 degrees. On the
            // top arm the fork is (32, 17) and the tips are (39, 10) and (25, 10).
            parts.Add(Capsule(fork, fork + (dir + side) * 7, 2.5f));
            parts.Add(Capsule(fork, fork + (dir - side) * 7, 2.5f));
        }
        // Joined before growing, so the dark rim follows the whole flake and does not cross the
        // ice where arms meet.
        var flake = Union(parts.ToArray());
        c.Fill(Grow(flake, 1.5f), new Color(30, 110, 170));
        c.Fill(flake, ice);
    }
}

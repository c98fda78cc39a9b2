/*
 * Checks the sprite atlas from registration to finished pixels, reading them straight from the
 * returned array. An entry is registered with a name, a size and a painter; Paint then lays all
 * entries out in one texture, and TryGetSource tells where each one landed, so that rectangle is
 * the key for finding an entry's pixels. The name and size theory reads the shared default atlas,
 * while the other tests fill atlases of their own, so their registrations stay out of the shared
 * one. The last test covers the split route, StartPainting followed by PaintForUpload, against a
 * plain Paint.
 */
using Brawnix.Content;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]   // shares the active scene and the sprite atlas with the engine tests
public class AtlasTests
{
    [Theory]
    [InlineData(AtlasArt.White, 8, 8)]
    [InlineData(AtlasArt.Panel, 64, 64)]
    [InlineData(AtlasArt.ButtonShape, 64, 64)]
    [InlineData(GameArt.Coin, 64, 64)]
    [InlineData(AtlasArt.Heal, 64, 64)]
    [InlineData(AtlasArt.Shield, 64, 64)]
    [InlineData(AtlasArt.Snowflake, 64, 64)]
    [InlineData(AtlasArt.ArrowJump, 64, 64)]
    [InlineData(GameArt.Gun, 96, 48)]
    [InlineData(AtlasArt.Badge, 32, 32)]
    public void Shared_art_is_known_by_name_without_a_device(string name, int w, int h)
    {
        // Nothing is registered here, so the default atlas must already hold the shared art.
        // SizeOf gives the registered size, not the area taken in the texture.
        Assert.True(SpriteAtlas.Default.Has(name));
        Assert.Equal(new Point(w, h), SpriteAtlas.Default.SizeOf(name));
    }

    [Fact]
    public void Unknown_names_have_no_size_and_pixel_perfect_leaves_them_alone()
    {
        var atlas = new SpriteAtlas();
        Assert.False(atlas.Has("Card_Unlocked"));
        Assert.False(atlas.Has(null));
        Assert.Equal(Point.Zero, atlas.SizeOf("Card_Unlocked"));

        var scene = new Brawnix.Platform.Scene();
        var s = new Brawnix.Platform.GameObject("card", null, scene).AddComponent<UISprite>();
        // The size is set by hand before the name, so a later change of size can only come from
        // MakePixelPerfect.
        s.Atlas = atlas;
        s.Size = new Vector2(33, 44);
        s.SpriteName = "Card_Unlocked";
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(33, 44), s.Size);

        // Registering after the sprite took the name is enough: the second MakePixelPerfect finds
        // the entry and 33 × 44 becomes 180 × 240.
        atlas.Register("Card_Unlocked", 180, 240, c => c.Fill(PixelCanvas.RoundedBox(0, 0, 180, 240, 20), Color.White), 30);
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(180, 240), s.Size);
        Assert.True(s.IsSliced);
        s.Type = UISpriteType.Simple;
        Assert.False(s.IsSliced);
        // No TestWorld owns this scene, so the test clears it itself.
        scene.Clear();
    }

    [Fact]
    public void Painting_packs_every_entry_apart_with_its_shape_drawn()
    {
        var atlas = new SpriteAtlas();
        AtlasArt.RegisterAll(atlas);
        GameArt.RegisterAll(atlas);
        var pixels = atlas.Paint(out int width, out int height);
        Assert.Equal(SpriteAtlas.TextureWidth, width);
        Assert.Equal(width * height, pixels.Length);

        var rects = new List<Rectangle>();
        foreach (var name in atlas.Names())
        {
            Assert.True(atlas.TryGetSource(name, out var src, out var size, out _, out _, out _, out _));
            Assert.True(src.Right <= width && src.Bottom <= height && src.X >= 0 && src.Y >= 0, name);
            rects.Add(src);
        }
        // Compares each pair once. Rectangles that only touch, such as 0..80 and 80..160, do not
        // intersect and pass.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Intersects(rects[j]), $"{rects[i]} overlaps {rects[j]}");

        // A round shape: solid in the middle, clear in the corner, a soft (partly covered) edge.
        atlas.TryGetSource(AtlasArt.Circle, out var circle, out _, out _, out _, out _, out _);
        // Turns a position inside the circle's cell into an index in the row-major array: with the
        // cell at (10, 4), Px(1, 1) reads pixels[5 * width + 11].
        Color Px(int x, int y) => pixels[(circle.Y + y) * width + circle.X + x];
        Assert.Equal(255, Px(circle.Width / 2, circle.Height / 2).A);
        Assert.Equal(0, Px(1, 1).A);
        bool soft = false;
        // Walks the middle row from the left edge to the centre, crossing the rim once.
        for (int x = 0; x < circle.Width / 2; x++) { byte a = Px(x, circle.Height / 2).A; if (a > 0 && a < 255) soft = true; }
        Assert.True(soft, "the circle's edge should be anti-aliased");

        // The coin carries its own gold; pixels are premultiplied (no channel above alpha).
        atlas.TryGetSource(GameArt.Coin, out var coin, out _, out _, out _, out _, out _);
        // The 22 counts texture pixels down from the centre, so it depends on the coin's design
        // and painted scale.
        var mid = pixels[(coin.Y + coin.Height / 2 + 22) * width + coin.X + coin.Width / 2];   // between star and inner ring
        Assert.True(mid.R > 200 && mid.G > 120 && mid.B < 120, mid.ToString());
        // In premultiplied form a half-covered pure red is about (128, 0, 0, 128).
        foreach (var p in pixels) Assert.True(p.R <= p.A && p.G <= p.A && p.B <= p.A);
    }

    [Fact]
    public void A_painter_that_throws_leaves_a_blank_entry_and_the_rest_intact()
    {
        var atlas = new SpriteAtlas();
        atlas.Register("broken", 16, 16, _ => throw new InvalidOperationException("bad art"));
        // A constant negative distance counts as inside everywhere, so even the cell's corner
        // pixel, read below, must be white.
        atlas.Register(AtlasArt.White, 8, 8, c => c.Fill(_ => -1f, Color.White));
        var pixels = atlas.Paint(out int width, out _);
        Assert.True(atlas.TryGetSource(AtlasArt.White, out var white, out _, out _, out _, out _, out _));
        Assert.Equal(Color.White, pixels[white.Y * width + white.X]);
    }

    [Fact]
    public void Painting_on_a_worker_gives_the_same_pixels_and_entries_registered_meanwhile_are_painted_too()
    {
        var reference = new SpriteAtlas();
        AtlasArt.RegisterAll(reference);
        reference.Register("late", 40, 20, c => c.Fill(PixelCanvas.Circle(new Vector2(10, 10), 8), Color.Red));
        // The three atlases register the same entries in the same order, which lets whole textures
        // be compared pixel by pixel.
        var expected = reference.Paint(out int w0, out int h0);

        // Nothing registered after the worker started: its painting is uploaded as it is.
        var early = new SpriteAtlas();
        AtlasArt.RegisterAll(early);
        early.Register("late", 40, 20, c => c.Fill(PixelCanvas.Circle(new Vector2(10, 10), 8), Color.Red));
        early.StartPainting();
        Assert.Equal(expected, early.PaintForUpload(out int w1, out int h1, out bool current));
        Assert.True(current);
        Assert.Equal((w0, h0), (w1, h1));

        // An entry registered while the worker paints: the upload paints again with it in place.
        var atlas = new SpriteAtlas();
        AtlasArt.RegisterAll(atlas);
        atlas.StartPainting();
        // The worker may be finished or still painting by now; the expected result is the same
        // either way.
        atlas.Register("late", 40, 20, c => c.Fill(PixelCanvas.Circle(new Vector2(10, 10), 8), Color.Red));
        Assert.Equal(expected, atlas.PaintForUpload(out _, out _, out current));
        Assert.True(current);
        Assert.True(atlas.TryGetSource("late", out var src, out _, out _, out _, out _, out _));
        // The 40 × 20 entry takes 80 × 40 in the texture, two texture pixels per registered unit.
        // Only the size is compared, as the position is up to the packing.
        Assert.Equal(new Rectangle(0, 0, 80, 40).Size, src.Size);
    }
}

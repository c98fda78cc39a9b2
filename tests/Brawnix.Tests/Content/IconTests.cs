using Brawnix.Content;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Brawnix.Tests.Content;

/// <summary>The icon an install puts beside the program is the emblem the game paints for its window.</summary>
public class IconTests
{
    static Color[] Decode(byte[] png, out int width, out int height)
    {
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        width = img.Width;
        height = img.Height;
        var pixels = new Color[width * height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(img.Data[i * 4], img.Data[i * 4 + 1], img.Data[i * 4 + 2], img.Data[i * 4 + 3]);
        return pixels;
    }

    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel()
    {
        var pixels = new Color[7 * 3];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(i * 12, 255 - i * 5, i * 7 % 256, i % 4 * 80);
        using var png = new MemoryStream();
        PngFile.Write(png, pixels, 7, 3);
        Assert.Equal(pixels, Decode(png.ToArray(), out int w, out int h));
        Assert.Equal((7, 3), (w, h));
        Assert.Throws<ArgumentException>(() => PngFile.Write(new MemoryStream(), pixels, 5, 3));
    }

    [Fact]
    public void The_shipped_icon_files_hold_the_emblem_the_game_paints()
    {
        var painted = GameArt.EmblemPixels(256);
        // the tile is gold and opaque in the middle of its edge, the corner outside it clear, the fighter dark
        Assert.Equal(0, painted[0].A);
        Assert.True(painted[128 * 256 + 6] is { A: 255, R: > 200, B: < 120 });
        Assert.Contains(painted, c => c.A == 255 && c.R < 40 && c.G < 40);

        string png = Path.Combine(AppContext.BaseDirectory, "brawnix.png");   // copied beside the program
        Assert.True(painted.SequenceEqual(Decode(File.ReadAllBytes(png), out int w, out int h)),
            "brawnix.png differs from the emblem: write it again with `brawnix icon --out packaging/brawnix.png`");
        Assert.Equal((256, 256), (w, h));

        // the Windows icon holds the same picture, as a PNG after its 22-byte header
        string ico = Path.Combine(ContentRoot(), "packaging", "brawnix.ico");
        var bytes = File.ReadAllBytes(ico);
        Assert.Equal(new byte[] { 0, 0, 1, 0, 1, 0 }, bytes[..6]);
        Assert.True(painted.SequenceEqual(Decode(bytes[22..], out _, out _)),
            "brawnix.ico differs from the emblem: write it again with `brawnix icon --out packaging/brawnix.ico`");
    }

    /// <summary>The repository's root, found upward from the test's folder.</summary>
    static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brawnix.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Brawnix.slnx) was not found above the tests");
    }
}

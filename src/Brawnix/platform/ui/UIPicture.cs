using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Platform.UI;

/// <summary>
/// A picture that is not in the atlas: RGBA pixels handed over at run time (a downloaded image), drawn
/// stretched over the widget's rectangle. The pixels become a texture the first time the picture is drawn,
/// on the game thread; giving new pixels frees the old texture.
/// </summary>
public sealed class UIPicture : Widget
{
    int width, height;
    byte[]? pixels;
    Texture2D? texture;

    /// <summary>True once pixels have been given.</summary>
    public bool HasPicture => pixels != null || texture != null;

    /// <summary>Gives the picture <paramref name="w"/> × <paramref name="h"/> pixels, four bytes each
    /// (red, green, blue, alpha, rows from the top). Wrong sizes are refused and clear the picture.</summary>
    public void SetPixels(int w, int h, byte[]? rgba)
    {
        ReleaseTexture();
        if (rgba == null || w <= 0 || h <= 0 || rgba.Length != (long)w * h * 4) { pixels = null; return; }
        width = w;
        height = h;
        // the batch blends premultiplied colours
        var own = new byte[rgba.Length];
        for (int i = 0; i < own.Length; i += 4)
        {
            int a = rgba[i + 3];
            own[i] = (byte)(rgba[i] * a / 255);
            own[i + 1] = (byte)(rgba[i + 1] * a / 255);
            own[i + 2] = (byte)(rgba[i + 2] * a / 255);
            own[i + 3] = (byte)a;
        }
        pixels = own;
    }

    internal Texture2D? TextureFor(GraphicsDevice device)
    {
        if (texture == null && pixels != null)
        {
            texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            pixels = null;
        }
        return texture;
    }

    void ReleaseTexture()
    {
        texture?.Dispose();
        texture = null;
    }

    protected internal override void OnDestroy()
    {
        ReleaseTexture();
        pixels = null;
        base.OnDestroy();
    }
}

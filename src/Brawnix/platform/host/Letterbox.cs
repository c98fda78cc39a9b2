using Microsoft.Xna.Framework;

namespace Brawnix.Platform;

/// <summary>
/// The 16:9 view inside a window of any shape: the largest centred 16:9 rectangle, with bars on the
/// two sides that are left over. The world camera and the 2D screens both draw into it; the screens'
/// 1280 × 720 reference layout is scaled into it, never stretched.
/// </summary>
public static class Letterbox
{
    /// <summary>Width of the screens' reference layout, in reference pixels.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>Height of the screens' reference layout, in reference pixels.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>
    /// The largest 16:9 rectangle centred in a window of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. Sizes are whole pixels rounded down, so the rectangle always fits; an empty or negative
    /// window (minimised) gives an empty rectangle.
    /// </summary>
    public static Rectangle Fit(int width, int height) => Fit(width, height, 16, 9);

    /// <summary>The largest centred rectangle of aspect <paramref name="aspectW"/>:<paramref name="aspectH"/>.</summary>
    public static Rectangle Fit(int width, int height, int aspectW, int aspectH)
    {
        if (width <= 0 || height <= 0 || aspectW <= 0 || aspectH <= 0) return Rectangle.Empty;
        int w, h;
        // 64-bit products: a huge window must not overflow the comparison.
        if ((long)width * aspectH >= (long)height * aspectW)
        {
            h = height;                                          // wider than 16:9: bars left and right
            w = (int)((long)height * aspectW / aspectH);
        }
        else
        {
            w = width;                                           // taller than 16:9: bars top and bottom
            h = (int)((long)width * aspectH / aspectW);
        }
        if (w <= 0 || h <= 0) return Rectangle.Empty;
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>Screen pixels per reference pixel for a view (horizontal and vertical).</summary>
    public static Vector2 Scale(Rectangle view)
        => new(view.Width / (float)ReferenceWidth, view.Height / (float)ReferenceHeight);

    /// <summary>
    /// A window point (pixels, origin top-left) as a reference-layout point (1280 × 720, y down).
    /// Points on the bars map outside 0..1280 / 0..720. An empty view maps every point to
    /// (−1, −1), off the layout, so nothing is hit while the window is minimised.
    /// </summary>
    public static Vector2 ToReference(Vector2 screen, Rectangle view)
    {
        if (view.Width <= 0 || view.Height <= 0) return new Vector2(-1f, -1f);
        return new Vector2(
            (screen.X - view.X) * ReferenceWidth / view.Width,
            (screen.Y - view.Y) * ReferenceHeight / view.Height);
    }

    /// <summary>A reference-layout point as a window point (pixels) for a view.</summary>
    public static Vector2 ToScreen(Vector2 reference, Rectangle view)
        => new(view.X + reference.X * view.Width / ReferenceWidth,
               view.Y + reference.Y * view.Height / ReferenceHeight);
}

using System.Globalization;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>Turns the content files' plain values into the game's types. The builders use these on
/// records that passed the check, so they do not check again.</summary>
public static class ContentValues
{
    /// <summary>"#RRGGBB" (opaque) or "#RRGGBBAA".</summary>
    public static bool TryColor(string? text, out Color color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Color(string text) => TryColor(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour");

    public static Vector2 Point(float[] xy) => new(xy[0], xy[1]);
}

using System.Text;
using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>A stretch of visible text with one colour: a markup colour, or the label's own colour.</summary>
public readonly struct MarkupRun
{
    /// <summary>First character, in the text with the markup removed.</summary>
    public readonly int Start;
    public readonly int Length;
    /// <summary>False: drawn in the label's colour.</summary>
    public readonly bool HasColor;
    public readonly Color Color;

    public MarkupRun(int start, int length, bool hasColor, Color color)
    {
        Start = start; Length = length; HasColor = hasColor; Color = color;
    }

    public override string ToString() => HasColor ? $"{Start}+{Length} #{Color.R:X2}{Color.G:X2}{Color.B:X2}{Color.A:X2}" : $"{Start}+{Length} plain";
}

/// <summary>
/// The labels' colour markup: "[RRGGBB]" (opaque) or "[RRGGBBAA]" starts a colour, "[-]" returns
/// to the one before (colours nest as a stack), hex digits in either case. Anything else in square
/// brackets, and a bracket that never closes, is ordinary text and stays visible. A "[-]" with no
/// colour open is dropped.
/// </summary>
public static class UIMarkup
{
    /// <summary>Fills <paramref name="runs"/> with the coloured stretches and returns the visible text.</summary>
    public static string Parse(string? text, List<MarkupRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0)
        {
            runs.Add(new MarkupRun(0, text.Length, false, Color.White));
            return text;
        }

        var sb = new StringBuilder(text.Length);
        var stack = new List<Color>(2);
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '[' && TryReadTag(text, i, out int tagLength, out bool pop, out Color color))
            {
                if (pop)
                {
                    if (stack.Count > 0)
                    {
                        CloseRun(runs, sb.Length, ref runStart, stack);
                        stack.RemoveAt(stack.Count - 1);
                    }
                }
                else
                {
                    CloseRun(runs, sb.Length, ref runStart, stack);
                    stack.Add(color);
                }
                i += tagLength;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        CloseRun(runs, sb.Length, ref runStart, stack);
        return sb.ToString();
    }

    /// <summary>The visible text: the text with every well-formed tag removed.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('[') < 0) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryReadTag(text, i, out int tagLength, out _, out _)) { i += tagLength; continue; }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    static void CloseRun(List<MarkupRun> runs, int end, ref int runStart, List<Color> stack)
    {
        if (end > runStart)
        {
            bool has = stack.Count > 0;
            runs.Add(new MarkupRun(runStart, end - runStart, has, has ? stack[^1] : Color.White));
        }
        runStart = end;
    }

    /// <summary>Reads a tag starting at <paramref name="at"/> (which holds '['): "[-]", or 6 or 8 hex digits.</summary>
    internal static bool TryReadTag(string s, int at, out int length, out bool pop, out Color color)
    {
        length = 0; pop = false; color = default;
        if (at + 2 < s.Length && s[at + 1] == '-' && s[at + 2] == ']')
        {
            length = 3; pop = true;
            return true;
        }
        int digits = 0;
        while (digits < 9 && at + 1 + digits < s.Length && IsHex(s[at + 1 + digits])) digits++;
        if (digits != 6 && digits != 8) return false;
        int close = at + 1 + digits;
        if (close >= s.Length || s[close] != ']') return false;
        byte r = Byte(s, at + 1), g = Byte(s, at + 3), b = Byte(s, at + 5);
        byte a = digits == 8 ? Byte(s, at + 7) : (byte)255;
        color = new Color(r, g, b, a);
        length = digits + 2;
        return true;
    }

    static bool IsHex(char c) => (c >= '0' && c <= '9') || (c >= 'a' && c <= 'f') || (c >= 'A' && c <= 'F');

    static int Nibble(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    static byte Byte(string s, int i) => (byte)(Nibble(s[i]) * 16 + Nibble(s[i + 1]));
}

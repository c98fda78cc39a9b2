using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

public enum TextAlignment { Left, Center, Right }

/// <summary>Readability over the game: none, a dark outline round every glyph, or a drop shadow.</summary>
public enum LabelEffect { None, Outline, Shadow }

/// <summary>One laid-out line: a stretch of the visible text and its width in pixels of the layout's font size.</summary>
internal struct TextLine
{
    public int Start, Length;
    public float Width;
}

/// <summary>The part of a markup run that falls on one line.</summary>
internal struct TextPiece
{
    public int Line, Start, Length;
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Text on the 2D layer, with the colour markup of <see cref="UIMarkup"/>. Its colour is the
/// widget's <see cref="Widget.Color"/>; markup colours replace it for their stretch (their alpha still
/// follows the label's alpha). Lines break at "\n" and, with a <see cref="WrapWidth"/>, between words
/// (a word longer than the line breaks between letters).
///
/// Size: with <see cref="AutoSize"/> (the default) the widget is as large as its text; setting
/// <see cref="Width"/> or <see cref="Height"/> fixes the box instead, and the text is aligned inside it
/// (horizontally by <see cref="Alignment"/>, vertically centred). Measuring needs the fonts loaded
/// (<see cref="Fonts.Load"/>) but no graphics device; without fonts the text measures zero wide.
/// The markup is parsed and the lines laid out again only when the text or a text setting changes.
/// </summary>
public sealed class Label : Widget
{
    string text = "";
    string visible = "";
    int fontSize = 32;
    UIFont font = UIFont.Text;
    float wrapWidth;
    bool autoSize = true;
    bool markupDirty, layoutDirty = true;
    int layoutGeneration = -1;
    float measuredWidth, lineHeight;

    internal readonly List<MarkupRun> runs = new();
    internal readonly List<TextLine> lines = new();
    internal readonly List<TextPiece> pieces = new();
    internal int layoutVersion;

    // What the renderer measured at its own pixel size (kept here so drawing allocates nothing).
    internal int drawPx = -1, drawVersion = -1, drawGeneration = -1;
    internal float[] drawPieceX = Array.Empty<float>();
    internal float[] drawLineWidth = Array.Empty<float>();
    internal float drawLineHeight;

    /// <summary>The text with its markup, as set.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            markupDirty = true;
            layoutDirty = true;
        }
    }

    /// <summary>Font size in reference pixels (1..512).</summary>
    public int FontSize
    {
        get => fontSize;
        set { int v = Math.Clamp(value, 1, 512); if (v != fontSize) { fontSize = v; layoutDirty = true; } }
    }

    public UIFont Font
    {
        get => font;
        set { if (value != font) { font = value; layoutDirty = true; } }
    }

    /// <summary>Line width in reference pixels at which words wrap; 0 (the default) never wraps.</summary>
    public float WrapWidth
    {
        get => wrapWidth;
        set { float v = NonNegative(value); if (v != wrapWidth) { wrapWidth = v; layoutDirty = true; } }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline (the default: the house look is white text with a dark outline), shadow or none.</summary>
    public LabelEffect Effect { get; set; } = LabelEffect.Outline;

    /// <summary>Colour of the shadow (the outline is always black, faded with the label).</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 170);

    /// <summary>Outline thickness or shadow offset, in reference pixels.</summary>
    public float EffectDistance { get; set; } = 1.5f;

    /// <summary>Widget size follows the text; switched off by setting <see cref="Width"/> or <see cref="Height"/>.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => autoSize = value;
    }

    public override float Width
    {
        get
        {
            if (!autoSize) return base.Width;
            EnsureLayout();
            return measuredWidth;
        }
        set { autoSize = false; base.Width = value; }
    }

    public override float Height
    {
        get
        {
            if (!autoSize) return base.Height;
            EnsureLayout();
            return lines.Count * lineHeight;
        }
        set { autoSize = false; base.Height = value; }
    }

    /// <summary>The text a player sees: markup removed.</summary>
    public string VisibleText
    {
        get { EnsureMarkup(); return visible; }
    }

    /// <summary>The coloured stretches of <see cref="VisibleText"/>.</summary>
    public IReadOnlyList<MarkupRun> Runs
    {
        get { EnsureMarkup(); return runs; }
    }

    public int LineCount
    {
        get { EnsureLayout(); return lines.Count; }
    }

    /// <summary>The visible text of one laid-out line.</summary>
    public string GetLineText(int index)
    {
        EnsureLayout();
        var l = lines[index];
        return visible.Substring(l.Start, l.Length);
    }

    /// <summary>Width and height of the laid-out text in reference pixels.</summary>
    public Vector2 TextSize
    {
        get { EnsureLayout(); return new Vector2(measuredWidth, lines.Count * lineHeight); }
    }

    /// <summary>Height of one line in reference pixels.</summary>
    public float LineHeight
    {
        get { EnsureLayout(); return lineHeight; }
    }

    /// <summary>Takes over every setting and the text of another label (a clone of a sample label). The
    /// layout is this label's own: a label must never share its lists with another.</summary>
    public void CopyFrom(Label source)
    {
        CopyWidgetFrom(source);
        autoSize = source.autoSize;
        FontSize = source.FontSize;
        Font = source.Font;
        WrapWidth = source.WrapWidth;
        Alignment = source.Alignment;
        Effect = source.Effect;
        EffectColor = source.EffectColor;
        EffectDistance = source.EffectDistance;
        Text = source.Text;
        layoutDirty = true;
    }

    /// <summary>The visible text of any markup string.</summary>
    public static string StripMarkup(string? markup) => UIMarkup.Strip(markup);

    void EnsureMarkup()
    {
        if (!markupDirty) return;
        visible = UIMarkup.Parse(text, runs);
        markupDirty = false;
        layoutDirty = true;
    }

    /// <summary>Parses and lays out again if the text, a setting or the fonts changed.</summary>
    internal void EnsureLayout()
    {
        EnsureMarkup();
        if (!layoutDirty && layoutGeneration == Fonts.Generation) return;
        lock (Fonts.Gate)
        {
            var f = Fonts.GetFont(font, fontSize);
            lineHeight = f?.LineHeight ?? fontSize;
            lines.Clear();
            pieces.Clear();
            measuredWidth = 0f;
            if (visible.Length > 0)
            {
                int p = 0;
                while (true)
                {
                    int nl = visible.IndexOf('\n', p);
                    int end = nl < 0 ? visible.Length : nl;
                    BreakParagraph(f, p, end);
                    if (nl < 0) break;
                    p = nl + 1;
                }
            }
            for (int i = 0; i < lines.Count; i++) if (lines[i].Width > measuredWidth) measuredWidth = lines[i].Width;
            BuildPieces();
        }
        layoutDirty = false;
        layoutGeneration = Fonts.Generation;
        layoutVersion++;
    }

    void BreakParagraph(SpriteFontBase? f, int start, int end)
    {
        if (f == null || wrapWidth <= 0f || start == end)
        {
            AddLine(f, start, end);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int fit = -1;
            int pos = lineStart;
            while (true)
            {
                int space = visible.IndexOf(' ', pos, end - pos);
                int wordEnd = space < 0 ? end : space;
                if (wordEnd > lineStart && Measure(f, lineStart, wordEnd - lineStart) <= wrapWidth) fit = wordEnd;
                else if (wordEnd > lineStart) break;
                if (wordEnd >= end) break;
                pos = wordEnd + 1;
            }
            if (fit < 0)
            {
                // The first word alone is too long: break it between letters (at least one per line).
                int wordEnd = visible.IndexOf(' ', lineStart, end - lineStart);
                if (wordEnd < 0) wordEnd = end;
                fit = lineStart + 1;
                while (fit < wordEnd && Measure(f, lineStart, fit + 1 - lineStart) <= wrapWidth) fit++;
            }
            AddLine(f, lineStart, fit);
            lineStart = fit;
            while (lineStart < end && visible[lineStart] == ' ') lineStart++;   // a wrapped line starts at its word
        }
    }

    void AddLine(SpriteFontBase? f, int start, int end)
    {
        lines.Add(new TextLine { Start = start, Length = end - start, Width = f == null ? 0f : Measure(f, start, end - start) });
    }

    float Measure(SpriteFontBase f, int start, int length)
    {
        if (length <= 0) return 0f;
        string s = start == 0 && length == visible.Length ? visible : visible.Substring(start, length);
        return f.MeasureString(s).X;
    }

    void BuildPieces()
    {
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            int lineEnd = line.Start + line.Length;
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                int a = Math.Max(run.Start, line.Start), b = Math.Min(run.Start + run.Length, lineEnd);
                if (b > a) pieces.Add(new TextPiece { Line = li, Start = a, Length = b - a, HasColor = run.HasColor, Color = run.Color });
            }
        }
    }

    internal string VisibleTextRaw => visible;
}

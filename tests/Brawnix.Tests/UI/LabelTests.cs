/*
 * Checks how labels measure, wrap and lay out text, and how a font set copes with missing or
 * damaged files. The label tests load the shared fonts, build a label in a scene of its own,
 * change its settings and read sizes or lines back, which also brings the layout up to date. The
 * font tests fill temporary directories with the files each case needs, so the committed fonts are
 * only read. Both classes belong to the "Engine" collection, whose tests xUnit does not run in
 * parallel with one another, because they rely on static state such as the fonts and the log.
 */
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.UI;

[Collection("Engine")]   // shares the active scene with the engine tests
public class LabelTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fonts are asked for before each one and a
    /// failed load shows here instead of as odd widths later.
    /// </summary>
    public LabelTests() => Assert.True(Fonts.Load(), "the committed fonts should all load");

    static Label NewLabel(string text, int size = 32, UIFont font = UIFont.Text)
    {
        var scene = new Scene();
        var l = new GameObject("lb", null, scene).AddComponent<Label>();
        l.FontSize = size;
        l.Font = font;
        l.Text = text;
        return l;
    }

    [Fact]
    public void Text_is_measured_without_a_device_and_markup_takes_no_room()
    {
        var plain = NewLabel("Coins 1200");
        // Holds a six-digit colour code, an eight-digit one and the closing [-], so each form must
        // be left out of both the width and the visible text.
        var marked = NewLabel("[FFEA00]Coins[-] [FF0000FF]1200[-]");
        Assert.True(plain.Width > 100 && plain.Width < 250, $"width {plain.Width}");
        Assert.Equal(plain.Width, marked.Width, 1);
        Assert.Equal(plain.LineHeight, plain.Height);
        Assert.Equal("Coins 1200", marked.VisibleText);
    }

    [Fact]
    public void Title_face_is_the_league_spartan_outline_font()
    {
        Assert.Equal("LeagueSpartan-Bold.otf", Fonts.Current.FileOf(UIFont.Title));
        Assert.Equal("LeagueSpartan-Black.otf", Fonts.Current.FileOf(UIFont.TitleBlack));
        // Text and size are the same for both labels, so only the face can make the widths differ.
        var title = NewLabel("Fight!", 64, UIFont.Title);
        var body = NewLabel("Fight!", 64, UIFont.Text);
        Assert.True(title.Width > 0);
        Assert.NotEqual(body.Width, title.Width);   // a different face, not a silent substitute
    }

    [Fact]
    public void Signs_missing_from_the_title_face_come_from_the_fallback()
    {
        // "∞" (the unlimited ammunition sign) is not in League Spartan; Lato Bold draws it.
        var title = Fonts.Measure(UIFont.Title, 40, "\u221E");
        var lato = Fonts.Measure(UIFont.TextBold, 40, "\u221E");
        // Without this, two zero widths would also pass the comparison below.
        Assert.True(lato.X > 15, $"lato {lato}");
        Assert.Equal(lato.X, title.X, 1);
    }

    [Fact]
    public void Wrapping_breaks_between_words_within_the_width()
    {
        var l = NewLabel("Collect the daily reward every day to earn more coins", 28);
        l.WrapWidth = 260;
        Assert.True(l.LineCount >= 3, $"{l.LineCount} lines");
        var words = new List<string>();
        for (int i = 0; i < l.LineCount; i++)
        {
            string line = l.GetLineText(i);
            // The space at which a line breaks belongs to neither line.
            Assert.False(line.StartsWith(' ') || line.EndsWith(' '), $"'{line}'");
            Assert.True(Fonts.Measure(UIFont.Text, 28, line).X <= 260f, $"'{line}' too wide");
            words.AddRange(line.Split(' '));
        }
        // The words of the lines, taken in order, must give the unwrapped text again: none lost,
        // repeated or split, and VisibleText itself untouched by wrapping.
        Assert.Equal(l.VisibleText.Split(' '), words);
        Assert.True(l.Width <= 260f);
        Assert.Equal(l.LineCount * l.LineHeight, l.Height);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_between_letters_and_newlines_always_break()
    {
        var l = NewLabel("Supercalifragilistic\nok", 32);
        l.WrapWidth = 90;
        // At least three pieces of the long word, plus the line after the newline.
        Assert.True(l.LineCount >= 4);
        Assert.Equal("ok", l.GetLineText(l.LineCount - 1));
        string joined = "";
        for (int i = 0; i < l.LineCount - 1; i++) joined += l.GetLineText(i);
        Assert.Equal("Supercalifragilistic", joined);

        // No wrap width is set here; the newlines alone give "Level 3", "" and "x", so an empty
        // line counts as a line.
        var two = NewLabel("Level 3\n\nx");
        Assert.Equal(3, two.LineCount);
        Assert.Equal("", two.GetLineText(1));
    }

    [Fact]
    public void Layout_is_redone_only_when_the_text_or_a_setting_changes()
    {
        var l = NewLabel("[FF0000FF]3[-][ffffff]/5[-]");
        // Reading Width brings the layout up to date, so the version noted next already includes
        // the first layout.
        _ = l.Width;
        int version = l.layoutVersion;
        l.Text = "[FF0000FF]3[-][ffffff]/5[-]";
        _ = l.Width;
        Assert.Equal(version, l.layoutVersion);
        l.Text = "[FF0000FF]4[-][ffffff]/5[-]";
        _ = l.Width;
        // The new text adds exactly one to the version, while assigning equal text above added
        // nothing.
        Assert.Equal(version + 1, l.layoutVersion);
        l.FontSize = 40;
        _ = l.LineCount;
        Assert.Equal(version + 2, l.layoutVersion);
    }

    [Fact]
    public void A_copied_label_lays_out_on_its_own()
    {
        var sample = NewLabel("-", 30, UIFont.Title);
        sample.Color = Color.Yellow;
        sample.Alignment = TextAlignment.Left;
        var clone = NewLabel("");
        clone.CopyFrom(sample);
        // CopyFrom brought the text along, so appending gives "-12"; the sample must keep its own
        // "-".
        clone.Text += "12";
        clone.FontSize = 50;
        Assert.Equal("-", sample.VisibleText);
        Assert.Equal(1, sample.LineCount);
        Assert.Equal("-12", clone.VisibleText);
        Assert.Equal((Color.Yellow, UIFont.Title, TextAlignment.Left), (clone.Color, clone.Font, clone.Alignment));
        Assert.True(clone.Width > sample.Width * 2);
    }

    [Fact]
    public void A_fixed_box_keeps_its_size_whatever_the_text()
    {
        var l = NewLabel("x");
        // Setting a size turns AutoSize off, so later text changes leave the box alone while
        // TextSize still measures the text.
        l.Size = new Vector2(300, 50);
        Assert.False(l.AutoSize);
        l.Text = "a much longer caption than before";
        Assert.Equal(new Vector2(300, 50), l.Size);
        Assert.True(l.TextSize.X > 0);
    }
}

[Collection("Engine")]
public class FontFileTests
{
    [Fact]
    public void Missing_and_broken_font_files_fall_back_to_another_face()
    {
        using var dir = new TempDir();
        File.Copy(Path.Combine(Fonts.DefaultDirectory, "Lato-Bold.ttf"), Path.Combine(dir.Path, "Lato-Bold.ttf"));
        // Five bytes are a present but unusable file, a different case from the files that are
        // absent; Lato Bold is then the one face left to stand in for the others.
        File.WriteAllBytes(Path.Combine(dir.Path, "LeagueSpartan-Bold.otf"), new byte[] { 1, 2, 3, 4, 5 });
        var lines = new List<string>();
        // The list is locked because log lines may arrive from other threads. The handler is taken
        // off in the finally block before the list is read, and a failed assertion cannot leave it
        // attached to the static event.
        void Collect(string line) { lock (lines) lines.Add(line); }
        Log.OnLine += Collect;
        try
        {
            using var set = FontSet.Load(dir.Path);
            Assert.True(set.HasAny);
            Assert.False(set.Complete);
            foreach (UIFont face in Enum.GetValues<UIFont>())
                Assert.Equal("Lato-Bold.ttf", set.FileOf(face));
            Assert.True(set.GetFont(UIFont.Title, 30)!.MeasureString("Ag").X > 0);
        }
        finally { Log.OnLine -= Collect; }
        Assert.Contains(lines, l => l.Contains("font file missing: Lato-Regular.ttf"));
        Assert.Contains(lines, l => l.Contains("LeagueSpartan-Bold.otf") && l.Contains("unusable"));
    }

    [Theory]
    [InlineData("Lato-Regular.ttf")]
    [InlineData("Lato-Bold.ttf")]
    [InlineData("LeagueSpartan-Bold.otf")]
    [InlineData("LeagueSpartan-Black.otf")]
    public void Committed_fonts_pass_the_file_check_and_damaged_copies_do_not(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Fonts.DefaultDirectory, file));
        // The intact file must pass first, or a check that refused everything would satisfy the
        // rest of the test.
        Assert.True(FontFileCheck.IsUsable(bytes, out string reason), reason);
        // Truncated anywhere past the directory (an interrupted copy), or the directory cut short.
        foreach (int keep in new[] { 10, 100, bytes.Length / 3, bytes.Length / 2, bytes.Length - 1 })
            Assert.False(FontFileCheck.IsUsable(bytes[..keep], out _), $"kept {keep} of {bytes.Length} bytes");
        var junk = (byte[])bytes.Clone();
        // The fixed seed gives the same junk on every run. Starting at byte 4 keeps the signature
        // that opens the file, so the check has to look further than that to refuse it.
        new Random(5).NextBytes(junk.AsSpan(4, 200));   // scrambled table directory
        Assert.False(FontFileCheck.IsUsable(junk, out _));
    }

    [Fact]
    public void A_truncated_font_file_is_skipped_not_fatal()
    {
        using var dir = new TempDir();
        var lato = File.ReadAllBytes(Path.Combine(Fonts.DefaultDirectory, "Lato-Regular.ttf"));
        File.WriteAllBytes(Path.Combine(dir.Path, "Lato-Regular.ttf"), lato[..(lato.Length / 2)]);
        // The only usable file is a title face, so body text must cross over to another family
        // rather than go without a font.
        File.Copy(Path.Combine(Fonts.DefaultDirectory, "LeagueSpartan-Bold.otf"), Path.Combine(dir.Path, "LeagueSpartan-Bold.otf"));
        using var set = FontSet.Load(dir.Path);
        Assert.Equal("LeagueSpartan-Bold.otf", set.FileOf(UIFont.Text));
        Assert.True(set.GetFont(UIFont.Text, 24)!.MeasureString("Coins").X > 0);
    }

    [Fact]
    public void No_fonts_at_all_leaves_text_unmeasured_but_working()
    {
        using var dir = new TempDir();
        using var set = FontSet.Load(dir.Path);
        Assert.False(set.HasAny);
        // With nothing to fall back on the result is null, not an exception, so callers must test
        // for it.
        Assert.Null(set.GetFont(UIFont.Text, 20));
    }
}

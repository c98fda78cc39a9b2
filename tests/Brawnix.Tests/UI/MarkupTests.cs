using Brawnix.Platform.UI;

namespace Brawnix.Tests.UI;

public class MarkupTests
{
    /// <summary>"text=RRGGBBAA" per run ("text=-" for the label's own colour), joined by commas.</summary>
    static string Describe(string visible, List<MarkupRun> runs)
    {
        var parts = new List<string>();
        foreach (var r in runs)
        {
            string piece = visible.Substring(r.Start, r.Length);
            parts.Add(piece + "=" + (r.HasColor ? $"{r.Color.R:X2}{r.Color.G:X2}{r.Color.B:X2}{r.Color.A:X2}" : "-"));
        }
        return string.Join(",", parts);
    }

    [Theory]
    // plain text and the two tag lengths
    [InlineData("Coins 120", "Coins 120", "Coins 120=-")]
    [InlineData("[FF0000]red[-] white", "red white", "red=FF0000FF, white=-")]
    [InlineData("[00FF0080]half[-]", "half", "half=00FF0080")]
    [InlineData("[ffea00]low[-]", "low", "low=FFEA00FF")]
    // the mission progress text: red number, white slash and amount
    [InlineData("[FF0000FF]3[-][ffffff]/5[-]", "3/5", "3=FF0000FF,/5=FFFFFFFF")]
    // the ammunition text: white base, yellow bonus
    [InlineData("[FFFFFFFF]12[-] [FFEA00FF]+4[-]", "12 +4", "12=FFFFFFFF, =-,+4=FFEA00FF")]
    // nesting is a stack: [-] returns to the colour before
    [InlineData("[FF0000]a[00FF00]b[-]c[-]d", "abcd", "a=FF0000FF,b=00FF00FF,c=FF0000FF,d=-")]
    // a colour left open runs to the end
    [InlineData("x[0000FF]blue", "xblue", "x=-,blue=0000FFFF")]
    // a [-] with nothing open is dropped
    [InlineData("a[-]b", "ab", "ab=-")]
    // malformed tags stay visible as text
    [InlineData("[FF00]x", "[FF00]x", "[FF00]x=-")]
    [InlineData("[GG0000]x", "[GG0000]x", "[GG0000]x=-")]
    [InlineData("[FF0000x", "[FF0000x", "[FF0000x=-")]
    [InlineData("[FF0000FF0]x", "[FF0000FF0]x", "[FF0000FF0]x=-")]
    [InlineData("[b]bold[/b]", "[b]bold[/b]", "[b]bold[/b]=-")]
    [InlineData("1/3 [] [-", "1/3 [] [-", "1/3 [] [-=-")]
    [InlineData("end[", "end[", "end[=-")]
    public void Parses_colours_and_keeps_malformed_tags_literal(string markup, string visible, string runs)
    {
        var list = new List<MarkupRun>();
        string shown = UIMarkup.Parse(markup, list);
        Assert.Equal(visible, shown);
        Assert.Equal(runs, Describe(shown, list));
        Assert.Equal(visible, Label.StripMarkup(markup));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[FF0000][-]")]
    public void Empty_results_have_no_runs(string? markup)
    {
        var list = new List<MarkupRun> { new(0, 1, false, default) };
        Assert.Equal("", UIMarkup.Parse(markup, list));
        Assert.Empty(list);
    }

    [Fact]
    public void Runs_cover_the_visible_text_exactly_once()
    {
        var list = new List<MarkupRun>();
        string shown = UIMarkup.Parse("[FF0000]Level[-] [00FF00][0000FF]7[-] of[-] 10 [zz] [-][-]", list);
        int next = 0;
        foreach (var r in list)
        {
            Assert.Equal(next, r.Start);
            Assert.True(r.Length > 0);
            next += r.Length;
        }
        Assert.Equal(shown.Length, next);
        Assert.Equal("Level 7 of 10 [zz] ", shown);
    }
}

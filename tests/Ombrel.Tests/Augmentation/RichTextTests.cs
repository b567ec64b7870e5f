/*
 * Checks the rich text parser and the line layout with made-up glyph widths instead of a real
 * font. Markup goes through RichTextParser.Parse, and the resulting spans are either flattened by
 * Describe and compared as one string, or passed to RichTextLayout.Create or Fit. The measurers
 * make a character half the font size wide, so each expected break can be worked out by hand: 5 px
 * a character at size 10. CountingMeasurer also adds up how much text it was asked to measure,
 * which turns the cost of a layout into something a test can bound.
 */
using Ombrel.Platform.Engine;
using Ombrel.Platform.Text;

namespace Ombrel.Tests.Augmentation;

public class RichTextTests
{
    private static readonly FixedWidthMeasurer Metrics = new();

    /// <summary>
    /// Writes each span as flags, colour, scale, a colon and its text, joined by "|", so bold red
    /// "a" at double size gives "B#ff0000x2:a". Alpha is left out, a scale within 0.001 of 1 is not
    /// written, and a line break shows as a visible \n. The invariant culture keeps the decimal
    /// point on a French machine.
    /// </summary>
    private static string Describe(IEnumerable<RichSpan> spans) => string.Join("|", spans.Select(s =>
        (s.Bold ? "B" : "") + (s.Italic ? "I" : "") + (s.Color is { } c ? "#" + string.Concat(new[] { c.ToBytes().R, c.ToBytes().G, c.ToBytes().B }.Select(b => b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture))) : "")
        + (Math.Abs(s.SizeScale - 1f) > 1e-3f ? "x" + s.SizeScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : "") + ":" + s.Text.Replace("\n", "\\n", StringComparison.Ordinal)));

    /// <summary>
    /// Sizes are relative to the base of 16 passed to Parse: 32 gives x2, 50% gives x0.5, and 9000
    /// would give 562.5 but is capped at 4. Unknown tags, bad values and a closing tag with no
    /// opening stay as text, and \r\n makes one break, not two.
    /// </summary>
    [Theory]
    [InlineData("plain", ":plain")]
    [InlineData("<b>Les volcans</b> sont", "B:Les volcans|: sont")]
    [InlineData("<i>À retenir :</i> la lave", "I:À retenir :|: la lave")]
    [InlineData("<b><i>both</i></b>", "BI:both")]
    [InlineData("le <color=#e65100>magma</color>.", ":le |#e65100:magma|:.")]
    [InlineData("<color=#f00>r</color><color=red>n</color>", "#ff0000:r|#d32f2f:n")]
    [InlineData("<color=#ff000080>half</color>", "#ff0000:half")]
    [InlineData("<size=32>big</size>", "x2:big")]
    [InlineData("<size=50%>small</size>", "x0.5:small")]
    [InlineData("<size=9000>huge</size>", "x4:huge")]
    [InlineData("a\nb<br>c<br/>d\r\ne", ":a|:\\n|:b|:\\n|:c|:\\n|:d|:\\n|:e")]
    [InlineData("<u>under</u>", ":<u>under</u>")]
    [InlineData("x < y > z", ":x < y > z")]
    [InlineData("</b>stray", ":</b>stray")]
    [InlineData("<color=chartreuse-ish>c</color>", ":<color=chartreuse-ish>c</color>")]
    [InlineData("<size=big>s</size>", ":<size=big>s</size>")]
    [InlineData("<b=1>x", ":<b=1>x")]
    [InlineData("<b>open to the end", "B:open to the end")]
    [InlineData("a <<b>b</b>", ":a <|B:b")]
    public void Parser_reads_the_authors_mark_up_and_keeps_everything_else_as_text(string markup, string expected) =>
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup, 16f)));

    [Fact]
    public void Layout_wraps_between_words_across_styles_and_cuts_words_longer_than_a_line()
    {
        // Fixed metrics: each character is half the font size wide, 5 px at size 10.
        var spans = RichTextParser.Parse("one <b>two</b> three four\n\nabcdefghijklmnop", 10f);
        // A 50 px line holds ten characters: "one two three" needs 13 and breaks, "three four"
        // fits exactly, and the 16 letters are cut into 10 and 6.
        var layout = RichTextLayout.Create(spans, 50f, 10, Color4.Black, Metrics);
        Assert.Equal(["one two", "three four", "", "abcdefghij", "klmnop"], layout.LineTexts());
        Assert.Equal(5, layout.LineCount);
        // The empty line counts too: five lines of 10 * 1.2 = 12 px.
        Assert.Equal(5 * 12f, layout.Height, 3);

        var two = Assert.Single(layout.Runs, r => r.Text == "two");
        // "two" starts after the four characters of "one ", so at 4 * 5 = 20 px.
        Assert.Equal(("bold", 20f, 0f), (two.Font, two.X, two.Y));
        Assert.All(layout.Runs, r => Assert.True(r.X + r.Width <= 50f + 1e-3f, r.Text));
    }

    [Fact]
    public void Layout_keeps_a_word_split_by_mark_up_together_and_starts_lines_without_blanks()
    {
        // Eight characters fit on a line. "aaaa magma" needs ten, so both pieces of "magma" move
        // down together although a tag ends between them; "bb" then wraps and the three blanks
        // before it are dropped.
        var layout = RichTextLayout.Create(RichTextParser.Parse("aaaa <b>mag</b>ma   bb", 10f), 40f, 10, Color4.Black, Metrics);
        Assert.Equal(["aaaa", "magma", "bb"], layout.LineTexts());
        Assert.DoesNotContain(layout.Runs, r => r.X == 0f && r.Text.StartsWith(' '));
    }

    [Fact]
    public void Layout_keeps_french_punctuation_on_its_word_and_draws_plain_spaces()
    {
        // Fifteen characters fit. "Quelle planète" alone would fit with 14, but the question mark
        // makes 16, so the word goes down with its punctuation.
        var layout = RichTextLayout.Create(RichTextParser.Parse("Quelle planète ? « Oui »", 10f), 75f, 10, Color4.Black, Metrics);
        Assert.Equal(["Quelle", "planète ?", "« Oui »"], layout.LineTexts());
        Assert.DoesNotContain(layout.Runs, r => r.Text.Contains('\u00A0', StringComparison.Ordinal));
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_the_tallest_run_sets_the_line_height()
    {
        var layout = RichTextLayout.Create(RichTextParser.Parse("a<size=20>B</size>\nc", 10f), 500f, 10, Color4.Black, Metrics);
        var small = layout.Runs.Single(r => r.Text == "a");
        var big = layout.Runs.Single(r => r.Text == "B");
        var next = layout.Runs.Single(r => r.Text == "c");
        // The baseline lies 0.8 of the size below a run's top: 8 px for "a" and 16 px for "B", so
        // the small run must start 8 px lower.
        Assert.Equal(small.Y + (small.Size * 0.8f), big.Y + (big.Size * 0.8f), 3);
        Assert.Equal(20 * 1.2f, next.Y, 3);
    }

    [Fact]
    public void Fit_shrinks_the_font_until_the_text_fits_and_stops_at_the_smallest_size()
    {
        var spans = RichTextParser.Parse(string.Join(' ', Enumerable.Repeat("mot", 40)), 20f);
        // Size 14 needs six lines of 16.8 px, 100.8 in all, just over the limit; size 13 takes six
        // lines of 15.6 px and fits.
        var fitted = RichTextLayout.Fit(spans, 200f, 100f, 20, 6, Color4.Black, Metrics);
        Assert.True(fitted.Height <= 100f);
        // One size larger must overflow, which proves that Fit did not shrink further than needed.
        Assert.True(RichTextLayout.Create(spans, 200f, fitted.FontSize + 1, Color4.Black, Metrics).Height > 100f);

        // Even one line at size 6 is 7.2 px high, more than the 5 px allowed, so Fit returns the
        // smallest size although the text overflows.
        var floor = RichTextLayout.Fit(spans, 20f, 5f, 20, 6, Color4.Black, Metrics);
        Assert.Equal(6, floor.FontSize);
    }

    [Fact]
    public void Colours_of_runs_come_from_mark_up_or_the_block()
    {
        var ink = Color4.FromRgb(0x1B2A4A);
        var layout = RichTextLayout.Create(RichTextParser.Parse("a <color=#00ff00>b</color>", 10f), 500f, 10, ink, Metrics);
        Assert.Equal(ink, layout.Runs[0].Color);
        Assert.Equal(Color4.FromRgb(0x00FF00), layout.Runs[1].Color);
    }

    [Theory]
    [InlineData("letters")]
    [InlineData("chinese")]
    [InlineData("prose")]
    public void Layout_and_fit_measure_each_glyph_once_a_size_whatever_the_words_lengths(string kind)
    {
        // The fixed seed gives the same text on every run, so a failure can be repeated.
        var random = new Random(3);
        var text = kind switch
        {
            "letters" => new string([.. Enumerable.Range(0, 4000).Select(_ => (char)('a' + random.Next(26)))]),
            "chinese" => new string([.. Enumerable.Range(0, 2000).Select(_ => (char)(0x4E00 + random.Next(300)))]),
            _ => string.Concat(Enumerable.Repeat("Les volcans « crachent » de la lave ; ", 100)),
        };
        var metrics = new CountingMeasurer();
        var spans = RichTextParser.Parse(text, 46f);
        var fitted = RichTextLayout.Fit(spans, 880f, 505f, 46, 12, Color4.Black, metrics);

        // Cutting a long run one character at a time, re-measuring the rest at each step, measured millions.
        Assert.True(metrics.Characters < 20 * text.Length, $"{metrics.Characters} characters measured for {text.Length}");
        Assert.True(fitted.Height <= 505f);
        Assert.True(RichTextLayout.Create(spans, 880f, fitted.FontSize + 1, Color4.Black, Metrics).Height > 505f);
        // Wrapping may drop blanks, so they are removed from both sides; every other character
        // must survive in order.
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(fitted.LineTexts()).Replace(" ", "", StringComparison.Ordinal));
        // Trailing blanks may hang over the edge, so only the visible part of a run is held to the
        // width.
        Assert.All(fitted.Runs, r => Assert.True(r.X + Metrics.Width(r.Text.TrimEnd(), r.Size, r.Font) <= 880f + 1e-2f, r.Text));
    }

    [Fact]
    public void A_long_run_of_emoji_is_cut_between_glyphs_never_inside_one()
    {
        var text = string.Concat(Enumerable.Repeat("😀", 25));
        // Fixed metrics count a surrogate pair as two characters: 10 px a glyph at size 10, three to a 35 px line.
        var layout = RichTextLayout.Create(RichTextParser.Parse(text, 10f), 35f, 10, Color4.Black, Metrics);
        Assert.Equal(9, layout.LineCount);
        // A line that starts with a low surrogate or ends with a high one would mean that a pair
        // was split.
        Assert.All(layout.LineTexts(), l => Assert.False(char.IsLowSurrogate(l[0]) || char.IsHighSurrogate(l[^1]), l));
        Assert.Equal(text, string.Concat(layout.LineTexts()));
    }

    [Fact]
    public void A_glyph_wider_than_the_line_stands_alone_on_its_line()
    {
        // Each glyph is 5 px wide on a 3 px line, so a line has to accept one glyph even when it
        // overflows.
        var layout = RichTextLayout.Create(RichTextParser.Parse("abc", 10f), 3f, 10, Color4.Black, Metrics);
        Assert.Equal(["a", "b", "c"], layout.LineTexts());
    }

    [Fact]
    public void A_bracket_too_far_from_its_opening_is_text_not_a_tag()
    {
        // The padding alone uses up the permitted tag length, which puts the closing bracket out
        // of reach.
        var far = "<b" + new string(' ', RichTextParser.MaxTagLength) + ">x";
        Assert.Equal(":" + far, Describe(RichTextParser.Parse(far, 16f)));
        Assert.Equal(new string('<', 5000), RichTextParser.PlainText(RichTextParser.Parse(new string('<', 5000), 16f)));
    }

    /// <summary>Fixed metrics that count the characters they are asked to measure.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        public long Characters { get; private set; }

        public float Width(string text, int fontSize, string font)
        {
            // Measuring the same text again counts again, so repeated work shows up in the total.
            Characters += text.Length;
            return text.Length * fontSize * 0.5f;
        }
    }
}

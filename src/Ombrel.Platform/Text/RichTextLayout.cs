using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Text;

/// <summary>
/// Rich text laid out into lines that fit a width: breaks at line breaks, then between words, then inside a word
/// longer than the width. Lines start without their leading blanks; mixed sizes share a baseline.
/// </summary>
public sealed class RichTextLayout
{
    private RichTextLayout(IReadOnlyList<RichRun> runs, float width, float height, int fontSize, int lineCount)
    {
        Runs = runs;
        Width = width;
        Height = height;
        FontSize = fontSize;
        LineCount = lineCount;
    }

    /// <summary>Every run, line by line, left to right.</summary>
    public IReadOnlyList<RichRun> Runs { get; }

    /// <summary>The width the text was wrapped to.</summary>
    public float Width { get; }

    /// <summary>Height of all the lines.</summary>
    public float Height { get; }

    /// <summary>The block's font size (before the spans' own size changes).</summary>
    public int FontSize { get; }

    public int LineCount { get; }

    public static RichTextLayout Empty { get; } = new([], 0f, 0f, 0, 0);

    /// <summary>The lines' texts, for tests and logs.</summary>
    public IReadOnlyList<string> LineTexts()
    {
        var lines = new string[LineCount];
        foreach (var line in Runs.GroupBy(r => r.Line))
        {
            lines[line.Key] = string.Concat(line.Select(r => r.Text)).TrimEnd();
        }

        return [.. lines.Select(l => l ?? "")];
    }

    public static RichTextLayout Create(IReadOnlyList<RichSpan> spans, float width, int fontSize, Color4 color, ITextMeasurer measurer) =>
        Create(spans, width, fontSize, color, new GlyphWidths(measurer));

    /// <summary>Lays out with glyph widths measured before (by another size or width of the same page).</summary>
    public static RichTextLayout Create(IReadOnlyList<RichSpan> spans, float width, int fontSize, Color4 color, GlyphWidths widths) =>
        Create(Words(spans), width, fontSize, color, widths);

    /// <summary>The largest font size from <paramref name="fontSize"/> down to <paramref name="minSize"/> whose lines fit the height.</summary>
    public static RichTextLayout Fit(IReadOnlyList<RichSpan> spans, float width, float height, int fontSize, int minSize, Color4 color, ITextMeasurer measurer) =>
        Fit(spans, width, height, fontSize, minSize, color, new GlyphWidths(measurer));

    /// <summary>
    /// <see cref="Fit(IReadOnlyList{RichSpan}, float, float, int, int, Color4, ITextMeasurer)"/> by binary search over
    /// the sizes: a larger font never takes fewer lines, so a handful of layouts find the size.
    /// </summary>
    public static RichTextLayout Fit(IReadOnlyList<RichSpan> spans, float width, float height, int fontSize, int minSize, Color4 color, GlyphWidths widths)
    {
        // Split once: every size lays out the same words.
        var words = Words(spans).ToList();
        var smallest = Math.Max(1, minSize);
        if (fontSize <= smallest)
        {
            return Create(words, width, fontSize, color, widths);
        }

        // A trial stops as soon as its lines overflow: a long text is found too tall in a few lines at each size.
        var largest = Create(words, width, fontSize, color, widths, height);
        if (largest.Height <= height)
        {
            return largest;
        }

        RichTextLayout? fits = null;
        var (low, high) = (smallest, fontSize - 1);
        while (low <= high)
        {
            var mid = low + ((high - low) / 2);
            var layout = Create(words, width, mid, color, widths, height);
            if (layout.Height <= height)
            {
                fits = layout;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return fits ?? Create(words, width, smallest, color, widths);
    }

    /// <summary>The layout, or with <paramref name="stopAbove"/> a trial cut short once it is taller than that.</summary>
    private static RichTextLayout Create(IEnumerable<List<RichSpan>> words, float width, int fontSize, Color4 color, GlyphWidths widths, float stopAbove = float.PositiveInfinity)
    {
        width = Math.Max(1f, width);
        fontSize = Math.Max(1, fontSize);
        var builder = new Builder(width, fontSize, color, widths, stopAbove);
        foreach (var word in words)
        {
            if (builder.Overflowed)
            {
                break;
            }

            builder.Add(word);
        }

        return builder.Finish();
    }

    /// <summary>Splits spans into words (pieces of one or more spans without a blank), blanks and line breaks.</summary>
    private static IEnumerable<List<RichSpan>> Words(IReadOnlyList<RichSpan> spans)
    {
        var word = new List<RichSpan>();
        foreach (var span in spans)
        {
            if (span.IsLineBreak)
            {
                if (word.Count > 0)
                {
                    yield return word;
                    word = [];
                }

                yield return [span];
                continue;
            }

            var start = 0;
            var text = KeepTogether(span.Text);
            for (var i = 0; i <= text.Length; i++)
            {
                var atBlank = i < text.Length && text[i] == ' ';
                if (i == text.Length || atBlank)
                {
                    if (i > start)
                    {
                        word.Add(span with { Text = text[start..i] });
                    }

                    if (atBlank)
                    {
                        if (word.Count > 0)
                        {
                            yield return word;
                            word = [];
                        }

                        yield return [span with { Text = " " }];
                    }

                    start = i + 1;
                }
            }
        }

        if (word.Count > 0)
        {
            yield return word;
        }
    }

    /// <summary>
    /// French typography: the blank before ? ! : ; » and after « never breaks a line, so no line starts with one of
    /// them. Those blanks become no-break spaces.
    /// </summary>
    private static string KeepTogether(string text)
    {
        if (!text.Contains(' ', StringComparison.Ordinal))
        {
            return text;
        }

        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] != ' ')
            {
                continue;
            }

            var before = i > 0 ? chars[i - 1] : '\0';
            var after = i + 1 < chars.Length ? chars[i + 1] : '\0';
            if (after is '?' or '!' or ':' or ';' or '»' || before == '«')
            {
                chars[i] = '\u00A0';
            }
        }

        return new string(chars);
    }

    private sealed class Builder(float width, int fontSize, Color4 color, GlyphWidths widths, float stopAbove)
    {
        private readonly List<RichRun> _runs = [];
        private readonly List<(RichSpan Span, string Text)> _line = [];
        private readonly System.Text.StringBuilder _text = new();
        private float _x;
        private float _y;
        private int _lines;
        private int _lineMax;

        public bool Overflowed => _y > stopAbove;

        public void Add(List<RichSpan> word)
        {
            if (word is [{ IsLineBreak: true } br])
            {
                _lineMax = Math.Max(_lineMax, Size(br));
                EndLine();
                return;
            }

            if (word is [{ Text: " " } blank])
            {
                if (_line.Count > 0)
                {
                    Append(blank, " ");
                }

                return;
            }

            var w = 0f;
            foreach (var piece in word)
            {
                w += Measure(piece, piece.Text);
            }

            if (_x + w > width && _line.Count > 0)
            {
                EndLine();
            }

            if (w <= width)
            {
                foreach (var piece in word)
                {
                    Append(piece, piece.Text);
                }

                return;
            }

            // A word wider than the whole line: cut it where the line is full, found by adding up advances.
            foreach (var piece in word)
            {
                var text = piece.Text;
                var start = 0;
                while (start < text.Length && !Overflowed)
                {
                    var end = widths.Fit(text, start, width - _x, Size(piece), piece.Font);
                    if (end == start)
                    {
                        if (_line.Count > 0)
                        {
                            EndLine();
                            continue;
                        }

                        // A glyph wider than the line stands alone on its line.
                        end = start + GlyphWidths.GlyphLength(text, start);
                    }

                    Append(piece, text[start..end]);
                    start = end;
                    if (start < text.Length)
                    {
                        EndLine();
                    }
                }
            }
        }

        public RichTextLayout Finish()
        {
            if (_line.Count > 0)
            {
                EndLine();
            }

            // A trailing empty line (text ending in a break) adds no height.
            return new RichTextLayout(_runs, width, _y, fontSize, _lines);
        }

        private void Append(RichSpan span, string text)
        {
            _line.Add((span, text));
            _x += Measure(span, text);
        }

        private void EndLine()
        {
            var max = _line.Count == 0 ? Math.Max(_lineMax, fontSize) : _line.Max(p => Size(p.Span));
            var lineHeight = widths.Measurer.LineHeight(max);
            var x = 0f;
            RichSpan? style = null;

            void Emit()
            {
                if (style is not null && _text.Length > 0)
                {
                    var size = Size(style);
                    var text = Drawn(_text.ToString());
                    var w = widths.Width(text, size, style.Font);
                    // Shared baseline: smaller runs sit lower in the line, as they would on paper.
                    var y = _y + ((max - size) * 0.8f);
                    _runs.Add(new RichRun(text, x, y, w, style.Font, size, style.Color ?? color, _lines));
                    x += w;
                }
            }

            foreach (var (span, piece) in _line)
            {
                if (style is not null && (span.Bold, span.Italic, span.Color, span.SizeScale) == (style.Bold, style.Italic, style.Color, style.SizeScale))
                {
                    _text.Append(piece);
                    continue;
                }

                Emit();
                style = span;
                _text.Clear().Append(piece);
            }

            Emit();
            _text.Clear();
            _line.Clear();
            _x = 0f;
            _lineMax = 0;
            _y += lineHeight;
            _lines++;
        }

        private int Size(RichSpan span) => Math.Max(1, (int)MathF.Round(fontSize * span.SizeScale));

        private float Measure(RichSpan span, string text) => widths.Width(text, Size(span), span.Font);

        // A no-break space only keeps words together; it is drawn as a space, which every font has.
        private static string Drawn(string text) => text.Replace('\u00A0', ' ');
    }
}

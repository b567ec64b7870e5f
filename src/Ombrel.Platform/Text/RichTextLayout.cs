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
    public IReadOnlyList<string> LineTexts() =>
        Enumerable.Range(0, LineCount).Select(i => string.Concat(Runs.Where(r => r.Line == i).Select(r => r.Text)).TrimEnd()).ToList();

    public static RichTextLayout Create(IReadOnlyList<RichSpan> spans, float width, int fontSize, Color4 color, ITextMeasurer measurer)
    {
        width = Math.Max(1f, width);
        fontSize = Math.Max(1, fontSize);
        var builder = new Builder(width, fontSize, color, measurer);
        foreach (var word in Words(spans))
        {
            builder.Add(word);
        }

        return builder.Finish();
    }

    /// <summary>The largest font size from <paramref name="fontSize"/> down to <paramref name="minSize"/> whose lines fit the height.</summary>
    public static RichTextLayout Fit(IReadOnlyList<RichSpan> spans, float width, float height, int fontSize, int minSize, Color4 color, ITextMeasurer measurer)
    {
        var layout = Create(spans, width, fontSize, color, measurer);
        for (var size = fontSize - 1; layout.Height > height && size >= Math.Max(1, minSize); size--)
        {
            layout = Create(spans, width, size, color, measurer);
        }

        return layout;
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
            var text = span.Text;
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

    private sealed class Builder(float width, int fontSize, Color4 color, ITextMeasurer measurer)
    {
        private readonly List<RichRun> _runs = [];
        private readonly List<(RichSpan Span, string Text)> _line = [];
        private float _x;
        private float _y;
        private int _lines;
        private int _lineMax;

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

            var w = word.Sum(Measure);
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

            // A word wider than the whole line: cut it where the line is full.
            foreach (var piece in word)
            {
                var rest = piece.Text;
                while (rest.Length > 0)
                {
                    var fit = rest.Length;
                    while (fit > 1 && _x + Measure(piece with { Text = rest[..fit] }) > width)
                    {
                        fit--;
                    }

                    if (fit == 1 && _x + Measure(piece with { Text = rest[..1] }) > width && _line.Count > 0)
                    {
                        EndLine();
                        continue;
                    }

                    Append(piece, rest[..fit]);
                    rest = rest[fit..];
                    if (rest.Length > 0)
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
            _x += Measure(span with { Text = text });
        }

        private void EndLine()
        {
            var max = _line.Count == 0 ? Math.Max(_lineMax, fontSize) : _line.Max(p => Size(p.Span));
            var lineHeight = measurer.LineHeight(max);
            var x = 0f;
            RichSpan? style = null;
            var text = "";

            void Emit()
            {
                if (style is not null && text.Length > 0)
                {
                    var size = Size(style);
                    var w = measurer.Width(text, size, style.Font);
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
                    text += piece;
                    continue;
                }

                Emit();
                style = span;
                text = piece;
            }

            Emit();
            _line.Clear();
            _x = 0f;
            _lineMax = 0;
            _y += lineHeight;
            _lines++;
        }

        private int Size(RichSpan span) => Math.Max(1, (int)MathF.Round(fontSize * span.SizeScale));

        private float Measure(RichSpan span) => measurer.Width(span.Text, Size(span), span.Font);
    }
}

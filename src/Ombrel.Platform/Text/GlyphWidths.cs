namespace Ombrel.Platform.Text;

/// <summary>
/// Widths of text as the sum of its glyphs' advances, each glyph measured once per font and size, so laying out a
/// text costs one look-up a character whatever its words' lengths. Exact for measurers whose widths add up (no
/// kerning), which the window's fonts and the fixed metrics both are.
/// </summary>
public sealed class GlyphWidths(ITextMeasurer measurer)
{
    private readonly Dictionary<(string Font, int Size), Table> _tables = [];
    private (string Font, int Size) _lastKey;
    private Table? _last;

    public ITextMeasurer Measurer => measurer;

    public float Width(ReadOnlySpan<char> text, int size, string font)
    {
        var table = TableFor(font, size);
        var w = 0f;
        for (var i = 0; i < text.Length;)
        {
            w += Advance(table, text, ref i, size, font);
        }

        return w;
    }

    /// <summary>
    /// The end of the longest piece of <paramref name="text"/> from <paramref name="start"/> that fits in
    /// <paramref name="room"/>; <paramref name="start"/> itself when not even its first glyph fits. A surrogate pair
    /// is never split.
    /// </summary>
    public int Fit(ReadOnlySpan<char> text, int start, float room, int size, string font)
    {
        var table = TableFor(font, size);
        var w = 0f;
        var i = start;
        while (i < text.Length)
        {
            var next = i;
            w += Advance(table, text, ref next, size, font);
            if (w > room)
            {
                break;
            }

            i = next;
        }

        return i;
    }

    private Table TableFor(string font, int size)
    {
        if (_last is not null && _lastKey.Size == size && ReferenceEquals(_lastKey.Font, font))
        {
            return _last;
        }

        if (!_tables.TryGetValue((font, size), out var table))
        {
            table = new Table();
            _tables[(font, size)] = table;
        }

        (_lastKey, _last) = ((font, size), table);
        return table;
    }

    /// <summary>The advance of the glyph at <paramref name="i"/>, which moves past it (two chars for a surrogate pair).</summary>
    private float Advance(Table table, ReadOnlySpan<char> text, ref int i, int size, string font)
    {
        var c = text[i];
        if (c < Table.Direct && !float.IsNaN(table.Latin[c]))
        {
            i++;
            return table.Latin[c];
        }

        var length = GlyphLength(text, i);
        var glyph = text.Slice(i, length);
        i += length;
        // A no-break space only keeps words together; it is drawn as a space.
        var key = length == 2 ? char.ConvertToUtf32(glyph[0], glyph[1]) : glyph[0] == '\u00A0' ? ' ' : glyph[0];
        if (!table.Others.TryGetValue(key, out var w))
        {
            w = measurer.Width(key == ' ' ? " " : glyph.ToString(), size, font);
            if (key < Table.Direct && length == 1)
            {
                table.Latin[glyph[0]] = w;
            }
            else
            {
                table.Others[key] = w;
            }
        }

        return w;
    }

    /// <summary>How many chars the glyph at <paramref name="i"/> takes: two for a surrogate pair, one otherwise.</summary>
    public static int GlyphLength(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    /// <summary>One font at one size: Latin characters in an array (NaN until measured), the rest in a dictionary.</summary>
    private sealed class Table
    {
        public const int Direct = 0x250;

        public Table() => Array.Fill(Latin, float.NaN);

        public float[] Latin { get; } = new float[Direct];

        public Dictionary<int, float> Others { get; } = [];
    }
}

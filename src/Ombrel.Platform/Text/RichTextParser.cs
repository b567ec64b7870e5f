using System.Globalization;
using System.Text;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Text;

/// <summary>
/// Reads the mark-up that authors write in text pages: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; (also #rgb, #rrggbbaa
/// and a few colour names), &lt;size=N&gt; (N in the block's font units, or N%), their closing forms, &lt;br&gt; and
/// line breaks. Anything else that looks like a tag — an unknown name, a bad value, a closing form with nothing
/// open — is kept as text, so nothing an author wrote disappears.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color4> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color4.FromRgb(0x000000),
        ["white"] = Color4.FromRgb(0xFFFFFF),
        ["red"] = Color4.FromRgb(0xD32F2F),
        ["green"] = Color4.FromRgb(0x2E7D32),
        ["blue"] = Color4.FromRgb(0x1565C0),
        ["yellow"] = Color4.FromRgb(0xF9A825),
        ["orange"] = Color4.FromRgb(0xE65100),
        ["purple"] = Color4.FromRgb(0x6A1B9A),
        ["grey"] = Color4.FromRgb(0x616161),
        ["gray"] = Color4.FromRgb(0x616161),
    };

    /// <summary>Size tags are clamped to this range of the block's size, so one tag cannot blow a page up.</summary>
    /// <summary>The longest tag inside its brackets: "color=#RRGGBBAA" with room for quotes and blanks.</summary>
    public const int MaxTagLength = 64;

    public const float MinSizeScale = 0.25f;

    public const float MaxSizeScale = 4f;

    /// <param name="markup">The author's text.</param>
    /// <param name="baseSize">The block's font size, which &lt;size=N&gt; is relative to.</param>
    public static List<RichSpan> Parse(string markup, float baseSize = 16f)
    {
        var spans = new List<RichSpan>();
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color4>();
        var sizes = new Stack<float>();
        var text = new StringBuilder();

        void Flush()
        {
            if (text.Length > 0)
            {
                spans.Add(new RichSpan(text.ToString(), bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : 1f));
                text.Clear();
            }
        }

        void Break()
        {
            Flush();
            spans.Add(new RichSpan("\n", bold > 0, italic > 0, null, sizes.Count > 0 ? sizes.Peek() : 1f));
        }

        var s = markup.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '\n')
            {
                Break();
                i++;
                continue;
            }

            var inner = c == '<' ? TagAt(s, i) : null;
            if (inner is null || !TryTag(inner, out var tag))
            {
                text.Append(c);
                i++;
                continue;
            }

            var applied = true;
            switch (tag)
            {
                case ("b", false, null):
                    Flush();
                    bold++;
                    break;
                case ("b", true, null) when bold > 0:
                    Flush();
                    bold--;
                    break;
                case ("i", false, null):
                    Flush();
                    italic++;
                    break;
                case ("i", true, null) when italic > 0:
                    Flush();
                    italic--;
                    break;
                case ("br", _, null):
                    Break();
                    break;
                case ("color", false, { } value) when TryColor(value, out var colour):
                    Flush();
                    colors.Push(colour);
                    break;
                case ("color", true, null) when colors.Count > 0:
                    Flush();
                    colors.Pop();
                    break;
                case ("size", false, { } value) when TrySize(value, baseSize, out var scale):
                    Flush();
                    sizes.Push(scale);
                    break;
                case ("size", true, null) when sizes.Count > 0:
                    Flush();
                    sizes.Pop();
                    break;
                default:
                    applied = false;
                    break;
            }

            if (applied)
            {
                i += inner.Length + 2;
            }
            else
            {
                text.Append(c);
                i++;
            }
        }

        Flush();
        return spans;
    }

    /// <summary>The text without its mark-up, as a reader would hear it.</summary>
    public static string PlainText(IEnumerable<RichSpan> spans) => string.Concat(spans.Select(s => s.Text));

    /// <summary>
    /// The inside of the tag that opens at <paramref name="open"/>, or null. The search for its end is bounded: no
    /// tag is longer, and an unbounded search from every '&lt;' of a text full of them would be quadratic.
    /// </summary>
    private static string? TagAt(string s, int open)
    {
        var window = s.AsSpan(open + 1, Math.Min(MaxTagLength, s.Length - open - 1));
        var end = window.IndexOfAny('<', '>');
        return end >= 0 && window[end] == '>' ? window[..end].ToString() : null;
    }

    private static bool TryTag(string inner, out (string Name, bool Closing, string? Value) tag)
    {
        tag = default;
        var closing = inner.StartsWith('/');
        var body = closing ? inner[1..] : inner;
        if (body.EndsWith('/'))
        {
            body = body[..^1];
        }

        string? value = null;
        var eq = body.IndexOf('=', StringComparison.Ordinal);
        if (eq >= 0)
        {
            value = body[(eq + 1)..].Trim().Trim('"', '\'');
            body = body[..eq];
        }

        var name = body.Trim().ToLowerInvariant();
        if (name.Length == 0 || name.Any(ch => !char.IsAsciiLetter(ch)) || (closing && value is not null))
        {
            return false;
        }

        tag = (name, closing, value);
        return true;
    }

    private static bool TryColor(string value, out Color4 colour)
    {
        colour = default;
        if (Named.TryGetValue(value, out colour))
        {
            return true;
        }

        if (!value.StartsWith('#') || !value[1..].All(char.IsAsciiHexDigit))
        {
            return false;
        }

        var hex = value[1..];
        if (hex.Length is 3 or 4)
        {
            hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        }

        if (hex.Length is not (6 or 8))
        {
            return false;
        }

        var rgb = int.Parse(hex[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var alpha = hex.Length == 8 ? int.Parse(hex[6..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f : 1f;
        colour = Color4.FromRgb(rgb, alpha);
        return true;
    }

    private static bool TrySize(string value, float baseSize, out float scale)
    {
        scale = 1f;
        var percent = value.EndsWith('%');
        var number = (percent ? value[..^1] : value).Trim();
        if (number.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            number = number[..^2];
        }

        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0f)
        {
            return false;
        }

        var raw = percent ? n / 100f : n / Math.Max(1f, baseSize);
        scale = Math.Clamp(raw, MinSizeScale, MaxSizeScale);
        return true;
    }
}

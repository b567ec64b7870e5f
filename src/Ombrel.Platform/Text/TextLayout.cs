/*
 * Greedy line filling: each paragraph is split on spaces, and words join the current line while
 * the measurer says the whole candidate still fits. Widths are always measured on the full string,
 * never summed.
 */
namespace Ombrel.Platform.Text;

/// <summary>Breaks text into lines that fit a width: at line breaks, then between words, then inside a long word.</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float width, int fontSize, string font, ITextMeasurer measurer, bool wordWrap = true)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            // An empty paragraph that fits is kept as an empty line, so blank lines survive.
            if (!wordWrap || measurer.Width(paragraph, fontSize, font) <= width)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measurer.Width(candidate, fontSize, font) <= width)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line);
                }

                line = word;
                // Cuts the longest prefix that fits, but at least one character, so the loop ends
                // even when a single character is wider than the width.
                while (line.Length > 1 && measurer.Width(line, fontSize, font) > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && measurer.Width(line[..cut], fontSize, font) > width)
                    {
                        cut--;
                    }

                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }

            // The tail of a cut word is still open here, so following words could join it.
            lines.Add(line);
        }

        return lines;
    }
}

using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Text;

namespace Ombrel.Chest;

/// <summary>
/// A text on a panel as tall as its wrapped lines, at most its area; a longer text shows the lines that fit and
/// scrolls with the wheel, a drag or the arrow keys, so nothing an author wrote is out of reach.
/// </summary>
public sealed class FeedbackPanel
{
    private (string Text, float Width, int Size) _wrappedFor;
    private List<string> _lines = [];
    private float _first;

    /// <summary>The first line shown.</summary>
    public int FirstLine => (int)_first;

    public int LineCount => _lines.Count;

    public void Draw(ImmediateGui gui, InputState input, ITextMeasurer measurer, string text, GuiRect area, GuiStyle style)
    {
        var width = area.Width - (2 * style.Padding);
        if (_wrappedFor != (text, width, style.FontSize))
        {
            _wrappedFor = (text, width, style.FontSize);
            _lines = TextLayout.Wrap(text, width, style.FontSize, style.Font, measurer, style.WordWrap);
            _first = 0f;
        }

        var lineHeight = measurer.LineHeight(style.FontSize);
        var fit = Math.Max(1, (int)((area.Height - (2 * style.Padding)) / lineHeight));
        var shown = Math.Min(fit, _lines.Count);
        var panel = area with { Height = (shown * lineHeight) + (2 * style.Padding) };
        if (_lines.Count <= fit)
        {
            gui.Label(panel, text, style);
        }
        else
        {
            Scroll(input, panel, lineHeight, _lines.Count - fit);
            gui.Label(panel, string.Join('\n', _lines.Skip(FirstLine).Take(shown)), style);

            // Where the lines shown sit in the whole text.
            var track = panel.Height - (2 * style.Padding);
            var bar = new GuiRect(panel.Right - (style.Padding * 0.6f), panel.Y + style.Padding + (track * FirstLine / _lines.Count), style.Padding * 0.3f, Math.Max(8f, track * fit / _lines.Count));
            gui.Fill(bar, Color4.White.WithAlpha(0.6f));
        }
    }

    private void Scroll(InputState input, GuiRect panel, float lineHeight, int last)
    {
        var by = -input.WheelDelta * 3f;
        if (input.IsHeld(PointerButton.Left) && panel.Contains(input.Pointer.X, input.Pointer.Y))
        {
            by -= input.PointerDelta.Y / lineHeight;
        }

        foreach (var key in input.Events.OfType<KeyPressed>())
        {
            by += key.Name switch
            {
                "Down" => 1f,
                "Up" => -1f,
                "PageDown" => 10f,
                "PageUp" => -10f,
                _ => 0f,
            };
        }

        _first = Math.Clamp(_first + by, 0f, last);
    }
}

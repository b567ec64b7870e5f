using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Text;

namespace Ombrel.Augment;

/// <summary>
/// The rich text of a text page (the screen's `STMesh`). It is laid out once, on a reference page 1000 units wide
/// with the page's proportions, shrunk until it fits; drawing scales that layout to wherever the page is on screen.
/// </summary>
public sealed class TextPage
{
    public const float ReferenceWidth = 1000f;
    public const float Margin = 60f;
    public const int BaseFontSize = 46;
    public const int MinFontSize = 12;

    private RichTextLayout? _layout;
    private (string Text, float Aspect) _laidOutFor;

    public string Text { get; set; } = "";

    public Color4 Ink { get; init; } = Color4.FromRgb(0x1B2A4A);

    /// <summary>The layout on a reference page of the given width-to-height ratio.</summary>
    public RichTextLayout Layout(ITextMeasurer measurer, float aspect)
    {
        aspect = float.IsFinite(aspect) && aspect > 0.05f ? MathF.Round(aspect, 2) : 1.6f;
        if (_layout is null || _laidOutFor != (Text, aspect))
        {
            var height = ReferenceWidth / aspect;
            var spans = RichTextParser.Parse(Text, BaseFontSize);
            _layout = RichTextLayout.Fit(spans, ReferenceWidth - (2 * Margin), height - (2 * Margin), BaseFontSize, MinFontSize, Ink, measurer);
            _laidOutFor = (Text, aspect);
        }

        return _layout;
    }

    /// <summary>Draws the text over a page that covers <paramref name="page"/> on screen.</summary>
    public void Draw(ImmediateGui gui, GuiRect page, ITextMeasurer measurer)
    {
        if (Text.Length == 0 || page.Width < 4f || page.Height < 4f)
        {
            return;
        }

        var layout = Layout(measurer, page.Width / page.Height);
        var scale = page.Width / ReferenceWidth;
        gui.RichText(new GuiRect(page.X + (Margin * scale), page.Y + (Margin * scale), page.Width - (2 * Margin * scale), page.Height - (2 * Margin * scale)), layout, scale);
    }
}

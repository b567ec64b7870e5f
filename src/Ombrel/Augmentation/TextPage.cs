using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Text;

namespace Ombrel.Augmentation;

/// <summary>
/// The rich text of a text page (the screen's `STMesh`). The font size that fits is found once, on a reference
/// page 1000 units wide with the page's proportions; on screen the text is laid out again at that size scaled to
/// the page, because fonts rasterised small are not a scaled copy of large ones and runs would drift apart.
/// </summary>
public sealed class TextPage
{
    public const float ReferenceWidth = 1000f;
    public const float Margin = 60f;
    public const int BaseFontSize = 46;
    public const int MinFontSize = 12;

    private List<RichSpan> _spans = [];
    private string _parsed = "";
    private RichTextLayout? _reference;
    private float _referenceAspect;
    private RichTextLayout? _screen;
    private (int Size, int Width) _screenFor;

    public string Text { get; set; } = "";

    public Color4 Ink { get; init; } = Color4.FromRgb(0x1B2A4A);

    /// <summary>The layout on the reference page of the given width-to-height ratio.</summary>
    public RichTextLayout Layout(ITextMeasurer measurer, float aspect)
    {
        aspect = float.IsFinite(aspect) && aspect > 0.05f ? MathF.Round(aspect, 1) : 1.6f;
        if (Parse() || _reference is null || _referenceAspect != aspect)
        {
            var height = ReferenceWidth / aspect;
            _reference = RichTextLayout.Fit(_spans, ReferenceWidth - (2 * Margin), height - (2 * Margin), BaseFontSize, MinFontSize, Ink, measurer);
            _referenceAspect = aspect;
            _screen = null;
        }

        return _reference;
    }

    /// <summary>Draws the text over a page that covers <paramref name="page"/> on screen.</summary>
    public void Draw(ImmediateGui gui, GuiRect page, ITextMeasurer measurer)
    {
        if (Text.Length == 0 || page.Width < 4f || page.Height < 4f)
        {
            return;
        }

        var reference = Layout(measurer, page.Width / page.Height);
        var scale = page.Width / ReferenceWidth;
        var margin = Margin * scale;
        var inner = new GuiRect(page.X + margin, page.Y + margin, page.Width - (2 * margin), page.Height - (2 * margin));
        var key = (Math.Max(1, (int)MathF.Round(reference.FontSize * scale)), (int)inner.Width);
        if (_screen is null || _screenFor != key)
        {
            _screen = RichTextLayout.Create(_spans, inner.Width, key.Item1, Ink, measurer);
            _screenFor = key;
        }

        gui.RichText(inner, _screen);
    }

    private bool Parse()
    {
        if (_parsed == Text && (_spans.Count > 0 || Text.Length == 0))
        {
            return false;
        }

        _spans = RichTextParser.Parse(Text, BaseFontSize);
        _parsed = Text;
        return true;
    }
}

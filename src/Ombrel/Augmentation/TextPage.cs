using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Text;
using Ombrel.Ui;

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

    /// <summary>
    /// How far the page's on-screen width may drift before its text is laid out again: a tracked page wobbles by a
    /// pixel or two every frame, which must not cost a layout each.
    /// </summary>
    public const float WidthSlack = 8f;

    private List<RichSpan> _spans = [];
    private string _parsed = "";
    private RichTextLayout? _reference;
    private float _referenceAspect;
    private RichTextLayout? _screen;
    private GlyphWidths? _widths;

    public string Text { get; set; } = "";

    public Color4 Ink { get; init; } = Skins.Ink;

    /// <summary>The layout on the reference page of the given width-to-height ratio.</summary>
    public RichTextLayout Layout(ITextMeasurer measurer, float aspect)
    {
        aspect = float.IsFinite(aspect) && aspect > 0.05f ? MathF.Round(aspect, 1) : 1.6f;
        if (Parse() || _reference is null || _referenceAspect != aspect)
        {
            var height = ReferenceWidth / aspect;
            _reference = RichTextLayout.Fit(_spans, ReferenceWidth - (2 * Margin), height - (2 * Margin), BaseFontSize, MinFontSize, Ink, Widths(measurer));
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

        var (inner, layout) = ScreenLayout(measurer, page);
        gui.RichText(inner, layout);
    }

    /// <summary>
    /// Where the text goes inside <paramref name="page"/> and its lines there, kept from frame to frame while the
    /// text, the font size and (within <see cref="WidthSlack"/>) the width stay.
    /// </summary>
    public (GuiRect Inner, RichTextLayout Layout) ScreenLayout(ITextMeasurer measurer, GuiRect page)
    {
        var reference = Layout(measurer, page.Width / page.Height);
        var scale = page.Width / ReferenceWidth;
        var margin = Margin * scale;
        var inner = new GuiRect(page.X + margin, page.Y + margin, page.Width - (2 * margin), page.Height - (2 * margin));
        // The size rounds down, so the text never outgrows the page; a size is kept until the page has grown a
        // quarter size past the next, so a page that wobbles across a size does not flip between two layouts.
        var exact = Math.Max(1f, reference.FontSize * scale);
        var sizeStays = _screen is not null && _screen.FontSize <= exact && exact < _screen.FontSize + 1.25f;
        // Laid out a little narrower than the page, it still fits while the page narrows by up to the slack.
        if (!sizeStays || _screen!.Width > inner.Width || inner.Width - _screen.Width > 2 * WidthSlack)
        {
            _screen = RichTextLayout.Create(_spans, Math.Max(1f, inner.Width - WidthSlack), (int)exact, Ink, Widths(measurer));
        }

        return (inner, _screen);
    }

    private GlyphWidths Widths(ITextMeasurer measurer)
    {
        if (_widths is null || !ReferenceEquals(_widths.Measurer, measurer))
        {
            _widths = new GlyphWidths(measurer);
        }

        return _widths;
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

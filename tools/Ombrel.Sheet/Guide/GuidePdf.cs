/*
 * Places the blocks with a vertical cursor, y, that moves down the current page. Write opens a
 * page first, because all drawing needs one, then hands each block to Draw, which sends wrapped
 * text through Text. Text measures, changes page if needed, draws and advances the cursor. Only
 * one page's drawing surface is open at a time. The font resolver must be installed before an
 * instance is made, as the font fields ask for its family during construction.
 */
using Ombrel.Sheet.Fonts;
using PdfSharp.Drawing;
using PdfSharp.Drawing.Layout;
using PdfSharp.Pdf;

namespace Ombrel.Sheet.Guide;

/// <summary>Lays the guide's blocks out on A4 pages, in millimetres, with a page number at the foot of each.</summary>
internal sealed class GuidePdf : IDisposable
{
    private const double Width = 210;
    private const double Height = 297;
    private const double Margin = 20;
    /// <summary>
    /// Text stops at 281 mm and the foot line's box starts at 287, which leaves 6 mm clear.
    /// </summary>
    private const double Bottom = Height - 16;

    private static readonly XColor Ink = XColor.FromArgb(29, 39, 51);
    private static readonly XColor Blue = XColor.FromArgb(21, 101, 192);
    private static readonly XColor Grey = XColor.FromArgb(95, 107, 120);

    private readonly PdfDocument document = new();
    /// <summary>
    /// Sizes are millimetres, like the page's drawing unit: 14 is about 40 points.
    /// </summary>
    private readonly XFont titleFont = new(DejaVuFontResolver.Family, 14, XFontStyleEx.Bold);
    private readonly XFont subtitleFont = new(DejaVuFontResolver.Family, 6);
    private readonly XFont headingFont = new(DejaVuFontResolver.Family, 5.4, XFontStyleEx.Bold);
    private readonly XFont bodyFont = new(DejaVuFontResolver.Family, 4.1);
    private readonly XFont footFont = new(DejaVuFontResolver.Family, 2.6);
    private XGraphics? gfx;
    private double y;

    public static void Write(IReadOnlyList<GuideBlock> blocks, string path)
    {
        using var guide = new GuidePdf();
        guide.document.Info.Title = "Ombrel — guide d’utilisation / user guide";
        guide.document.Info.Creator = "Ombrel";
        guide.NewPage();
        foreach (var block in blocks)
        {
            guide.Draw(block);
        }

        // The last page's surface is closed before saving, so that its content is complete in the
        // file.
        guide.gfx?.Dispose();
        guide.document.Save(path);
    }

    public void Dispose()
    {
        gfx?.Dispose();
        document.Dispose();
    }

    private void Draw(GuideBlock block)
    {
        switch (block)
        {
            case GuideBlock.Title title:
                Page.DrawRectangle(new XSolidBrush(Blue), 0, 0, Width, 36);
                Page.DrawString(title.Text, titleFont, XBrushes.White, new XRect(Margin, 7, Width - 2 * Margin, 17), XStringFormats.TopLeft);
                Page.DrawString(title.Subtitle, subtitleFont, XBrushes.White, new XRect(Margin, 24, Width - 2 * Margin, 8), XStringFormats.TopLeft);
                // The banner ends at 36, so the text starts 10 mm below it.
                y = 46;
                break;
            case GuideBlock.Heading heading:
                Text(heading.Text, headingFont, Blue, Margin, 3, 1.5, keepWithNext: 14);
                break;
            case GuideBlock.Paragraph paragraph:
                Text(paragraph.Text, bodyFont, Ink, Margin, 0, 2.5);
                break;
            case GuideBlock.Bullet bullet:
                // Text may change page, so the sign is drawn afterwards, at the top it returns,
                // and lands beside the first line.
                var top = Text(bullet.Text, bodyFont, Ink, Margin + 5, 0, 1.2);
                Page.DrawString("•", bodyFont, new XSolidBrush(Blue), new XRect(Margin + 1, top, 4, 4), XStringFormats.TopLeft);
                break;
            case GuideBlock.PageBreak:
                NewPage();
                break;
        }
    }

    private XGraphics Page => gfx ?? throw new InvalidOperationException("no page");

    /// <summary>Draws wrapped text at the cursor, starting a new page first when it would not fit; returns its top.</summary>
    private double Text(string text, XFont font, XColor colour, double left, double before, double after, double keepWithNext = 0)
    {
        var width = Width - Margin - left;
        var height = Measure(text, font, width);
        // keepWithNext is only tested, never added to the cursor. At y = 258 a heading 7 mm high
        // needs 258 + 3 + 7 + 14 = 282, past 281, so it moves on. On the new page the space before
        // is dropped.
        if (y + before + height + keepWithNext > Bottom)
        {
            NewPage();
        }
        else
        {
            y += before;
        }

        var top = y;
        new XTextFormatter(Page).DrawString(text, font, new XSolidBrush(colour), new XRect(left, top, width, height), XStringFormats.TopLeft);
        y += height + after;
        return top;
    }

    private double Measure(string text, XFont font, double width)
    {
        // Lines are counted by greedy word wrap, as the formatter lays them out.
        var lines = 1;
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The first test keeps a word wider than the line from counting an empty line before
            // it.
            if (line.Length > 0 && Page.MeasureString(candidate, font).Width > width)
            {
                lines++;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        // The extra half millimetre gives the rectangle some slack against rounding.
        return lines * font.GetHeight() + 0.5;
    }

    private void NewPage()
    {
        gfx?.Dispose();
        var page = document.AddPage();
        page.Width = XUnit.FromMillimeter(Width);
        page.Height = XUnit.FromMillimeter(Height);
        gfx = XGraphics.FromPdfPage(page, XGraphicsUnit.Millimeter);
        // The page is already added, so the count is its own number, from 1.
        gfx.DrawString(document.PageCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · Ombrel", footFont,
            new XSolidBrush(Grey), new XRect(0, Height - 10, Width, 4), XStringFormats.Center);
        y = Margin;
    }
}

/*
 * Renders a finished SheetLayout to a one-page PDF, taking positions straight from the layout
 * because the graphics unit is the millimetre. Write draws the title band, then each cell through
 * DrawCell, then the footer, and saves once the drawing surface is closed. DrawCell encodes the
 * cell's text again through QrModules, as SheetPng does, so both outputs carry the same symbols.
 */
using Ombrel.Sheet.Fonts;
using PdfSharp;
using PdfSharp.Drawing;
using PdfSharp.Drawing.Layout;
using PdfSharp.Pdf;

namespace Ombrel.Sheet.Sheet;

/// <summary>The sheet as an A4 PDF, symbols drawn as vector squares so they print sharp at any size.</summary>
internal static class SheetPdf
{
    /// <summary>
    /// SheetPng repeats these five RGB values in its own colour type, so a change here needs the
    /// same change there.
    /// </summary>
    private static readonly XColor Ink = XColor.FromArgb(29, 39, 51);
    private static readonly XColor Grey = XColor.FromArgb(95, 107, 120);
    private static readonly XColor Light = XColor.FromArgb(150, 160, 170);
    private static readonly XColor Blue = XColor.FromArgb(21, 101, 192);
    private static readonly XColor CardEdge = XColor.FromArgb(210, 218, 226);

    public static void Write(SheetLayout layout, string pdfPath)
    {
        using var document = new PdfDocument();
        document.Info.Title = SheetTexts.TitleFrench;
        document.Info.Subject = SheetTexts.TitleEnglish;
        document.Info.Creator = "Ombrel";
        var page = document.AddPage();
        page.Size = PageSize.A4;
        // The inner block disposes the graphics before Save, so the page content is complete when
        // the document is written.
        using (var gfx = XGraphics.FromPdfPage(page, XGraphicsUnit.Millimeter))
        {
            // The page is drawn in millimetres, font sizes included.
            var title = new XFont(DejaVuFontResolver.Family, 6.5, XFontStyleEx.Bold);
            var subtitle = new XFont(DejaVuFontResolver.Family, 4.3);
            var caption = new XFont(DejaVuFontResolver.Family, 2.5, XFontStyleEx.Bold);
            var english = new XFont(DejaVuFontResolver.Family, 2.25, XFontStyleEx.Italic);
            var small = new XFont(DejaVuFontResolver.Family, 1.85);

            gfx.DrawRectangle(new XSolidBrush(Blue), 0, 0, SheetLayout.PageWidth, 6);
            Centred(gfx, SheetTexts.TitleFrench, title, Ink, 11);
            Centred(gfx, SheetTexts.TitleEnglish, subtitle, Grey, 21);
            Centred(gfx, SheetTexts.InstructionFrench, caption, Ink, 29);
            Centred(gfx, SheetTexts.InstructionEnglish, english, Grey, 33.5);

            foreach (var cell in layout.Cells)
            {
                DrawCell(gfx, cell, caption, english, small);
            }

            Centred(gfx, SheetTexts.Footer, small, Light, SheetLayout.FooterTop + 1);
        }

        document.Save(pdfPath);
    }

    private static void DrawCell(XGraphics gfx, SheetCell cell, XFont caption, XFont english, XFont small)
    {
        var card = cell.Card;
        gfx.DrawRoundedRectangle(new XPen(CardEdge, 0.3), card.X, card.Y, card.Width, card.Height, 2, 2);

        using var data = QrModules.Encode(cell.Code.Text);
        var modules = data.ModuleMatrix.Count;
        // The module side is a fraction of a millimetre, so the symbol fills its square exactly:
        // 40.25 mm over 29 modules gives about 1.39 mm. The matrix count already includes the
        // quiet zone, so no margin is added.
        var module = cell.Symbol.Width / modules;
        for (var row = 0; row < modules; row++)
        {
            for (var col = 0; col < modules; col++)
            {
                if (data.ModuleMatrix[row][col])
                {
                    // A hair of overlap so no white seams appear between neighbouring modules.
                    gfx.DrawRectangle(XBrushes.Black, cell.Symbol.X + col * module, cell.Symbol.Y + row * module, module + 0.01, module + 0.01);
                }
            }
        }

        // XTextFormatter wraps at spaces but accepts only the TopLeft format, so centring is set
        // through its Alignment property instead.
        var formatter = new XTextFormatter(gfx) { Alignment = XParagraphAlignment.Center };
        var box = cell.Caption;
        formatter.DrawString(cell.Code.French, caption, new XSolidBrush(Ink), new XRect(box.X, box.Y, box.Width, 6.5), XStringFormats.TopLeft);
        // The French box takes 6.5 mm and the English one 5.5 mm, together the 12 mm caption
        // height of SheetLayout.
        formatter.DrawString(cell.Code.English, english, new XSolidBrush(Grey), new XRect(box.X, box.Y + 6.5, box.Width, 5.5), XStringFormats.TopLeft);
        gfx.DrawString(cell.Code.Name, small, new XSolidBrush(Light),
            new XRect(card.X, card.Y + card.Height - 2.6, card.Width, 2.4), XStringFormats.Center);
    }

    /// <summary>
    /// Centres text across the full page width; top is the upper edge of the line in millimetres.
    /// </summary>
    private static void Centred(XGraphics gfx, string text, XFont font, XColor colour, double top) =>
        gfx.DrawString(text, font, new XSolidBrush(colour), new XRect(0, top, SheetLayout.PageWidth, font.Size * 1.3), XStringFormats.TopCenter);
}

/*
 * Rasterises a SheetLayout into one native image and records where each symbol landed. Write
 * creates the page, loads the fonts, draws the title, cells and footer, then exports the picture
 * and finally the map. DrawCell both paints a card and returns its map entry, so the recorded
 * position is the one actually drawn. Layout millimetres become pixels through Px, while font
 * sizes, borders and line gaps are given directly in pixels.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Ombrel.Sheet.Sheet;

/// <summary>
/// Draws the sheet as a 300 dpi PNG with raylib's CPU image functions (no window needed), and writes beside it
/// sheet.json: where each code's symbol lies in the picture, for the tests and the simulated camera.
/// </summary>
internal static class SheetPng
{
    /// <summary>
    /// About 11.81 pixels per millimetre, which makes the A4 page 2480 by 3508 pixels.
    /// </summary>
    public const double PixelsPerMillimetre = 300 / 25.4;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly Color Ink = new(29, 39, 51, 255);
    private static readonly Color Grey = new(95, 107, 120, 255);
    private static readonly Color Light = new(150, 160, 170, 255);
    private static readonly Color Blue = new(21, 101, 192, 255);
    private static readonly Color CardEdge = new(210, 218, 226, 255);

    /// <summary>
    /// The page is passed by ref throughout because Image is a struct that raylib's drawing
    /// functions modify through a pointer.
    /// </summary>
    public static void Write(SheetLayout layout, string fontFolder, string pngPath, string mapPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var width = Px(SheetLayout.PageWidth);
        var height = Px(SheetLayout.PageHeight);
        var page = Raylib.GenImageColor(width, height, Color.White);
        using var fonts = new FontSet(fontFolder);
        try
        {
            DrawTitle(ref page, fonts, width);
            // Entries are anonymous objects held as object; the serializer writes each by its
            // runtime type, in the order of the layout's cells.
            var map = new List<object>();
            foreach (var cell in layout.Cells)
            {
                map.Add(DrawCell(ref page, fonts, cell));
            }

            DrawCentred(ref page, fonts.Small, SheetTexts.Footer, width / 2, Px(SheetLayout.FooterTop + 1), Light);
            // ExportImage reports failure by returning false, so it is turned into an exception
            // here, before any map is written for a picture that does not exist.
            if (!Raylib.ExportImage(page, pngPath))
            {
                throw new IOException("Could not write " + pngPath);
            }

            File.WriteAllText(mapPath, JsonSerializer.Serialize(new { width, height, codes = map }, Indented) + "\n");
        }
        finally
        {
            // The pixels live in native memory that the garbage collector does not free, so they
            // are released even when drawing or export throws.
            Raylib.UnloadImage(page);
        }
    }

    private static void DrawTitle(ref Image page, FontSet fonts, int width)
    {
        Raylib.ImageDrawRectangle(ref page, 0, 0, width, Px(6), Blue);
        DrawCentred(ref page, fonts.Title, SheetTexts.TitleFrench, width / 2, Px(11), Ink);
        DrawCentred(ref page, fonts.Subtitle, SheetTexts.TitleEnglish, width / 2, Px(21), Grey);
        DrawCentred(ref page, fonts.Caption, SheetTexts.InstructionFrench, width / 2, Px(29), Ink);
        DrawCentred(ref page, fonts.English, SheetTexts.InstructionEnglish, width / 2, Px(33.5), Grey);
    }

    /// <summary>
    /// Returns the symbol's top-left corner and side in page pixels, quiet zone included, along
    /// with the code's name and text.
    /// </summary>
    private static object DrawCell(ref Image page, FontSet fonts, SheetCell cell)
    {
        var card = cell.Card;
        Raylib.ImageDrawRectangle(ref page, Px(card.X), Px(card.Y), Px(card.Width), Px(card.Height), CardEdge);
        // A white rectangle inset by 3 pixels over the edge-coloured one leaves a 3-pixel border.
        Raylib.ImageDrawRectangle(ref page, Px(card.X) + 3, Px(card.Y) + 3, Px(card.Width) - 6, Px(card.Height) - 6, Color.White);

        // Whole pixels per module, so every module is a sharp square.
        using var data = QrModules.Encode(cell.Code.Text);
        var modules = data.ModuleMatrix.Count;
        // Integer division drops the remainder, and the symbol is then centred in its square. For
        // example, 475 pixels over 29 modules gives 16 per module and a size of 464, so left moves
        // in by (475 - 464) / 2 = 5. The map must therefore use size and left, not the layout's
        // square.
        var module = Math.Max(1, Px(cell.Symbol.Width) / modules);
        var size = module * modules;
        var left = Px(cell.Symbol.X) + (Px(cell.Symbol.Width) - size) / 2;
        var top = Px(cell.Symbol.Y) + (Px(cell.Symbol.Height) - size) / 2;
        for (var row = 0; row < modules; row++)
        {
            for (var col = 0; col < modules; col++)
            {
                if (data.ModuleMatrix[row][col])
                {
                    Raylib.ImageDrawRectangle(ref page, left + col * module, top + row * module, module, module, Color.Black);
                }
            }
        }

        var centre = Px(cell.Caption.X + cell.Caption.Width / 2);
        var y = Px(cell.Caption.Y);
        var maxWidth = Px(cell.Caption.Width);
        // y carries on from the French lines into the English ones, so a one-line French caption
        // pulls the English text up.
        foreach (var line in Wrap(fonts.Caption, cell.Code.French, maxWidth, 2))
        {
            DrawCentred(ref page, fonts.Caption, line, centre, y, Ink);
            y += fonts.Caption.BaseSize + 4;
        }

        foreach (var line in Wrap(fonts.English, cell.Code.English, maxWidth, 2))
        {
            DrawCentred(ref page, fonts.English, line, centre, y, Grey);
            y += fonts.English.BaseSize + 2;
        }

        DrawCentred(ref page, fonts.Small, cell.Code.Name, centre, Px(card.Y + card.Height) - fonts.Small.BaseSize - 8, Light);
        return new { name = cell.Code.Name, text = cell.Code.Text, x = left, y = top, size };
    }

    /// <summary>
    /// Fills lines greedily with words split at spaces. A word wider than maxWidth keeps a line to
    /// itself unbroken, and empty text gives one empty line.
    /// </summary>
    private static List<string> Wrap(Font font, string text, int maxWidth, int maxLines)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Width(font, candidate) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        lines.Add(line);
        // Surplus lines are joined into the last permitted one, so no words are lost but that line
        // can exceed maxWidth: with a limit of 2, lines A, B, C become A and "B C".
        if (lines.Count > maxLines)
        {
            lines = [.. lines.Take(maxLines - 1), string.Join(' ', lines.Skip(maxLines - 1))];
        }

        return lines;
    }

    /// <summary>
    /// Measuring and drawing both use the font's base size and zero spacing, which keeps the
    /// computed centre true.
    /// </summary>
    private static void DrawCentred(ref Image page, Font font, string text, int centreX, int y, Color colour) =>
        Raylib.ImageDrawTextEx(ref page, font, text, new Vector2(centreX - Width(font, text) / 2f, y), font.BaseSize, 0, colour);

    private static int Width(Font font, string text) => (int)Raylib.MeasureTextEx(font, text, font.BaseSize, 0).X;

    private static int Px(double millimetres) => (int)Math.Round(millimetres * PixelsPerMillimetre);

    /// <summary>The DejaVu faces at the sizes the sheet uses, loaded with the Latin-1 and French typographic glyphs.</summary>
    private sealed class FontSet : IDisposable
    {
        /// <summary>
        /// Only these code points are rasterised: 32 to 126, 160 to 255 and ten typographic extras.
        /// A caption or sheet text using another character needs it added here.
        /// </summary>
        private static readonly int[] Glyphs =
            [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2019, 0x2018, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x0152, 0x0153, 0x20AC];

        public FontSet(string folder)
        {
            // Sizes are in pixels and roughly match the PDF's millimetre sizes: 80 pixels is about
            // 6.8 mm against 6.5 there.
            Title = Load(folder, "DejaVuSans-Bold.ttf", 80);
            Subtitle = Load(folder, "DejaVuSans.ttf", 52);
            Caption = Load(folder, "DejaVuSans-Bold.ttf", 30);
            English = Load(folder, "DejaVuSans-Oblique.ttf", 27);
            Small = Load(folder, "DejaVuSans.ttf", 22);
        }

        public Font Title { get; }
        public Font Subtitle { get; }
        public Font Caption { get; }
        public Font English { get; }
        public Font Small { get; }

        public void Dispose()
        {
            foreach (var font in new[] { Title, Subtitle, Caption, English, Small })
            {
                Raylib.UnloadFont(font);
            }
        }

        private static Font Load(string folder, string file, int size)
        {
            var path = Path.Combine(folder, file);
            // Checked first because raylib's loader does not throw a .NET exception for a missing
            // file.
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("Font not found", path);
            }

            return Raylib.LoadFontEx(path, size, Glyphs, Glyphs.Length);
        }
    }
}

namespace Ombrel.Sheet.Sheet;

/// <summary>A rectangle in millimetres from the top-left corner of the page.</summary>
internal readonly record struct Box(double X, double Y, double Width, double Height);

/// <summary>One code's place on the sheet: its card, the square its symbol fills, and its caption area.</summary>
internal sealed record SheetCell(SampleCode Code, Box Card, Box Symbol, Box Caption);

/// <summary>
/// The printable sheet on an A4 page, in millimetres: a title band, a grid of cards (symbol above, French caption,
/// English caption, code name), a footer. The PNG and the PDF draw the same layout at their own scale.
/// </summary>
internal sealed class SheetLayout
{
    public const double PageWidth = 210;
    public const double PageHeight = 297;
    public const double Margin = 12;
    public const double TitleBottom = 40;
    public const double FooterTop = 287;
    public const int Columns = 4;
    private const double Gap = 3;
    private const double CaptionHeight = 12;

    private SheetLayout(IReadOnlyList<SheetCell> cells) => Cells = cells;

    public IReadOnlyList<SheetCell> Cells { get; }

    public static SheetLayout For(IReadOnlyList<SampleCode> codes)
    {
        var rows = Math.Max(1, (codes.Count + Columns - 1) / Columns);
        var cardWidth = (PageWidth - 2 * Margin - (Columns - 1) * Gap) / Columns;
        var cardHeight = (FooterTop - 2 - TitleBottom - (rows - 1) * Gap) / rows;
        var symbol = Math.Min(cardWidth - 4, cardHeight - CaptionHeight - 3);
        var cells = new List<SheetCell>();
        for (var i = 0; i < codes.Count; i++)
        {
            var x = Margin + (i % Columns) * (cardWidth + Gap);
            var y = TitleBottom + (i / Columns) * (cardHeight + Gap);
            var card = new Box(x, y, cardWidth, cardHeight);
            var square = new Box(x + (cardWidth - symbol) / 2, y + 1.5, symbol, symbol);
            var caption = new Box(x + 1.5, y + cardHeight - CaptionHeight - 0.5, cardWidth - 3, CaptionHeight);
            cells.Add(new SheetCell(codes[i], card, square, caption));
        }

        return new SheetLayout(cells);
    }
}

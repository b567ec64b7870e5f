/*
 * Lays out the results export on A4 pages and returns the PDF's bytes. Render drives one instance
 * from start to end: first page, title band, a table per team, the summary of missed questions,
 * then the unreadable pieces. The drawing methods share a cursor, y, which marks the next free
 * position and moves down as they draw; each checks it against Bottom and calls NewPage when space
 * runs out. NewPage replaces the graphics object and resets the cursor, so positions worked out
 * before it no longer hold. Text is measured with the current page's graphics, so a page must
 * exist before Fit, Wrap or Prefix runs.
 */
using System.Globalization;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace Ombrel.Box.Export;

/// <summary>
/// The PDF of a results export: one table per team (its last collected code) with its points, competence and each
/// question's answer, result and time; then the questions most teams got wrong; then any unreadable records.
/// A4 portrait, in points; at most <see cref="TeamsPerPage"/> teams on a page.
/// </summary>
public sealed class ExportPdf : IDisposable
{
    public const int TeamsPerPage = 20;

    private const double Width = 595;
    private const double Height = 842;
    private const double Margin = 40;
    /// <summary>
    /// Content stops at 842 - 44 = 798, which keeps it clear of the footer that NewPage draws from
    /// 812 to 824.
    /// </summary>
    private const double Bottom = Height - 44;
    private const double RowPadding = 3;
    private const int MaxAnswerLines = 3;
    private const int MaxUnreadableChars = 400;

    private static readonly XColor Ink = XColor.FromArgb(29, 39, 51);
    private static readonly XColor Blue = XColor.FromArgb(21, 101, 192);
    private static readonly XColor Grey = XColor.FromArgb(95, 107, 120);
    private static readonly XColor Rule = XColor.FromArgb(213, 221, 230);
    private static readonly XColor Shade = XColor.FromArgb(238, 242, 247);
    private static readonly XColor Green = XColor.FromArgb(46, 125, 50);
    private static readonly XColor Red = XColor.FromArgb(198, 40, 40);
    private static readonly XColor Purple = XColor.FromArgb(106, 27, 154);

    private readonly PdfDocument document = new();
    private readonly ExportTexts texts;
    private readonly XFont title = new(BoxFonts.Family, 20, XFontStyleEx.Bold);
    private readonly XFont heading = new(BoxFonts.Family, 13, XFontStyleEx.Bold);
    private readonly XFont body = new(BoxFonts.Family, 9.5);
    private readonly XFont bold = new(BoxFonts.Family, 9.5, XFontStyleEx.Bold);
    private readonly XFont small = new(BoxFonts.Family, 8);
    /// <summary>
    /// Null until the first NewPage and again once Render has finished drawing; read it through
    /// Page, which throws when there is none.
    /// </summary>
    private XGraphics? gfx;
    private double y;
    private int teamsOnPage;

    private ExportPdf(ExportTexts texts) => this.texts = texts;

    // Column left edges and widths of a team's table.
    private static readonly (double X, double W) NumberColumn = (Margin, 34);
    /// <summary>
    /// The four columns fill the space between the margins: number 40 to 74, answer 74 to 409,
    /// result 409 to 499, time 499 to 555. The widths 34, 90 and 56 are repeated in these fields,
    /// so a change to one must be made in each place it appears.
    /// </summary>
    private static readonly (double X, double W) AnswerColumn = (Margin + 34, Width - (2 * Margin) - 34 - 90 - 56);
    private static readonly (double X, double W) ResultColumn = (Width - Margin - 90 - 56, 90);
    private static readonly (double X, double W) TimeColumn = (Width - Margin - 56, 56);

    public static byte[] Render(string collected, ExportTexts texts)
    {
        // Must run before the instance is created, because its field initialisers build XFont
        // objects that need the resolver.
        BoxFonts.Install();
        var (records, unreadable) = ResultsRecord.ParseCollection(collected);
        // The same grouping as in ExportPage.Render, so that the page and the PDF show the same
        // record for a team; change both together.
        var teams = records
            .GroupBy(r => r.Team, StringComparer.Ordinal)
            .Select(g => (Record: g.Last(), Scans: g.Count()))
            .ToList();

        using var pdf = new ExportPdf(texts);
        pdf.document.Info.Title = "Ombrel — " + texts.Title;
        pdf.document.Info.Creator = "Ombrel";
        pdf.NewPage();
        pdf.Title(teams.Count);
        foreach (var (record, scans) in teams)
        {
            pdf.Team(record, scans);
        }

        // Without this check an export with no teams would print the "none missed" line of the
        // summary.
        if (teams.Count > 0)
        {
            pdf.Summary([.. teams.Select(t => t.Record)]);
        }

        if (unreadable.Count > 0)
        {
            pdf.Unreadable(unreadable);
        }

        // The last page's graphics are closed before the document is saved, and the field is
        // cleared so that Dispose does not close them a second time.
        pdf.gfx?.Dispose();
        pdf.gfx = null;
        using var output = new MemoryStream();
        pdf.document.Save(output, closeStream: false);
        return output.ToArray();
    }

    public void Dispose()
    {
        // Graphics are still open here only when drawing stopped on an exception.
        gfx?.Dispose();
        document.Dispose();
    }

    private XGraphics Page => gfx ?? throw new InvalidOperationException("no page");

    private void Title(int teamCount)
    {
        Page.DrawRectangle(new XSolidBrush(Blue), 0, 0, Width, 74);
        Page.DrawString(texts.Title, title, XBrushes.White, new XRect(Margin, 18, Width - (2 * Margin), 26), XStringFormats.TopLeft);
        Page.DrawString(teamCount.ToString(CultureInfo.InvariantCulture) + " " + texts.Teams, body, XBrushes.White,
            new XRect(Margin, 48, Width - (2 * Margin), 14), XStringFormats.TopLeft);
        // Sets the cursor outright, 18 points below the 74-point band, so this belongs at the top
        // of a fresh page.
        y = 92;
        if (teamCount == 0)
        {
            Line(texts.NoResults, body, Grey, Margin);
        }
    }

    private void Team(ResultsRecord record, int scans)
    {
        // Rows are wrapped before anything is drawn, since the page decision below needs their
        // heights.
        var rows = Enumerable.Range(0, record.Scores.Count).Select(i => Row(record, i)).ToList();
        // The 10 is the sum of the gaps drawn below: 2 after the name, 2 after each of the two
        // lines, and 4 before the table. The details line is counted at body size although it is
        // drawn smaller, so the estimate errs on the large side.
        var head = heading.GetHeight() + (2 * body.GetHeight()) + 10;
        // RowHeight(1) stands for the header row.
        var rowsHeight = RowHeight(1) + rows.Sum(r => RowHeight(r.Answer.Count));
        // A team starts on a new page when it would not fit whole; one longer than a page starts where it may.
        var whole = head + rowsHeight;
        var fitsOnAPage = whole <= Bottom - Margin;
        // A whole team of 320 points at y = 500 would end at 820, past 798, so it moves on. A team
        // taller than the 758 usable points has to break anyway; it starts here if its head, the
        // header row and two one-line rows still fit.
        if (teamsOnPage >= TeamsPerPage || (fitsOnAPage && y + whole > Bottom) || (!fitsOnAPage && y + head + (3 * RowHeight(1)) > Bottom))
        {
            NewPage();
        }

        // Counted after the possible page change, because NewPage sets the count back to zero.
        teamsOnPage++;
        var points = record.Points + " " + texts.Points;
        var pointsWidth = Page.MeasureString(points, heading).Width;
        // The points are measured first and the name gets what is left, less a 12-point gap, so
        // the two cannot overlap on their shared line.
        var name = Fit(record.Team.Length == 0 ? "—" : record.Team, heading, Width - (2 * Margin) - pointsWidth - 12);
        Page.DrawString(name, heading, new XSolidBrush(Ink), new XRect(Margin, y, Width - (2 * Margin), 18), XStringFormats.TopLeft);
        Page.DrawString(points, heading, new XSolidBrush(Blue), new XRect(Margin, y, Width - (2 * Margin), 18), XStringFormats.TopRight);
        y += heading.GetHeight() + 2;

        var details = record.Competence;
        if (scans > 1)
        {
            details += (details.Length > 0 ? " · " : "") + string.Format(CultureInfo.InvariantCulture, texts.ScannedTimes, scans);
        }

        // Drawn even when empty, so the head keeps the height computed above.
        Line(details, small, Grey, Margin);
        var wrong = record.WrongQuestions();
        Line(wrong.Count == 0 ? texts.AllRight : texts.ToReview + string.Join(", ", wrong.Select(n => n.ToString(CultureInfo.InvariantCulture))),
            bold, wrong.Count == 0 ? Green : Red, Margin);
        y += 4;

        HeaderRow();
        foreach (var row in rows)
        {
            var height = RowHeight(row.Answer.Count);
            // Reached only by a team too tall for one page; the name and the column titles are
            // repeated so the continued table can be read alone.
            if (y + height > Bottom)
            {
                NewPage();
                Line(name + texts.Continued, bold, Grey, Margin);
                HeaderRow();
            }

            Page.DrawString(row.Number, body, new XSolidBrush(Ink), Cell(NumberColumn), XStringFormats.TopLeft);
            for (var i = 0; i < row.Answer.Count; i++)
            {
                Page.DrawString(row.Answer[i], body, new XSolidBrush(Ink),
                    new XRect(AnswerColumn.X + 4, y + RowPadding + (i * body.GetHeight()), AnswerColumn.W - 8, body.GetHeight()), XStringFormats.TopLeft);
            }

            Page.DrawString(row.Result, bold, new XSolidBrush(row.Colour), Cell(ResultColumn), XStringFormats.TopLeft);
            Page.DrawString(row.Time, body, new XSolidBrush(Ink), Cell(TimeColumn), XStringFormats.TopLeft);
            // Advanced before the rule is drawn, which puts the rule on the row's lower edge. Cell
            // reads y, so the row's cells must be drawn before this.
            y += height;
            Page.DrawLine(new XPen(Rule, 0.5), Margin, y, Width - Margin, y);
        }

        y += 16;
    }

    private (string Number, List<string> Answer, string Result, XColor Colour, string Time) Row(ResultsRecord record, int i)
    {
        var (result, colour) = record.Scores[i] switch
        {
            "1" => (texts.Right, Green),
            "0" => (texts.Wrong, Red),
            "2" => (texts.Recorded, Purple),
            var other => (other, Ink),
        };
        var answer = i < record.Answers.Count ? record.Answers[i] : "";
        var time = i < record.Times.Count ? record.Times[i] + " s" : "";
        // The 8 points taken off each width are the 4-point insets that Cell leaves on both sides.
        return ((i + 1).ToString(CultureInfo.InvariantCulture), Wrap(answer, body, AnswerColumn.W - 8, MaxAnswerLines),
            Fit(result, bold, ResultColumn.W - 8), colour, Fit(time, body, TimeColumn.W - 8));
    }

    private void HeaderRow()
    {
        var height = RowHeight(1);
        Page.DrawRectangle(new XSolidBrush(Shade), Margin, y, Width - (2 * Margin), height);
        Page.DrawString(texts.Question, bold, new XSolidBrush(Grey), Cell(NumberColumn), XStringFormats.TopLeft);
        Page.DrawString(texts.Answer, bold, new XSolidBrush(Grey), Cell(AnswerColumn), XStringFormats.TopLeft);
        Page.DrawString(texts.Result, bold, new XSolidBrush(Grey), Cell(ResultColumn), XStringFormats.TopLeft);
        Page.DrawString(texts.Time, bold, new XSolidBrush(Grey), Cell(TimeColumn), XStringFormats.TopLeft);
        y += height;
    }

    private void Summary(IReadOnlyList<ResultsRecord> records)
    {
        // Most missed first, ties by question number. Teams that missed {2, 5}, {5} and {2, 5, 7}
        // give question 5 with 3, question 2 with 2, question 7 with 1.
        var missed = records
            .SelectMany(r => r.WrongQuestions())
            .GroupBy(n => n)
            .Select(g => (Question: g.Key, Teams: g.Count()))
            .OrderByDescending(q => q.Teams).ThenBy(q => q.Question)
            .ToList();
        // Keeps the heading from being left at the foot of a page without a line under it.
        if (y + 60 > Bottom)
        {
            NewPage();
        }

        y += 6;
        Line(texts.Summary, heading, Blue, Margin);
        y += 4;
        if (missed.Count == 0)
        {
            Line(texts.SummaryNone, body, Green, Margin);
            return;
        }

        // Bars start at 210, where the "wrong by" text cell ends (64 + 106 = 170 past the margin),
        // and can be 345 wide.
        var barLeft = Margin + 170;
        var barWidth = Width - Margin - barLeft;
        foreach (var (question, teams) in missed)
        {
            var height = RowHeight(1);
            if (y + height > Bottom)
            {
                NewPage();
            }

            Page.DrawString(texts.Question + " " + question.ToString(CultureInfo.InvariantCulture), bold, new XSolidBrush(Ink),
                new XRect(Margin + 4, y + RowPadding, 60, body.GetHeight()), XStringFormats.TopLeft);
            Page.DrawString(string.Format(CultureInfo.InvariantCulture, texts.WrongBy, teams, records.Count), body, new XSolidBrush(Ink),
                new XRect(Margin + 64, y + RowPadding, 106, body.GetHeight()), XStringFormats.TopLeft);
            Page.DrawRectangle(new XSolidBrush(Shade), barLeft, y + 3, barWidth, height - 6);
            // The multiplication comes first and is done in double; dividing the two integers
            // first would give 0 for every share below the whole. 3 teams of 4 fill 258.75 of the
            // 345 points.
            Page.DrawRectangle(new XSolidBrush(Red), barLeft, y + 3, barWidth * teams / records.Count, height - 6);
            y += height;
        }
    }

    private void Unreadable(IReadOnlyList<string> pieces)
    {
        if (y + 60 > Bottom)
        {
            NewPage();
        }

        y += 10;
        Line(texts.Unreadable + " (" + pieces.Count.ToString(CultureInfo.InvariantCulture) + ")", heading, Red, Margin);
        foreach (var piece in pieces)
        {
            var shown = piece.Length > MaxUnreadableChars ? piece[..MaxUnreadableChars] + "…" : piece;
            // The width equals what Line allows at this indent (503 points), so its Fit leaves the
            // wrapped lines uncut.
            foreach (var line in Wrap(shown, small, Width - (2 * Margin) - 12, int.MaxValue))
            {
                Line(line, small, Ink, Margin + 12);
            }

            y += 3;
        }
    }

    /// <summary>One line of text at the cursor, on a new page when it would pass the bottom.</summary>
    private void Line(string text, XFont font, XColor colour, double left)
    {
        if (y + font.GetHeight() > Bottom)
        {
            NewPage();
        }

        Page.DrawString(Fit(text, font, Width - Margin - left), font, new XSolidBrush(colour),
            new XRect(left, y, Width - Margin - left, font.GetHeight()), XStringFormats.TopLeft);
        y += font.GetHeight() + 2;
    }

    /// <summary>
    /// One text line inside the row that starts at the current y.
    /// </summary>
    private XRect Cell((double X, double W) column) => new(column.X + 4, y + RowPadding, column.W - 8, body.GetHeight());

    /// <summary>
    /// Counts at least one line, so a row without an answer still has room for its number and
    /// result.
    /// </summary>
    private double RowHeight(int lines) => (Math.Max(1, lines) * body.GetHeight()) + (2 * RowPadding);

    /// <summary>The text cut to one line of that width, with "…" when something was left out.</summary>
    private string Fit(string text, XFont font, double width)
    {
        // Cleaned before measuring, so the measured text is the one that gets drawn.
        text = Printable(text);
        if (Page.MeasureString(text, font).Width <= width)
        {
            return text;
        }

        return text[..Prefix(text, 0, font, width, "…")] + "…";
    }

    /// <summary>Greedy word wrap; a word wider than the line is cut where it stops fitting.</summary>
    private List<string> Wrap(string text, XFont font, double width, int maxLines)
    {
        text = Printable(text);
        var lines = new List<string>();
        var start = 0;
        while (start < text.Length && lines.Count < maxLines)
        {
            // At least one character past start, so the loop moves forward even when the width is
            // too small for a single one.
            var end = Prefix(text, start, font, width, "");
            if (end < text.Length)
            {
                // Searches back from end - 1 to start. If "blue wh" is what fits of "blue whale",
                // the space at 4 moves end to 5: the line is "blue" after trimming and the next
                // starts at "whale". A space at start itself is ignored, as it would produce an
                // empty line.
                var space = text.LastIndexOf(' ', end - 1, end - start);
                if (space > start)
                {
                    end = space + 1;
                }
            }

            // On the last permitted line the cut is measured again with room for the "…" and may
            // fall inside a word.
            if (lines.Count == maxLines - 1 && end < text.Length)
            {
                lines.Add(text[start..Prefix(text, start, font, width, "…")] + "…");
                return lines;
            }

            lines.Add(text[start..end].TrimEnd());
            start = end;
        }

        // Empty text gives one blank line, so callers can rely on at least one entry.
        return lines.Count == 0 ? [""] : lines;
    }

    /// <summary>The end of the longest run from <paramref name="start"/> that fits with the suffix, at least one character.</summary>
    private int Prefix(string text, int start, XFont font, double width, string suffix)
    {
        // Binary search that expects start to lie before the end of the text. The first character
        // is taken without measuring. With 8 characters of which 5 fit, mid goes 5 (fits), 7 (too
        // wide), 6 (too wide), and the result is 5.
        int low = start + 1, high = text.Length;
        while (low < high)
        {
            // Rounded up, because with high = low + 1 a rounded-down mid would equal low and the
            // loop would not end.
            var mid = (low + high + 1) / 2;
            if (Page.MeasureString(text[start..mid] + suffix, font).Width <= width)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        // Never split a surrogate pair.
        return low < text.Length && low > start + 1 && char.IsLowSurrogate(text[low]) ? low - 1 : Math.Min(low, text.Length);
    }

    // Control characters draw as nothing useful; they come from printed codes and the query.
    private static string Printable(string text) =>
        text.Any(char.IsControl) ? new string([.. text.Select(c => char.IsControl(c) ? ' ' : c)]) : text;

    private void NewPage()
    {
        // The finished page's graphics are released before the next page gets its own.
        gfx?.Dispose();
        var page = document.AddPage();
        page.Width = XUnit.FromPoint(Width);
        page.Height = XUnit.FromPoint(Height);
        gfx = XGraphics.FromPdfPage(page);
        // PageCount already includes the page just added, so it is this page's number; the total
        // is not known yet.
        gfx.DrawString(string.Format(CultureInfo.InvariantCulture, texts.Page, document.PageCount) + " · Ombrel", small,
            new XSolidBrush(Grey), new XRect(0, Height - 30, Width, 12), XStringFormats.Center);
        y = Margin;
        teamsOnPage = 0;
    }
}

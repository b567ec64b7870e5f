/*
 * Holds the sheet folder and the README of the repository's content to SampleCodes.All, the
 * reference for names, texts and kinds. Both theories run once per name from SampleCodes.Names and
 * look the sample up again with Single, so a name that is absent or doubled fails its case.
 * Pictures are loaded as grey pixels and decoded, and the texts found are compared with the
 * reference or with sheet.json. The tests only read files, so their order does not matter.
 */
using System.Text;
using System.Text.Json;

namespace Ombrel.Tests.Box;

/// <summary>The printable sheet and the per-code pictures decode back to the sample codes.</summary>
public sealed class SheetTests
{
    private static readonly string SheetFolder = Path.Combine(BoxFixture.RepositoryContent, "sheet");

    [Theory]
    [MemberData(nameof(SampleCodes.Names), MemberType = typeof(SampleCodes))]
    public void Code_picture_decodes_to_its_text_at_the_encoder_settings(string name)
    {
        var sample = SampleCodes.All.Single(s => s.Name == name);
        var (grey, width, height) = QrDecoding.LoadGrey(File.ReadAllBytes(Path.Combine(SheetFolder, "codes", name + ".png")));

        Assert.Equal(sample.Text, QrDecoding.Decode(grey, width, height));
        // 20 px per module with a 4-module quiet zone: the first 80 rows and columns are white, then a finder starts.
        Assert.Equal(width, height);
        // Whole modules only: a code of 25 modules gives (25 + 8) × 20 = 660 px.
        Assert.Equal(0, width % 20);
        // Pixels lie row after row, one value each, so the first 80 × width values are the top 80
        // rows.
        Assert.All(grey[..(80 * width)], p => Assert.Equal(255, p));
        // This is the pixel at column 80, row 80, the finder's dark corner; a wider quiet zone
        // would leave it white.
        Assert.Equal(0, grey[80 * width + 80]);
    }

    [Fact]
    public void Every_code_on_the_sheet_decodes_to_its_text()
    {
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(SheetFolder, "sheet.json")));
        var (grey, width, _) = QrDecoding.LoadGrey(File.ReadAllBytes(Path.Combine(SheetFolder, "sheet.png")));
        var cells = map.RootElement.GetProperty("codes").EnumerateArray().ToList();

        // The sequences are compared in order, so sheet.json must list the codes as
        // SampleCodes.All does, with none missing or added.
        Assert.Equal(SampleCodes.All.Select(s => s.Name), cells.Select(c => c.GetProperty("name").GetString()));
        foreach (var cell in cells)
        {
            int x = cell.GetProperty("x").GetInt32(), y = cell.GetProperty("y").GetInt32(), size = cell.GetProperty("size").GetInt32();
            // Cropping to the cell gives the decoder one code at a time, which ties each text to
            // its place on the sheet.
            var text = QrDecoding.Decode(QrDecoding.Crop(grey, width, x, y, size, size), size, size);
            Assert.Equal(cell.GetProperty("text").GetString(), text);
        }
    }

    [Fact]
    public void Sheet_pdf_exists_with_one_a4_page()
    {
        // Latin-1 turns each byte into one character, so the binary parts of the PDF cannot upset
        // the search for ASCII marks.
        var pdf = Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(SheetFolder, "sheet.pdf")));
        Assert.StartsWith("%PDF-", pdf);
        Assert.Contains("/Count 1", pdf);
        Assert.Contains("/MediaBox[0 0 595 842]", pdf.Replace("/MediaBox [", "/MediaBox[", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(SampleCodes.Names), MemberType = typeof(SampleCodes))]
    public void Sample_code_is_routed_as_the_kind_it_claims(string name)
    {
        var sample = SampleCodes.All.Single(s => s.Name == name);
        var text = sample.Text;
        // The scan dispatcher's order: chest, web address, course, results, redirect, else augmentation.
        var routed = text[0] == 'Q' ? "chest"
            : text.Contains("http", StringComparison.Ordinal) ? "web"
            : text[0] == 'C' ? "course"
            : text[0] == 'R' ? "results"
            : text[0] is 'D' or 'd' or 'E' ? "redirect"
            : "augmentation";
        // The first match wins: a text that starts with C but holds "http" is routed as web, while
        // one that starts with Q stays a chest.
        Assert.Equal(sample.Kind, routed);

        // Web and redirect samples have no case here; the routing is all that is checked for them.
        switch (sample.Kind)
        {
            case "augmentation":
                Assert.True(File.Exists(Path.Combine(BoxFixture.RepositoryContent, "codes", text + ".txt")), "no descriptor for " + text);
                break;
            case "course":
                var fields = Encoding.UTF8.GetString(Convert.FromBase64String(text[3..])).Split('|');
                Assert.Equal(9, fields.Length);
                // Fields 2 and 3 are lists cut at semicolons; spare feedback texts pass, an answer
                // without one does not.
                Assert.True(fields[3].Split(';').Length >= fields[2].Split(';').Length, "fewer feedback texts than answers");
                break;
            case "chest":
                Assert.Contains('|', Encoding.UTF8.GetString(Convert.FromBase64String(text[3..])));
                break;
            case "results":
                Assert.Equal(7, text.Split('|').Length);
                break;
        }
    }

    [Fact]
    public void Content_readme_lists_every_sample_code()
    {
        var readme = File.ReadAllText(Path.Combine(BoxFixture.RepositoryContent, "README.md"));
        // The backticks keep a name from being found inside a longer one.
        Assert.All(SampleCodes.All, s => Assert.Contains("`" + s.Name + "`", readme));
    }
}

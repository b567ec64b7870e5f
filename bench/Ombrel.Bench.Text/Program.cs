using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Text;

// Lays out hostile and ordinary texts as a text page does: parse, fit on the 1000-unit reference page (sizes 46
// down to 12), then lay out again at the size and width the page has on screen.
// Arguments: [--window] [KB]. --window measures with the app's fonts in a hidden window (needs a display).
var window = args.Contains("--window");
var kb = args.Where(a => a != "--window").Select(a => int.Parse(a, CultureInfo.InvariantCulture)).DefaultIfEmpty(64).First();
using var host = window ? new WindowHost(320, 240, "bench", Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), hidden: true) : null;
ITextMeasurer measurer = host is not null ? host.Fonts : new FixedWidthMeasurer();
var random = new Random(7);
var length = kb * 1024;

var prose = "Les volcans se forment là où le magma remonte vers la surface ; la lave, « roche fondue », s'écoule et refroidit. ";
var texts = new (string Name, string Text)[]
{
    ("French prose", Repeat(prose, length)),
    ("one run of letters", new string([.. Enumerable.Range(0, length).Select(_ => (char)('a' + random.Next(26)))])),
    ("Chinese, no spaces", new string([.. Enumerable.Range(0, length / 2).Select(_ => (char)(0x4E00 + random.Next(3000)))])),
    ("'<' without '>'", new string('<', length)),
    ("mark-up every word", Repeat("<b>mot</b> <i>gras</i> <color=#e65100>lave</color> ", length)),
    ("one run of digits, then prose", new string('7', length / 2) + Repeat(prose, length / 2)),
};

Console.WriteLine($"| text ({kb} KB, {(window ? "window fonts" : "fixed metrics")}) | parse ms | fit on the reference page ms | size | screen layout ms | lines | total ms | first run ms |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
foreach (var (name, text) in texts)
{
    // The first run is what a page costs on its first appearance (code still cold); then, warmed up, the median of 9.
    var first = Measure(text);
    for (var i = 0; i < 40; i++)
    {
        Measure(text);
    }

    var runs = Enumerable.Range(0, 9).Select(_ => Measure(text)).OrderBy(r => r.Total).ToList();
    var m = runs[runs.Count / 2];
    Console.WriteLine($"| {name} | {m.Parse:0.0} | {m.Fit:0.0} | {m.Size} | {m.Screen:0.0} | {m.Lines} | {m.Total:0.0} | {first.Total:0.0} |");
}

(double Parse, double Fit, int Size, double Screen, int Lines, double Total) Measure(string text)
{
    var clock = Stopwatch.StartNew();
    var spans = RichTextParser.Parse(text, 46);
    var parse = clock.Elapsed.TotalMilliseconds;
    // A page of 1.6:1 with the text page's margins, then its layout on a 540-pixel-wide screen.
    var reference = RichTextLayout.Fit(spans, 1000f - 120f, 625f - 120f, 46, 12, Color4.Black, measurer);
    var fit = clock.Elapsed.TotalMilliseconds - parse;
    var scale = 500f / 1000f;
    var screen = RichTextLayout.Create(spans, 880f * scale, Math.Max(1, (int)MathF.Round(reference.FontSize * scale)), Color4.Black, measurer);
    var total = clock.Elapsed.TotalMilliseconds;
    return (parse, fit, reference.FontSize, total - parse - fit, screen.LineCount, total);
}

static string Repeat(string piece, int length)
{
    var b = new StringBuilder(length + piece.Length);
    while (b.Length < length)
    {
        b.Append(piece);
    }

    return b.ToString(0, length);
}

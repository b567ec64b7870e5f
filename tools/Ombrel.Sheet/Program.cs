/*
 * Reads the command line, then runs the sheet step, the guide step or both. The font resolver is
 * installed before either, because PDF fonts are found through it. One layout, built from the
 * sample codes, feeds the sheet's PNG, JSON and PDF. Main returns 0 when done and 2 for arguments
 * it does not know.
 */
using Ombrel.Sheet.Fonts;
using Ombrel.Sheet.Guide;
using Ombrel.Sheet.Sheet;

namespace Ombrel.Sheet;

/// <summary>
/// Makes the printables of content/: the sheet of sample codes (sheet.png, sheet.pdf, sheet.json, one PNG per code)
/// and the user guide (downloads/Ombrel.pdf).
/// Usage: Ombrel.Sheet [all|sheet|guide] [--content DIR] [--fonts DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = "all";
        var content = "content";
        var fonts = Path.Combine("assets", "fonts");
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a value after it, the option falls to the usage message; ++i steps over
                // the value so that it is not read as an argument.
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--fonts" when i + 1 < args.Length:
                    fonts = args[++i];
                    break;
                // If several are given, the last one counts.
                case "all" or "sheet" or "guide":
                    what = args[i];
                    break;
                default:
                    Console.Error.WriteLine("Usage: Ombrel.Sheet [all|sheet|guide] [--content DIR] [--fonts DIR]");
                    return 2;
            }
        }

        DejaVuFontResolver.Install(fonts);
        if (what is "all" or "sheet")
        {
            MakeSheet(content, fonts);
        }

        if (what is "all" or "guide")
        {
            var downloads = Directory.CreateDirectory(Path.Combine(content, "downloads")).FullName;
            var path = Path.Combine(downloads, "Ombrel.pdf");
            GuidePdf.Write(GuideContent.Blocks, path);
            Console.WriteLine("Wrote " + path);
        }

        return 0;
    }

    private static void MakeSheet(string content, string fonts)
    {
        // Loaded before the old pictures are deleted, so a failed load leaves them in place.
        var codes = SampleCode.Load(Path.Combine(content, "samples.json"));
        var sheet = Directory.CreateDirectory(Path.Combine(content, "sheet")).FullName;
        var perCode = Directory.CreateDirectory(Path.Combine(sheet, "codes"));
        // Clears pictures of codes since renamed or dropped from the samples.
        foreach (var old in perCode.GetFiles("*.png"))
        {
            old.Delete();
        }

        foreach (var code in codes)
        {
            // The name becomes the file name, so codes sharing one would overwrite each other.
            File.WriteAllBytes(Path.Combine(perCode.FullName, code.Name + ".png"), QrModules.Png(code.Text));
        }

        var layout = SheetLayout.For(codes);
        SheetPng.Write(layout, fonts, Path.Combine(sheet, "sheet.png"), Path.Combine(sheet, "sheet.json"));
        SheetPdf.Write(layout, Path.Combine(sheet, "sheet.pdf"));
        Console.WriteLine($"Wrote {codes.Count} codes to {sheet}");
    }
}

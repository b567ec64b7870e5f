using PdfSharp.Fonts;

namespace Ombrel.Box.Export;

/// <summary>
/// PDFsharp finds no system fonts on Linux: every family it asks for is served from the DejaVu files inside the
/// box's assembly, so the export looks the same wherever the box runs.
/// </summary>
internal sealed class BoxFonts : IFontResolver
{
    public const string Family = "DejaVu Sans";

    private static readonly Lock Gate = new();

    public FontResolverInfo ResolveTypeface(string familyName, bool bold, bool italic) =>
        new(bold ? "DejaVuSans-Bold" : "DejaVuSans", mustSimulateBold: false, mustSimulateItalic: italic);

    public byte[] GetFont(string faceName)
    {
        using var stream = typeof(BoxFonts).Assembly.GetManifestResourceStream(faceName + ".ttf")
            ?? throw new InvalidOperationException("font missing from the box: " + faceName);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Installs the resolver once per process (PDFsharp takes one for the whole process).</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (GlobalFontSettings.FontResolver is null)
            {
                GlobalFontSettings.FontResolver = new BoxFonts();
            }
        }
    }
}

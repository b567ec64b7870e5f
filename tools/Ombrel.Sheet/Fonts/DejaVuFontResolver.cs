using PdfSharp.Fonts;

namespace Ombrel.Sheet.Fonts;

/// <summary>PDFsharp finds no system fonts on Linux: every family it asks for is served from the project's DejaVu files.</summary>
internal sealed class DejaVuFontResolver(string fontFolder) : IFontResolver
{
    public const string Family = "DejaVu Sans";

    public FontResolverInfo ResolveTypeface(string familyName, bool bold, bool italic) =>
        new((bold, italic) switch
        {
            (true, true) => "DejaVuSans-BoldOblique",
            (true, false) => "DejaVuSans-Bold",
            (false, true) => "DejaVuSans-Oblique",
            _ => "DejaVuSans",
        });

    public byte[] GetFont(string faceName) => File.ReadAllBytes(Path.Combine(fontFolder, faceName + ".ttf"));

    /// <summary>Installs the resolver once per process (PDFsharp refuses a second one).</summary>
    public static void Install(string fontFolder)
    {
        if (GlobalFontSettings.FontResolver is not DejaVuFontResolver)
        {
            GlobalFontSettings.FontResolver = new DejaVuFontResolver(fontFolder);
        }
    }
}

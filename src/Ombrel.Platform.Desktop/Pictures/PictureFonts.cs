using System.Numerics;
using Ombrel.Platform.Text;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Pictures;

/// <summary>
/// The two faces pictures are written in, loaded on first use at a few base sizes and kept. Raylib draws a text at
/// the font's base size and resizes it, so a base at or above the drawn size keeps the edges smooth.
/// Works without a window: glyph images live on the CPU side.
/// </summary>
public sealed class PictureFonts : ITextMeasurer, IDisposable
{
    public const string Regular = "regular";
    public const string Bold = "bold";

    private const uint NoTexture = uint.MaxValue;

    private static readonly int[] BaseSizes = [48, 96, 192];

    // Latin-1 and the typography French uses: ’ “ ” – — … € Œ œ, and › for menu paths.
    private static readonly int[] CodePoints =
    [
        .. Enumerable.Range(0x20, 0x5F),
        .. Enumerable.Range(0xA0, 0x60),
        0x152, 0x153, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x203A, 0x20AC,
    ];

    private readonly string _folder;
    private readonly Dictionary<(string Face, int Size), Font> _loaded = [];
    private readonly Lock _gate = new();

    /// <param name="folder">Folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf.</param>
    public PictureFonts(string folder)
    {
        _folder = folder;
        foreach (var file in new[] { FileOf(Regular), FileOf(Bold) })
        {
            if (!File.Exists(Path.Combine(folder, file)))
            {
                throw new FileNotFoundException($"Picture font missing: {file}", Path.Combine(folder, file));
            }
        }
    }

    /// <summary>A font whose base size is at least <paramref name="pixelSize"/> (or the largest there is).</summary>
    public Font Get(string face, int pixelSize)
    {
        var size = BaseSizes.FirstOrDefault(s => s >= pixelSize, BaseSizes[^1]);
        lock (_gate)
        {
            if (!_loaded.TryGetValue((face, size), out var font))
            {
                font = LoadCpuFont(Path.Combine(_folder, FileOf(face)), size);
                _loaded[(face, size)] = font;
            }

            return font;
        }
    }

    public float Width(string text, int fontSize, string font) =>
        Raylib.MeasureTextEx(Get(font, fontSize), Printable(text), fontSize, 0f).X;

    public Vector2 Measure(string text, int fontSize, string face) =>
        Raylib.MeasureTextEx(Get(face, fontSize), Printable(text), fontSize, 0f);

    /// <summary>
    /// The text as Raylib should draw it. Raylib loads the no-break space with no advance, so it is drawn as a
    /// plain space; wrapping has already kept the words it joins together.
    /// </summary>
    public static string Printable(string text) => text.Replace('\u00A0', ' ');

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var font in _loaded.Values)
            {
                Unload(font);
            }

            _loaded.Clear();
        }
    }

    // The atlas never reaches the GPU: free the glyph data only, no GL call.
    private static unsafe void Unload(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    /// <summary>
    /// Glyph images and their rectangles only, with no texture: pictures are painted on the warm-up thread, where a
    /// GL upload (which LoadFontEx does when a window exists) would fail and leave the text unmeasured.
    /// </summary>
    private static unsafe Font LoadCpuFont(string path, int size)
    {
        var bytes = File.ReadAllBytes(path);
        fixed (byte* data = bytes)
        fixed (int* codePoints = CodePoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, codePoints, CodePoints.Length, FontType.Default);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, CodePoints.Length, size, 4, 0);
            // The glyphs come as bare coverage; take them back from the atlas, which carries it as alpha.
            for (var i = 0; i < CodePoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }

            Raylib.UnloadImage(atlas);
            // MeasureTextEx answers zero for a font whose texture id is 0; the id is never drawn with, only tested.
            return new Font { BaseSize = size, GlyphCount = CodePoints.Length, GlyphPadding = 4, Glyphs = glyphs, Recs = recs, Texture = new Texture2D { Id = NoTexture } };
        }
    }

    private static string FileOf(string face) => face == Bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
}

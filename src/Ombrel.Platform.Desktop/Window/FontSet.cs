using System.Numerics;
using Ombrel.Platform.Text;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// The app's TTF fonts at the pixel sizes asked for, with the code points French needs. A glyph that was not
/// loaded would draw as '?', so the set covers Latin-1 and the usual typographic marks.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    private static readonly int[] CodePoints = BuildCodePoints();
    private readonly Dictionary<(string Font, int Size), Font> _fonts = [];
    private readonly string _folder;
    private readonly float _pixelScale;

    /// <param name="folder">The folder holding the font files.</param>
    /// <param name="pixelScale">Device pixels per logical pixel: glyphs are rasterised that much larger.</param>
    public FontSet(string folder, float pixelScale = 1f)
    {
        _folder = folder;
        _pixelScale = pixelScale;
    }

    public static IReadOnlyList<int> Covered => CodePoints;

    public Font Get(string font, int size)
    {
        size = Math.Clamp(size, 6, 256);
        if (_fonts.TryGetValue((font, size), out var f))
        {
            return f;
        }

        var file = Path.Combine(_folder, font switch
        {
            "bold" => "DejaVuSans-Bold.ttf",
            "italic" => "DejaVuSans-Oblique.ttf",
            "bold-italic" => "DejaVuSans-BoldOblique.ttf",
            _ => "DejaVuSans.ttf",
        });
        var pixels = Math.Clamp((int)MathF.Ceiling(size * _pixelScale), 6, 512);
        f = File.Exists(file) ? Raylib.LoadFontEx(file, pixels, CodePoints, CodePoints.Length) : Raylib.GetFontDefault();
        if (f.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }

        _fonts[(font, size)] = f;
        return f;
    }

    public float Width(string text, int fontSize, string font) =>
        text.Length == 0 ? 0f : Raylib.MeasureTextEx(Get(font, fontSize), text, fontSize, 0f).X;

    public Vector2 Measure(string text, int fontSize, string font) => Raylib.MeasureTextEx(Get(font, fontSize), text, fontSize, 0f);

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != 0)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x152, 0x153, 0x178, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2022, 0x2192, 0x2190, 0x2713, 0x2717, 0x25CF, 0x25A0, 0x25B2, 0x25C6]);
        return [.. list];
    }
}

using System.Numerics;
using Ombrel.Platform.Desktop.Vision;

namespace Ombrel.Tests.Scan;

/// <summary>
/// A printed page of codes, drawn by the app's encoder at the places given, larger than the camera's view; the
/// camera looks at a part of it. Each code's outer corners are known, in page pixels.
/// </summary>
public sealed class CodePage
{
    private readonly byte[] _grey;

    public CodePage(int width, int height, params (string Text, Vector2 Centre, int Module)[] codes)
    {
        Width = width;
        Height = height;
        _grey = new byte[width * height];
        Array.Fill(_grey, (byte)225);
        foreach (var (text, centre, module) in codes)
        {
            var picture = new QrEncoder().Encode(text).Texture;
            var step = QrEncoder.PixelsPerModule;
            var modules = picture.Width / step;
            var side = modules * module;
            var x0 = (int)centre.X - (side / 2);
            var y0 = (int)centre.Y - (side / 2);
            int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
            for (var my = 0; my < modules; my++)
            {
                for (var mx = 0; mx < modules; mx++)
                {
                    var dark = picture.Rgba![(((my * step) + (step / 2)) * picture.Width + (mx * step) + (step / 2)) * 4] < 128;
                    for (var py = 0; py < module; py++)
                    {
                        for (var px = 0; px < module; px++)
                        {
                            var x = x0 + (mx * module) + px;
                            var y = y0 + (my * module) + py;
                            _grey[(y * width) + x] = dark ? (byte)20 : (byte)245;
                        }
                    }

                    if (dark)
                    {
                        (minX, minY, maxX, maxY) = (Math.Min(minX, mx), Math.Min(minY, my), Math.Max(maxX, mx + 1), Math.Max(maxY, my + 1));
                    }
                }
            }

            Corners[text] = [new(x0 + (minX * module), y0 + (minY * module)), new(x0 + (maxX * module), y0 + (minY * module)), new(x0 + (maxX * module), y0 + (maxY * module)), new(x0 + (minX * module), y0 + (maxY * module))];
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Outer corners of each code: top-left, top-right, bottom-right, bottom-left, in page pixels.</summary>
    public Dictionary<string, Vector2[]> Corners { get; } = new(StringComparer.Ordinal);

    public static Vector2 Centre(Vector2[] c) => (c[0] + c[1] + c[2] + c[3]) / 4f;

    /// <summary>The part of the page a camera of that size sees with its top-left corner at <paramref name="at"/>.</summary>
    public byte[] View(Vector2 at, int width, int height)
    {
        var view = new byte[width * height];
        Array.Fill(view, (byte)120); // the desk around the page
        for (var y = 0; y < height; y++)
        {
            var py = y + (int)at.Y;
            if (py < 0 || py >= Height)
            {
                continue;
            }

            for (var x = 0; x < width; x++)
            {
                var px = x + (int)at.X;
                if (px >= 0 && px < Width)
                {
                    view[(y * width) + x] = _grey[(py * Width) + px];
                }
            }
        }

        return view;
    }
}

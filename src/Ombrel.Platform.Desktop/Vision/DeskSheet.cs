/*
 * Pairs a sheet's picture with the positions of its codes, so that the desk camera can draw the
 * one and zoom onto the other. A sheet comes either from an image file, whose codes are found by
 * decoding it, or from texts drawn as codes at known places. Both ways end in the private
 * constructor, and the sheet then owns the picture until it is disposed.
 */
using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;
using QRCoder;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>A printed sheet on the desk: its picture (BGR), its printed width, and where its codes are.</summary>
public sealed class DeskSheet : IDisposable
{
    private DeskSheet(string name, Mat picture, double widthMetres, IReadOnlyList<QrResult> codes)
    {
        Name = name;
        Picture = picture;
        WidthMetres = widthMetres;
        Codes = codes;
    }

    public string Name { get; }

    public Mat Picture { get; }

    public double WidthMetres { get; }

    /// <summary>The codes on the sheet, corners in sheet pixels.</summary>
    public IReadOnlyList<QrResult> Codes { get; }

    /// <summary>
    /// One scale serves both axes, so height follows from the picture's shape: 0.210 m over 1240
    /// pixels makes 1754 pixels about 0.297 m.
    /// </summary>
    public double MetresPerPixel => WidthMetres / Picture.Width;

    /// <summary>An A4 sheet from a picture file, with the codes found on it. Null when it cannot be read.</summary>
    public static DeskSheet? Load(string path)
    {
        var picture = Cv2.ImRead(path, ImreadModes.Color);
        if (picture.Empty())
        {
            picture.Dispose();
            return null;
        }

        using var grey = new Mat();
        Cv2.CvtColor(picture, grey, ColorConversionCodes.BGR2GRAY);
        grey.GetArray(out byte[] bytes);
        var codes = new ZxingQrReader().DecodeAll(bytes, grey.Width, grey.Height).Where(c => c.Corners is not null);
        // Reading order: mean heights are rounded to bands of a fortieth of the picture, so
        // slightly uneven codes still sort left to right. At height 1754 a band is 43.85 pixels,
        // and means of 400 and 410 both give 9.
        return new DeskSheet(Path.GetFileName(path), picture, 0.210, [.. codes.OrderBy(c => MathF.Round(c.Corners!.Average(p => p.Y) / (picture.Height / 40f))).ThenBy(c => c.Corners!.Average(p => p.X))]);
    }

    /// <summary>An A4 sheet of a grid of codes holding <paramref name="texts"/>, two a row.</summary>
    public static DeskSheet Generated(IReadOnlyList<string> texts)
    {
        const int width = 1240, height = 1754, cell = 520, margin = 80;
        var picture = new Mat(height, width, MatType.CV_8UC3, Scalar.All(250));
        var codes = new List<QrResult>();
        using var generator = new QRCodeGenerator();
        for (var i = 0; i < texts.Count && i < 6; i++)
        {
            using var data = generator.CreateQrCode(texts[i], QRCodeGenerator.ECCLevel.L);
            var modules = data.ModuleMatrix;
            // The matrix carries a quiet zone of 4 modules on each side, skipped here and by the +
            // 4 below.
            var n = modules.Count - 8;
            // Whole pixels keep modules equal: 21 modules get 460 / 21 = 21 pixels, and the
            // 441-pixel code is centred in its cell.
            var px = (cell - 60) / n;
            var x0 = margin + ((i % 2) * (cell + margin)) + ((cell - (n * px)) / 2);
            var y0 = margin + ((i / 2) * (cell + 20));
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    if (modules[y + 4][x + 4])
                    {
                        picture.Rectangle(new Rect(x0 + (x * px), y0 + (y * px), px, px), Scalar.All(20), -1);
                    }
                }
            }

            picture.PutText(texts[i], new Point(x0, y0 + (n * px) + 40), HersheyFonts.HersheySimplex, 1.0, Scalar.All(60), 2);
            float l = x0, t = y0, r = x0 + (n * px), b = y0 + (n * px);
            Vector2[] corners = [new(l, t), new(r, t), new(r, b), new(l, b)];
            codes.Add(new QrResult(texts[i], "QR_CODE", corners, corners));
        }

        return new DeskSheet("sheet", picture, 0.210, codes);
    }

    public void Dispose() => Picture.Dispose();
}

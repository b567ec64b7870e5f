using Ombrel.Platform.Resources;
using Ombrel.Platform.Vision;
using QRCoder;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// QR pictures on QRCoder: level L, the smallest version that fits, byte mode in ISO-8859-1 when the text fits
/// it and UTF-8 otherwise, with no byte-order mark and no ECI header (which some readers print as text);
/// 20 pixels a module, black on white, a 4-module light border.
/// </summary>
public sealed class QrEncoder : IQrEncoder
{
    public const int PixelsPerModule = 20;

    public QrPicture Encode(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.L, forceUtf8: false, utf8BOM: false, QRCodeGenerator.EciMode.Default);
        var png = new PngByteQRCode(data).GetGraphic(PixelsPerModule, [0, 0, 0, 255], [255, 255, 255, 255], drawQuietZones: true);
        return new QrPicture(Draw(data), png);
    }

    // The module matrix already holds the quiet zone.
    private static Texture2D Draw(QRCodeData data)
    {
        var modules = data.ModuleMatrix;
        var n = modules.Count;
        var side = n * PixelsPerModule;
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            var row = modules[y / PixelsPerModule];
            for (var x = 0; x < side; x++)
            {
                var v = row[x / PixelsPerModule] ? (byte)0 : (byte)255;
                var i = ((y * side) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }

        // Drawn at whatever size the screen gives it: modules must stay sharp-edged squares to be read back.
        return new Texture2D("QRCode", side, side, rgba) { SharpPixels = true };
    }
}

using QRCoder;

namespace Ombrel.Sheet.Sheet;

/// <summary>
/// The QR symbol of a text as the app's encoder makes it: level L, ISO-8859-1 when the text fits, else UTF-8
/// without BOM or ECI; the module matrix includes the 4-module quiet zone.
/// </summary>
internal static class QrModules
{
    public const int PixelsPerModule = 20;

    public static QRCodeData Encode(string text)
    {
        using var generator = new QRCodeGenerator();
        return generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.L, forceUtf8: false, utf8BOM: false, QRCodeGenerator.EciMode.Default);
    }

    /// <summary>The code as a PNG at 20 pixels per module, black on white.</summary>
    public static byte[] Png(string text)
    {
        using var data = Encode(text);
        using var png = new PngByteQRCode(data);
        return png.GetGraphic(PixelsPerModule, [0, 0, 0, 255], [255, 255, 255, 255], drawQuietZones: true);
    }
}

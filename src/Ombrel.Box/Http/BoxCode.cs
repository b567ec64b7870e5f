using QRCoder;

namespace Ombrel.Box.Http;

/// <summary>
/// The box's own QR code: "OMBREL-BOX|" and an address as a teacher would type it. The app reads it as "offline
/// mode on, with this box". Encoded as the app encodes its codes (level L, byte mode, no ECI header).
/// </summary>
internal static class BoxCode
{
    public const string Prefix = "OMBREL-BOX|";

    public static string Text(string address) => Prefix + address;

    public static byte[] Png(string address, int pixelsPerModule = 8)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(Text(address), QRCodeGenerator.ECCLevel.L, forceUtf8: false, utf8BOM: false, QRCodeGenerator.EciMode.Default);
        return new PngByteQRCode(data).GetGraphic(pixelsPerModule, [0, 0, 0, 255], [255, 255, 255, 255], drawQuietZones: true);
    }
}

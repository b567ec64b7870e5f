using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Vision;

/// <summary>A QR code picture, as a texture to draw and as PNG bytes to save.</summary>
public sealed record QrPicture(Texture2D Texture, byte[] Png);

/// <summary>Draws a text as a QR code (level L, 20 pixels a module, a 4-module light border).</summary>
public interface IQrEncoder
{
    QrPicture Encode(string text);
}

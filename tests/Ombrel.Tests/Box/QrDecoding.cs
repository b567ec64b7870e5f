using Raylib_cs;
using ZXing;
using ZXing.Common;

namespace Ombrel.Tests.Box;

/// <summary>Reads QR codes out of PNG pictures: raylib decodes the PNG on the CPU, ZXing reads the grey pixels.</summary>
public static class QrDecoding
{
    /// <summary>The picture as one grey byte per pixel, top row first, with its size.</summary>
    public static unsafe (byte[] Grey, int Width, int Height) LoadGrey(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(image.Width > 0, "not a readable PNG");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            var grey = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
            return (grey, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The text as the encoder wrote it. Its byte segments are UTF-8 when the text needs it, else ISO-8859-1; ZXing's
    /// own guess takes Latin-1 bytes such as "è" followed by a letter for Shift_JIS, so both are tried in turn.
    /// </summary>
    public static string? Decode(byte[] grey, int width, int height)
    {
        var utf8 = Read(grey, width, height, "UTF-8");
        return utf8 is not null && utf8.Contains('\uFFFD', StringComparison.Ordinal) ? Read(grey, width, height, "ISO-8859-1") : utf8;
    }

    private static string? Read(byte[] grey, int width, int height, string characterSet)
    {
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = false,
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true, CharacterSet = characterSet },
        };
        // Unknown: bytes per pixel come from the buffer size (1 here), not the RGB24 default of the plain constructor.
        return reader.Decode(grey, width, height, RGBLuminanceSource.BitmapFormat.Unknown)?.Text;
    }

    /// <summary>A rectangle of a grey picture.</summary>
    public static byte[] Crop(byte[] grey, int width, int x, int y, int w, int h)
    {
        var part = new byte[w * h];
        for (var row = 0; row < h; row++)
        {
            Array.Copy(grey, (y + row) * width + x, part, row * w, w);
        }

        return part;
    }
}

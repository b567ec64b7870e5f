using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Vision;

/// <summary>Code pictures for the vision tests, drawn by the app's own encoder.</summary>
internal static class QrPictures
{
    /// <summary>The code of <paramref name="text"/> as a grey picture, a module <paramref name="modulePixels"/> wide.</summary>
    public static (byte[] Grey, int Side) Grey(string text, int modulePixels = 5)
    {
        var texture = new QrEncoder().Encode(text).Texture;
        var step = QrEncoder.PixelsPerModule / modulePixels;
        var side = texture.Width / step;
        var grey = new byte[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                grey[(y * side) + x] = texture.Rgba![(((y * step) * texture.Width) + (x * step)) * 4];
            }
        }

        return (grey, side);
    }

    /// <summary>The same picture laid out in another pixel format (YUYV with neutral chroma).</summary>
    public static byte[] As(byte[] grey, CameraPixelFormat format)
    {
        var bpp = CameraFrame.BytesPerPixelOf(format);
        var buffer = new byte[grey.Length * bpp];
        for (var i = 0; i < grey.Length; i++)
        {
            switch (format)
            {
                case CameraPixelFormat.Yuyv:
                    buffer[2 * i] = grey[i];
                    buffer[(2 * i) + 1] = 128;
                    break;
                default:
                    for (var c = 0; c < Math.Min(bpp, 3); c++)
                    {
                        buffer[(i * bpp) + c] = grey[i];
                    }

                    if (bpp == 4)
                    {
                        buffer[(i * 4) + 3] = 255;
                    }

                    break;
            }
        }

        return buffer;
    }
}

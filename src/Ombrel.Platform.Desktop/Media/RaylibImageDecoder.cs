using Ombrel.Platform.Media;
using Raylib_cs;
using Texture2D = Ombrel.Platform.Resources.Texture2D;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>PNG, JPEG, BMP and GIF (first frame) through raylib's CPU image loader; no window needed.</summary>
public sealed class RaylibImageDecoder : IImageDecoder
{
    /// <summary>Largest side accepted; a bigger picture is refused rather than exhaust GPU memory.</summary>
    public const int MaxSide = 8192;

    public Texture2D? Decode(byte[] bytes, string name)
    {
        var type = Sniff(bytes);
        if (type is null)
        {
            return null;
        }

        var image = Raylib.LoadImageFromMemory(type, bytes);
        try
        {
            if (!Raylib.IsImageValid(image) || image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide)
            {
                return null;
            }

            return ImageConversion.ToTexture(image, name);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The loader's file type from the leading bytes, so a mislabelled address still decodes.</summary>
    internal static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
        {
            return ".png";
        }

        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        {
            return ".jpg";
        }

        if (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M')
        {
            return ".bmp";
        }

        if (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F')
        {
            return ".gif";
        }

        return null;
    }
}

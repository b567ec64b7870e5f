/*
 * Converts a private copy of a raylib image to RGBA, so the caller's image keeps its format and
 * stays the caller's to unload.
 */
using Raylib_cs;
using Texture2D = Ombrel.Platform.Resources.Texture2D;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>Copies raylib's CPU images into the engine's RGBA textures.</summary>
public static class ImageConversion
{
    public static unsafe Texture2D ToTexture(Image image, string name)
    {
        var copy = Raylib.ImageCopy(image);
        try
        {
            // Makes every pixel four bytes, which the array length below relies on: 2×3 pixels
            // give 24 bytes.
            Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[copy.Width * copy.Height * 4];
            new ReadOnlySpan<byte>(copy.Data, bytes.Length).CopyTo(bytes);
            return new Texture2D(name, copy.Width, copy.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(copy);
        }
    }
}

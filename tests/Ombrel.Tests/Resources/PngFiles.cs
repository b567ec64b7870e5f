/*
 * Writes single-colour PNGs for the picture tests and decodes PNG bytes into the RGBA layout that
 * Texture2D takes. Images made by Raylib live in native memory, so each path that gets a valid one
 * unloads it after use.
 */
using Ombrel.Platform.Media;
using Raylib_cs;
using Texture2D = Ombrel.Platform.Resources.Texture2D;

namespace Ombrel.Tests.Resources;

/// <summary>Real PNG files for the picture tests, written and read with Raylib's CPU image functions.</summary>
internal sealed class PngFiles : IImageDecoder
{
    public static void Write(string path, int width, int height, Color colour)
    {
        var image = Raylib.GenImageColor(width, height, colour);
        Assert.True(Raylib.ExportImage(image, path), $"could not write {path}");
        Raylib.UnloadImage(image);
    }

    public Texture2D? Decode(byte[] bytes, string name)
    {
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        // Null tells the caller that the bytes are no picture, which lets the library fall back on
        // its own drawing.
        if (!Raylib.IsImageValid(image))
        {
            return null;
        }

        var rgba = new byte[image.Width * image.Height * 4];
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Rows run from the top, four bytes a pixel: in a picture 7 wide, x = 2, y = 1
                // starts at byte 36.
                var i = ((y * image.Width) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }

        var picture = new Texture2D(name, image.Width, image.Height, rgba);
        Raylib.UnloadImage(image);
        return picture;
    }
}

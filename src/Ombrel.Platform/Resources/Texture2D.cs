namespace Ombrel.Platform.Resources;

/// <summary>
/// An image on the CPU side, tightly packed RGBA8, top row first. Hosts upload it on demand and upload again
/// when <see cref="Version"/> changes (video frames, camera frames).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        if (rgba is not null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Pixels, or null where only the size is known (headless pictures).</summary>
    public byte[]? Rgba { get; private set; }

    public int Version { get; private set; }

    /// <summary>
    /// Sampled nearest-neighbour, without mipmaps: every texel stays a sharp square at any scale (codes, pixel art).
    /// </summary>
    public bool SharpPixels { get; init; }

    /// <summary>Replaces the pixels (same or new size); hosts re-upload on the next draw.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }

    public float Aspect => (float)Width / Height;

    /// <summary>A small checkerboard that stands for an image that could not be decoded.</summary>
    public static Texture2D Placeholder(string name)
    {
        const int size = 8;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var i = ((y * size) + x) * 4;
                var light = ((x / 2) + (y / 2)) % 2 == 0;
                px[i] = light ? (byte)230 : (byte)200;
                px[i + 1] = light ? (byte)230 : (byte)200;
                px[i + 2] = light ? (byte)230 : (byte)200;
                px[i + 3] = 255;
            }
        }

        return new Texture2D(name, size, size, px);
    }
}

namespace Ombrel.Platform.Resources;

/// <summary>
/// An image on the CPU side, top row first: RGBA8 for pictures, or a camera's own layout (grey, RGB, YUYV) that
/// the host uploads as it is and converts when it draws. Hosts upload it on demand and upload again, in place,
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
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The pixels in <see cref="Layout"/>, or null where only the size is known (headless pictures).</summary>
    public byte[]? Pixels { get; private set; }

    public TextureLayout Layout { get; private set; } = TextureLayout.Rgba8;

    /// <summary>The pixels when they are RGBA8, else null.</summary>
    public byte[]? Rgba => Layout == TextureLayout.Rgba8 ? Pixels : null;

    public int Version { get; private set; }

    /// <summary>
    /// Sampled nearest-neighbour, without mipmaps: every texel stays a sharp square at any scale (codes, pixel art).
    /// </summary>
    public bool SharpPixels { get; init; }

    /// <summary>Replaces the pixels (same or new size); hosts re-upload on the next draw.</summary>
    public void SetPixels(int width, int height, byte[] rgba) => SetPixels(width, height, rgba, TextureLayout.Rgba8);

    /// <summary>
    /// Replaces the pixels with a buffer in the given layout, used as it is (not copied): the caller does not
    /// write it afterwards. The buffer may be longer than the picture.
    /// </summary>
    public void SetPixels(int width, int height, byte[] pixels, TextureLayout layout)
    {
        if (width <= 0 || height <= 0 || pixels.Length < (long)width * height * BytesPerPixel(layout)
            || (layout == TextureLayout.Rgba8 && pixels.Length != width * height * 4))
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
        Layout = layout;
        Version++;
    }

    public static int BytesPerPixel(TextureLayout layout) => layout switch
    {
        TextureLayout.Rgba8 => 4,
        TextureLayout.Rgb8 => 3,
        TextureLayout.Grey8 => 1,
        TextureLayout.Yuyv => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(layout)),
    };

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

namespace Ombrel.Platform.Vision;

/// <summary>
/// One camera picture, its buffer exactly as the source holds it. A frame is never written after it is handed
/// out, so the frame loop, the decoder worker and the tracker may read it at the same time.
/// </summary>
public sealed class CameraFrame
{
    public CameraFrame(byte[] pixels, int width, int height, CameraPixelFormat format, long sequence)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A camera frame needs a positive size.");
        }

        if (pixels.Length < (long)width * height * BytesPerPixelOf(format))
        {
            throw new ArgumentException("The buffer is smaller than the frame.", nameof(pixels));
        }

        Pixels = pixels;
        Width = width;
        Height = height;
        Format = format;
        Sequence = sequence;
    }

    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    public CameraPixelFormat Format { get; }

    /// <summary>Counts up by one for each frame a source delivers, from 1.</summary>
    public long Sequence { get; }

    public static int BytesPerPixelOf(CameraPixelFormat format) => format switch
    {
        CameraPixelFormat.Grey8 => 1,
        CameraPixelFormat.Yuyv => 2,
        CameraPixelFormat.Rgb24 => 3,
        CameraPixelFormat.Rgba32 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };
}

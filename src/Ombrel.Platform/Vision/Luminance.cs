namespace Ombrel.Platform.Vision;

/// <summary>Grey images from camera buffers: what the decoder and the tracker read.</summary>
public static class Luminance
{
    /// <summary>
    /// Bytes per pixel as the decoder infers it: the whole quotient of the buffer length by width × height,
    /// accepted when it is 1 (grey), 2 (RGB565), 3 (RGB24) or 4 (RGBA32).
    /// </summary>
    public static bool TryInferBytesPerPixel(long length, int width, int height, out int bytesPerPixel)
    {
        bytesPerPixel = 0;
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        var pixels = (long)width * height;
        var quotient = length / pixels;
        if (quotient is < 1 or > 4)
        {
            return false;
        }

        bytesPerPixel = (int)quotient;
        return true;
    }

    /// <summary>Reads the first width × height pixels of <paramref name="buffer"/> into <paramref name="grey"/>.</summary>
    public static void FromBuffer(ReadOnlySpan<byte> buffer, int width, int height, int bytesPerPixel, Span<byte> grey)
    {
        var count = width * height;
        switch (bytesPerPixel)
        {
            case 1:
                buffer[..count].CopyTo(grey);
                break;
            case 2:
                for (var i = 0; i < count; i++)
                {
                    // RGB565, little-endian: rrrrrggg gggbbbbb.
                    var v = buffer[2 * i] | (buffer[(2 * i) + 1] << 8);
                    var r = ((v >> 11) & 0x1F) * 255 / 31;
                    var g = ((v >> 5) & 0x3F) * 255 / 63;
                    var b = (v & 0x1F) * 255 / 31;
                    grey[i] = Weigh(r, g, b);
                }

                break;
            default:
                for (int i = 0, j = 0; i < count; i++, j += bytesPerPixel)
                {
                    grey[i] = Weigh(buffer[j], buffer[j + 1], buffer[j + 2]);
                }

                break;
        }
    }

    /// <summary>The luminance plane of a frame (the Y bytes of YUYV, weighted RGB otherwise).</summary>
    public static void FromFrame(CameraFrame frame, Span<byte> grey)
    {
        if (frame.Format == CameraPixelFormat.Yuyv)
        {
            var count = frame.Width * frame.Height;
            var px = frame.Pixels;
            for (var i = 0; i < count; i++)
            {
                grey[i] = px[2 * i];
            }

            return;
        }

        FromBuffer(frame.Pixels, frame.Width, frame.Height, CameraFrame.BytesPerPixelOf(frame.Format), grey);
    }

    // Rec. 601 weights in fixed point; they sum to 1024 so white stays 255.
    private static byte Weigh(int r, int g, int b) => (byte)(((r * 306) + (g * 601) + (b * 117)) >> 10);
}

namespace Ombrel.Platform.Vision;

/// <summary>Turns camera frames into what the decoder is handed.</summary>
public static class CameraFrameConversion
{
    /// <summary>
    /// The buffer the decoder is handed for a frame. The frame's own when it holds just the frame in a layout the
    /// decoder reads: a frame is never written once handed out, so the worker may read it while newer frames come.
    /// Otherwise the frame laid out for the decoder in <paramref name="scratch"/> (made anew when missing or of
    /// another size): YUYV as its grey plane (two bytes a pixel would be read as RGB565 and decode nothing), a
    /// longer buffer cut to the frame (the decoder tells the layout from the length). The caller keeps the scratch
    /// buffer for the next frame and fills it only while the decoder is not reading it.
    /// </summary>
    public static byte[] ToDecoderBuffer(CameraFrame frame, byte[]? scratch = null)
    {
        if (frame.Format == CameraPixelFormat.Yuyv)
        {
            var grey = Sized(scratch, frame.Width * frame.Height);
            Luminance.FromFrame(frame, grey);
            return grey;
        }

        var size = frame.Width * frame.Height * CameraFrame.BytesPerPixelOf(frame.Format);
        if (frame.Pixels.Length == size)
        {
            return frame.Pixels;
        }

        var cut = Sized(scratch, size);
        frame.Pixels.AsSpan(0, size).CopyTo(cut);
        return cut;
    }

    private static byte[] Sized(byte[]? buffer, int size) => buffer is { } b && b.Length == size ? b : new byte[size];
}

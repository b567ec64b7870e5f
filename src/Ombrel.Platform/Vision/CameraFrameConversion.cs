namespace Ombrel.Platform.Vision;

/// <summary>Turns camera frames into what the decoder is handed.</summary>
public static class CameraFrameConversion
{
    /// <summary>
    /// A fresh copy of the frame for the decoder: the buffer as the source holds it, except YUYV, which goes over
    /// as its grey plane (two bytes a pixel would be read as RGB565 and decode nothing).
    /// </summary>
    public static byte[] ToDecoderBuffer(CameraFrame frame)
    {
        if (frame.Format == CameraPixelFormat.Yuyv)
        {
            var grey = new byte[frame.Width * frame.Height];
            Luminance.FromFrame(frame, grey);
            return grey;
        }

        var size = frame.Width * frame.Height * CameraFrame.BytesPerPixelOf(frame.Format);
        return frame.Pixels.AsSpan(0, size).ToArray();
    }
}

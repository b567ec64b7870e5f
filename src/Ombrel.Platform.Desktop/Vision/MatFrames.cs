using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>Camera frames from OpenCV pictures.</summary>
internal static class MatFrames
{
    /// <summary>A BGR (or grey) picture as an RGB24 (or Grey8) frame.</summary>
    public static CameraFrame ToFrame(Mat picture, long sequence)
    {
        if (picture.Channels() == 1)
        {
            picture.GetArray(out byte[] grey);
            return new CameraFrame(grey, picture.Width, picture.Height, CameraPixelFormat.Grey8, sequence);
        }

        // Converted straight into the frame's own buffer: OpenCV writes into a target of the right size and type.
        var bytes = new byte[picture.Width * picture.Height * 3];
        using (var rgb = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC3, bytes))
        {
            Cv2.CvtColor(picture, rgb, picture.Channels() == 4 ? ColorConversionCodes.BGRA2RGB : ColorConversionCodes.BGR2RGB);
        }

        return new CameraFrame(bytes, picture.Width, picture.Height, CameraPixelFormat.Rgb24, sequence);
    }
}

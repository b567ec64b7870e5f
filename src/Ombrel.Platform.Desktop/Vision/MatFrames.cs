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

        using var rgb = new Mat();
        Cv2.CvtColor(picture, rgb, picture.Channels() == 4 ? ColorConversionCodes.BGRA2RGB : ColorConversionCodes.BGR2RGB);
        var bytes = new byte[rgb.Width * rgb.Height * 3];
        using (var packed = Mat.FromPixelData(rgb.Height, rgb.Width, MatType.CV_8UC3, bytes))
        {
            rgb.CopyTo(packed);
        }

        return new CameraFrame(bytes, rgb.Width, rgb.Height, CameraPixelFormat.Rgb24, sequence);
    }
}

using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>What a real sensor adds to a clean picture: noise and uneven light. Needs OpenCV.</summary>
public static class CameraEffects
{
    /// <summary>Adds Gaussian noise of <paramref name="sigma"/> grey levels, the same for a seed.</summary>
    public static void AddNoise(Mat image, double sigma, int seed)
    {
        if (sigma <= 0)
        {
            return;
        }

        using var noise = new Mat(image.Size(), MatType.MakeType(MatType.CV_16S, image.Channels()));
        var rng = new RNG((ulong)(uint)seed + 1);
        rng.Fill(noise, DistributionType.Normal, Scalar.All(0), Scalar.All(sigma));
        using var wide = new Mat();
        image.ConvertTo(wide, noise.Type());
        Cv2.Add(wide, noise, wide);
        wide.ConvertTo(image, image.Type());
    }

    /// <summary>
    /// A light map of the frame's size (1 in the bright spot, darker to the corners), to multiply a frame with.
    /// </summary>
    public static Mat Lighting(Size size, double spotX, double spotY, double falloff, int channels)
    {
        var values = new float[size.Width * size.Height];
        var diag = Math.Sqrt((size.Width * size.Width) + (size.Height * size.Height));
        for (var y = 0; y < size.Height; y++)
        {
            for (var x = 0; x < size.Width; x++)
            {
                var d = Math.Sqrt(((x - (spotX * size.Width)) * (x - (spotX * size.Width))) + ((y - (spotY * size.Height)) * (y - (spotY * size.Height)))) / diag;
                values[(y * size.Width) + x] = (float)Math.Max(0.35, 1 - (falloff * d * d));
            }
        }

        using var pinned = Mat.FromPixelData(size.Height, size.Width, MatType.CV_32FC1, values);
        var map = pinned.Clone();
        if (channels == 1)
        {
            return map;
        }

        var merged = new Mat();
        Cv2.Merge([.. Enumerable.Repeat(map, channels)], merged);
        map.Dispose();
        return merged;
    }
}

using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// What the OpenCV lane does with one picture: OpenCV's WeChat detector on a few crops at full resolution around
/// likely code areas (<see cref="LaneCrops"/>, from the finder patterns <see cref="FinderCandidates"/> sees) other
/// than those of codes already read, so that small dense codes keep their pixels a module; when those read
/// nothing, and the caller asks for it, on the whole picture (or a sharpened copy) shrunk to <c>maxWidth</c> (its
/// cost grows fast with size).
/// Not thread-safe: one per thread. Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
public sealed class OpenCvFallbackReader(int maxWidth) : IDisposable
{
    /// <summary>Crops looked at per picture: a sheet's few codes, and a bound on the cost of clutter.</summary>
    public const int MaxCrops = 3;

    // A crop larger than this holds a large code, which keeps enough pixels a module when shrunk to it.
    private const int MaxCropSide = 640;

    private readonly WeChatQrReader _reader = new();
    private readonly FinderCandidates _finders = new(2 * MaxCrops);

    // The unsharp mask's blur: about a module of a small code, the blur it undoes.
    private const double SharpenSigma = 2;

    /// <summary>
    /// The codes in a grey picture; <paramref name="known"/> are the corners of codes already read in it, whose
    /// areas are not looked at again, and <paramref name="whole"/> whether and how the whole picture is read when
    /// the crops give nothing.
    /// </summary>
    public IReadOnlyList<QrResult> Read(byte[] grey, int width, int height, IReadOnlyList<Vector2[]>? known = null, WholePicture whole = WholePicture.AsIs)
    {
        using var frame = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        var found = new List<QrResult>();
        foreach (var area in LaneCrops.Of(_finders.Find(grey, width, height), width, height, known ?? []).Take(MaxCrops))
        {
            // A packed copy: the detector misses codes in a view into the larger picture that it reads in a copy.
            using var view = new Mat(frame, area);
            using var crop = view.Clone();
            foreach (var result in Read(crop, (double)MaxCropSide / Math.Max(area.Width, area.Height), new Vector2(area.X, area.Y)))
            {
                if (found.All(r => r.Text != result.Text))
                {
                    found.Add(result);
                }
            }
        }

        if (found.Count > 0 || whole == WholePicture.Skip)
        {
            return found;
        }

        if (whole == WholePicture.AsIs)
        {
            return Read(frame, (double)maxWidth / width, Vector2.Zero);
        }

        using var soft = new Mat();
        using var sharp = new Mat();
        Cv2.GaussianBlur(frame, soft, new Size(0, 0), SharpenSigma);
        Cv2.AddWeighted(frame, 2, soft, -1, 0, sharp);
        return Read(sharp, (double)maxWidth / width, Vector2.Zero);
    }

    public void Dispose()
    {
        _reader.Dispose();
        _finders.Dispose();
    }

    // The picture as it is, or shrunk by scale where that is under 1; points come back in the frame's pixels.
    private IReadOnlyList<QrResult> Read(Mat picture, double scale, Vector2 offset)
    {
        if (scale >= 1)
        {
            return _reader.DecodeAll(picture, 1f, offset);
        }

        using var small = new Mat();
        Cv2.Resize(picture, small, new Size((int)(picture.Width * scale), (int)(picture.Height * scale)), 0, 0, InterpolationFlags.Area);
        return _reader.DecodeAll(small, (float)(1 / scale), offset);
    }
}

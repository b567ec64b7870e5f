using Raylib_cs;

namespace Ombrel.Tests.Support;

/// <summary>
/// Compares a window capture with its golden picture under Fixtures/Golden. A pixel counts as changed when one of its
/// channels moved by more than the channel tolerance; the capture matches while the changed share stays within the
/// bound. On a mismatch a diff picture (changed pixels red over a faded capture) is written beside the capture.
/// </summary>
internal static class GoldenImage
{
    /// <summary>Where window tests write their captures: the test run's own output, never the repository.</summary>
    public static string CaptureFolder { get; } = Path.Combine(AppContext.BaseDirectory, "captures");

    public static string CapturePath(string name)
    {
        Directory.CreateDirectory(CaptureFolder);
        return Path.Combine(CaptureFolder, name + ".png");
    }

    public static void AssertMatches(string capture, string golden, double maxChangedShare, int channelTolerance = 48)
    {
        var goldenPath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Golden", golden + ".png");
        var (actual, width, height) = LoadRgba(capture);
        var (expected, goldenWidth, goldenHeight) = LoadRgba(goldenPath);
        var update = "if the change is intended, copy " + capture + " over tests/Ombrel.Tests/Fixtures/Golden/" + golden + ".png";
        Assert.True((width, height) == (goldenWidth, goldenHeight), $"capture is {width}x{height}, golden {goldenWidth}x{goldenHeight}; {update}");

        var diff = new byte[actual.Length];
        var changed = 0;
        for (var i = 0; i < actual.Length; i += 4)
        {
            var moved = Math.Max(Math.Abs(actual[i] - expected[i]), Math.Max(Math.Abs(actual[i + 1] - expected[i + 1]), Math.Abs(actual[i + 2] - expected[i + 2])));
            if (moved > channelTolerance)
            {
                changed++;
                (diff[i], diff[i + 1], diff[i + 2]) = (255, 0, 0);
            }
            else
            {
                (diff[i], diff[i + 1], diff[i + 2]) = ((byte)(actual[i] / 4), (byte)(actual[i + 1] / 4), (byte)(actual[i + 2] / 4));
            }

            diff[i + 3] = 255;
        }

        var share = (double)changed / (width * height);
        if (share > maxChangedShare)
        {
            var diffPath = Path.ChangeExtension(capture, null) + "-diff.png";
            WriteRgba(diffPath, diff, width, height);
            Assert.Fail($"{share:P2} of the pixels differ from the golden {golden}.png (at most {maxChangedShare:P2}); diff at {diffPath}; {update}");
        }
    }

    private static unsafe (byte[] Rgba, int Width, int Height) LoadRgba(string path)
    {
        Assert.True(File.Exists(path), "no picture at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(Raylib.IsImageValid(image), "not a readable picture: " + path);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return (new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe void WriteRgba(string path, byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}

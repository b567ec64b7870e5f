using Ombrel.App;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Vision;
using Ombrel.Tests.Desktop;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Vision;

/// <summary>
/// The camera picture drawn behind the scene from the frame's own layout (grey, RGB, YUYV converted on the GPU), read
/// back from a real window: what the pupil sees matches the camera's colours.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class CameraBackgroundWindowTests
{
    private const int Width = 128;
    private const int Height = 64;

    [WindowFact]
    public void Each_camera_layout_draws_its_own_colours()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using var window = new WindowHost(Width, Height, "Ombrel background", fonts, hidden: true);
        var log = new DebugLog();
        var services = Composition.Services(log, new TestDevice(), TestApp.Http, measurer: window.Fonts);
        var background = new CameraBackground();
        var scenes = new SceneRegistry();
        scenes.Add("Camera", scene => scene.Lit = false);
        var engine = Composition.Engine(services, scenes);
        engine.Start("Camera");

        // Left half one colour, right half another; each case gives the frame and the colours expected on screen.
        var cases = new (CameraFrame Frame, (int R, int G, int B) Left, (int R, int G, int B) Right)[]
        {
            (Halves(CameraPixelFormat.Grey8, [40], [200]), (40, 40, 40), (200, 200, 200)),
            (Halves(CameraPixelFormat.Rgb24, [200, 30, 40], [20, 90, 210]), (200, 30, 40), (20, 90, 210)),
            (Halves(CameraPixelFormat.Yuyv, [81, 90, 81, 240], [41, 240, 41, 110]), Bt601(81, 90, 240), Bt601(41, 240, 110)),
        };
        var shot = Path.Combine(Path.GetTempPath(), $"ombrel-background-{Environment.ProcessId}.png");
        foreach (var (frame, left, right) in cases)
        {
            background.Show(frame);
            engine.CurrentScene!.Background = background.Texture;
            window.Step(engine, 2, shot);

            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                // The window may open larger than asked; the picture covers it whatever its size.
                AssertNear(left, Pixel(image, image.Width / 4, image.Height / 2), frame.Format);
                AssertNear(right, Pixel(image, image.Width * 3 / 4, image.Height / 2), frame.Format);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }

        File.Delete(shot);
    }

    private static CameraFrame Halves(CameraPixelFormat format, byte[] left, byte[] right)
    {
        // A unit is one pixel, or one pair of pixels for YUYV.
        var unitWidth = format == CameraPixelFormat.Yuyv ? 2 : 1;
        var bytes = new List<byte>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x += unitWidth)
            {
                bytes.AddRange(x < Width / 2 ? left : right);
            }
        }

        return new CameraFrame([.. bytes], Width, Height, format, 1);
    }

    // BT.601, limited range.
    private static (int, int, int) Bt601(int y, int u, int v)
    {
        var c = 1.164 * (y - 16);
        static int Clamp(double x) => (int)Math.Clamp(Math.Round(x), 0, 255);
        return (Clamp(c + (1.596 * (v - 128))), Clamp(c - (0.391 * (u - 128)) - (0.813 * (v - 128))), Clamp(c + (2.018 * (u - 128))));
    }

    private static (int R, int G, int B) Pixel(Raylib_cs.Image image, int x, int y)
    {
        var colour = Raylib_cs.Raylib.GetImageColor(image, x, y);
        return (colour.R, colour.G, colour.B);
    }

    private static void AssertNear((int R, int G, int B) expected, (int R, int G, int B) actual, CameraPixelFormat format)
    {
        var close = Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4;
        Assert.True(close, $"{format}: expected {expected}, drew {actual}");
    }
}

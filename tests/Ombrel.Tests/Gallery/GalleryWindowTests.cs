using Ombrel.App;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Vision;
using Ombrel.Resources;
using Ombrel.Scan;
using Ombrel.Tests.Box;
using Ombrel.Tests.Desktop;
using Ombrel.Tests.Support;
using Raylib_cs;

namespace Ombrel.Tests.Gallery;

/// <summary>
/// The sample gallery from its entrance in a real window: the title written in the scene over the doorway and a
/// picture through it. The capture is written to the test output's captures/ folder.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class GalleryWindowTests(BoxFixture box)
{
    [WindowFact]
    public void The_entrance_shows_the_sign_and_the_pictures_through_the_doorway()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var log = new DebugLog();
        var lines = new List<string>();
        log.AddSink(l =>
        {
            lock (lines)
            {
                lines.Add(l);
            }
        });
        using var window = new WindowHost(540, 960, "Ombrel gallery", fonts, hidden: true);
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.VRParam, GalleryRun.Sample);
        var services = Composition.Services(log, new TestDevice(), box.Client, prefs, window.Fonts, new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(fonts).Paint));
        var settings = new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress };
        var scan = new ScanKit(() => new NoCameraSource(), () => new QrDecoder(log: log), () => new CodeTracker(null, log));
        var engine = Composition.App(services, settings, scan);
        engine.Start("Demo");

        // Five seconds at 60 frames a second: the pictures come 1.5 s in.
        var output = GoldenImage.CapturePath("gallery-entrance");
        window.Run(engine, 300, output);

        Assert.Empty(engine.Faults);
        var image = Raylib.LoadImage(output);
        try
        {
            // Above the doorway only the title's letters are pure white (the walls and ceiling are shaded, the light
            // panels are further in and lower on the screen); tableau 3's pale sky shows through the door.
            var letters = Count(image, 0xFFFFFF, 10, image.Height * 3 / 10);
            Assert.True(letters > 400, "the title over the entrance is not drawn: " + letters + " white pixels");
            var sky = Count(image, 0xB3E5FC, 16, image.Height);
            Assert.True(sky > 150, "frame 3's picture is not seen through the doorway: " + sky + " pixels; " + string.Join(" | ", lines.Where(l => l.StartsWith("Ratio", StringComparison.Ordinal))));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels of about that colour in the rows above <paramref name="rows"/>.</summary>
    private static int Count(Image image, int rgb, int tolerance, int rows)
    {
        var (r, g, b) = ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);
        var n = 0;
        for (var y = 0; y < Math.Min(rows, image.Height); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance)
                {
                    n++;
                }
            }
        }

        return n;
    }
}

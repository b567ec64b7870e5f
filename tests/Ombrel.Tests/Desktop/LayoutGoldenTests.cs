using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Vision;
using Ombrel.Resources;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Desktop;

/// <summary>
/// Screens drawn in a real window and compared with their golden pictures, so that a layout that regresses (a
/// button off its place, text cut or overlapping) fails with a difference picture beside the capture.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class LayoutGoldenTests
{
    // One window for every capture: raylib opens one window per process, and opening a second after the first has
    // closed is the least tested path of its windowing layer.
    [WindowFact]
    public void Screens_keep_their_layouts_portrait_and_landscape()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var box = new Box.BoxFixture();
        box.InitializeAsync().GetAwaiter().GetResult();
        using var stopBox = new BoxStop(box);
        using var window = new WindowHost(540, 960, "Ombrel layout", fonts, hidden: true);
        var failures = new List<string>();
        Capture(window, failures, "menu-540x960", "Menu", 540, 960, 90, null, _ => { });
        Capture(window, failures, "quiz-wrong", "QCM", 540, 960, 60, ["30 tap 135 840"], prefs =>
        {
            string[] values = ["Quelle est la capitale de la France ?", "Lyon", "Paris", "Marseille", "Bordeaux", "2"];
            for (var i = 0; i < values.Length; i++)
            {
                prefs.SetString(ImageAssignMaterial.QuizKeys[i], values[i]);
            }
        });
        Capture(window, failures, "menu-1280x720", "Menu", 1280, 720, 90, null, _ => { });

        // The desk's sixth code is the sample text page; a tap on it opens the reading view.
        string[] readText = ["5 key N", "8 key N", "11 key N", "14 key N", "17 key N", "240 tap 270 480"];
        var server = new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress, Camera = "desk" };
        Capture(window, failures, "reading-text-540x960", "HelloARQRCode", 540, 960, 300, readText, _ => { }, server);
        Assert.Empty(failures);
    }

    private static void Capture(WindowHost window, List<string> failures, string name, string scene, int width, int height, int frames, string[]? input, Action<IPreferenceStore> prepare, AppSettings? scanning = null)
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        WindowHost.Resize(width, height);
        var log = new DebugLog();
        var prefs = new MemoryPreferenceStore();
        prepare(prefs);
        var pictures = new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(fonts).Paint);
        using var http = new HttpClient();
        var services = Composition.Services(log, new TestDevice("English"), http, prefs, window.Fonts, pictures);
        // A scan screen sees the desk through the real decoder and tracker; other screens need no camera.
        var kit = scanning is null
            ? new ScanKit(() => new NoCameraSource(), () => null!, () => null!)
            : ScanKits.Create(scanning, Path.Combine(Box.BoxFixture.RepositoryContent, "sheet", "sheet.png"), log, inline: true, portrait: height > width)!;
        var engine = Composition.App(services, scanning ?? new AppSettings(), kit);
        engine.Start(scene);

        var output = GoldenImage.CapturePath(name);
        window.Run(engine, frames, output, input is null ? null : InputScript.Parse(input));
        engine.Shutdown();
        Assert.Empty(engine.Faults);
        try
        {
            GoldenImage.AssertMatches(output, name, maxChangedShare: 0.01);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            failures.Add(e.Message);
        }
    }

    private sealed class BoxStop(Box.BoxFixture box) : IDisposable
    {
        public void Dispose() => box.DisposeAsync().GetAwaiter().GetResult();
    }
}

using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;
using Ombrel.Scan;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Augmentation;

/// <summary>A scan scene in the headless host, pointed at the test box, where a test plays the camera and the tracker.</summary>
public sealed class ScanSession
{
    public ScanSession(BoxFixture box, string scene = "HelloARQRCode", string language = "French", string? server = null)
    {
        App = new TestApp(scene, language, settings: new AppSettings { AuthoringServer = server ?? box.BaseAddress, MainSite = box.BaseAddress });
        App.Prefs.SetInt(PrefKeys.LivreIndice, 1);
        Box = box;
        App.Host.RunFrame();
    }

    public TestApp App { get; }

    public BoxFixture Box { get; }

    public ImageAssignMaterial Screen => App.Engine.CurrentScene!.BehavioursOf<ImageAssignMaterial>().Single();

    public SilentAudioSource Audio => (SilentAudioSource)Screen.Audio;

    public SceneObject Plane => Screen.Owner;

    public int Trigger => App.Prefs.GetInt(PrefKeys.QRTrigger);

    /// <summary>What the decoder worker and the target hook do when a code comes into view.</summary>
    public void Show(string code) => Show(App, code);

    /// <summary>What the decoder worker and the target hook do when a code comes into view, on any scan screen.</summary>
    public static void Show(TestApp app, string code)
    {
        Publish(app, code);
        app.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Requested);
    }

    /// <summary>The decoder's last text, which the dispatcher republishes under QRCodeText on every frame.</summary>
    public void Publish(string code) => Publish(App, code);

    private static void Publish(TestApp app, string code)
    {
        if (app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().SingleOrDefault() is { } renderer)
        {
            renderer.LanceurDeScene = code;
        }

        app.Prefs.SetString(PrefKeys.QRCodeText, code);
    }

    /// <summary>Shows the code and runs frames until the condition holds (fails after the bound).</summary>
    public void Scan(string code, Func<bool> until)
    {
        Show(code);
        Run(until);
    }

    public void Run(Func<bool> until) => Assert.True(App.Host.RunUntil(until, TimeSpan.FromSeconds(15)), "timed out; log:\n" + string.Join("\n", Lines));

    /// <summary>Runs frames until the log holds the line (an exact line, or one that starts with it).</summary>
    public void RunUntilLogged(string line) => Run(() => Logged(line));

    public bool Logged(string line) => Lines.Any(l => l == line || l.StartsWith(line, StringComparison.Ordinal));

    public List<string> Lines
    {
        get
        {
            lock (App.LogLines)
            {
                return [.. App.LogLines];
            }
        }
    }
}

using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Box;

namespace Ombrel.Tests.Support;

/// <summary>
/// What the tests of the screens that fetch share: the sample content served by a <see cref="FaultServer"/>,
/// small download deadlines (so the slow faults end in about a second) and the checks every screen passes.
/// </summary>
internal static class FaultRun
{
    /// <summary>
    /// No byte for this long ends a transfer: short, so that a slow fault ends soon, but long enough that the good
    /// files beside it arrive on a machine busy with the whole suite; shorter than a trickle's second.
    /// </summary>
    public const float IdleSeconds = 0.9f;

    public const float WholeSeconds = 3f;

    /// <summary>Every fault, as a test table's rows.</summary>
    public static TheoryData<Fault> Faults => new(FaultServer.Every);

    /// <summary>How the transfer ends, as a screen tells it; null where a body arrives whole (and is no file of its kind).</summary>
    public static LoadFailure? Failure(Fault fault) => fault switch
    {
        Fault.NotFound => LoadFailure.NotFound,
        Fault.GarbageOk or Fault.HugeBody => null,
        Fault.Trickle or Fault.Stalls or Fault.NeverAnswers => LoadFailure.TimedOut,
        _ => LoadFailure.Unreachable,
    };

    public static AppSettings Settings(string server, string? sampleSound = null) => new()
    {
        AuthoringServer = server,
        MainSite = server,
        SampleSound = sampleSound ?? "",
        DownloadIdleSeconds = IdleSeconds,
        DownloadTimeoutSeconds = WholeSeconds,
    };

    /// <summary>A file of the repository's sample content (content/...), to serve beside the faulty ones.</summary>
    public static byte[] Sample(string path) => File.ReadAllBytes(Path.Combine(BoxFixture.RepositoryContent, path));

    /// <summary>Runs frames until the screen says the failure; nothing may have thrown on the way.</summary>
    public static void RunUntilSaid(TestApp app, Func<bool> said, string what)
    {
        app.RunUntil(said, what, 10);
        AssertCalm(app);
    }

    /// <summary>Deadlines that outlast a held request long enough to watch frames go on while it is held.</summary>
    public static AppSettings HoldingSettings(string server)
    {
        var settings = Settings(server);
        settings.DownloadIdleSeconds = settings.DownloadTimeoutSeconds = 3f;
        return settings;
    }

    /// <summary>
    /// While the server holds the screen's request, frames go on and the screen still waits: a frame that waited
    /// on the network would only have returned once the transfer had ended.
    /// </summary>
    public static void AssertFramesGoOnWhileHeld(TestApp app, FaultServer server, Func<bool> stillWaiting)
    {
        app.RunUntil(() => server.Faulted > 0, "the held request", 10);
        app.Host.RunFrames(30);
        Assert.True(stillWaiting(), "the screen stopped waiting within 30 frames of a request held for seconds");
    }

    /// <summary>The label that says it, in the screen's language, is on screen, and no button lies under it.</summary>
    public static void AssertSays(TestApp app, string text)
    {
        var label = app.Host.Labels.LastOrDefault(l => l.Text.Contains(text, StringComparison.Ordinal));
        Assert.True(label is not null, "\"" + text + "\" is not on screen; labels: " + string.Join(" | ", app.Host.Labels.Select(l => l.Text)));
        // A pixel in from each side: a button laid right under the text's line touches it, no more.
        var r = new GuiRect(label.Rect.X + 1, label.Rect.Y + 1, label.Rect.Width - 2, label.Rect.Height - 2);
        Assert.DoesNotContain(app.Host.Buttons, b => b.Rect.X < r.Right && r.X < b.Rect.Right && b.Rect.Y < r.Bottom && r.Y < b.Rect.Bottom);
    }

    /// <summary>No behaviour or routine threw, and nothing went unhandled.</summary>
    public static void AssertCalm(TestApp app)
    {
        Assert.Empty(app.Engine.Faults);
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("fault in ", StringComparison.Ordinal) || l.StartsWith("unhandled exception", StringComparison.Ordinal));
    }

    /// <summary>The way back (tapped or Escape) reached its scene, and nothing broke on the way.</summary>
    public static void AssertLeftFor(TestApp app, string scene)
    {
        app.RunUntil(() => app.SceneName == scene, "the way back to " + scene, 5);
        app.Host.RunFrames(2);
        AssertCalm(app);
    }

    /// <summary>Downloads left behind by a screen that was left end in the next one, after their deadline, and break nothing there.</summary>
    public static void AssertLateEndsHarmless(TestApp app)
    {
        var scene = app.SceneName;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        app.RunUntil(() => clock.Elapsed.TotalSeconds > app.Settings.DownloadTimeoutSeconds + 0.2, "a while in " + scene, 10);
        Assert.Equal(scene, app.SceneName);
        AssertCalm(app);
    }
}

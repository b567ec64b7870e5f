using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

/// <summary>The scan screen fetching a code's descriptor from a server that fails in each of its ways.</summary>
public sealed class FaultyServerTests
{
    [Theory]
    [MemberData(nameof(FaultRun.Faults), MemberType = typeof(FaultRun))]
    public void Each_failure_is_said_the_screen_goes_on_and_its_back_button_works(Fault fault)
    {
        using var server = new FaultServer(fault);
        var french = (int)fault % 2 == 1;
        var app = new TestApp("HelloARQRCode", french ? "French" : "English", settings: FaultRun.Settings(server.Address));
        app.Host.RunFrame();
        Augmentation.ScanSession.Show(app, "OMB-texte");

        FaultRun.RunUntilSaid(app, () => app.Prefs.GetInt(PrefKeys.QRTrigger) == LoadState.Failed, "the failure");
        app.Host.RunFrames(30);

        // Garbage is a descriptor of no known kind; a huge body passes the 1 MB a descriptor may take.
        var failure = FaultRun.Failure(fault) ?? LoadFailure.NotFound;
        Assert.Single(app.LogLines, "load failed: " + failure.LogWord());
        FaultRun.AssertSays(app, failure.Message(french));
        Assert.Equal("HelloARQRCode", app.SceneName);

        app.Host.Tap(app.Host.Button("back")!.Rect);
        FaultRun.AssertLeftFor(app, "Menu");
    }
}

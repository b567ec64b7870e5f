using System.Text;
using Ombrel.Augmentation;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Media;

/// <summary>A video code whose stream is on a server that fails in each of its ways, played by the real libvlc.</summary>
[Collection(VideoCollection.Name)]
public sealed class VideoFaultTests : IAsyncDisposable
{
    private const string Code = "OMB-video-fault";

    private readonly VlcVideoPlayerFactory _videos = new(new Ombrel.Platform.Logging.DebugLog(), loop: true, "--aout=adummy");

    public ValueTask DisposeAsync() => _videos.DisposeAsync();

    [VlcTheory]
    [MemberData(nameof(FaultRun.Faults), MemberType = typeof(FaultRun))]
    public void Each_failure_is_said_on_the_surface_instead_of_loading_for_ever_and_the_back_button_returns_to_the_menu(Fault fault)
    {
        using var server = new FaultServer(fault);
        var french = (int)fault % 2 == 0;
        // Where nothing listens the descriptor must come from elsewhere: a second server, which serves it alone.
        using var descriptors = new FaultServer(Fault.NotFound);
        descriptors.Serve("/creator/data/OMB-/" + Code, Encoding.UTF8.GetBytes("<Videoseule><vid>" + server.Address + "/v/film.mp4</vid>"));
        var app = new TestApp("HelloARQRCode", french ? "French" : "English", settings: FaultRun.Settings(descriptors.Address), videos: _videos);
        app.Host.RunFrame();
        Augmentation.ScanSession.Show(app, Code);
        var surface = app.Engine.CurrentScene!.BehavioursOf<VideoSurface>().Single();

        var said = french ? "Cette vidéo ne peut pas être lue" : "This video cannot be played";
        FaultRun.RunUntilSaid(app, () => surface.Message == said, "the surface's message");

        app.Host.Tap(app.Host.Button("back")!.Rect);
        FaultRun.AssertLeftFor(app, "Menu");
    }
}

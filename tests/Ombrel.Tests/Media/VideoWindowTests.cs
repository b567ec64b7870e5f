using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Resources;
using Ombrel.Tests.Box;
using Ombrel.Tests.Desktop;
using Ombrel.Tests.Support;
using Ombrel.Ui;

namespace Ombrel.Tests.Media;

/// <summary>
/// The sample video from a real box on its surface over the code, in a real window with libvlc, as the scan scene
/// shows it, compared with its golden picture. The capture is written to the test output's captures/ folder.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class VideoWindowTests(BoxFixture box)
{
    [WindowFact(NeedsVlc = true)]
    public async Task Sample_video_plays_on_its_surface_over_the_code_with_its_two_buttons()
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
        await using var videos = new VlcVideoPlayerFactory(log, loop: true, "--aout=adummy");
        using var window = new WindowHost(540, 960, "Ombrel video", fonts, hidden: true);
        var prefs = new MemoryPreferenceStore();
        var pictures = new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(fonts).Paint);
        var services = Composition.Services(log, new TestDevice(), box.Client, prefs, window.Fonts, pictures, videos: videos);
        MedaiPlayerSampleGUI? controls = null;
        var scenes = new SceneRegistry();
        scenes.Add("HelloARQRCode", scene =>
        {
            // The page seen from above its bottom edge, the code a dark square at the origin, as the tracker poses it.
            scene.Lit = false;
            scene.Camera.Position = new Vector3(0f, 2.6f, 1.6f);
            scene.Camera.Target = Vector3.Zero;
            scene.Background = scene.Engine.Pictures.Get("degrade");
            var target = scene.CreateObject(VideoLayer.TargetName);
            target.AddChild("Code").Renderer = new MeshRenderer(Primitives.Plane(), new Material("Code") { Color = Skins.Ink });
            controls = VideoLayer.AddTo(scene, Skins.Light("skin4"));
        });
        var engine = Composition.Engine(services, scenes);
        prefs.SetString(PrefKeys.VideoStream, box.BaseAddress + "/media/videos/ombrel-demo.mp4 ");
        prefs.SetInt(PrefKeys.VideoStreamLoad, 1);
        engine.Start("HelloARQRCode");

        var output = GoldenImage.CapturePath("video-window");
        window.Run(engine, 90, output);

        Assert.Empty(engine.Faults);
        Assert.Equal(2, prefs.GetInt(PrefKeys.VideoStreamLoad));
        Assert.NotNull(controls!.Player.Frame);
        Assert.True(((VlcVideoPlayer)controls.Player).FramesShown > 10, string.Join(" | ", lines));
        Assert.Contains(engine.Gui.DrawList.OfType<ButtonCommand>(), b => b.Name == "pause");
        Assert.Contains(engine.Gui.DrawList.OfType<ButtonCommand>(), b => b.Name == "share");
        // The test pattern moves and its counter runs (0.3 to 0.8 % of the pixels between runs): the bound leaves room
        // for which frame is caught, not for a surface that is missing, misplaced or black (a fifth of the screen).
        GoldenImage.AssertMatches(output, "video-window", maxChangedShare: 0.025);
    }
}

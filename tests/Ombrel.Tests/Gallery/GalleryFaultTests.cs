/*
 * Checks that the gallery survives a picture or sound server that fails, by running the Demo scene
 * in the headless host against a FaultServer. Open stores a descriptor pointing at that server,
 * loads the scene and hands back frame 1 and zone 1. The tests then wait through FaultRun for the
 * failure to be shown, and leave by the back button or Escape, which must lead to the scan scene.
 */
using Ombrel.App;
using Ombrel.Gallery;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Media;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Gallery;

/// <summary>The gallery with a frame's picture or a zone's sound on a server that fails in each of its ways.</summary>
public sealed class GalleryFaultTests
{
    /// <summary>
    /// The caller's settings win over FaultRun.Settings, which lets the held-request test bring its
    /// own. The descriptor has to be stored before the two frames run: the first opens the scene,
    /// the second starts the behaviours.
    /// </summary>
    private static (TestApp App, Museum Frame, TriggerEvent Zone) Open(FaultServer server, string descriptor, string language, AppSettings? settings = null)
    {
        var app = new TestApp("Menu", language, settings: settings ?? FaultRun.Settings(server.Address));
        app.Prefs.SetString(PrefKeys.VRParam, descriptor);
        app.Engine.LoadScene("Demo");
        app.Host.RunFrames(2);
        var scene = app.Engine.CurrentScene!;
        return (app, scene.BehavioursOf<Museum>().Single(f => f.Slot == 1), scene.BehavioursOf<TriggerEvent>().Single(z => z.Zone == 1));
    }

    [Theory]
    [MemberData(nameof(FaultRun.Faults), MemberType = typeof(FaultRun))]
    public void A_picture_that_fails_shows_the_unavailable_card_and_the_back_button_returns_to_the_scan(Fault fault)
    {
        using var server = new FaultServer(fault);
        var french = (int)fault % 2 == 0;
        var (app, frame, _) = Open(server, "<VR2><tit>Salle</tit><li1>" + server.Address + "/g/tableau1.jpg</li1>", french ? "French" : "English");

        // Loaded also turns true when the picture fails and the card takes its place, so the wait
        // alone proves nothing; the texture's name does.
        FaultRun.RunUntilSaid(app, () => frame.Loaded, "the frame's picture");

        Assert.Equal(french ? Museum.Unavailable : Museum.UnavailableEnglish, frame.Owner.Renderer!.Material.MainTexture!.Name);
        app.Host.Tap(app.Host.Button("backinblack")!.Rect);
        FaultRun.AssertLeftFor(app, "HelloARQRCode");
    }

    [Theory]
    [MemberData(nameof(FaultRun.Faults), MemberType = typeof(FaultRun))]
    public void A_zone_sound_that_fails_is_said_in_the_zone_and_play_can_be_pressed_again(Fault fault)
    {
        using var server = new FaultServer(fault);
        // Odd faults run in French here and even ones in the picture test, so between them the two
        // theories cover a fault in both languages.
        var french = (int)fault % 2 == 1;
        var (app, _, zone) = Open(server, "<VR2><tit>Salle</tit><so1>" + server.Address + "/g/salle1.mp3</so1>", french ? "French" : "English");
        var walker = app.Engine.CurrentScene!.BehavioursOf<FirstPersonWalker>().Single();
        walker.Position = GalleryScene.ZoneCentre(1) with { Y = walker.EyeHeight };
        app.Host.RunFrames(2);

        app.Host.Tap(app.Host.Button("play23")!.Rect);
        FaultRun.RunUntilSaid(app, () => zone.SoundProblem is not null, "the zone's message");
        app.Host.RunFrame();

        FaultRun.AssertSays(app, french ? "Ce son n’a pas pu être chargé." : "This sound could not be loaded.");
        Assert.Empty(((SilentAudioSource)zone.MyAudio).Played);
        app.Host.Tap(app.Host.Button("play23")!.Rect);
        // The first press has logged one such line; a count of two shows that the second press
        // really started another attempt.
        app.RunUntil(() => app.LogLines.Count(l => l.StartsWith("zone sound not played", StringComparison.Ordinal)) == 2, "the sound asked again");

        app.Host.Key("Escape");
        FaultRun.AssertLeftFor(app, "HelloARQRCode");
    }

    [Fact]
    public void Escape_while_the_pictures_are_on_their_way_returns_to_the_scan()
    {
        using var server = new FaultServer(Fault.NeverAnswers);
        var (app, frame, _) = Open(server, "<VR2><li1>" + server.Address + "/g/a.jpg</li1><li2>" + server.Address + "/g/b.jpg</li2>", "French", FaultRun.HoldingSettings(server.Address));
        FaultRun.AssertFramesGoOnWhileHeld(app, server, () => !frame.Loaded);

        app.Host.Key("Escape");
        FaultRun.AssertLeftFor(app, "HelloARQRCode");
        FaultRun.AssertLateEndsHarmless(app);
    }
}

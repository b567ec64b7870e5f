/*
 * Checks the gallery's sound zones and the walker who sets them off. StandAt puts the walker at a
 * spot, or Walk moves it by holding a key, and the next frames let the zone notice; then the tests
 * press its answer and play buttons. Sounds go to a SilentAudioSource that records its calls and
 * clips, while Requests reads the box's log to tell a download from a replay.
 */
using System.Numerics;
using Ombrel.Gallery;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Media;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Gallery;

[Collection(BoxCollection.Name)]
public sealed class TriggerZoneTests(BoxFixture box)
{
    [Fact]
    public void Walking_into_zone_2_offers_its_answers_and_sound_and_walking_out_stops_it()
    {
        var (app, scene) = GalleryRun.Open(box, GalleryRun.Sample, waitForPictures: false);
        var zone = scene.Zone(2);
        // Facing the west wall, four units short of frame 2's zone.
        StandAt(scene.Walker, GalleryScene.ZoneCentre(2) + new Vector3(4.5f, 0f, 0f), yaw: 90f);
        app.Host.RunFrame();
        Assert.False(zone.SuperTrigger);
        Assert.Null(app.Host.Button("A"));

        // At yaw 90 forward is towards negative X, so 72 frames of W carry the walker from 4.5
        // units east of the centre into the zone.
        Walk(app, "W", 1.2f);
        Assert.True(zone.SuperTrigger);
        Assert.All(scene.Zones.Where(z => z != zone), z => Assert.False(z.SuperTrigger));
        Assert.Equal(["A", "B", "C", "D"], app.Host.Buttons.Where(b => b.Name is "A" or "B" or "C" or "D").Select(b => b.Name));

        app.Host.Tap(app.Host.Button("A")!.Rect);
        app.Host.RunFrames(2);
        // In the sample, A is a wrong answer to zone 2 and C the right one. The right answer also
        // clears the wrong one's mark at once, without waiting for its two seconds.
        Assert.True(zone.showFaux);
        Assert.NotNull(app.Host.Button("Faux"));
        app.Host.Tap(app.Host.Button("C")!.Rect);
        app.Host.RunFrames(2);
        Assert.True(zone.showVrai);
        Assert.False(zone.showFaux);
        // Each answer hides its picture 2 s after it was given.
        app.Host.RunFrames(125);
        Assert.False(zone.showVrai);

        var audio = (SilentAudioSource)zone.MyAudio;
        app.Host.Tap(app.Host.Button("play23")!.Rect);
        app.RunUntil(() => audio.IsPlaying, "the zone's sound");
        Assert.EndsWith("salle2.mp3", audio.Played.Single().Name, StringComparison.Ordinal);
        app.Host.RunFrame();
        Assert.NotNull(app.Host.Button("pause"));

        Walk(app, "S", 1.2f);
        Assert.False(zone.SuperTrigger);
        Assert.False(audio.IsPlaying);
        // Checking the last recorded call shows that leaving the zone stopped the sound; IsPlaying
        // alone would also turn false if the clip had simply ended.
        Assert.Equal("Stop", audio.Calls[^1]);
        Assert.Null(app.Host.Button("pause"));

        // Back in: the button shows play, and one press plays again.
        Walk(app, "W", 1.2f);
        Assert.NotNull(app.Host.Button("play23"));
        app.Host.Tap(app.Host.Button("play23")!.Rect);
        app.RunUntil(() => audio.IsPlaying, "the sound again");
        Assert.Equal(2, audio.Played.Count);
    }

    [Fact]
    public void Pause_then_play_downloads_the_sound_again_and_plays_it_from_the_start()
    {
        var (app, scene) = GalleryRun.Open(box, GalleryRun.Sample, waitForPictures: false);
        var zone = scene.Zone(1);
        var audio = (SilentAudioSource)zone.MyAudio;
        StandAt(scene.Walker, GalleryScene.ZoneCentre(1), yaw: 90f);
        app.Host.RunFrames(2);
        // The box is shared by the tests of the collection, so its log may already hold requests
        // for this file. Counting from here makes the check below one of exactly two new
        // downloads.
        var requests = Requests("salle1.mp3");

        app.Host.Tap(app.Host.Button("play23")!.Rect);
        app.RunUntil(() => audio.IsPlaying, "the sound");
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Button("pause")!.Rect);
        app.Host.RunFrames(2);
        Assert.False(audio.IsPlaying);
        Assert.NotNull(app.Host.Button("play23"));

        app.Host.Tap(app.Host.Button("play23")!.Rect);
        app.RunUntil(() => audio.IsPlaying, "the sound again");
        Assert.Equal(requests + 2, Requests("salle1.mp3"));
        // A recorded call can carry details after a space, so only its first word is compared.
        Assert.Equal(["Play", "Stop", "Play"], audio.Calls.Select(c => c.Split(' ')[0]));

        // The clip's end brings play back, once for the round that is playing.
        var length = audio.Played[^1].Length;
        // The clip's length in seconds times 60 gives the frames it plays for; five more absorb
        // rounding and the frame in which its end is noticed.
        app.Host.RunFrames((int)(length * 60f) + 5);
        app.Host.RunFrame();
        Assert.False(zone.StatutBoutonPLayPause);
        Assert.NotNull(app.Host.Button("play23"));
    }

    [Fact]
    public void A_sound_paused_while_it_downloads_stays_quiet_when_it_arrives()
    {
        var (app, scene) = GalleryRun.Open(box, GalleryRun.Sample, waitForPictures: false);
        var zone = scene.Zone(5);
        var audio = (SilentAudioSource)zone.MyAudio;
        StandAt(scene.Walker, GalleryScene.ZoneCentre(5), yaw: -90f);
        app.Host.RunFrames(2);
        var requests = Requests("salle5.mp3");

        app.Host.Tap(app.Host.Button("play23")!.Rect);
        // Only two frames pass between play and pause, so that the pause comes while the sound is
        // still on its way.
        app.Host.RunFrames(2);
        app.Host.Tap(app.Host.Button("pause")!.Rect);
        // Without this wait the silence below could merely mean that nothing had been downloaded
        // yet. The log must show a completed request first.
        app.RunUntil(() => Requests("salle5.mp3") > requests, "the download");

        // Given the time to arrive and be decoded, the sound still does not start.
        Assert.False(app.Host.RunUntil(() => audio.IsPlaying, TimeSpan.FromSeconds(0.5)));
        Assert.False(zone.StatutBoutonPLayPause);
        Assert.NotNull(app.Host.Button("play23"));
    }

    /// <summary>
    /// The first row is a file the box does not have, the second an address that names a picture
    /// instead of a sound. Both must end the same way, with nothing played.
    /// </summary>
    [Theory]
    [InlineData("/media/nowhere.mp3", "French", "Ce son n’a pas pu être chargé.")]
    [InlineData("/media/gallery/tableau1.jpg", "English", "This sound could not be loaded.")]
    public void A_sound_that_does_not_come_brings_play_back_with_a_message(string path, string language, string message)
    {
        var (app, scene) = GalleryRun.Open(box, $"<VR2><so3>{box.BaseAddress}{path}</so3>", language, waitForPictures: false);
        var zone = scene.Zone(3);
        StandAt(scene.Walker, GalleryScene.ZoneCentre(3), yaw: 0f);
        app.Host.RunFrames(2);
        Assert.Null(app.Host.Button("A"));

        app.Host.Tap(app.Host.Button("play23")!.Rect);
        app.RunUntil(() => zone.SoundProblem is not null, "the message");
        app.Host.RunFrame();
        Assert.NotNull(app.Host.Button("play23"));
        Assert.False(zone.StatutBoutonPLayPause);
        Assert.Contains(app.Host.Labels, l => l.Text == message);
        Assert.Empty(((SilentAudioSource)zone.MyAudio).Played);
    }

    [Fact]
    public void Zones_without_a_sound_or_named_TR6_show_nothing()
    {
        // Neither RIEN nor "short" counts as a sound address, so zones 4 and 5 offer no play
        // button. Slot 6 is given a real sound, an answer and a right answer on purpose: had TR6
        // been taken for zone 6, there would be something to show.
        var descriptor = "<VR2><so4>RIEN</so4><so5>short</so5><so6>" + box.BaseAddress + "/media/sounds/salle1.mp3</so6><rep61>x</rep61><bonnerep6>1</bonnerep6>";
        var (app, scene) = GalleryRun.Open(box, descriptor, waitForPictures: false);
        var stray = app.Engine.CurrentScene!.CreateObject("TR6");
        // The stray volume sits on zone 4's centre, so standing there sets off both it and zone 4.
        stray.Transform.LocalPosition = GalleryScene.ZoneCentre(4) with { Y = 1.5f };
        stray.AddBehaviour(new Ombrel.Platform.Physics.TriggerVolume { Size = new Vector3(3f) });
        var six = stray.AddBehaviour(new TriggerEvent(Ombrel.Ui.Skins.Light(), new SilentAudioSource(), app.Settings));

        foreach (var n in new[] { 4, 5 })
        {
            StandAt(scene.Walker, GalleryScene.ZoneCentre(n), yaw: 0f);
            app.Host.RunFrames(2);
            Assert.True(scene.Zone(n).SuperTrigger);
            Assert.Null(app.Host.Button("play23"));
            Assert.Null(app.Host.Button("A"));
        }

        // The loop ended in zone 5, so the walker has to go back to zone 4 to be inside TR6.
        StandAt(scene.Walker, GalleryScene.ZoneCentre(4), yaw: 0f);
        app.Host.RunFrames(2);
        Assert.True(six.SuperTrigger);
        // The name TR6 gives zone number 0, not 6, which is why the slot 6 tags have no effect on
        // it.
        Assert.Equal(0, six.Zone);
        Assert.DoesNotContain(app.Host.Buttons, b => b.Name is "play23" or "A");
    }

    [Fact]
    public void The_walls_stop_the_walker()
    {
        var (app, scene) = GalleryRun.Open(box, "<VR2>", waitForPictures: false);
        StandAt(scene.Walker, new Vector3(-10f, 1.6f, 0f), yaw: 90f);

        Walk(app, "W", 4f);
        // Position is the middle of the body, so it stops one BodyRadius short of the wall. Four
        // seconds of walking are meant to be more than the way there, so that the wall and not the
        // time ends the walk.
        Assert.Equal(-GalleryScene.HalfWidth + scene.Walker.BodyRadius, scene.Walker.Position.X, 3);

        // Out through the entrance the hall's far wall stops it too.
        StandAt(scene.Walker, new Vector3(0f, 1.6f, 10f), yaw: 180f);
        Walk(app, "W", 12f);
        Assert.Equal(GalleryScene.HalfDepth + 0.5f + GalleryScene.HallDepth - scene.Walker.BodyRadius, scene.Walker.Position.Z, 3);
    }

    /// <summary>
    /// Moves the walker at once, without passing through what lies between. The given height is
    /// replaced by the eye height, so the Y of the vector has no effect. At least one frame must
    /// run afterwards before a zone's state can be read.
    /// </summary>
    private static void StandAt(FirstPersonWalker walker, Vector3 position, float yaw)
    {
        walker.Position = position with { Y = walker.EyeHeight };
        walker.Yaw = yaw;
        walker.Pitch = 0f;
    }

    /// <summary>Holds a key for that many seconds of frames, as a player would.</summary>
    private static void Walk(TestApp app, string key, float seconds)
    {
        app.Host.Hold(key, true);
        app.Host.RunFrames((int)(seconds * 60f));
        app.Host.Hold(key, false);
        // One frame with the key up, so that the release is processed before the caller looks at
        // the scene.
        app.Host.RunFrame();
    }

    /// <summary>
    /// Counts log lines with the file's name followed by status 200, so a failed request is not
    /// counted.
    /// </summary>
    private int Requests(string file) => box.Log.Count(l => l.Contains(file + " 200", StringComparison.Ordinal));
}

/*
 * Runs the sound test scene with a sample address on the box and follows it from download to
 * playback. Start builds the app, the scene requests the sound by itself, and the tests wait on a
 * log line or on the request being done. The buttons are then tapped through the headless host,
 * and the silent source's recorded calls show what each one did.
 */
using Ombrel.App;
using Ombrel.Platform.Media;
using Ombrel.SoundTest;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Media;

/// <summary>The sound test scene against a real box: its sample sound, its three buttons and bad addresses.</summary>
[Collection(BoxCollection.Name)]
public sealed class SoundTestTests(BoxFixture box)
{
    private TestApp Start(string path) =>
        new("SoundTest", settings: new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress, SampleSound = box.BaseAddress + path });

    private static testson Test(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<testson>().Single();

    [Fact]
    public void Sample_sound_downloads_and_plays_and_the_buttons_drive_the_same_source()
    {
        var app = Start("/media/sounds/test.mp3");
        Assert.True(app.Host.RunUntil(() => app.LogLines.Contains("Audio is playing.")));
        // Looks at the line directly before the playing message, so nothing else may be logged
        // between the start of the download and playback.
        Assert.Equal("Starting to download the audio...", app.LogLines[app.LogLines.IndexOf("Audio is playing.") - 1]);
        var source = (SilentAudioSource)Test(app).AudioSource;
        Assert.Equal(box.BaseAddress + "/media/sounds/test.mp3", source.Clip!.Name);
        Assert.False(source.Clip.IsSilent);
        Assert.True(source.IsPlaying);

        // Buttons are found among those drawn, so a frame runs before the first tap and after each
        // one to handle the press.
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Button("pause")!.Rect);
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Buttons.Single(b => b.Caption == "Arrêt").Rect);
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Button("play23")!.Rect);
        app.Host.RunFrame();
        // Only the last three calls are compared, since the automatic start has already recorded
        // calls of its own.
        Assert.Equal(["Pause", "Stop", "Play " + source.Clip.Name], source.Calls.TakeLast(3));
    }

    [Theory]
    [InlineData("/media/sounds/missing.mp3", "404 Not Found")]
    [InlineData("/media/images/volcan.jpg", "the sample sound is not audio: ")]
    public void Bad_sample_sound_says_why_in_the_log_and_on_the_page_and_plays_nothing(string path, string line)
    {
        var app = Start(path);
        // Waits for the request to end and not for the playing line, which must not appear here.
        Assert.True(app.Host.RunUntil(() => Test(app).Request is { IsDone: true }));
        app.Host.RunFrame();
        Assert.Contains(app.LogLines, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain("Audio is playing.", app.LogLines);
        Assert.Empty(((SilentAudioSource)Test(app).AudioSource).Played);
        // Compares only the beginning, because the reason that follows differs between the two
        // cases.
        Assert.Contains(app.Host.Labels, l => l.Text.StartsWith("Le son n’a pas pu être chargé", StringComparison.Ordinal));
    }

    [Fact]
    public void Information_page_leads_to_the_sound_test()
    {
        var app = new TestApp("Menu");
        app.Host.RunFrames(10);
        app.Host.Tap(app.Host.Button("icon0")!.Rect);
        app.Host.RunFrame();
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Buttons.Single(b => b.Caption == "Test du son").Rect);
        app.Host.RunFrame();
        Assert.Equal("SoundTest", app.SceneName);
    }
}

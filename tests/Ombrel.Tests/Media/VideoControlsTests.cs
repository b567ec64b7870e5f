/*
 * Builds a scene holding only the video layer and drives it through two preferences: the stream
 * address and a load state of 0 for none, 1 for requested and 2 for loaded. A frame that finds
 * state 1 loads the address and moves the state to 2; the next frame draws the buttons. A
 * RecordingVideoPlayer takes the place of the real one, so tests read the calls it received and
 * set its state or picture by hand. Tests must therefore run frames between changing something and
 * checking it.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Tests.Support;
using Ombrel.Ui;

namespace Ombrel.Tests.Media;

/// <summary>The video controls, the surface and its turn in a scene of their own, with a recording player.</summary>
public sealed class VideoControlsTests
{
    private const int W = 540;
    private const int H = 960;
    /// <summary>
    /// On the 540 by 960 screen this is x 405, y 880, 67.5 wide and 80 high; the share button
    /// follows at x 472.5 and ends at the right edge.
    /// </summary>
    private static readonly GuiRect PlayPauseRect = new(W * 9f / 12f, H * 11 / 12, W * 1.5f / 12f, H / 12);
    private static readonly GuiRect ShareRect = new(W * 10.5f / 12f, H * 11 / 12, W * 1.5f / 12f, H / 12);

    private readonly MemoryPreferenceStore _prefs = new();
    private readonly TestDevice _device = new();
    private readonly List<string> _log = [];
    private readonly RecordingVideoPlayer _player;
    private readonly HeadlessHost _host;
    private readonly GameEngine _engine;

    public VideoControlsTests() : this(new RecordingVideoPlayer())
    {
    }

    /// <summary>
    /// Lets a theory build a second instance with another starting state or language, since the
    /// test runner itself only uses the public constructor.
    /// </summary>
    private VideoControlsTests(RecordingVideoPlayer player, string language = "French")
    {
        _player = player;
        _device.LanguageName = language;
        var log = new DebugLog();
        log.AddSink(_log.Add);
        var services = Composition.Services(log, _device, TestApp.Http, _prefs, videos: new OneVideoPlayer(player));
        var scenes = new SceneRegistry();
        scenes.Add("Video", scene => VideoLayer.AddTo(scene, Skins.Light("skin4")));
        _engine = Composition.Engine(services, scenes);
        _engine.Start("Video");
        _host = new HeadlessHost(_engine, W, H);
    }

    private SceneObject Surface => _engine.CurrentScene!.FindIncludingInactive(VideoLayer.SurfaceName)!;

    private MedaiPlayerSampleGUI Controls => _engine.CurrentScene!.BehavioursOf<MedaiPlayerSampleGUI>().Single();

    [Fact]
    public void Requested_video_is_loaded_without_its_blank_then_shows_its_two_buttons_until_the_state_returns_to_0()
    {
        _host.RunFrame();
        // The load state starts at 0, and in that state the player is told to stop.
        Assert.Contains("Stop", _player.Calls);
        Assert.Empty(_host.Buttons);

        // The augmentation screen's request: the address and one blank, state 1.
        _prefs.SetString(PrefKeys.VideoStream, "http://box.test/media/videos/a.mp4 ");
        _prefs.SetInt(PrefKeys.VideoStreamLoad, 1);
        // Clears the earlier Stop so that the next frame's calls can be compared exactly.
        _player.Calls.Clear();
        _host.RunFrame();
        Assert.Equal(["Load http://box.test/media/videos/a.mp4"], _player.Calls);
        Assert.Equal(2, _prefs.GetInt(PrefKeys.VideoStreamLoad));
        Assert.Equal(["temptemp : http://box.test/media/videos/a.mp4", "Mediaplayer ok"], _log.TakeLast(2));
        Assert.Empty(_host.Buttons);

        _host.RunFrame();
        Assert.Equal(PlayPauseRect, _host.Button("pause")!.Rect);
        Assert.Equal(ShareRect, _host.Button("share")!.Rect);
        Assert.DoesNotContain("Stop", _player.Calls);

        _host.Tap(ShareRect);
        _host.RunFrame();
        Assert.Equal(["http://box.test/media/videos/a.mp4"], _device.Opened);

        // Target lost: the hook writes 0; the player stops on the next frame and the buttons go.
        _prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
        _host.RunFrame();
        Assert.Equal("Stop", _player.Calls.Last());
        Assert.Empty(_host.Buttons);
        // Five frames were run above, in states 0, 1 and 2, and the player has to be ticked in
        // each of them.
        Assert.True(_player.Ticks >= 5);
    }

    [Fact]
    public void Play_pause_toggle_carries_over_to_the_next_video()
    {
        Request("http://box.test/a.mp4 ");
        _host.Tap(PlayPauseRect);
        // This frame handles the press with the old picture; the new picture is looked up only
        // after one more frame.
        _host.RunFrame();
        Assert.Equal("Pause", _player.Calls.Last());
        Assert.True(Controls.StatutBoutonPLayPause);
        _host.RunFrame();
        Assert.NotNull(_host.Button("play23"));

        // Video B starts playing on load, yet the button still offers play.
        Request("http://box.test/b.mp4 ");
        Assert.Equal("Load http://box.test/b.mp4", _player.Calls.Last());
        // The toggle belongs to the controls and not to the player, so Load sets the player going
        // while the flag from the first video stays true.
        Assert.True(_player.IsPlaying);
        Assert.NotNull(_host.Button("play23"));

        // With the flag still true, the press calls Play even though the player is already
        // playing, and brings flag and player back in step.
        _host.Tap(PlayPauseRect);
        _host.RunFrame();
        Assert.Equal("Play", _player.Calls.Last());
        Assert.False(Controls.StatutBoutonPLayPause);
        _host.RunFrame();
        Assert.NotNull(_host.Button("pause"));
    }

    [Fact]
    public void Pause_press_on_a_player_that_is_not_playing_only_flips_the_picture()
    {
        Request("http://box.test/a.mp4 ");
        // IsPlaying is false in the Error state, so the press skips Pause but still flips the
        // flag.
        _player.State = VideoPlayerState.Error;
        _host.Tap(PlayPauseRect);
        _host.RunFrame();
        Assert.DoesNotContain("Pause", _player.Calls);
        _host.RunFrame();
        Assert.NotNull(_host.Button("play23"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Surface_faces_the_viewer_only_once_the_video_is_loaded(int state, bool faces)
    {
        _host.RunFrame();
        // State 1 is still expected to face away: the frame that sees the request does not yet
        // turn the surface.
        _prefs.SetInt(PrefKeys.VideoStreamLoad, state);
        _host.RunFrame();

        var world = Surface.Transform.WorldMatrix;
        // The mesh faces local -z. TransformNormal leaves out the translation, and normalizing
        // takes out the surface's scale.
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
        // y points out of the page, towards the viewer.
        Assert.Equal(faces ? 1f : -1f, normal.Y, 3);
        var turn = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, world));
        Assert.Equal(faces ? 1f : -1f, turn.Z, 3);
        if (faces)
        {
            // The picture's top row (mesh y = -0.5) lies towards -z, the top of the page.
            var top = Vector3.Transform(new Vector3(0, -0.5f, 0), world);
            Assert.True(top.Z < 0f);
        }
    }

    [Fact]
    public void Surface_keeps_its_world_turn_under_a_turned_target()
    {
        // A child normally turns with its parent, so this 90 degree turn would show in the
        // surface's world matrix if it were not cancelled.
        _engine.CurrentScene!.FindIncludingInactive(VideoLayer.TargetName)!.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        _prefs.SetInt(PrefKeys.VideoStreamLoad, 2);
        _host.RunFrame();
        Assert.True(Matrix4x4.Decompose(Surface.Transform.WorldMatrix, out _, out var turn, out _));
        var expected = Transform.FromEuler(VideoShowHide.Shown);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared, and a value near 1 means equal turns.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turn)) > 0.9999f, turn.ToString());
    }

    [Theory]
    [InlineData("French", VideoPlayerState.Unavailable, "La vidéo a besoin de VLC")]
    [InlineData("English", VideoPlayerState.Unavailable, "Video needs VLC")]
    [InlineData("French", VideoPlayerState.Error, "Cette vidéo ne peut pas être lue")]
    [InlineData("English", VideoPlayerState.Opening, "Loading the video…")]
    public void Surface_says_why_it_shows_no_picture(string language, VideoPlayerState state, string message)
    {
        // Starting as Unavailable keeps Load from switching to Playing; the state under test is
        // set after the request.
        var test = new VideoControlsTests(new RecordingVideoPlayer(VideoPlayerState.Unavailable), language);
        test.Request("http://box.test/a.mp4 ");
        test._player.State = state;
        test._host.RunFrame();
        Assert.Equal(message, test.Surface.GetBehaviour<VideoSurface>()!.Message);
        Assert.Equal("black", test.Surface.Renderer!.Material.MainTexture!.Name);

        // A picture replaces the message, and the surface takes the picture's proportions.
        test._player.State = VideoPlayerState.Playing;
        // 400 by 200 pixels at four bytes each. The picture is twice as wide as high, so the
        // surface's height becomes half its fixed width.
        test._player.Frame = new Texture2D("video", 400, 200, new byte[400 * 200 * 4]);
        test._host.RunFrame();
        Assert.Equal("", test.Surface.GetBehaviour<VideoSurface>()!.Message);
        Assert.Same(test._player.Frame, test.Surface.Renderer!.Material.MainTexture);
        Assert.Equal(new Vector3(VideoSurface.Width, VideoSurface.Width / 2f, 1f), test.Surface.Transform.LocalScale);
    }

    [Theory]
    [InlineData(VideoPlayerState.Opening)]
    [InlineData(VideoPlayerState.Playing)]
    public void A_stream_with_no_picture_by_the_download_deadline_is_said_to_fail_and_a_late_picture_still_shows(VideoPlayerState state)
    {
        var test = new VideoControlsTests(new RecordingVideoPlayer(), "English");
        test.Request("http://box.test/silent.mp4 ");
        test._player.State = state;
        // Taken from the default download limits, so the test follows if that deadline changes.
        var deadline = new Ombrel.Platform.Net.DownloadLimits().Whole.TotalSeconds;
        var surface = test.Surface.GetBehaviour<VideoSurface>()!;
        // Runs on engine time to just under half a second before the deadline, where no failure
        // may be shown yet.
        while (test._engine.Time.SinceStart < deadline - 0.5)
        {
            test._host.RunFrame();
        }

        // Before the deadline only Opening has a message; a player that claims to play without a
        // picture shows none.
        Assert.Equal(state == VideoPlayerState.Opening ? "Loading the video…" : "", surface.Message);
        // These frames have to carry engine time over the remaining half second and past the
        // deadline.
        test._host.RunFrames(60);
        Assert.Equal("This video cannot be played", surface.Message);

        test._player.Frame = new Texture2D("video", 400, 200, new byte[400 * 200 * 4]);
        test._host.RunFrame();
        Assert.Equal("", surface.Message);
    }

    [Fact]
    public void Player_made_by_the_scene_is_freed_with_it()
    {
        _host.RunFrame();
        _engine.LoadScene("Video");
        // A single frame, because the reloaded scene gets the same player instance and its own
        // calls would land in this list after Dispose.
        _host.RunFrame();
        Assert.Equal("Dispose", _player.Calls.Last());
    }

    /// <summary>
    /// Hands out the same player on each Create, so the test keeps hold of the one the scene uses.
    /// </summary>
    private sealed class OneVideoPlayer(IVideoPlayer player) : IVideoPlayerFactory
    {
        public IVideoPlayer Create() => player;
    }

    /// <summary>
    /// Stores the address before state 1, as the scene reads it once it sees the request. The first
    /// frame loads the video and the second draws the buttons, so callers can tap straight away.
    /// </summary>
    private void Request(string stored)
    {
        _prefs.SetString(PrefKeys.VideoStream, stored);
        _prefs.SetInt(PrefKeys.VideoStreamLoad, 1);
        _host.RunFrame();
        _host.RunFrame();
    }
}

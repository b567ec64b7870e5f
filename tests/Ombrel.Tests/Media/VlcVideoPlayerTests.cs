/*
 * Plays videos served by the box through real libvlc players and checks their state, pictures and
 * log lines. No engine runs here, so TickUntil and TickFor take the place of its frame loop: they
 * sleep briefly and call Tick, which takes over a picture that has arrived. xunit builds the class
 * anew for each test, so every test has its own factory and log list, and DisposeAsync frees that
 * factory afterwards. The tests are skipped where libvlc is not installed.
 */
using System.Diagnostics;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Tests.Box;

namespace Ombrel.Tests.Media;

/// <summary>The libvlc player against the sample video and broken ones served by a real box.</summary>
[Collection(VideoCollection.Name)]
public sealed class VlcVideoPlayerTests : IAsyncDisposable
{
    private readonly BoxFixture box;
    private readonly List<string> _log = [];
    private readonly VlcVideoPlayerFactory _factory;

    public VlcVideoPlayerTests(BoxFixture box)
    {
        this.box = box;
        var log = new DebugLog();
        // List does not support concurrent adds, so the lock lets the sink be called from several
        // threads at once.
        log.AddSink(l =>
        {
            lock (_log)
            {
                _log.Add(l);
            }
        });
        _factory = new VlcVideoPlayerFactory(log, loop: true, "--aout=adummy");
    }

    public ValueTask DisposeAsync() => _factory.DisposeAsync();

    [VlcFact]
    public void Sample_video_from_the_box_plays_into_the_texture_and_pauses_and_resumes()
    {
        using var player = _factory.Create();
        player.Load(box.BaseAddress + "/media/videos/ombrel-demo.mp4");
        // Checked before any Tick: Load returns while the stream is still opening, and IsPlaying
        // already counts that state as playing.
        Assert.Equal(VideoPlayerState.Opening, player.State);
        Assert.True(player.IsPlaying);

        Assert.True(TickUntil(player, () => FramesShown(player) >= 5), "no pictures arrived: " + string.Join(" | ", _log));
        Assert.Equal(VideoPlayerState.Playing, player.State);
        var frame = player.Frame!;
        Assert.True(frame.Width >= 64 && frame.Height >= 32, frame.Width + "x" + frame.Height);
        Assert.NotNull(frame.Rgba);
        Assert.True(frame.Rgba!.Any(b => b > 40), "the picture is black");

        player.Pause();
        Assert.Equal(VideoPlayerState.Paused, player.State);
        Assert.False(player.IsPlaying);
        // Pictures already on their way when Pause was called get 400 ms to arrive before the
        // reference is taken.
        TickFor(player, TimeSpan.FromMilliseconds(400));
        var shownWhilePaused = FramesShown(player);
        // ToArray copies the pixels; without it the later comparison could look at one and the
        // same buffer twice and pass whatever had happened.
        var pausedPicture = player.Frame!.Rgba!.ToArray();
        TickFor(player, TimeSpan.FromMilliseconds(400));
        // A paused player may show its picture again, never a new one.
        Assert.Equal(pausedPicture, player.Frame!.Rgba);

        player.Play();
        // More than three further pictures are asked for, so a repeat of the paused picture alone
        // is not enough.
        Assert.True(TickUntil(player, () => FramesShown(player) > shownWhilePaused + 3), "pictures did not resume after the pause");

        player.Stop();
        Assert.Equal(VideoPlayerState.Stopped, player.State);
        Assert.False(player.IsPlaying);
    }

    [VlcFact]
    public void Loading_a_second_video_forgets_the_pictures_of_the_first()
    {
        using var player = _factory.Create();
        player.Load(box.BaseAddress + "/media/videos/ombrel-demo.mp4");
        Assert.True(TickUntil(player, () => player.Frame is not null));
        // The query makes this address differ from the first, and Frame is read before any Tick,
        // so Load itself has to drop the old picture.
        player.Load(box.BaseAddress + "/media/videos/ombrel-demo.mp4?second");
        Assert.Null(player.Frame);
        Assert.True(TickUntil(player, () => player.Frame is not null));
    }

    /// <summary>
    /// Each row is a file name and its bytes: null means that the file is not put on the box, while
    /// an empty array is a file of zero bytes. The fixed seed gives the same garbage on every run,
    /// and the truncated row keeps the first third of the sample.
    /// </summary>
    public static TheoryData<string, byte[]?> BrokenVideos()
    {
        var random = new Random(7);
        var garbage = new byte[64 * 1024];
        random.NextBytes(garbage);
        var sample = File.ReadAllBytes(Path.Combine(BoxFixture.RepositoryContent, "media", "videos", "ombrel-demo.mp4"));
        return new()
        {
            { "missing.mp4", null },
            { "garbage.mp4", garbage },
            { "truncated.mp4", sample[..(sample.Length / 3)] },
            { "empty.mp4", [] },
        };
    }

    [VlcFact]
    public void Broken_video_addresses_end_in_an_error_with_a_log_line_and_no_picture()
    {
        foreach (var (name, bytes) in BrokenVideos().Select(row => ((string)row[0], (byte[]?)row[1])))
        {
            if (bytes is not null)
            {
                box.AddFile("media/videos/broken/" + name, bytes);
            }

            using var player = _factory.Create();
            var address = box.BaseAddress + "/media/videos/broken/" + name;
            player.Load(address);
            // The wait ends at an error, an end or a first picture, whichever comes first.
            // Reaching Ended without a picture passes the wait but fails the check for Error
            // below.
            var ended = TickUntil(player, () => player.State is VideoPlayerState.Error or VideoPlayerState.Ended || player.Frame is not null, TimeSpan.FromSeconds(8));

            // A truncated file may play what it holds; every other case must say it failed.
            if (player.Frame is null)
            {
                Assert.True(ended, name + " stayed " + player.State);
                Assert.Equal(VideoPlayerState.Error, player.State);
                Assert.NotEqual("", player.Error);
                // The address holds the case's file name, so a line logged for an earlier case
                // cannot satisfy this one.
                Assert.Contains(_log, l => l.StartsWith("video: could not play " + address, StringComparison.Ordinal));
            }
            else
            {
                Assert.Equal("truncated.mp4", name);
            }
        }
    }

    [VlcFact]
    public void Something_that_is_not_a_stream_address_fails_at_once()
    {
        using var player = _factory.Create();
        player.Load("/etc/passwd");
        // No Tick comes between, so the refusal has to happen inside Load.
        Assert.Equal(VideoPlayerState.Error, player.State);
        Assert.False(player.IsPlaying);
        Assert.Contains(_log, l => l == "video: could not play /etc/passwd: not a stream address");
    }

    [VlcFact]
    public void Stop_while_nothing_plays_reaches_no_further()
    {
        using var player = _factory.Create();
        player.Stop();
        // An idle player stays Idle rather than becoming Stopped, and Play has no loaded video to
        // start.
        Assert.Equal(VideoPlayerState.Idle, player.State);
        player.Play();
        Assert.Equal(VideoPlayerState.Idle, player.State);
    }

    [VlcFact]
    public async Task Disposing_the_factory_stops_its_playing_players_before_it_frees_libvlc()
    {
        // A factory of the test's own, because its disposal is what is being watched.
        var factory = new VlcVideoPlayerFactory(new DebugLog(), loop: true, "--aout=adummy");
        var player = (VlcVideoPlayer)factory.Create();
        player.Load(box.BaseAddress + "/media/videos/ombrel-demo.mp4");
        Assert.True(TickUntil(player, () => FramesShown(player) >= 3), "no pictures arrived");

        await factory.DisposeAsync();
        // The second call checks that disposing twice does no harm.
        await factory.DisposeAsync();

        Assert.True(player.IsDisposed);
        Assert.True(player.Finished.IsCompleted);
        player.Tick(); // a picture handed over before the stop is still taken once
        var shown = player.FramesShown;
        TickFor(player, TimeSpan.FromMilliseconds(300));
        Assert.Equal(shown, player.FramesShown);
    }

    private static long FramesShown(IVideoPlayer player) => ((VlcVideoPlayer)player).FramesShown;

    /// <summary>
    /// Returns true as soon as the condition holds, without a Tick if it holds at the start, and
    /// false once the timeout (10 s when null) has passed. The condition is tested before the
    /// clock, so one that comes true on the last Tick still counts.
    /// </summary>
    private static bool TickUntil(IVideoPlayer player, Func<bool> condition, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > (timeout ?? TimeSpan.FromSeconds(10)))
            {
                return false;
            }

            Thread.Sleep(TimeSpan.FromMilliseconds(10));
            player.Tick();
        }

        return true;
    }

    private static void TickFor(IVideoPlayer player, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(10));
            player.Tick();
        }
    }
}

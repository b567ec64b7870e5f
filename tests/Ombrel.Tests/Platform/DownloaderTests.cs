/*
 * Runs the downloader against the shared box for ordinary answers and against a FaultServer for a
 * body that stalls. The downloader hands its callbacks to the _posted queue instead of running
 * them itself, and RunUntilDone plays the main loop by taking them out on the test's thread. Each
 * test makes its own downloader, while the HTTP client is shared.
 */
using System.Collections.Concurrent;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Net;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

/// <summary>The downloader against the real box and a misbehaving server: every download completes.</summary>
[Collection(BoxCollection.Name)]
public sealed class DownloaderTests(BoxFixture box)
{
    /// <summary>
    /// The client's own timeout is off, so that a time-out seen here comes from the DownloadLimits.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly ConcurrentQueue<Action> _posted = new();

    private Downloader Make(DownloadLimits? limits = null) =>
        new(Client, _posted.Enqueue, new RaylibImageDecoder(), new RaylibAudioDecoder(), new DebugLog(), limits);

    /// <summary>
    /// Without this draining, a finished transfer would stay in the queue and IsDone would not turn
    /// true. The 15 seconds turn a hang into a failed assertion.
    /// </summary>
    private void RunUntilDone(Download download)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!download.IsDone && DateTime.UtcNow < until)
        {
            while (_posted.TryDequeue(out var a))
            {
                a();
            }

            Thread.Sleep(5);
        }

        Assert.True(download.IsDone, "the download never completed");
    }

    [Fact]
    public void A_body_arrives_whole_and_text_is_decoded_only_for_text()
    {
        // The cast keeps the low eight bits: 36 × 7 = 252 is followed by 259 - 256 = 3. The values
        // vary, so lost or shifted bytes would show in the comparison.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        box.AddFile("media/downloader/blob.bin", bytes);
        var downloader = Make();

        var raw = downloader.Get(box.BaseAddress + "/media/downloader/blob.bin", DownloadKind.Bytes);
        RunUntilDone(raw);
        Assert.True(raw.Succeeded, raw.Error);
        Assert.Equal(bytes, raw.Bytes);
        Assert.Equal("", raw.Text);

        // Without a kind the downloader decodes text, even for a file of arbitrary bytes.
        var text = downloader.Get(box.BaseAddress + "/media/downloader/blob.bin");
        RunUntilDone(text);
        Assert.NotEqual("", text.Text);
    }

    [Theory]
    [InlineData(5_000, DownloadFailure.None)]
    [InlineData(4_999, DownloadFailure.TooLarge)]
    [InlineData(100, DownloadFailure.TooLarge)]
    public void A_body_over_the_callers_bound_stops_there_and_fails_as_too_large(long maxBytes, DownloadFailure failure)
    {
        var bytes = new byte[5_000];
        box.AddFile("media/downloader/bounded.bin", bytes);
        var download = Make().Get(box.BaseAddress + "/media/downloader/bounded.bin", DownloadKind.Bytes, maxBytes);
        RunUntilDone(download);
        Assert.Equal(failure, download.Failure);
        // The bound is inclusive: 5,000 bytes pass a limit of 5,000 and fail one of 4,999. A
        // failed download hands over no partial body.
        Assert.Equal(failure == DownloadFailure.None ? bytes.Length : 0, download.Bytes.Length);
    }

    [Theory]
    [InlineData("/media/none/such.jpg", DownloadFailure.NotFound)]
    [InlineData("not an address", DownloadFailure.NotFound)]
    public void A_missing_file_or_a_bad_address_fails_as_not_found(string path, DownloadFailure failure)
    {
        // A leading slash marks a path on the box; other text is passed on as it stands, so that
        // it fails as an address.
        var download = Make().Get(path.StartsWith('/') ? box.BaseAddress + path : path);
        RunUntilDone(download);
        Assert.False(download.Succeeded);
        Assert.Equal(failure, download.Failure);
    }

    [Fact]
    public void A_stalled_body_times_out_and_a_cancelled_download_is_done_at_once()
    {
        using var stalling = new FaultServer(Fault.Stalls);
        // The idle limit is far shorter than the whole one, so a stalled body should end after
        // about 0.3 seconds.
        var downloader = Make(new DownloadLimits { Idle = TimeSpan.FromSeconds(0.3), Whole = TimeSpan.FromSeconds(5) });

        var stalled = downloader.Get(stalling.Address + "/x");
        RunUntilDone(stalled);
        Assert.Equal(DownloadFailure.TimedOut, stalled.Failure);

        var cancelled = downloader.Get(stalling.Address + "/y");
        cancelled.Cancel();
        // No posted action has been run since Cancel, so the download must be marked as done by
        // the call itself.
        Assert.True(cancelled.IsDone);
        Assert.Equal(DownloadFailure.Cancelled, cancelled.Failure);
        RunUntilDone(cancelled); // the transfer's own end changes nothing
        Assert.Equal(DownloadFailure.Cancelled, cancelled.Failure);
    }
}

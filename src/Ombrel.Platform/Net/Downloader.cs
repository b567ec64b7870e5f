using System.Net;
using System.Text;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Net;

/// <summary>
/// All HTTP downloads of the app, through one shared client. Transfers and decoding run on the thread pool;
/// results reach the frame loop through <c>post</c>, so screens only ever see finished downloads. Every transfer
/// has a whole deadline and an idle one (no byte for a while), and whatever goes wrong, it completes.
/// </summary>
public sealed class Downloader(HttpClient client, Action<Action> post, IImageDecoder images, IAudioDecoder audio, DebugLog log, DownloadLimits? limits = null)
{
    /// <summary>Largest body accepted; beyond it the transfer fails rather than fill the memory.</summary>
    public const long MaxBodyBytes = 512L * 1024 * 1024;

    private readonly DownloadLimits _limits = limits ?? new DownloadLimits();

    /// <summary>Starts a download; it is done (ok or failed) on a later frame.</summary>
    /// <param name="url">An http or https address.</param>
    /// <param name="kind">What the body becomes: text, a picture or a sound.</param>
    /// <param name="maxBytes">Largest body the caller accepts (at most <see cref="MaxBodyBytes"/>); past it the
    /// transfer stops and fails as too large, so a huge answer is never held whole.</param>
    public Download Get(string url, DownloadKind kind = DownloadKind.Text, long maxBytes = MaxBodyBytes)
    {
        var download = new Download(url) { MaxBytes = Math.Clamp(maxBytes, 0, MaxBodyBytes) };
        _ = Task.Run(() => RunAsync(download, kind));
        return download;
    }

    public Download GetTexture(string url) => Get(url, DownloadKind.Texture);

    public Download GetAudio(string url) => Get(url, DownloadKind.Audio);

    private async Task RunAsync(Download download, DownloadKind kind)
    {
        var failure = DownloadFailure.None;
        var error = "";
        byte[] bytes = [];
        try
        {
            (failure, error, bytes) = await TransferAsync(download).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // Whatever the client throws, the download completes: no routine may wait for ever.
            (failure, error) = (DownloadFailure.Unreachable, ex.Message);
        }

        var text = "";
        Texture2D? texture = null;
        AudioClip? clip = null;
        var decoded = false;
        try
        {
            switch (kind)
            {
                case DownloadKind.Text:
                    text = Encoding.UTF8.GetString(bytes);
                    break;
                case DownloadKind.Texture:
                    texture = bytes.Length > 0 ? images.Decode(bytes, download.Url) : null;
                    decoded = texture is not null;
                    texture ??= Texture2D.Placeholder(download.Url);
                    break;
                case DownloadKind.Audio:
                    clip = bytes.Length > 0 ? audio.Decode(bytes, download.Url) : null;
                    decoded = clip is { IsSilent: false };
                    clip ??= AudioClip.Silent(download.Url);
                    break;
            }
        }
        catch (Exception ex)
        {
            decoded = false;
            log.Write("could not decode " + download.Url + ": " + ex.Message);
            texture = kind == DownloadKind.Texture ? Texture2D.Placeholder(download.Url) : null;
            clip = kind == DownloadKind.Audio ? AudioClip.Silent(download.Url) : null;
        }

        post(() => download.Complete(failure, error, bytes, text, texture, clip, decoded));
    }

    private async Task<(DownloadFailure, string, byte[])> TransferAsync(Download download)
    {
        if (!Uri.TryCreate(download.Url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return (DownloadFailure.NotFound, "not a web address", []);
        }

        using var cancelled = new CancellationTokenSource();
        using var whole = new CancellationTokenSource(_limits.Whole);
        using var idle = new CancellationTokenSource(_limits.Idle);
        using var any = CancellationTokenSource.CreateLinkedTokenSource(cancelled.Token, whole.Token, idle.Token);
        download.WhileRunning(() =>
        {
            try
            {
                cancelled.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The transfer ended meanwhile.
            }
        });
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, any.Token).ConfigureAwait(false);
            idle.CancelAfter(_limits.Idle);
            var bytes = await ReadBodyAsync(response, download, idle, _limits.Idle, any.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                return (DownloadFailure.None, "", bytes);
            }

            var status = (int)response.StatusCode;
            var reason = status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            var failure = response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.Gone || status is >= 400 and < 500
                ? DownloadFailure.NotFound
                : DownloadFailure.Unreachable;
            return (failure, reason, bytes);
        }
        catch (OperationCanceledException) when (cancelled.IsCancellationRequested)
        {
            return (DownloadFailure.Cancelled, "cancelled", []);
        }
        catch (OperationCanceledException) when (whole.IsCancellationRequested || idle.IsCancellationRequested)
        {
            return (DownloadFailure.TimedOut, whole.IsCancellationRequested ? "timed out" : "timed out (no data)", []);
        }
        catch (TimeoutException)
        {
            return (DownloadFailure.TimedOut, "timed out", []);
        }
        catch (BodyTooLargeException)
        {
            return (DownloadFailure.TooLarge, "body over " + download.MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes", []);
        }
        finally
        {
            download.WhileRunning(null);
        }
    }

    /// <summary>
    /// Reads the body into one array sized from Content-Length when the server gives it (no second copy), else
    /// into a growing one. Each chunk that arrives puts the idle deadline back.
    /// </summary>
    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, Download download, CancellationTokenSource idle, TimeSpan idleSpan, CancellationToken token)
    {
        var length = response.Content.Headers.ContentLength;
        var limit = download.MaxBytes;
        if (length > limit)
        {
            throw new BodyTooLargeException();
        }

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[length is > 0 ? length.Value : Math.Min(16 * 1024, Math.Max(1, limit))];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (length is > 0)
                {
                    // More than announced: a probe for one byte tells a finished body from a lying header.
                    var probe = new byte[1];
                    if (await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0)
                    {
                        break;
                    }

                    throw new InvalidOperationException("body longer than announced");
                }

                if (buffer.LongLength >= limit)
                {
                    // One byte more than the limit tells a body of exactly the limit from a longer one.
                    var probe = new byte[1];
                    if (await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0)
                    {
                        break;
                    }

                    throw new BodyTooLargeException();
                }

                Array.Resize(ref buffer, (int)Math.Min(limit, buffer.LongLength * 2));
            }

            var read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            filled += read;
            idle.CancelAfter(idleSpan);
            download.Progress(filled);
        }

        if (length is > 0 && filled < length)
        {
            throw new IOException("the body ended early");
        }

        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    private sealed class BodyTooLargeException : Exception;
}

using System.Text;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Net;

/// <summary>
/// All HTTP downloads of the app, through one shared client. Transfers and decoding run on the thread pool;
/// results reach the frame loop through <c>post</c>, so screens only ever see finished downloads.
/// </summary>
public sealed class Downloader(HttpClient client, Action<Action> post, IImageDecoder images, IAudioDecoder audio, DebugLog log)
{
    /// <summary>Largest body accepted; beyond it the transfer fails rather than fill the memory.</summary>
    public const long MaxBodyBytes = 512L * 1024 * 1024;

    public Download Get(string url, DownloadKind kind = DownloadKind.Text)
    {
        var download = new Download(url);
        _ = Task.Run(() => RunAsync(download, kind));
        return download;
    }

    public Download GetTexture(string url) => Get(url, DownloadKind.Texture);

    public Download GetAudio(string url) => Get(url, DownloadKind.Audio);

    private async Task RunAsync(Download download, DownloadKind kind)
    {
        var error = "";
        byte[] bytes = [];
        try
        {
            if (!Uri.TryCreate(download.Url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                throw new InvalidOperationException("not a web address");
            }

            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            bytes = await ReadBodyAsync(response, download).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or IOException or UriFormatException)
        {
            error = ex is TaskCanceledException ? "timed out" : ex.Message;
        }

        var text = "";
        Texture2D? texture = null;
        AudioClip? clip = null;
        var decoded = false;
        try
        {
            text = Encoding.UTF8.GetString(bytes);
            if (kind == DownloadKind.Texture)
            {
                texture = bytes.Length > 0 ? images.Decode(bytes, download.Url) : null;
                decoded = texture is not null;
                texture ??= Texture2D.Placeholder(download.Url);
            }
            else if (kind == DownloadKind.Audio)
            {
                clip = bytes.Length > 0 ? audio.Decode(bytes, download.Url) : null;
                decoded = clip is { IsSilent: false };
                clip ??= AudioClip.Silent(download.Url);
            }
        }
        catch (Exception ex)
        {
            decoded = false;
            log.Write("could not decode " + download.Url + ": " + ex.Message);
            texture = kind == DownloadKind.Texture ? Texture2D.Placeholder(download.Url) : null;
            clip = kind == DownloadKind.Audio ? AudioClip.Silent(download.Url) : null;
        }

        post(() => download.Complete(error, bytes, text, texture, clip, decoded));
    }

    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, Download download)
    {
        var length = response.Content.Headers.ContentLength;
        if (length > MaxBodyBytes)
        {
            throw new InvalidOperationException("body too large");
        }

        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = length is > 0 ? new MemoryStream((int)length.Value) : new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBodyBytes)
            {
                throw new InvalidOperationException("body too large");
            }

            download.Progress(buffer.Length);
        }

        return buffer.ToArray();
    }
}

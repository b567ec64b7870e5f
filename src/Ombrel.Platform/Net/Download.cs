using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Net;

/// <summary>
/// One HTTP GET in flight. Its results are filled on the frame loop, all at once, when it completes;
/// <see cref="BytesReceived"/> moves while it runs. Every download completes: with its body, with an error, when
/// a deadline passes, or at once when cancelled.
/// </summary>
public sealed class Download
{
    private Action? _abort;
    private int _cancelled;
    private long _bytesReceived;

    internal Download(string url) => Url = url;

    public string Url { get; }

    /// <summary>The largest body this download takes.</summary>
    public long MaxBytes { get; init; } = Downloader.MaxBodyBytes;

    public bool IsDone { get; private set; }

    /// <summary>"" when the transfer succeeded; otherwise why it failed ("404 Not Found", "timed out", …).</summary>
    public string Error { get; private set; } = "";

    public DownloadFailure Failure { get; private set; }

    public bool Succeeded => IsDone && Error.Length == 0;

    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    public byte[] Bytes { get; private set; } = [];

    /// <summary>For a text download, the body as UTF-8 text ("" when nothing arrived, and for other kinds).</summary>
    public string Text { get; private set; } = "";

    /// <summary>For a texture download: the picture, or a placeholder when the body is not an image.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>For an audio download: the clip, or a silent one when the body is not audio.</summary>
    public AudioClip? Audio { get; private set; }

    /// <summary>For a texture or audio download: whether the body was a picture or a sound (not a stand-in).</summary>
    public bool Decoded { get; private set; }

    internal bool CancelRequested => Volatile.Read(ref _cancelled) == 1;

    /// <summary>Stops the transfer; on the frame loop, the download is done (failed) when this returns.</summary>
    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        Interlocked.Exchange(ref _cancelled, 1);
        Volatile.Read(ref _abort)?.Invoke();
        Complete(DownloadFailure.Cancelled, "cancelled", [], "", null, null);
    }

    /// <summary>What stops the transfer while it runs (null once it has ended); run at once if already cancelled.</summary>
    internal void WhileRunning(Action? abort)
    {
        Volatile.Write(ref _abort, abort);
        if (abort is not null && CancelRequested)
        {
            abort();
        }
    }

    internal void Progress(long total) => Interlocked.Exchange(ref _bytesReceived, total);

    /// <summary>The first completion wins: a transfer that ends after its cancellation changes nothing.</summary>
    internal void Complete(DownloadFailure failure, string error, byte[] bytes, string text, Texture2D? texture, AudioClip? audio, bool decoded = false)
    {
        if (IsDone)
        {
            return;
        }

        Decoded = decoded;
        Failure = failure;
        Error = error;
        Bytes = bytes;
        Text = text;
        Texture = texture;
        Audio = audio;
        Interlocked.Exchange(ref _bytesReceived, bytes.Length);
        IsDone = true;
    }
}

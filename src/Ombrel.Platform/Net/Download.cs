using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Net;

/// <summary>
/// One HTTP GET in flight. Its results are filled on the frame loop, all at once, when it completes;
/// <see cref="BytesReceived"/> moves while it runs.
/// </summary>
public sealed class Download
{
    private long _bytesReceived;

    internal Download(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>"" when the transfer succeeded; otherwise why it failed ("404 Not Found", "timed out", …).</summary>
    public string Error { get; private set; } = "";

    public bool Succeeded => IsDone && Error.Length == 0;

    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text ("" when nothing arrived).</summary>
    public string Text { get; private set; } = "";

    /// <summary>For a texture download: the picture, or a placeholder when the body is not an image.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>For an audio download: the clip, or a silent one when the body is not audio.</summary>
    public AudioClip? Audio { get; private set; }

    /// <summary>For a texture or audio download: whether the body was a picture or a sound (not a stand-in).</summary>
    public bool Decoded { get; private set; }

    internal void Progress(long total) => Interlocked.Exchange(ref _bytesReceived, total);

    internal void Complete(string error, byte[] bytes, string text, Texture2D? texture, AudioClip? audio, bool decoded)
    {
        Decoded = decoded;
        Error = error;
        Bytes = bytes;
        Text = text;
        Texture = texture;
        Audio = audio;
        Interlocked.Exchange(ref _bytesReceived, bytes.Length);
        IsDone = true;
    }
}

namespace Ombrel.Platform.Net;

public enum DownloadKind
{
    /// <summary>The body as UTF-8 text (and its bytes).</summary>
    Text,

    /// <summary>The body's bytes only: no text is decoded.</summary>
    Bytes,
    Texture,
    Audio,
}

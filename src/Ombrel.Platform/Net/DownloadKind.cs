namespace Ombrel.Platform.Net;

public enum DownloadKind
{
    Text,
    Texture,
    Audio,
}

namespace Ombrel.Platform.Net;

/// <summary>Why a download failed, in the terms a screen tells the user.</summary>
public enum DownloadFailure
{
    None,

    /// <summary>The server answered that there is nothing at the address (404, 410), or the address is not one.</summary>
    NotFound,

    /// <summary>No answer could be had: no connection, a broken transfer, a server error.</summary>
    Unreachable,

    /// <summary>The whole-transfer deadline passed, or no byte came for the idle deadline.</summary>
    TimedOut,

    /// <summary>The caller cancelled it.</summary>
    Cancelled,

    /// <summary>The body is larger than the caller accepts; the transfer stopped there.</summary>
    TooLarge,
}

namespace Ombrel.Platform.Media;

/// <summary>Where a video player is; <see cref="IVideoPlayer.Error"/> says why for the last two.</summary>
public enum VideoPlayerState
{
    /// <summary>Nothing loaded yet.</summary>
    Idle,

    /// <summary>Loaded, waiting for the stream to answer.</summary>
    Opening,

    Playing,
    Paused,
    Stopped,

    /// <summary>The stream reached its end.</summary>
    Ended,

    /// <summary>The stream could not be opened or read.</summary>
    Error,

    /// <summary>No player library on this machine: nothing can play.</summary>
    Unavailable,
}

using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Media;

/// <summary>The player of a machine that cannot play video: it remembers what it was asked and never shows a picture.</summary>
public sealed class UnavailableVideoPlayer(string reason) : IVideoPlayer
{
    public VideoPlayerState State => VideoPlayerState.Unavailable;

    public string Error { get; } = reason;

    public bool IsPlaying => false;

    public Texture2D? Frame => null;

    public string Address { get; private set; } = "";

    public void Load(string address) => Address = address;

    public void Play()
    {
    }

    public void Pause()
    {
    }

    public void Stop()
    {
    }

    public void Tick()
    {
    }

    public void Dispose()
    {
    }
}

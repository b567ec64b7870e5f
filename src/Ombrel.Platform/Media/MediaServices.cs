using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Media;

/// <summary>The sound and video kinds of a host, with silent and unavailable stand-ins where it offers none.</summary>
public static class MediaServices
{
    /// <summary>Why a host without a video factory shows no video.</summary>
    public const string NoVideoPlayer = "no video player on this host";

    /// <summary>A new audio source for a screen; a silent one where the host has no sound output.</summary>
    public static IAudioSource CreateAudioSource(this GameEngine engine) =>
        engine.Services.Get<IAudioOutput>()?.CreateSource() ?? new SilentAudioSource();

    public static IVideoPlayer CreateVideoPlayer(this GameEngine engine) =>
        engine.Services.Get<IVideoPlayerFactory>()?.Create() ?? new UnavailableVideoPlayer(NoVideoPlayer);
}

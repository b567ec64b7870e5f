using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Media;

/// <summary>The sound and video kinds of a host, with silent and unavailable stand-ins where it offers none.</summary>
public static class MediaServices
{
    /// <summary>Why a host without a video factory shows no video.</summary>
    public const string NoVideoPlayer = "no video player on this host";

    /// <summary>
    /// A new audio source for a screen of this scene, a silent one where the host has no sound output. It stops and
    /// is freed when the scene ends, as a scene's sounds do.
    /// </summary>
    public static IAudioSource CreateAudioSource(this Scene scene)
    {
        var source = scene.Engine.Services.Audio?.CreateSource() ?? new SilentAudioSource();
        scene.CreateObject("AudioSource").AddBehaviour(new EndsWithScene(source));
        return source;
    }

    /// <summary>A new video player, freed when the scene ends; an unavailable one where the host has no player.</summary>
    public static IVideoPlayer CreateVideoPlayer(this Scene scene)
    {
        var player = scene.Engine.Services.Videos?.Create() ?? new UnavailableVideoPlayer(NoVideoPlayer);
        scene.CreateObject("VideoPlayer").AddBehaviour(new EndsWithScene(player));
        return player;
    }

    private sealed class EndsWithScene(object held) : Behaviour
    {
        public override void OnSceneEnd()
        {
            if (held is IAudioSource audio)
            {
                audio.Stop();
            }

            (held as IDisposable)?.Dispose();
        }
    }
}

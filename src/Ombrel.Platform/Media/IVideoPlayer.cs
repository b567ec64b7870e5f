using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Media;

/// <summary>
/// Plays a streamed address into a texture. Decoding runs on the player's own threads; <see cref="Tick"/>, on the
/// frame loop, brings the latest picture into <see cref="Frame"/>. Every call is made on the frame loop and none
/// of them blocks it.
/// </summary>
public interface IVideoPlayer : IDisposable
{
    VideoPlayerState State { get; }

    /// <summary>Why the player is in <see cref="VideoPlayerState.Error"/> or <see cref="VideoPlayerState.Unavailable"/>; "" otherwise.</summary>
    string Error { get; }

    /// <summary>True while the stream plays (or is opening to play).</summary>
    bool IsPlaying { get; }

    /// <summary>The latest picture of the current stream; null until its first picture arrives.</summary>
    Texture2D? Frame { get; }

    /// <summary>The address last loaded ("" before any).</summary>
    string Address { get; }

    /// <summary>Opens the address and starts playing it, replacing what played before.</summary>
    void Load(string address);

    /// <summary>Resumes after a pause, or plays again from the start after a stop or the end.</summary>
    void Play();

    void Pause();

    /// <summary>Stops and returns to the start of the stream.</summary>
    void Stop();

    /// <summary>On the frame loop, once a frame: takes the newest decoded picture and the player's news.</summary>
    void Tick();
}

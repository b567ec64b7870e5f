/*
 * Stands in for a video player by moving through its states as calls arrive and noting each call
 * as text, in order. Tests can also set State, Error and Frame directly to stage a situation that
 * no call leads to.
 */
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Tests.Media;

/// <summary>A video player that follows the calls it gets like a real one and records them.</summary>
public sealed class RecordingVideoPlayer(VideoPlayerState initial = VideoPlayerState.Idle) : IVideoPlayer
{
    public List<string> Calls { get; } = [];

    public VideoPlayerState State { get; set; } = initial;

    public string Error { get; set; } = "";

    public bool IsPlaying => State is VideoPlayerState.Playing or VideoPlayerState.Opening;

    public Texture2D? Frame { get; set; }

    public string Address { get; private set; } = "";

    public int Ticks { get; private set; }

    public void Load(string address)
    {
        Calls.Add("Load " + address);
        Address = address;
        // Unavailable outlasts both Load and Stop, so a player that starts that way keeps the
        // state until a test changes it.
        if (State != VideoPlayerState.Unavailable)
        {
            State = VideoPlayerState.Playing;
        }
    }

    public void Play()
    {
        Calls.Add("Play");
        // In other states, such as Idle or Error, the call is recorded but changes nothing.
        if (State is VideoPlayerState.Paused or VideoPlayerState.Stopped)
        {
            State = VideoPlayerState.Playing;
        }
    }

    public void Pause()
    {
        Calls.Add("Pause");
        State = VideoPlayerState.Paused;
    }

    public void Stop()
    {
        Calls.Add("Stop");
        if (State != VideoPlayerState.Unavailable)
        {
            State = VideoPlayerState.Stopped;
        }
    }

    /// <summary>
    /// Counted apart from Calls, so per-frame ticks do not disturb exact comparisons of the call
    /// list.
    /// </summary>
    public void Tick() => Ticks++;

    public void Dispose() => Calls.Add("Dispose");
}

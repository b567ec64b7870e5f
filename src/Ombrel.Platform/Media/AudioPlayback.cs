namespace Ombrel.Platform.Media;

/// <summary>
/// Where a clip is in its playback, kept by the clock alone: what a source reports when no device plays it, so a
/// silent run keeps the same states and timings as a heard one.
/// </summary>
public sealed class AudioPlayback(TimeProvider clock)
{
    private long _startedAt;
    private double _offset;
    private bool _running;

    public AudioClip? Clip { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while the clip plays and has not reached its end.</summary>
    public bool IsPlaying => _running && !IsPaused && Position < (Clip?.Length ?? 0f);

    /// <summary>Seconds from the start of the clip.</summary>
    public double Position => _running && !IsPaused ? _offset + clock.GetElapsedTime(_startedAt).TotalSeconds : _offset;

    public void SetClip(AudioClip? clip)
    {
        Clip = clip;
        Stop();
    }

    /// <summary>Starts from the beginning, or resumes after a pause. Returns whether it resumed.</summary>
    public bool Play()
    {
        var resumed = _running && IsPaused && Position < (Clip?.Length ?? 0f);
        if (!resumed)
        {
            _offset = 0;
        }

        _running = true;
        IsPaused = false;
        _startedAt = clock.GetTimestamp();
        return resumed;
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        _offset = Position;
        IsPaused = true;
    }

    public void Stop()
    {
        _running = false;
        IsPaused = false;
        _offset = 0;
    }
}

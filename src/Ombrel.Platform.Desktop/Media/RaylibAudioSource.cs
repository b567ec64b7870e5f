using Ombrel.Platform.Media;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// An audio source on raylib sounds. A clip becomes a raylib sound when it is first played (a copy of its decoded
/// samples, quick enough for the frame loop); the sound is freed when the clip is replaced or the source disposed.
/// The playback clock runs beside it, so states stay right on a machine without a device.
/// </summary>
public sealed class RaylibAudioSource : IAudioSource, IDisposable
{
    // One-shots beyond this many at once cut the oldest: a burst of taps must not pile up sounds.
    private const int MaxOneShots = 8;

    private readonly bool _heard;
    private readonly AudioPlayback _playback;
    private readonly List<Sound> _oneShots = [];
    private Sound? _sound;

    internal RaylibAudioSource(bool heard, TimeProvider clock)
    {
        _heard = heard;
        _playback = new AudioPlayback(clock);
    }

    internal bool IsDisposed { get; private set; }

    public AudioClip? Clip
    {
        get => _playback.Clip;
        set
        {
            if (ReferenceEquals(value, _playback.Clip))
            {
                return;
            }

            FreeSound();
            _playback.SetClip(value);
        }
    }

    // The playback clock, not raylib's state: a device may drain a sound faster than real time (a null card), and
    // screens schedule by the clip's length.
    public bool IsPlaying => _playback.IsPlaying;

    public double Position => Math.Min(_playback.Position, _playback.Clip?.Length ?? 0f);

    public void Play()
    {
        if (IsDisposed || Clip is not { } clip)
        {
            return;
        }

        // The clock's own end check, not raylib's: a paused sound reads "not playing" there.
        var resumed = _playback.Play();
        if (!_heard || clip.IsSilent)
        {
            return;
        }

        _sound ??= ToSound(clip);
        if (_sound is not { } sound)
        {
            return;
        }

        if (resumed)
        {
            Raylib.ResumeSound(sound);
        }
        else
        {
            Raylib.StopSound(sound);
            Raylib.PlaySound(sound);
        }
    }

    public void Pause()
    {
        _playback.Pause();
        if (_sound is { } s)
        {
            Raylib.PauseSound(s);
        }
    }

    public void Stop()
    {
        _playback.Stop();
        if (_sound is { } s)
        {
            Raylib.StopSound(s);
        }
    }

    public void PlayOneShot(AudioClip clip) => PlayOneShot(clip, 1f);

    /// <summary>Plays a clip once at a volume from 0 to 1, over the current clip.</summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (IsDisposed || !_heard || clip.IsSilent)
        {
            return;
        }

        ReapOneShots();
        if (_oneShots.Count >= MaxOneShots)
        {
            Free(_oneShots[0]);
            _oneShots.RemoveAt(0);
        }

        if (ToSound(clip) is { } sound)
        {
            Raylib.SetSoundVolume(sound, Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f));
            Raylib.PlaySound(sound);
            _oneShots.Add(sound);
        }
    }

    /// <summary>Stops and frees the sounds; the source stays silent afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        _playback.Stop();
        FreeSound();
        foreach (var s in _oneShots)
        {
            Free(s);
        }

        _oneShots.Clear();
    }

    /// <summary>A raylib sound holding a copy of the clip's samples; null when raylib refuses them.</summary>
    private static unsafe Sound? ToSound(AudioClip clip)
    {
        if (clip.Channels <= 0 || clip.SampleRate <= 0 || clip.Samples.Length < clip.Channels)
        {
            return null;
        }

        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                // Raylib's SampleCount is the per-channel frame count.
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
    }

    private static void Free(Sound sound)
    {
        Raylib.StopSound(sound);
        Raylib.UnloadSound(sound);
    }

    private void FreeSound()
    {
        if (_sound is { } s)
        {
            Free(s);
            _sound = null;
        }
    }

    private void ReapOneShots()
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(_oneShots[i]))
            {
                Free(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
    }
}

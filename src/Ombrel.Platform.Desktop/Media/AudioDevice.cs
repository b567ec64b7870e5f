using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// The process's sound output on raylib: opens the device once (no window needed) and makes the audio sources.
/// Without a device every source plays silently and keeps its states, so the app and its tests run the same.
/// Only one may exist at a time: raylib has a single device per process.
/// </summary>
public sealed class AudioDevice : IAudioOutput, IDisposable
{
    public const string NoDeviceLine = "no audio device: sounds are silent";

    private static int _instances;
    private readonly TimeProvider _clock;
    private readonly List<WeakReference<RaylibAudioSource>> _sources = [];
    private bool _disposed;

    public AudioDevice(DebugLog log, TimeProvider? clock = null)
    {
        if (Interlocked.Increment(ref _instances) != 1)
        {
            Interlocked.Decrement(ref _instances);
            throw new InvalidOperationException("The audio device is already open in this process.");
        }

        _clock = clock ?? TimeProvider.System;
        // raylib's own warning says what the line below says; the sound system's errors are counted, not printed.
        AlsaErrors.Capture();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AlsaErrors.Report(log);
        IsHeard = Raylib.IsAudioDeviceReady();
        if (!IsHeard)
        {
            log.Write(NoDeviceLine);
        }
    }

    public bool IsHeard { get; }

    public IAudioSource CreateSource()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var source = new RaylibAudioSource(IsHeard, _clock);
        _sources.RemoveAll(w => !w.TryGetTarget(out var s) || s.IsDisposed);
        _sources.Add(new WeakReference<RaylibAudioSource>(source));
        return source;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Sounds must be freed while the device is still open.
        foreach (var weak in _sources)
        {
            if (weak.TryGetTarget(out var source))
            {
                source.Dispose();
            }
        }

        _sources.Clear();
        if (IsHeard)
        {
            Raylib.CloseAudioDevice();
        }

        Interlocked.Decrement(ref _instances);
    }
}

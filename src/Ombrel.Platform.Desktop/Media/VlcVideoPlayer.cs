using System.Runtime.InteropServices;
using LibVLCSharp.Shared;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;
using VlcMedia = LibVLCSharp.Shared.Media;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// A video player on libvlc that renders into a texture. libvlc's calls can block (a stop waits for the network),
/// so every call to it runs in order on a worker, never on the frame loop; its events are noted there and applied
/// to <see cref="State"/> by <see cref="Tick"/> on the frame loop. Sound plays through libvlc's own output.
/// </summary>
public sealed class VlcVideoPlayer : IVideoPlayer
{
    private readonly Task<LibVLC?> _library;
    private readonly Func<string?> _libraryProblem;
    private readonly DebugLog _log;
    private readonly bool _loop;
    private readonly VideoFrameExchange _frames = new();
    private readonly Lock _commandGate = new();
    private Task _commands;

    // libvlc keeps raw pointers to these: they live as long as the player.
    private readonly MediaPlayer.LibVLCVideoFormatCb _format;
    private readonly MediaPlayer.LibVLCVideoCleanupCb _cleanup;
    private readonly MediaPlayer.LibVLCVideoLockCb _lock;
    private readonly MediaPlayer.LibVLCVideoDisplayCb _display;

    private MediaPlayer? _player;
    private LibVLC? _libVlc;
    private VlcMedia? _media;
    private Texture2D? _texture;
    private bool _hasFrame;
    private int _generation;
    private int _disposed;

    // Written on libvlc's threads, read by Tick: the generation each event belongs to (0 for none).
    private int _activeGeneration;
    private int _playingSeen;
    private int _endSeen;
    private int _errorSeen;

    internal VlcVideoPlayer(Task<LibVLC?> library, Func<string?> libraryProblem, DebugLog log, bool loop)
    {
        _library = library;
        _libraryProblem = libraryProblem;
        _log = log;
        _loop = loop;
        _format = OnFormat;
        _cleanup = OnCleanup;
        _lock = OnLock;
        _display = OnDisplay;
        _commands = OpenAsync();
    }

    public VideoPlayerState State { get; private set; } = VideoPlayerState.Idle;

    public string Error { get; private set; } = "";

    public bool IsPlaying => State is VideoPlayerState.Playing or VideoPlayerState.Opening;

    public Texture2D? Frame => _hasFrame ? _texture : null;

    public string Address { get; private set; } = "";

    /// <summary>Pictures of the current stream that reached the frame loop.</summary>
    public long FramesShown { get; private set; }

    public void Load(string address)
    {
        if (State == VideoPlayerState.Unavailable)
        {
            Address = address;
            return;
        }

        Address = address;
        Error = "";
        _hasFrame = false;
        FramesShown = 0;
        var generation = ++_generation;
        _frames.Reset();
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || uri.IsFile || uri.Scheme is not ("http" or "https" or "rtsp" or "rtmp"))
        {
            Fail("not a stream address");
            Run(p => p.Stop());
            return;
        }

        State = VideoPlayerState.Opening;
        Run(player =>
        {
            var old = _media;
            _media = new VlcMedia(_libVlc!, uri);
            player.Media = _media;
            Volatile.Write(ref _activeGeneration, generation);
            _frames.Accept();
            player.Play();
            old?.Dispose();
        });
    }

    public void Play()
    {
        switch (State)
        {
            case VideoPlayerState.Paused:
                State = VideoPlayerState.Playing;
                Run(p => p.SetPause(false));
                break;
            case VideoPlayerState.Stopped or VideoPlayerState.Ended when Address.Length > 0:
                State = VideoPlayerState.Opening;
                Run(p =>
                {
                    p.Stop();
                    p.Play();
                });
                break;
        }
    }

    public void Pause()
    {
        if (State is VideoPlayerState.Playing or VideoPlayerState.Opening)
        {
            State = VideoPlayerState.Paused;
            Run(p => p.SetPause(true));
        }
    }

    public void Stop()
    {
        // The video controls ask every frame while no video is wanted: only a real change reaches libvlc.
        if (State is VideoPlayerState.Playing or VideoPlayerState.Opening or VideoPlayerState.Paused or VideoPlayerState.Ended)
        {
            State = VideoPlayerState.Stopped;
            Run(p => p.Stop());
        }
    }

    public void Tick()
    {
        if (State != VideoPlayerState.Unavailable && _library.IsCompleted && _libraryProblem() is { } problem)
        {
            State = VideoPlayerState.Unavailable;
            Error = problem;
            return;
        }

        var generation = _generation;
        if (Interlocked.Exchange(ref _errorSeen, 0) == generation && State is VideoPlayerState.Opening or VideoPlayerState.Playing or VideoPlayerState.Paused)
        {
            Fail("the stream could not be opened or read");
        }

        if (Interlocked.Exchange(ref _endSeen, 0) == generation && IsPlaying)
        {
            if (_frames.Published == 0)
            {
                Fail("the stream holds no picture");
            }
            else if (_loop && State == VideoPlayerState.Playing)
            {
                // Looped here rather than by libvlc's own repeat, which replays a broken stream for ever.
                Run(p =>
                {
                    p.Stop();
                    p.Play();
                });
            }
            else
            {
                State = VideoPlayerState.Ended;
                _log.Write("video ended: " + Address);
            }
        }

        if (Interlocked.Exchange(ref _playingSeen, 0) == generation && State == VideoPlayerState.Opening)
        {
            State = VideoPlayerState.Playing;
        }

        if (_frames.TakeInto(ref _texture, "video"))
        {
            _hasFrame = true;
            FramesShown++;
        }
    }

    /// <summary>Completes once every call queued so far has run: after <see cref="Dispose"/>, once libvlc is done with it.</summary>
    internal Task Finished
    {
        get
        {
            lock (_commandGate)
            {
                return _commands;
            }
        }
    }

    internal bool IsDisposed => Volatile.Read(ref _disposed) == 1;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        Run(player =>
        {
            player.Stop();
            player.Dispose();
            _media?.Dispose();
            _frames.Dispose();
        });
    }

    private void Fail(string why)
    {
        State = VideoPlayerState.Error;
        Error = why;
        _hasFrame = false;
        _log.Write("video: could not play " + Address + ": " + why);
    }

    /// <summary>Queues a call to libvlc behind the previous ones; it is dropped where libvlc is missing.</summary>
    private void Run(Action<MediaPlayer> call)
    {
        lock (_commandGate)
        {
            _commands = _commands.ContinueWith(
                _ =>
                {
                    if (Volatile.Read(ref _player) is not { } player)
                    {
                        return;
                    }

                    try
                    {
                        call(player);
                    }
                    catch (Exception ex) when (ex is VLCException or ObjectDisposedException or InvalidOperationException or ArgumentException)
                    {
                        _log.Write("video: " + ex.Message);
                        Interlocked.Exchange(ref _errorSeen, Volatile.Read(ref _activeGeneration));
                    }
                },
                TaskScheduler.Default);
        }
    }

    private async Task OpenAsync()
    {
        var library = await _library.ConfigureAwait(false);
        if (library is null)
        {
            return;
        }

        _libVlc = library;
        var player = new MediaPlayer(library);
        player.SetVideoFormatCallbacks(_format, _cleanup);
        player.SetVideoCallbacks(_lock, null, _display);
        player.Playing += (_, _) => Interlocked.Exchange(ref _playingSeen, Volatile.Read(ref _activeGeneration));
        player.EndReached += (_, _) => Interlocked.Exchange(ref _endSeen, Volatile.Read(ref _activeGeneration));
        player.EncounteredError += (_, _) => Interlocked.Exchange(ref _errorSeen, Volatile.Read(ref _activeGeneration));
        Volatile.Write(ref _player, player);
    }

    // The callbacks below run on VLC's threads, called from native code: nothing may escape them, or the process
    // ends. A failure is logged and the frame is given up.
    private uint OnFormat(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        try
        {
            // R, G, B, A bytes in that order: the texture's own layout ("RV32" would be B, G, R, A).
            Marshal.Copy("RGBA"u8.ToArray(), 0, chroma, 4);
            var (w, h, pitch, rows) = _frames.Configure(width, height);
            width = w;
            height = h;
            pitches = pitch;
            lines = rows;
            return 1;
        }
        catch (Exception e)
        {
            CallbackFailed("format", e);
            return 0;
        }
    }

    private void OnCleanup(ref IntPtr opaque)
    {
        try
        {
            _frames.Release();
        }
        catch (Exception e)
        {
            CallbackFailed("cleanup", e);
        }
    }

    private IntPtr OnLock(IntPtr opaque, IntPtr planes)
    {
        try
        {
            Marshal.WriteIntPtr(planes, _frames.LockBuffer());
        }
        catch (Exception e)
        {
            CallbackFailed("lock", e);
        }

        return IntPtr.Zero;
    }

    private void OnDisplay(IntPtr opaque, IntPtr picture)
    {
        try
        {
            _frames.Publish();
        }
        catch (Exception e)
        {
            CallbackFailed("display", e);
        }
    }

    private void CallbackFailed(string callback, Exception e)
    {
        try
        {
            _log.Write("video thread: " + callback + " failed: " + e.GetType().Name + ": " + e.Message);
        }
        catch (Exception)
        {
            // The log itself failed: nothing more can be said from VLC's thread.
        }
    }
}

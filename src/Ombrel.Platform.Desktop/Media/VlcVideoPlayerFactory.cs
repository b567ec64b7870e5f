using System.Globalization;
using LibVLCSharp.Shared;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// Makes the libvlc video players of the process. libvlc starts on a worker (it scans its plugins), so making
/// players never waits; where it is missing, players report <see cref="VideoPlayerState.Unavailable"/> with why.
/// Disposing it stops its players and frees libvlc only once they are done with it.
/// </summary>
public sealed class VlcVideoPlayerFactory : IVideoPlayerFactory, IAsyncDisposable
{
    /// <summary>How long disposing waits for libvlc to start and for the players to stop.</summary>
    public static readonly TimeSpan StopBound = TimeSpan.FromSeconds(5);

    private readonly List<VlcVideoPlayer> _players = [];
    private readonly DebugLog _log;
    private readonly bool _loop;
    private readonly Task<LibVLC?> _library;
    private volatile string? _problem;
    private int _disposed;

    /// <param name="log">where the players write why a video did not play</param>
    /// <param name="loop">replay each video from its start when it ends</param>
    /// <param name="options">extra libvlc options, e.g. "--aout=adummy" for tests</param>
    public VlcVideoPlayerFactory(DebugLog log, bool loop = true, params string[] options)
    {
        _log = log;
        _loop = loop;
        _library = Task.Run(() => Start(options));
    }

    /// <summary>The line written when libvlc cannot start; the video surface says the same to the user.</summary>
    public const string MissingLine = "video needs VLC: ";

    /// <summary>Null while libvlc starts and once it runs; why it cannot run otherwise.</summary>
    public string? Problem => _problem;

    /// <summary>Completes once libvlc has started or failed to.</summary>
    public Task Ready => _library;

    public IVideoPlayer Create()
    {
        var player = new VlcVideoPlayer(_library, () => _problem, _log, _loop);
        lock (_players)
        {
            _players.RemoveAll(p => p.Finished.IsCompleted && p.IsDisposed);
            _players.Add(player);
        }

        return player;
    }

    /// <summary>
    /// Stops and frees every player still open, waits within <see cref="StopBound"/> for their workers to finish
    /// their calls to libvlc, then frees libvlc. Where they do not finish in time, libvlc is left to the process's
    /// end: freeing it under a player that still runs crashes the process.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        VlcVideoPlayer[] players;
        lock (_players)
        {
            players = [.. _players];
            _players.Clear();
        }

        foreach (var player in players)
        {
            player.Dispose();
        }

        var done = Task.WhenAll([_library, .. players.Select(p => p.Finished)]);
        try
        {
            await done.WaitAsync(StopBound).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _log.Write("video: players still busy after " + StopBound.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s; libvlc is left to the process's end");
            return;
        }
        catch (Exception ex) when (done.IsCompleted)
        {
            // A call that failed past the players' own handling still finished.
            _log.Write("video: " + ex.Message);
        }

        if (_library.IsCompletedSuccessfully)
        {
            (await _library.ConfigureAwait(false))?.Dispose();
        }
    }

    private LibVLC? Start(string[] options)
    {
        var problem = VlcRuntime.Initialize();
        if (problem is null)
        {
            try
            {
                return new LibVLC(["--no-video-title-show", "--quiet", "--no-snapshot-preview", .. options]);
            }
            catch (VLCException ex)
            {
                problem = "libvlc could not start (" + ex.Message + "); are its plugins installed?";
            }
        }

        _problem = problem;
        _log.Write(MissingLine + problem);
        return null;
    }
}

using LibVLCSharp.Shared;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// Makes the libvlc video players of the process. libvlc starts on a worker (it scans its plugins), so making
/// players never waits; where it is missing, players report <see cref="VideoPlayerState.Unavailable"/> with why.
/// </summary>
public sealed class VlcVideoPlayerFactory : IVideoPlayerFactory, IDisposable
{
    private readonly DebugLog _log;
    private readonly bool _loop;
    private readonly Task<LibVLC?> _library;
    private volatile string? _problem;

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

    public IVideoPlayer Create() => new VlcVideoPlayer(_library, () => _problem, _log, _loop);

    public void Dispose()
    {
        if (_library.IsCompletedSuccessfully)
        {
            // Players stop on their own workers; the library goes once they are done with it.
            _ = FreeAsync();
        }
    }

    private async Task FreeAsync() => (await _library.ConfigureAwait(false))?.Dispose();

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

using Ombrel.Platform.Device;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;

namespace Ombrel.Platform.Engine;

/// <summary>What a host provides to the engine: one composition root fills it for the window or for headless runs.</summary>
public sealed class PlatformServices
{
    public required IPreferenceStore Prefs { get; init; }

    public required IDevice Device { get; init; }

    public required DebugLog Log { get; init; }

    public required IPictureLibrary Pictures { get; init; }

    public required ITextMeasurer TextMeasurer { get; init; }

    public required IImageDecoder ImageDecoder { get; init; }

    public required IAudioDecoder AudioDecoder { get; init; }

    public required HttpClient Http { get; init; }

    /// <summary>The deadlines of every download.</summary>
    public Net.DownloadLimits DownloadLimits { get; init; } = new();

    /// <summary>The sound output; none where the host has none, and screens then play silence.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>Makes the video players; none where the host has no player library.</summary>
    public IVideoPlayerFactory? Videos { get; init; }
}

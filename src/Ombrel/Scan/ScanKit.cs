using Ombrel.Platform.Vision;
using Ombrel.Results;

namespace Ombrel.Scan;

/// <summary>
/// What a scan scene needs from the platform, made fresh for each scan scene. <paramref name="UseDesk"/>, when
/// there is one, switches the run's later scan scenes to the simulated desk (offered when there is no camera).
/// <paramref name="Collector"/>, when given, makes the results collector of each scan scene.
/// </summary>
public sealed record ScanKit(Func<ICameraSource> Camera, Func<IQrDecoder> Decoder, Func<ICodeTracker> Tracker, Action? UseDesk = null, Func<IResultsCollector>? Collector = null)
{
    /// <summary>Whether the desk's controls hint was closed in this run; it is shown once.</summary>
    public DeskHint.Seen DeskHintSeen { get; } = new();
}

using Ombrel.Platform.Vision;

namespace Ombrel.Scan;

/// <summary>
/// What a scan scene needs from the platform, made fresh for each scan scene. <paramref name="UseDesk"/>, when
/// there is one, switches the run's later scan scenes to the simulated desk (offered when there is no camera).
/// </summary>
public sealed record ScanKit(Func<ICameraSource> Camera, Func<IQrDecoder> Decoder, Func<ICodeTracker> Tracker, Action? UseDesk = null)
{
    /// <summary>Whether the desk's controls hint was closed in this run; it is shown once.</summary>
    public DeskHint.Seen DeskHintSeen { get; } = new();
}

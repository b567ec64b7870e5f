using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Logging;
using Ombrel.Scan;

namespace Ombrel.App;

/// <summary>Makes the scan scenes' camera, decoder and tracker from the installation's settings.</summary>
public static class ScanKits
{
    /// <summary>Null when the camera setting names no camera (see <see cref="CameraSourceFactory.Check"/>).</summary>
    public static ScanKit? Create(AppSettings settings, string deskSheet, DebugLog log, bool inline, bool portrait)
    {
        if (CameraSourceFactory.Check(settings.Camera) is not null)
        {
            return null;
        }

        var sheets = File.Exists(deskSheet) ? new[] { deskSheet } : [];
        var tracking = new CodeTrackerOptions { VerticalFovDegrees = settings.CameraFieldOfView, GraceSeconds = settings.TrackingGraceSeconds };
        var camera = settings.Camera;
        var desk = new DeskMemory();
        return new ScanKit(
            () => CameraSourceFactory.Create(camera, sheets, inline, portrait, desk),
            () => new QrDecoder(log: log),
            () => new CodeTracker(tracking, log),
            () => camera = "desk");
    }
}

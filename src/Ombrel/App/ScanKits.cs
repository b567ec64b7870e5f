using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Logging;
using Ombrel.Scan;

namespace Ombrel.App;

/// <summary>Makes the scan scenes' camera, decoder and tracker from the installation's settings.</summary>
public static class ScanKits
{
    /// <summary>Null when the camera setting names no camera (see <see cref="Check"/>).</summary>
    public static ScanKit? Create(AppSettings settings, string deskSheet, DebugLog log, bool inline)
    {
        if (Check(settings.Camera) is not null)
        {
            return null;
        }

        var sheets = File.Exists(deskSheet) ? new[] { deskSheet } : [];
        var tracking = new CodeTrackerOptions { VerticalFovDegrees = settings.CameraFieldOfView, GraceSeconds = settings.TrackingGraceSeconds };
        return new ScanKit(
            () => CameraSourceFactory.Create(settings.Camera, sheets, inline),
            () => new QrDecoder(log: log),
            () => new CodeTracker(tracking, log));
    }

    /// <summary>Why a camera setting is refused, or null when it names a camera.</summary>
    public static string? Check(string spec)
    {
        var s = (spec ?? "").Trim();
        var kind = s.Split(':', 2)[0].ToLowerInvariant();
        var argument = s.Contains(':', StringComparison.Ordinal) ? s.Split(':', 2)[1] : null;
        var ok = kind switch
        {
            "auto" or "webcam" or "desk" or "none" when argument is null => true,
            "webcam" => int.TryParse(argument, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _),
            "file" => !string.IsNullOrWhiteSpace(argument),
            _ => false,
        };
        return ok ? null : "unknown camera '" + s + "': use auto, webcam, webcam:N, file:PATH, desk or none";
    }
}

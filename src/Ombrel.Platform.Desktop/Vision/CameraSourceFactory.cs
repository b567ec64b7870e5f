using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Builds the camera a `--camera` setting names: "auto" (a webcam when there is one, else the desk), "webcam",
/// "webcam:N", "file:PATH", "desk", "none".
/// </summary>
public static class CameraSourceFactory
{
    /// <summary>Texts of the codes on the generated sheet, used when no sheet picture exists.</summary>
    public static readonly string[] SampleCodes = ["Ombrel 1", "Ombrel 2", "Ombrel 3", "Ombrel 4", "Ombrel 5", "Ombrel 6"];

    /// <param name="spec">The setting's value.</param>
    /// <param name="deskSheets">Pictures of the printable sheets for the desk.</param>
    /// <param name="inline">Read files and render the desk on the caller's thread (headless runs).</param>
    /// <exception cref="ArgumentException">The setting names no camera; the message says what would.</exception>
    public static ICameraSource Create(string spec, IReadOnlyList<string>? deskSheets = null, bool inline = false)
    {
        var s = (spec ?? "").Trim();
        var colon = s.IndexOf(':', StringComparison.Ordinal);
        var kind = (colon < 0 ? s : s[..colon]).ToLowerInvariant();
        var argument = colon < 0 ? null : s[(colon + 1)..];
        switch (kind)
        {
            case "auto" when argument is null:
                return WebcamSource.Descriptors().Count > 0 ? new WebcamSource(0) : Desk(deskSheets, inline);
            case "webcam" when argument is null:
                return new WebcamSource(0);
            case "webcam" when int.TryParse(argument, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index):
                return new WebcamSource(index);
            case "file" when !string.IsNullOrWhiteSpace(argument):
                return new FileCameraSource(argument, readInline: inline);
            case "desk" when argument is null:
                return Desk(deskSheets, inline);
            case "none" when argument is null:
                return new NoCameraSource();
            default:
                throw new ArgumentException(
                    "Unknown camera \"" + s + "\": use auto, webcam, webcam:N (N = 0, 1, …), file:PATH, desk or none.",
                    nameof(spec));
        }
    }

    private static DeskCameraSource Desk(IReadOnlyList<string>? sheets, bool inline) =>
        DeskCameraSource.Create(sheets ?? [], SampleCodes, inline);
}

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

    /// <param name="setting">The setting's value.</param>
    /// <param name="deskSheets">Pictures of the printable sheets for the desk.</param>
    /// <param name="inline">Read files and render the desk on the caller's thread (headless runs).</param>
    /// <exception cref="ArgumentException">The setting names no camera; the message says what would.</exception>
    /// <param name="portrait">The screen is taller than wide: the desk renders a portrait camera.</param>
    /// <param name="desk">Where the run's last desk left its camera.</param>
    public static ICameraSource Create(string setting, IReadOnlyList<string>? deskSheets = null, bool inline = false, bool portrait = false, DeskMemory? desk = null)
    {
        var (kind, index, path) = Parse(setting) ?? throw new ArgumentException(Refusal(setting), nameof(setting));
        return kind switch
        {
            "auto" => WebcamSource.Descriptors().Count > 0 ? new WebcamSource(0) : Desk(deskSheets, inline, portrait, desk),
            "webcam" => new WebcamSource(index),
            "file" => new FileCameraSource(path!, readInline: inline),
            "desk" => Desk(deskSheets, inline, portrait, desk),
            _ => new NoCameraSource(),
        };
    }

    /// <summary>Why a setting names no camera, or null when it names one; nothing is opened.</summary>
    public static string? Check(string setting) => Parse(setting) is null ? Refusal(setting) : null;

    private static (string Kind, int Index, string? Path)? Parse(string? setting)
    {
        var s = (setting ?? "").Trim();
        var colon = s.IndexOf(':', StringComparison.Ordinal);
        var kind = (colon < 0 ? s : s[..colon]).ToLowerInvariant();
        var argument = colon < 0 ? null : s[(colon + 1)..];
        return kind switch
        {
            "auto" or "webcam" or "desk" or "none" when argument is null => (kind, 0, null),
            "webcam" when int.TryParse(argument, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) => (kind, index, null),
            "file" when !string.IsNullOrWhiteSpace(argument) => (kind, 0, argument),
            _ => null,
        };
    }

    private static string Refusal(string? setting) =>
        "Unknown camera \"" + (setting ?? "").Trim() + "\": use auto, webcam, webcam:N (N = 0, 1, …), file:PATH, desk or none.";

    private static DeskCameraSource Desk(IReadOnlyList<string>? sheets, bool inline, bool portrait, DeskMemory? memory) =>
        DeskCameraSource.Create(sheets ?? [], SampleCodes, inline, portrait, memory);
}

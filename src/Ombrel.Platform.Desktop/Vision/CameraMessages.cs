/*
 * Builds the bilingual problem texts by plain concatenation, always French first and English
 * second; both arguments are strings, so swapping them would still compile.
 */
using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>The short messages a camera leaves for the scan screen, in each of the app's languages.</summary>
internal static class CameraMessages
{
    /// <summary>
    /// Has no variable part, so one instance is built on first use of the class and shared.
    /// </summary>
    public static CameraProblem NoOpenCv { get; } = new("Caméra simulée indisponible (OpenCV absent)", "Simulated camera unavailable (OpenCV missing)");

    public static CameraProblem NotFound(string name) => new("Introuvable : " + name, "Not found: " + name);

    public static CameraProblem Unreadable(string name) => new("Illisible : " + name, "Cannot read: " + name);

    public static CameraProblem NoImages(string name) => new("Aucune image : " + name, "No images: " + name);

    /// <summary>
    /// The index is shown as given, counted from zero: 0 reads "Webcam 0 not found".
    /// </summary>
    public static CameraProblem WebcamMissing(int index) => new("Webcam " + index + " absente", "Webcam " + index + " not found");

    /// <summary>
    /// The reason goes untranslated into both texts; null drops the parentheses, while 1 with
    /// "busy" gives "Webcam 1 failed (busy)".
    /// </summary>
    public static CameraProblem WebcamFailed(int index, string? reason = null) => reason is null
        ? new("Webcam " + index + " en panne", "Webcam " + index + " failed")
        : new("Webcam " + index + " en panne (" + reason + ")", "Webcam " + index + " failed (" + reason + ")");

    public static CameraProblem WebcamFormat(int index) => new("Webcam " + index + " : format non pris en charge", "Webcam " + index + ": unsupported format");
}

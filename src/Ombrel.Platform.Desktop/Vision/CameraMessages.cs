namespace Ombrel.Platform.Desktop.Vision;

/// <summary>The short messages a camera leaves for the scan screen, in both of the app's languages.</summary>
internal static class CameraMessages
{
    public static string NoOpenCv => "Caméra simulée indisponible / Simulated camera unavailable (OpenCV)";

    public static string NotFound(string name) => "Introuvable / Not found : " + name;

    public static string Unreadable(string name) => "Illisible / Cannot read : " + name;

    public static string NoImages(string name) => "Aucune image / No images : " + name;

    public static string WebcamMissing(int index) => "Webcam " + index + " absente / not found";

    public static string WebcamFailed(int index) => "Webcam " + index + " en panne / failed";

    public static string WebcamFormat(int index) => "Webcam " + index + " : format non pris en charge / unsupported format";
}

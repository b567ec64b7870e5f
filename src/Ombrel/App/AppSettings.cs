namespace Ombrel.App;

/// <summary>
/// Settings of an installation, from appsettings.json beside the app, then OMBREL__* environment variables, then
/// the command line. An empty authoring server means: run the embedded content box.
/// </summary>
public sealed class AppSettings
{
    /// <summary>Scheme and host of the authoring server, e.g. "https://creator.example"; no trailing slash.</summary>
    public string AuthoringServer { get; set; } = "";

    /// <summary>Scheme and host of the main site (quiz race services, the gallery's blank image).</summary>
    public string MainSite { get; set; } = "";

    public string LisoreAndroidStore { get; set; } = "";

    public string LisoreIosStore { get; set; } = "";

    /// <summary>The sample sound of the sound test; empty takes the content box's.</summary>
    public string SampleSound { get; set; } = "";

    /// <summary>auto, webcam, webcam:N, file:PATH, desk or none.</summary>
    public string Camera { get; set; } = "auto";

    /// <summary>Overrides the system language when set ("French", "English", …).</summary>
    public string Language { get; set; } = "";

    /// <summary>Vertical field of view of the camera in degrees, for the code's pose.</summary>
    public float CameraFieldOfView { get; set; } = 60f;

    /// <summary>How long a code may be out of sight before it counts as lost.</summary>
    public float TrackingGraceSeconds { get; set; } = 0.5f;

    /// <summary>How long a download may take as a whole, in seconds.</summary>
    public float DownloadTimeoutSeconds { get; set; } = 30f;

    /// <summary>How long a download may go without a byte arriving, in seconds.</summary>
    public float DownloadIdleSeconds { get; set; } = 10f;

    public Platform.Net.DownloadLimits DownloadLimits => new()
    {
        Whole = TimeSpan.FromSeconds(Math.Max(0.1f, DownloadTimeoutSeconds)),
        Idle = TimeSpan.FromSeconds(Math.Max(0.1f, DownloadIdleSeconds)),
    };

    /// <summary>The authoring server address without a trailing slash.</summary>
    public string AuthoringBase => AuthoringServer.TrimEnd('/');

    public string MainSiteBase => MainSite.TrimEnd('/');

    /// <summary>
    /// Content descriptors write media addresses as "{box}/…", which the content box turns into its own address
    /// when it serves them; a descriptor handed straight to a scene (from the command line) gets the same treatment.
    /// </summary>
    public string WithBoxAddress(string text) =>
        text.Contains("{box}", StringComparison.Ordinal) ? text.Replace("{box}", AuthoringBase, StringComparison.Ordinal) : text;
}

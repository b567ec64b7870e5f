namespace Ombrel.Platform.Vision;

/// <summary>A camera's short message for the scan screen, in each of the app's two languages.</summary>
public sealed record CameraProblem(string French, string English)
{
    public string In(bool french) => french ? French : English;
}

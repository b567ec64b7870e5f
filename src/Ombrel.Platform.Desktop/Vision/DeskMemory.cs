namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Where the desk's camera was when its scan screen closed, so the next scan screen of the run opens on the same
/// sheet at the same place instead of jumping back to the first code.
/// </summary>
public sealed class DeskMemory
{
    public DeskPose? Pose { get; set; }

    public int Sheet { get; set; }

    public int Code { get; set; }
}

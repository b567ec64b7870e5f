namespace Ombrel.Viewer;

/// <summary>The two screens that bring a model in, which log and show progress differently.</summary>
public enum ModelHost
{
    /// <summary>The 3D viewer: time-stamped log lines, a "Downloaded" line and the " kB" text after each download.</summary>
    Viewer,

    /// <summary>Over the printed code: plain log lines, two extra step lines, no progress text.</summary>
    InPlace,
}

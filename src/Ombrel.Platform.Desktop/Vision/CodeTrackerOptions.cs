namespace Ombrel.Platform.Desktop.Vision;

/// <summary>Settings of <see cref="CodeTracker"/>.</summary>
public sealed record CodeTrackerOptions
{
    /// <summary>The camera's vertical field of view in degrees.</summary>
    public float VerticalFovDegrees { get; init; } = 60f;

    /// <summary>How long the code may go unseen before it counts as lost.</summary>
    public double GraceSeconds { get; init; } = 0.5;

    /// <summary>How long optical flow alone may carry the code without a fresh decode.</summary>
    public double FlowOnlySeconds { get; init; } = 3.0;

    /// <summary>One-Euro filter of the corners: cut-off when still (Hz) and how fast it opens with speed.</summary>
    public double MinCutoff { get; init; } = 0.8;

    public double Beta { get; init; } = 0.02;
}

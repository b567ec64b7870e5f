namespace Ombrel.Platform.Vision;

/// <summary>Why tracking is poor, for a short hint on the scan screen.</summary>
public enum TrackingQuality
{
    Good,
    TooDark,
    TooSmall,
    TooTilted,
    MovingTooFast,
}

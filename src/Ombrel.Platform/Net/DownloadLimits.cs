namespace Ombrel.Platform.Net;

/// <summary>How long a transfer may take: as a whole, and without a byte arriving.</summary>
public sealed record DownloadLimits
{
    public TimeSpan Whole { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan Idle { get; init; } = TimeSpan.FromSeconds(10);
}

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// What <see cref="FinderCandidates"/> saw in one frame: every finder pattern (best first), and the codes that
/// three of them make up (best first; a finder is in one region at most).
/// </summary>
public sealed record FinderSearch(IReadOnlyList<FinderPattern> Finders, IReadOnlyList<CodeRegion> Regions)
{
    public static readonly FinderSearch None = new([], []);
}

using System.Numerics;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Where the OpenCV lane looks closely: around each code that three finder patterns make up, and around the
/// finders that no such code took, grouped by nearness and size (the grouping of three into a code can fail on
/// small, blurred finders whose outlines are a few pixels, while the finders themselves are found). Areas of codes
/// already read are left out. The detector wants a wide margin of page around a code, well beyond its quiet zone.
/// </summary>
internal static class LaneCrops
{
    // Margin around a code placed by its three finders, in modules: crops of the code and a finder's width more
    // missed a fifth of the small dense codes the detector read in the whole frame.
    private const float RegionMargin = 12f;

    // Finders of one code lie at most this many finder widths apart (codes up to about version 16 side to side).
    private const float GroupReach = 11f;

    /// <summary>The areas to look at, best first.</summary>
    public static IEnumerable<Rect> Of(FinderSearch search, int width, int height, IReadOnlyList<Vector2[]> known)
    {
        var frame = new Rect(0, 0, width, height);
        var regions = search.Regions.Select(r => r.Bounds(width, height, RegionMargin)).Select(b => new Rect(b.X, b.Y, b.Width, b.Height)).ToList();
        var loose = search.Finders.Where(f => !regions.Any(r => Inside(f.Centre, r))).ToList();
        return regions
            .Concat(Groups(loose).Select(g => Around(g) & frame))
            .Where(a => a.Width > 0 && a.Height > 0 && !known.Any(k => Inside(Centre(k), a)));
    }

    private static List<List<FinderPattern>> Groups(List<FinderPattern> finders)
    {
        var group = Enumerable.Range(0, finders.Count).ToArray();
        int Root(int i) => group[i] == i ? i : group[i] = Root(group[i]);
        for (var a = 0; a < finders.Count; a++)
        {
            for (var b = a + 1; b < finders.Count; b++)
            {
                var (fa, fb) = (finders[a], finders[b]);
                var larger = MathF.Max(fa.Size, fb.Size);
                if (larger < 2.5f * MathF.Min(fa.Size, fb.Size) && Vector2.Distance(fa.Centre, fb.Centre) <= GroupReach * larger)
                {
                    group[Root(a)] = Root(b);
                }
            }
        }

        // The groups of more finders first: three are a whole code, one may be a stray square of clutter.
        return [.. finders.Select((f, i) => (f, Root(i))).GroupBy(x => x.Item2, x => x.f).Select(g => g.ToList()).OrderByDescending(g => Math.Min(3, g.Count))];
    }

    // Three finders or more bound the code; with fewer, the rest of it lies some way off to one side.
    private static Rect Around(List<FinderPattern> group)
    {
        var side = group.Max(f => f.Size);
        var reach = group.Count >= 3 ? 3 * side
            : group.Count == 2 ? MathF.Max(3 * side, Vector2.Distance(group[0].Centre, group[1].Centre) + side)
            : 8 * side;
        float left = group.Min(f => f.Centre.X) - reach, top = group.Min(f => f.Centre.Y) - reach;
        float right = group.Max(f => f.Centre.X) + reach, bottom = group.Max(f => f.Centre.Y) + reach;
        return new Rect((int)left, (int)top, (int)(right - left), (int)(bottom - top));
    }

    private static Vector2 Centre(Vector2[] corners) => corners.Aggregate(Vector2.Zero, (a, p) => a + p) / corners.Length;

    private static bool Inside(Vector2 p, Rect area) => p.X >= area.Left && p.X < area.Right && p.Y >= area.Top && p.Y < area.Bottom;
}

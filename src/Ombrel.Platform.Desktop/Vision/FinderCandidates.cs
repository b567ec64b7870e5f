using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Looks for QR finder patterns by their shape rather than by runs along rows: after a local threshold, a finder
/// is a light hole in a dark outline holding a dark core (areas about 49 : 25 : 9), which stays true at any
/// rotation and under steep perspective, where the 1:1:3:1:1 row scan fails. Three finders of like size that make
/// an L are grouped into a <see cref="CodeRegion"/> with the code's outer corners, ready for a face-on warp.
/// Not thread-safe: one per thread. Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
public sealed class FinderCandidates : IDisposable
{
    // Frames wider than this are searched at half size (finders of big frames are big enough for it).
    private const int MaxSearchWidth = 1600;

    // Finders kept for grouping: enough for a sheet of codes, few enough that trying triples stays cheap.
    private const int MaxFinders = 40;

    // Grey levels a pixel must sit under its neighbourhood's mean to count as dark, at the least.
    private const double MinContrast = 10;

    // A finder's light ring, 5 × 5 modules, in fewer pixels than this is too fine to read anyway.
    private const float MinHoleArea = 12f;

    // Above this noise (grey levels) a frame is not searched without its blur.
    private const double MaxNoiseUnblurred = 5;

    private static readonly Vector2[] FaceOnFinder = [new(0, 0), new(7, 0), new(7, 7), new(0, 7)];

    private readonly int _maxRegions;
    private readonly Mat _smooth = new();
    private readonly Mat _binary = new();
    private readonly Mat _half = new();

    /// <param name="maxRegions">At most this many code regions are returned (each costs its reader a decode).</param>
    public FinderCandidates(int maxRegions = 4)
    {
        _maxRegions = Math.Max(1, maxRegions);
    }

    /// <summary>The finders and code regions in <paramref name="grey"/> (width × height bytes), in frame pixels.</summary>
    public FinderSearch Find(byte[] grey, int width, int height)
    {
        if (grey is null || width < 21 || height < 21 || grey.LongLength < (long)width * height)
        {
            return FinderSearch.None;
        }

        using var frame = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        var scale = 1f;
        var source = frame;
        if (width > MaxSearchWidth)
        {
            Cv2.Resize(frame, _half, new Size(width / 2, height / 2), 0, 0, InterpolationFlags.Area);
            source = _half;
            scale = (float)width / (width / 2);
        }

        // A light blur keeps sensor noise from breaking the outlines, and the margin under the local mean grows
        // with what noise is left, or every grain becomes an outline to trace; the block is wider than a large
        // finder's core.
        Cv2.GaussianBlur(source, _smooth, new Size(3, 3), 0);
        var block = Math.Max(15, Math.Min(source.Width, source.Height) / 6) | 1;
        var noise = NoiseSigma(grey, width, height) / scale;
        var finders = Finders(_smooth, block, Math.Max(MinContrast, 1.1 * noise), scale);
        var regions = Group(finders, _maxRegions);

        // A finder or two but no code: the blur may have closed a finer finder's light ring. Where the noise
        // allows, a second look without it.
        if (regions.Count == 0 && finders.Count > 0 && noise < MaxNoiseUnblurred)
        {
            finders = [.. Distinct(finders.Concat(Finders(source, block, Math.Max(MinContrast, 3 * noise), scale))).Take(MaxFinders)];
            regions = Group(finders, _maxRegions);
        }

        return new FinderSearch(finders, regions);
    }

    private List<FinderPattern> Finders(Mat plane, int block, double contrast, float scale)
    {
        Cv2.AdaptiveThreshold(plane, _binary, 255, AdaptiveThresholdTypes.MeanC, ThresholdTypes.BinaryInv, block, contrast);
        Cv2.FindContours(_binary, out var contours, out var hierarchy, RetrievalModes.Tree, ContourApproximationModes.ApproxSimple);
        return Finders(contours, hierarchy, scale);
    }

    public void Dispose()
    {
        _smooth.Dispose();
        _binary.Dispose();
        _half.Dispose();
    }

    // The sensor noise's standard deviation, from the median difference of neighbours along every eighth row
    // (edges are too few to move a median; for Gaussian noise it is 0.954 σ).
    private static double NoiseSigma(byte[] grey, int width, int height)
    {
        Span<int> histogram = stackalloc int[256];
        var count = 0;
        for (var y = 0; y < height; y += 8)
        {
            var row = grey.AsSpan(y * width, width);
            for (var x = 1; x < row.Length; x++)
            {
                histogram[Math.Abs(row[x] - row[x - 1])]++;
            }

            count += row.Length - 1;
        }

        var seen = 0;
        for (var d = 0; d < 256; d++)
        {
            seen += histogram[d];
            if (2 * seen >= count)
            {
                return d / 0.954;
            }
        }

        return 0;
    }

    private static List<FinderPattern> Finders(Point[][] contours, HierarchyIndex[] hierarchy, float scale)
    {
        var found = new List<(FinderPattern Finder, float Fault)>();
        for (var hole = 0; hole < contours.Length; hole++)
        {
            // A hole (odd depth) inside a dark outline, with a dark core of its own.
            var outline = hierarchy[hole].Parent;
            if (outline < 0 || hierarchy[hole].Child < 0 || Depth(hierarchy, hole) % 2 == 0)
            {
                continue;
            }

            var holeArea = (float)Cv2.ContourArea(contours[hole]);
            if (holeArea < MinHoleArea || Convexity(contours[hole], holeArea) < 0.85f)
            {
                continue;
            }

            var core = Largest(contours, hierarchy, hierarchy[hole].Child, out var coreArea);
            var coreRatio = coreArea / holeArea;
            if (coreRatio is < 0.12f or > 0.65f)
            {
                continue;
            }

            var holeCentre = Centroid(contours[hole]);
            var holeSize = MathF.Sqrt(holeArea);
            if (Vector2.Distance(holeCentre, Centroid(contours[core])) > 0.2f * holeSize
                || Quad(contours[hole]) is not { } holeQuad)
            {
                continue;
            }

            // The outline's own quadrilateral when it is clean; where a blur or the code's data has merged into
            // it, the hole's, widened from 5 to 7 modules.
            var outlineArea = (float)Cv2.ContourArea(contours[outline]);
            var outlineRatio = outlineArea / holeArea;
            Vector2[] quad;
            float size;
            if (outlineRatio is >= 1.4f and <= 3.0f
                && Convexity(contours[outline], outlineArea) > 0.85f
                && Quad(contours[outline]) is { } outer
                && Vector2.Distance(Centroid(contours[outline]), holeCentre) < 0.2f * holeSize)
            {
                quad = outer;
                size = MathF.Sqrt(outlineArea);
            }
            else
            {
                quad = [.. holeQuad.Select(p => holeCentre + ((p - holeCentre) * 1.4f))];
                size = holeSize * 1.4f;
            }

            var fault = MathF.Abs(MathF.Log(coreRatio / 0.36f)) + MathF.Abs(MathF.Log(outlineRatio / 1.96f)) * 0.5f;
            var centre = quad.Aggregate(Vector2.Zero, (a, p) => a + p) / 4f;
            found.Add((new FinderPattern(centre * scale, [.. quad.Select(p => p * scale)], size * scale), fault));
        }

        return [.. Distinct(found.OrderBy(f => f.Fault).Select(f => f.Finder)).Take(MaxFinders)];
    }

    // A finder may be seen at two depths (a thick outline read as two rings): keep the first of those that share a centre.
    private static IEnumerable<FinderPattern> Distinct(IEnumerable<FinderPattern> finders)
    {
        var kept = new List<FinderPattern>();
        foreach (var f in finders)
        {
            if (kept.TrueForAll(k => Vector2.Distance(k.Centre, f.Centre) > 0.3f * MathF.Min(k.Size, f.Size)))
            {
                kept.Add(f);
                yield return f;
            }
        }
    }

    private static List<CodeRegion> Group(List<FinderPattern> finders, int maxRegions)
    {
        var seen = finders.Select(Planar.Of).ToArray();
        var triples = new List<(float Fault, CodeRegion Region, int A, int B, int C)>();
        for (var a = 0; a < seen.Length; a++)
        {
            for (var b = a + 1; b < seen.Length; b++)
            {
                for (var c = b + 1; c < seen.Length; c++)
                {
                    if (seen[a] is { } fa && seen[b] is { } fb && seen[c] is { } fc && Triple(fa, fb, fc, out var fault) is { } region)
                    {
                        triples.Add((fault, region, a, b, c));
                    }
                }
            }
        }

        var used = new HashSet<int>();
        var regions = new List<CodeRegion>();
        foreach (var t in triples.OrderBy(t => t.Fault))
        {
            if (regions.Count == maxRegions)
            {
                break;
            }

            if (!used.Contains(t.A) && !used.Contains(t.B) && !used.Contains(t.C))
            {
                used.UnionWith([t.A, t.B, t.C]);
                regions.Add(t.Region);
            }
        }

        return regions;
    }

    private static CodeRegion? Triple(Planar f0, Planar f1, Planar f2, out float fault)
    {
        fault = float.MaxValue;
        var smallest = MathF.Min(f0.Finder.Size, MathF.Min(f1.Finder.Size, f2.Finder.Size));
        var largest = MathF.Max(f0.Finder.Size, MathF.Max(f1.Finder.Size, f2.Finder.Size));
        if (largest > 6f * smallest)
        {
            return null;
        }

        // In steep perspective the corner finder need not face the longest side, so each is tried.
        CodeRegion? best = null;
        var sizes = 0.2f * MathF.Log(largest / smallest);
        foreach (var (corner, b, c) in new[] { (f0, f1, f2), (f1, f2, f0), (f2, f0, f1) })
        {
            if (Corner(corner, b, c, out var f) is { } region && f + sizes < fault)
            {
                (best, fault) = (region, f + sizes);
            }
        }

        return best;
    }

    // Seen face-on from the corner finder, the other two lie along its two axes at the same distance in modules,
    // and each of them sees the corner finder along one of its own axes.
    private static CodeRegion? Corner(Planar corner, Planar b, Planar c, out float fault)
    {
        fault = float.MaxValue;
        if (Axial(corner.Map(b.Finder.Centre)) is not { } toB || Axial(corner.Map(c.Finder.Centre)) is not { } toC || toB.Axis == toC.Axis
            || Axial(b.Map(corner.Finder.Centre)) is not { } fromB || Axial(c.Map(corner.Finder.Centre)) is not { } fromC)
        {
            return null;
        }

        // A small outline's map misjudges distance as it goes (its perspective part is the least sure, and steep
        // views give up to twice the true spacing); the mean of the two ways, one finder's view of the other and
        // back, cancels part of it.
        var alongB = MathF.Sqrt(toB.Modules * fromB.Modules);
        var alongC = MathF.Sqrt(toC.Modules * fromC.Modules);
        var spread = MathF.Abs(MathF.Log(alongB / alongC));
        if (spread > 0.75f || MathF.Min(alongB, alongC) < 10f || MathF.Max(alongB, alongC) > 180f)
        {
            return null;
        }

        // Seen from the front the top-right finder is clockwise of the bottom-left one (y down).
        if (Cross(b.Finder.Centre - corner.Finder.Centre, c.Finder.Centre - corner.Finder.Centre) < 0)
        {
            (b, c) = (c, b);
        }

        if (Corners(corner, b, c) is not { } corners)
        {
            return null;
        }

        fault = toB.Off + toC.Off + fromB.Off + fromC.Off + spread;
        // Finder centres are 7 modules in from the edges, together; of the two spacings the larger, as a reader
        // sized for too many modules still reads.
        var modules = 7f + MathF.Max(alongB, alongC);
        return new CodeRegion(corner.Finder, b.Finder, c.Finder, corners, modules);
    }

    // Where a point seen face-on lies from the finder's centre: along which of its two axes, how many modules
    // away, and how far off the axis (as a tangent); null when it is along neither.
    private static (int Axis, float Modules, float Off)? Axial(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return null;
        }

        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        float major = MathF.Max(ax, ay), minor = MathF.Min(ax, ay);
        var off = minor / major;
        return off < 0.25f ? (ax >= ay ? 0 : 1, major, off) : null;
    }

    // The code's outer corners. Each finder's own corners are told apart face-on (in the picture, perspective can
    // bring another corner nearer); the top-left, top-right and bottom-left ones are the finders'. The bottom-right
    // one lies where the right and bottom edges meet; each edge runs from a finder's corner to the vanishing point
    // of its direction, which the long lines through two finders give (lines stay lines in perspective): x = 0 and
    // x = 7 through the left finders' sides, y = 0 and y = 7 through the top ones'.
    private static Vector2[]? Corners(Planar topLeft, Planar topRight, Planar bottomLeft)
    {
        var towardsRight = topLeft.Map(topRight.Finder.Centre);
        var towardsBottom = topLeft.Map(bottomLeft.Finder.Centre);
        var a = topLeft.Labelled(towardsRight, towardsBottom);
        var b = topRight.Labelled(-topRight.Map(topLeft.Finder.Centre), topRight.Map(bottomLeft.Finder.Centre) - topRight.Map(topLeft.Finder.Centre));
        var c = bottomLeft.Labelled(bottomLeft.Map(topRight.Finder.Centre) - bottomLeft.Map(topLeft.Finder.Centre), -bottomLeft.Map(topLeft.Finder.Centre));
        if (a is null || b is null || c is null)
        {
            return null;
        }

        var down = Meet(Line(a[0], a[3], c[0], c[3]), Line(a[1], a[2], c[1], c[2]));
        var across = Meet(Line(a[0], a[1], b[0], b[1]), Line(a[3], a[2], b[3], b[2]));
        var right = Through(b[1], down);
        var bottom = Through(c[3], across);
        var corner = Meet(right, bottom);
        Vector2[] corners = [a[0], b[1], Math.Abs(corner.W) > 1e-9 ? new Vector2((float)(corner.X / corner.W), (float)(corner.Y / corner.W)) : new Vector2(float.NaN), c[3]];
        if (!Convex(corners))
        {
            // Near-parallel sides can throw the meeting point off: the parallelogram is the safe guess.
            corners[2] = b[1] + c[3] - a[0];
        }

        return Convex(corners) ? corners : null;
    }

    private static bool Convex(Vector2[] quad)
    {
        if (!quad.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y)))
        {
            return false;
        }

        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var turn = Cross(quad[(i + 1) % 4] - quad[i], quad[(i + 2) % 4] - quad[(i + 1) % 4]);
            var s = Math.Sign(turn);
            if (s == 0 || (sign != 0 && s != sign))
            {
                return false;
            }

            sign = s;
        }

        return true;
    }

    // Homogeneous points and lines (a point at infinity is a direction), in doubles: the frame's coordinates
    // multiply to millions.
    private static (double X, double Y, double W) Meet((double X, double Y, double W) l, (double X, double Y, double W) m) =>
        ((l.Y * m.W) - (l.W * m.Y), (l.W * m.X) - (l.X * m.W), (l.X * m.Y) - (l.Y * m.X));

    private static (double X, double Y, double W) Through(Vector2 p, (double X, double Y, double W) q) => Meet((p.X, p.Y, 1), q);

    // The line that best fits four points (least squares across it).
    private static (double X, double Y, double W) Line(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        double mx = (p0.X + p1.X + p2.X + p3.X) / 4.0, my = (p0.Y + p1.Y + p2.Y + p3.Y) / 4.0;
        double sxx = 0, sxy = 0, syy = 0;
        foreach (var p in (ReadOnlySpan<Vector2>)[p0, p1, p2, p3])
        {
            double dx = p.X - mx, dy = p.Y - my;
            sxx += dx * dx;
            sxy += dx * dy;
            syy += dy * dy;
        }

        // The direction of most spread; the line's normal is across it.
        var angle = 0.5 * Math.Atan2(2 * sxy, sxx - syy);
        double nx = -Math.Sin(angle), ny = Math.Cos(angle);
        return (nx, ny, -((nx * mx) + (ny * my)));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static int Depth(HierarchyIndex[] hierarchy, int i)
    {
        var depth = 0;
        for (var p = hierarchy[i].Parent; p >= 0; p = hierarchy[p].Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int Largest(Point[][] contours, HierarchyIndex[] hierarchy, int first, out float area)
    {
        var best = first;
        area = 0f;
        for (var i = first; i >= 0; i = hierarchy[i].Next)
        {
            var a = (float)Cv2.ContourArea(contours[i]);
            if (a > area)
            {
                (best, area) = (i, a);
            }
        }

        return best;
    }

    private static float Convexity(Point[] contour, float area)
    {
        var hull = Cv2.ContourArea(Cv2.ConvexHull(contour));
        return hull <= 0 ? 0f : area / (float)hull;
    }

    private static Vector2 Centroid(Point[] contour)
    {
        var m = Cv2.Moments(contour);
        return m.M00 > 0 ? new Vector2((float)(m.M10 / m.M00), (float)(m.M01 / m.M00)) : new Vector2(contour[0].X, contour[0].Y);
    }

    // The outline as four corners: its hull simplified until four are left.
    private static Vector2[]? Quad(Point[] contour)
    {
        var hull = Cv2.ConvexHull(contour);
        var perimeter = Cv2.ArcLength(hull, true);
        for (var k = 1; k <= 8; k++)
        {
            var approx = Cv2.ApproxPolyDP(hull, 0.02 * k * perimeter, true);
            if (approx.Length == 4)
            {
                return [.. approx.Select(p => new Vector2(p.X, p.Y))];
            }

            if (approx.Length < 4)
            {
                return null;
            }
        }

        return null;
    }

    // A finder with the map that shows the plane around it face-on: its outline to a 7 × 7 square, centred.
    private sealed record Planar(FinderPattern Finder, double[] FaceOn)
    {
        public static Planar? Of(FinderPattern finder)
        {
            try
            {
                return new Planar(finder, Homography.FromFourPoints(finder.Quad, FaceOnFinder));
            }
            catch (ArgumentException)
            {
                return null;
            }
        }

        public Vector2 Map(Vector2 p) => Homography.Apply(FaceOn, p) - new Vector2(3.5f, 3.5f);

        // The outline's corners in the code's own order (top-left, top-right, bottom-right, bottom-left), given the
        // code's right and down directions face-on; null when they do not tell the four apart.
        public Vector2[]? Labelled(Vector2 right, Vector2 down)
        {
            var labelled = new Vector2[4];
            var seen = 0;
            foreach (var corner in Finder.Quad)
            {
                var p = Map(corner);
                bool east = Vector2.Dot(p, right) > 0, south = Vector2.Dot(p, down) > 0;
                var i = south ? (east ? 2 : 3) : (east ? 1 : 0);
                seen |= 1 << i;
                labelled[i] = corner;
            }

            return seen == 0b1111 ? labelled : null;
        }
    }
}

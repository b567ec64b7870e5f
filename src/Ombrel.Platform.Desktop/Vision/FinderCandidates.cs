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

    // Grey levels a pixel must sit under its neighbourhood's mean to count as dark.
    private const double Contrast = 10;

    private const float MinHoleArea = 12f;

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

        // A light blur keeps sensor noise from breaking the outlines; the block is wider than a large finder's core.
        Cv2.GaussianBlur(source, _smooth, new Size(3, 3), 0);
        var block = Math.Max(15, Math.Min(source.Width, source.Height) / 6) | 1;
        Cv2.AdaptiveThreshold(_smooth, _binary, 255, AdaptiveThresholdTypes.MeanC, ThresholdTypes.BinaryInv, block, Contrast);
        Cv2.FindContours(_binary, out var contours, out var hierarchy, RetrievalModes.Tree, ContourApproximationModes.ApproxSimple);

        var finders = Finders(contours, hierarchy, scale);
        return new FinderSearch(finders, Group(finders, _maxRegions));
    }

    public void Dispose()
    {
        _smooth.Dispose();
        _binary.Dispose();
        _half.Dispose();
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
        var triples = new List<(float Fault, CodeRegion Region, int A, int B, int C)>();
        for (var a = 0; a < finders.Count; a++)
        {
            for (var b = a + 1; b < finders.Count; b++)
            {
                for (var c = b + 1; c < finders.Count; c++)
                {
                    if (Triple(finders[a], finders[b], finders[c], out var fault) is { } region)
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

    private static CodeRegion? Triple(FinderPattern f0, FinderPattern f1, FinderPattern f2, out float fault)
    {
        fault = float.MaxValue;
        var smallest = MathF.Min(f0.Size, MathF.Min(f1.Size, f2.Size));
        var largest = MathF.Max(f0.Size, MathF.Max(f1.Size, f2.Size));
        if (largest > 4f * smallest)
        {
            return null;
        }

        // Each finder's outline is a square on the code's plane, so it maps the plane around it face-on: seen from
        // the corner finder, the other two lie along its two axes at the same distance in modules, and each of
        // them sees the corner finder along one of its own axes. (In steep perspective the corner finder need not
        // face the longest side, so each is tried.)
        CodeRegion? best = null;
        foreach (var (corner, b, c) in new[] { (f0, f1, f2), (f1, f2, f0), (f2, f0, f1) })
        {
            if (Corner(corner, b, c, out var f) is { } region && f + (0.2f * MathF.Log(largest / smallest)) < fault)
            {
                (best, fault) = (region, f + (0.2f * MathF.Log(largest / smallest)));
            }
        }

        return best;
    }

    private static CodeRegion? Corner(FinderPattern corner, FinderPattern b, FinderPattern c, out float fault)
    {
        fault = float.MaxValue;
        if (Axial(corner, b.Centre) is not { } toB || Axial(corner, c.Centre) is not { } toC || toB.Axis == toC.Axis
            || Axial(b, corner.Centre) is not { } fromB || Axial(c, corner.Centre) is not { } fromC)
        {
            return null;
        }

        var spread = MathF.Abs(MathF.Log(toB.Modules / toC.Modules));
        if (spread > 0.5f || MathF.Min(toB.Modules, toC.Modules) < 9f || MathF.Max(toB.Modules, toC.Modules) > 180f)
        {
            return null;
        }

        // Seen from the front the top-right finder is clockwise of the bottom-left one (y down).
        var u = b.Centre - corner.Centre;
        var v = c.Centre - corner.Centre;
        if (Cross(u, v) < 0)
        {
            (b, c) = (c, b);
            (u, v) = (v, u);
        }

        var topLeft = Farthest(corner.Quad, (b.Centre + c.Centre) / 2f, out _);
        var topRight = Farthest(b.Quad, c.Centre, out var tr);
        var bottomLeft = Farthest(c.Quad, b.Centre, out var bl);
        var parallelogram = topRight + bottomLeft - topLeft;
        var bottomRight = BottomRight(b.Quad, tr, c.Quad, bl, u, v, parallelogram) ?? parallelogram;
        Vector2[] corners = [topLeft, topRight, bottomRight, bottomLeft];
        if (!corners.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y)))
        {
            return null;
        }

        fault = toB.Off + toC.Off + fromB.Off + fromC.Off + spread;
        return new CodeRegion(corner, b, c, corners);
    }

    // Where a point lies in the finder's own face-on frame (modules from its centre): along which of its two
    // axes, how far, and how far off the axis (as a tangent); null when it is along neither.
    private static (int Axis, float Modules, float Off)? Axial(FinderPattern finder, Vector2 point)
    {
        double[] h;
        try
        {
            h = Homography.FromFourPoints(finder.Quad, FaceOnFinder);
        }
        catch (ArgumentException)
        {
            return null;
        }

        var p = Homography.Apply(h, point) - new Vector2(3.5f, 3.5f);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            return null;
        }

        float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
        var axis = ax >= ay ? 0 : 1;
        float major = MathF.Max(ax, ay), minor = MathF.Min(ax, ay);
        var off = minor / major;
        return off < 0.25f ? (axis, major, off) : null;
    }

    // Where the top-right finder's outer right side meets the bottom-left finder's outer bottom side (lines stay
    // lines in perspective); null when the sides are too short or near parallel to say.
    private static Vector2? BottomRight(Vector2[] trQuad, int tr, Vector2[] blQuad, int bl, Vector2 u, Vector2 v, Vector2 parallelogram)
    {
        var right = Side(trQuad, tr, v);
        var bottom = Side(blQuad, bl, u);
        var d1 = right.To - right.From;
        var d2 = bottom.To - bottom.From;
        var denominator = Cross(d1, d2);
        if (MathF.Abs(denominator) < 0.05f * d1.Length() * d2.Length())
        {
            return null;
        }

        var guess = right.From + (Cross(bottom.From - right.From, d2) / denominator * d1);
        var reach = Vector2.Distance(trQuad[tr], blQuad[bl]);
        return Vector2.Distance(guess, parallelogram) < 0.35f * reach ? guess : null;
    }

    // The side from the quad's corner i that runs closer to the axis.
    private static (Vector2 From, Vector2 To) Side(Vector2[] quad, int i, Vector2 axis)
    {
        var next = quad[(i + 1) % 4];
        var previous = quad[(i + 3) % 4];
        return Sine(next - quad[i], axis) < Sine(previous - quad[i], axis) ? (quad[i], next) : (quad[i], previous);
    }

    private static Vector2 Farthest(Vector2[] quad, Vector2 from, out int index)
    {
        index = 0;
        for (var i = 1; i < 4; i++)
        {
            if (Vector2.DistanceSquared(quad[i], from) > Vector2.DistanceSquared(quad[index], from))
            {
                index = i;
            }
        }

        return quad[index];
    }

    private static float Sine(Vector2 a, Vector2 b) => MathF.Abs(Cross(a, b)) / (a.Length() * b.Length());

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
}

using System.Numerics;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// Triangles of one polygon face: a fan when the polygon is convex, ear clipping in the polygon's own plane when it
/// is not (a fan across a concave corner draws outside the face). Triangles keep the polygon's winding.
/// </summary>
internal static class PolygonTriangulator
{
    /// <summary>Past this many corners a concave polygon is fanned: ear clipping grows with the square of the count.</summary>
    public const int MaxEarClippedCorners = 1024;

    /// <summary>
    /// Writes corner numbers (0 to count − 1), three a triangle, into <paramref name="triangles"/> (room for
    /// 3 × (count − 2)); <paramref name="normal"/> is the face's normal (Newell's, any length). Returns the number
    /// of triangles written.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vector3> corners, Vector3 normal, Span<int> triangles)
    {
        var count = corners.Length;
        if (count < 3)
        {
            return 0;
        }

        if (count == 3 || count > MaxEarClippedCorners)
        {
            return Fan(count, triangles);
        }

        Span<Vector2> flat = count <= 256 ? stackalloc Vector2[count] : new Vector2[count];
        Project(corners, normal, flat);
        if (IsConvex(flat))
        {
            return Fan(count, triangles);
        }

        return ClipEars(flat, triangles);
    }

    private static int Fan(int count, Span<int> triangles)
    {
        for (var k = 1; k + 1 < count; k++)
        {
            triangles[(k - 1) * 3] = 0;
            triangles[((k - 1) * 3) + 1] = k;
            triangles[((k - 1) * 3) + 2] = k + 1;
        }

        return count - 2;
    }

    /// <summary>Drops the normal's largest axis, then turns the picture so that the polygon winds counter-clockwise.</summary>
    private static void Project(ReadOnlySpan<Vector3> corners, Vector3 normal, Span<Vector2> flat)
    {
        var a = Vector3.Abs(normal);
        for (var i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            flat[i] = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Y, p.Z) : a.Y >= a.Z ? new Vector2(p.Z, p.X) : new Vector2(p.X, p.Y);
        }

        var area = 0f;
        for (int i = 0, j = flat.Length - 1; i < flat.Length; j = i++)
        {
            area += Cross(flat[j], flat[i]);
        }

        if (area < 0)
        {
            for (var i = 0; i < flat.Length; i++)
            {
                flat[i].X = -flat[i].X;
            }
        }
    }

    private static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        for (var i = 0; i < p.Length; i++)
        {
            if (Turn(p[(i + p.Length - 1) % p.Length], p[i], p[(i + 1) % p.Length]) < 0)
            {
                return false;
            }
        }

        return true;
    }

    private static int ClipEars(ReadOnlySpan<Vector2> p, Span<int> triangles)
    {
        var n = p.Length;
        Span<int> next = n <= 256 ? stackalloc int[n] : new int[n];
        Span<int> prev = n <= 256 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < n; i++)
        {
            next[i] = (i + 1) % n;
            prev[i] = (i + n - 1) % n;
        }

        var written = 0;
        var left = n;
        var at = 0;
        var sinceLastEar = 0;
        while (left > 3)
        {
            int a = prev[at], b = next[at];
            if (IsEar(p, next, a, at, b))
            {
                Emit(triangles, ref written, a, at, b);
                next[a] = b;
                prev[b] = a;
                left--;
                at = a;
                sinceLastEar = 0;
                continue;
            }

            at = b;
            if (++sinceLastEar > left)
            {
                // No ear left: the polygon crosses itself or is degenerate. Fan what remains rather than lose it.
                var first = at;
                for (var c = next[first]; next[c] != first; c = next[c])
                {
                    Emit(triangles, ref written, first, c, next[c]);
                }

                return written;
            }
        }

        Emit(triangles, ref written, prev[at], at, next[at]);
        return written;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> next, int a, int b, int c)
    {
        if (Turn(p[a], p[b], p[c]) <= 0)
        {
            return false;
        }

        for (var i = next[c]; i != a; i = next[i])
        {
            if (p[i] != p[a] && p[i] != p[b] && p[i] != p[c] && Inside(p[i], p[a], p[b], p[c]))
            {
                return false;
            }
        }

        return true;
    }

    private static void Emit(Span<int> triangles, ref int written, int a, int b, int c)
    {
        triangles[written * 3] = a;
        triangles[(written * 3) + 1] = b;
        triangles[(written * 3) + 2] = c;
        written++;
    }

    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Turn(a, b, q) >= 0 && Turn(b, c, q) >= 0 && Turn(c, a, q) >= 0;

    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - b);

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}

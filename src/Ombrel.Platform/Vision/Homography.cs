/*
 * Finds the perspective map fixed by four point pairs and applies it to points. FromFourPoints
 * returns nine coefficients that Apply takes as they are; CodePose reads their columns to build a
 * pose, and QrGeometry uses them to place a code's outer corners.
 */
using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>Plane-to-plane perspective maps as 3×3 matrices in row-major order (h[8] = 1).</summary>
public static class Homography
{
    /// <summary>The map that sends each <paramref name="from"/> point to the matching <paramref name="to"/> point.</summary>
    public static double[] FromFourPoints(ReadOnlySpan<Vector2> from, ReadOnlySpan<Vector2> to)
    {
        // Eight equations in eight unknowns, solved by Gaussian elimination with partial pivoting.
        var a = new double[8, 9];
        for (var i = 0; i < 4; i++)
        {
            double x = from[i].X, y = from[i].Y, u = to[i].X, v = to[i].Y;
            // From u = (h0x + h1y + h2) / (h6x + h7y + 1), multiplied out so the unknowns are
            // linear; r2 does the same for v. Pair 1 fills rows 2 and 3.
            double[] r1 = [x, y, 1, 0, 0, 0, -u * x, -u * y, u];
            double[] r2 = [0, 0, 0, x, y, 1, -v * x, -v * y, v];
            for (var j = 0; j < 9; j++)
            {
                a[2 * i, j] = r1[j];
                a[(2 * i) + 1, j] = r2[j];
            }
        }

        for (var c = 0; c < 8; c++)
        {
            // Taking the largest entry avoids dividing by a zero, as when the first point has x =
            // 0.
            var pivot = c;
            for (var r = c + 1; r < 8; r++)
            {
                if (Math.Abs(a[r, c]) > Math.Abs(a[pivot, c]))
                {
                    pivot = r;
                }
            }

            for (var j = 0; j < 9; j++)
            {
                (a[c, j], a[pivot, j]) = (a[pivot, j], a[c, j]);
            }

            var d = a[c, c];
            if (Math.Abs(d) < 1e-12)
            {
                // CodePose.FromCorners catches this exception type and returns null.
                throw new ArgumentException("The points are degenerate (three in a line).");
            }

            // Clears the column above the pivot as well as below, leaving a diagonal matrix that
            // needs no back-substitution.
            for (var r = 0; r < 8; r++)
            {
                if (r == c)
                {
                    continue;
                }

                var f = a[r, c] / d;
                for (var j = c; j < 9; j++)
                {
                    a[r, j] -= f * a[c, j];
                }
            }
        }

        var h = new double[9];
        for (var i = 0; i < 8; i++)
        {
            h[i] = a[i, 8] / a[i, i];
        }

        h[8] = 1;
        return h;
    }

    public static Vector2 Apply(double[] h, Vector2 p)
    {
        // With h[6] and h[7] zero, w is 1 and the map is affine.
        var w = (h[6] * p.X) + (h[7] * p.Y) + h[8];
        return new Vector2(
            (float)(((h[0] * p.X) + (h[1] * p.Y) + h[2]) / w),
            (float)(((h[3] * p.X) + (h[4] * p.Y) + h[5]) / w));
    }
}

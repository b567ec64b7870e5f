using System.Numerics;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>What a perspective camera can see: a sphere wholly behind it or beyond a side of its view is not drawn.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanX;
    private readonly float _tanY;

    /// <summary>
    /// The widest a merged cell may look, in pixels. Its vertex is the mean of the surface it replaces: a smooth
    /// surface moves by a fraction of that, an outline by at most about half of it.
    /// </summary>
    public const float MaxCellPixels = 3f;

    public ViewVolume(Camera3D camera, float aspect)
    {
        _eye = camera.Position;
        _forward = Vector3.Normalize(camera.Target - camera.Position);
        _right = Vector3.Normalize(Vector3.Cross(_forward, camera.Up));
        _up = Vector3.Cross(_right, _forward);
        _tanY = MathF.Tan(camera.FovY * MathF.PI / 360f);
        _tanX = _tanY * aspect;
    }

    /// <summary>
    /// The coarsest of a mesh's copies whose merging cell, at the distance of its model's centre, is no wider than
    /// <see cref="MaxCellPixels"/> on a picture <paramref name="pixelsHigh"/> high; the mesh itself when none is.
    /// The meshes of one model share that centre and their world matrix, so all take the same level and their
    /// edges meet.
    /// </summary>
    public Ombrel.Platform.Engine.Mesh Detail(Ombrel.Platform.Engine.Mesh mesh, Matrix4x4 world, int pixelsHigh)
    {
        var levels = mesh.Coarser;
        var centre = Vector3.Transform(levels.ModelCentre, world);
        var scale = LargestScale(world);
        var chosen = mesh;
        foreach (var coarser in levels.Meshes)
        {
            if (!(PixelsAcross(coarser.MergedCell * scale, centre, pixelsHigh) <= MaxCellPixels))
            {
                break;
            }

            chosen = coarser;
        }

        return chosen;
    }

    /// <summary>How much a matrix enlarges along its most stretched axis.</summary>
    public static float LargestScale(Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>About how many pixels high a length looks at <paramref name="at"/>, on a picture <paramref name="pixelsHigh"/> high.</summary>
    public float PixelsAcross(float length, Vector3 at, int pixelsHigh)
    {
        var distance = Vector3.Distance(at, _eye);
        return distance > 0 && float.IsFinite(_tanY) ? length / (distance * _tanY) * pixelsHigh / 2 : float.PositiveInfinity;
    }

    public bool MaySee(Vector3 centre, float radius)
    {
        // A camera with no direction (its target on its position) sees whatever it sees: nothing is culled.
        if (!float.IsFinite(radius) || !float.IsFinite(_tanX) || !float.IsFinite(_right.X) || !float.IsFinite(_up.Y))
        {
            return true;
        }

        var d = centre - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z < -radius)
        {
            return false;
        }

        // Distance past each side plane, along the plane's normal.
        var x = MathF.Abs(Vector3.Dot(d, _right));
        var y = MathF.Abs(Vector3.Dot(d, _up));
        return (x - (z * _tanX)) / MathF.Sqrt(1 + (_tanX * _tanX)) <= radius
            && (y - (z * _tanY)) / MathF.Sqrt(1 + (_tanY * _tanY)) <= radius;
    }
}

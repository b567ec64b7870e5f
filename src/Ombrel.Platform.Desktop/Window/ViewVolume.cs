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

    public Vector3 Eye => _eye;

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
    /// The coarsest of a mesh's copies whose merging grid is no wider than a pixel and a half at
    /// <paramref name="distance"/> on a picture <paramref name="pixelsHigh"/> high; the mesh itself when none is.
    /// The meshes of one model, judged at one distance, all take the same level, so that their edges meet.
    /// </summary>
    public Ombrel.Platform.Engine.Mesh Detail(Ombrel.Platform.Engine.Mesh mesh, float distance, float scale, int pixelsHigh)
    {
        if (!(distance > 0) || !float.IsFinite(_tanY))
        {
            return mesh;
        }

        var pixelsPerUnit = scale / (distance * _tanY) * pixelsHigh / 2;
        var chosen = mesh;
        foreach (var coarser in mesh.Coarser)
        {
            if (coarser.MergedCell * pixelsPerUnit > 1.5f)
            {
                break;
            }

            chosen = coarser;
        }

        return chosen;
    }

    /// <summary>About how many pixels a sphere covers on a picture <paramref name="pixelsHigh"/> high (all, near the eye).</summary>
    public float PixelsCovered(Vector3 centre, float radius, int pixelsHigh)
    {
        var distance = Vector3.Distance(centre, _eye);
        if (distance <= radius || !float.IsFinite(_tanY))
        {
            return pixelsHigh * pixelsHigh * 2f;
        }

        var pixels = radius / (distance * _tanY) * pixelsHigh / 2;
        return MathF.PI * pixels * pixels;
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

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

    public ViewVolume(Camera3D camera, float aspect)
    {
        _eye = camera.Position;
        _forward = Vector3.Normalize(camera.Target - camera.Position);
        _right = Vector3.Normalize(Vector3.Cross(_forward, camera.Up));
        _up = Vector3.Cross(_right, _forward);
        _tanY = MathF.Tan(camera.FovY * MathF.PI / 360f);
        _tanX = _tanY * aspect;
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

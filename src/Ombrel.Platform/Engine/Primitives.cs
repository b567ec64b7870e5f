using System.Numerics;

namespace Ombrel.Platform.Engine;

/// <summary>Meshes that scenes build by code: the display plane's box and flat grounds.</summary>
public static class Primitives
{
    /// <summary>A unit box centred on the origin; the +y face carries the whole texture, read from above.</summary>
    public static Mesh Box()
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            var b = (ushort)pos.Count;
            pos.AddRange([c - (u * 0.5f) - (v * 0.5f), c + (u * 0.5f) - (v * 0.5f), c + (u * 0.5f) + (v * 0.5f), c - (u * 0.5f) + (v * 0.5f)]);
            nor.AddRange([n, n, n, n]);
            uv.AddRange([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)]);
            idx.AddRange([b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }

        // u to the right, v up the picture; winding is counter-clockwise seen from outside.
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh([.. pos], [.. nor], [.. uv], [.. idx]);
    }

    /// <summary>A one-sided unit square in the x–z plane facing +y.</summary>
    public static Mesh Plane()
    {
        Vector3[] p = [new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        return new Mesh(p, n, uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A plane of that width (x) and depth (z) facing +y, its texture repeated that many times a unit.</summary>
    public static Mesh Plane(float width, float depth, float repeatsPerUnit)
    {
        var plane = Plane();
        var size = new Vector3(width, 1f, depth);
        var positions = plane.Positions.Select(p => p * size).ToArray();
        var uvs = plane.Uvs.Select(uv => uv * new Vector2(width, depth) * repeatsPerUnit).ToArray();
        return new Mesh(positions, plane.Normals, uvs, plane.Indices);
    }
}

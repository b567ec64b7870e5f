using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>Flat rings cut into arcs: a ring with a gap shows that it spins, dashes show that it turns.</summary>
public static class IndicatorMeshes
{
    /// <summary>
    /// Arcs of a ring of outer radius 0.5 and inner radius 0.5·inner, evenly spaced around it, each sweeping that
    /// many degrees. Lying in the x–z plane facing +y when <paramref name="lying"/>, else in the x–y plane facing +z.
    /// </summary>
    public static Mesh Arcs(int count, float sweepDegrees, float inner, bool lying)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        var pitch = MathF.Tau / Math.Max(1, count);
        var sweep = sweepDegrees * MathF.PI / 180f;
        var steps = Math.Max(2, (int)MathF.Ceiling(sweepDegrees / 6f));
        for (var arc = 0; arc < count; arc++)
        {
            for (var i = 0; i <= steps; i++)
            {
                var a = (arc * pitch) + (sweep * i / steps);
                var d = lying ? new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) : new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                var o = (ushort)pos.Count;
                pos.Add(d * 0.5f);
                pos.Add(d * 0.5f * inner);
                if (i < steps)
                {
                    idx.AddRange([o, (ushort)(o + 2), (ushort)(o + 1), (ushort)(o + 1), (ushort)(o + 2), (ushort)(o + 3)]);
                }
            }
        }

        var normal = lying ? Vector3.UnitY : Vector3.UnitZ;
        var normals = Enumerable.Repeat(normal, pos.Count).ToArray();
        var uvs = pos.Select(p => new Vector2(p.X + 0.5f, 0.5f - (lying ? -p.Z : p.Y))).ToArray();
        return new Mesh([.. pos], normals, uvs, [.. idx]);
    }

    /// <summary>An unlit material of one colour, drawn from both sides.</summary>
    public static MeshRenderer Flat(Mesh mesh, Color4 color, string name) =>
        new(mesh, new Material(name) { Color = color, Lit = false }) { DoubleSided = true };
}

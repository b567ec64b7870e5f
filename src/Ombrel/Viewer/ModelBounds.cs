using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct ModelBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2f;

    public Vector3 Size => Max - Min;

    public ModelBounds Encapsulate(ModelBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public ModelBounds Offset(Vector3 by) => new(Min + by, Max + by);

    /// <summary>
    /// The world box that holds the origin and every renderer of the object and its descendants. Starting from
    /// the origin is deliberate: a model wholly above the ground keeps min.y = 0 and is not lowered onto it.
    /// </summary>
    public static ModelBounds GetBounds(SceneObject? go)
    {
        var box = new ModelBounds(Vector3.Zero, Vector3.Zero);
        if (go is null)
        {
            return box;
        }

        foreach (var obj in go.SelfAndDescendants())
        {
            if (obj.Renderer is { Mesh.Positions.Length: > 0 } renderer)
            {
                box = box.Encapsulate(WorldBounds(renderer.Mesh, obj.Transform.WorldMatrix));
            }
        }

        return box;
    }

    /// <summary>The world box of a mesh's own box, through the object's transform (its eight corners).</summary>
    private static ModelBounds WorldBounds(Mesh mesh, Matrix4x4 world)
    {
        var (lo, hi) = mesh.Bounds();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new ModelBounds(min, max);
    }
}

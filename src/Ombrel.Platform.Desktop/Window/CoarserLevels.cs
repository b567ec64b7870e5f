using System.Runtime.CompilerServices;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// Makes a model's coarser copies (<see cref="MeshSimplifier"/>) the first time one of its dense meshes is drawn
/// far smaller than its triangles: in the background, for all the meshes of its topmost object at once (one grid for
/// the model), and only for models that need them, so that an import's memory is not spent on them. A model still
/// being built asks again as meshes arrive; the copies of the latest request win.
/// </summary>
internal sealed class CoarserLevels
{
    // Weak: a model gone from the scene is forgotten with it. The value counts the meshes last asked for.
    private readonly ConditionalWeakTable<SceneObject, StrongBox<int>> _asked = [];

    /// <summary>Asks for the copies of the model that <paramref name="obj"/> belongs to, unless asked for these meshes already.</summary>
    public void Request(SceneObject obj)
    {
        var top = obj;
        while (top.Parent is { } parent)
        {
            top = parent;
        }

        var meshes = top.SelfAndDescendants().Select(o => o.Renderer?.Mesh).OfType<Mesh>().Distinct().ToList();
        var asked = _asked.GetOrCreateValue(top);
        if (meshes.Count <= Volatile.Read(ref asked.Value))
        {
            return;
        }

        Volatile.Write(ref asked.Value, meshes.Count);
        _ = Task.Run(() =>
        {
            var dense = meshes.Where(m => m.TriangleCount >= MeshSimplifier.MinTriangles).ToList();
            var levels = MeshSimplifier.Levels(dense, MeshSimplifier.CellSize(dense));
            lock (asked)
            {
                if (Volatile.Read(ref asked.Value) != meshes.Count)
                {
                    return;
                }

                for (var i = 0; i < dense.Count; i++)
                {
                    dense[i].Coarser = levels[i];
                }
            }
        });
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// Makes a model's coarser copies (<see cref="MeshSimplifier"/>) the first time one of its meshes is drawn with
/// triangles smaller than the pixels it covers: in the background, for all the meshes of the model at once, and only
/// for models that need them, so that an import's memory is not spent on them. The model is the set of meshes under
/// the same topmost object drawn with the same world matrix (an imported model's meshes all sit at its root, the
/// marks and discs around it do not). A model still being built asks again as its meshes arrive; the copies of the
/// latest request win.
/// </summary>
internal sealed class CoarserLevels
{
    // Weak, both: a model or a mesh gone from the scene is forgotten with it, and not kept alive by being known.
    private readonly ConditionalWeakTable<SceneObject, Model> _models = [];

    // The meshes under a top when it was last looked at.
    private readonly ConditionalWeakTable<Mesh, Model> _seen = [];

    /// <summary>
    /// Looks at a mesh about to be drawn without coarser copies: asks for its model's copies when it is
    /// <paramref name="dense"/> for the pixels it covers, or when it is new to a model that has them already.
    /// </summary>
    public void Consider(SceneObject obj, Matrix4x4 world, bool dense)
    {
        var mesh = obj.Renderer!.Mesh;
        var top = obj;
        while (top.Parent is { } parent)
        {
            top = parent;
        }

        var known = _models.TryGetValue(top, out var model);
        if ((known && _seen.TryGetValue(mesh, out _)) || (!known && !dense))
        {
            return;
        }

        model ??= _models.GetOrCreateValue(top);
        var drawn = top.SelfAndDescendants().Where(o => o.Renderer is not null).ToList();
        foreach (var o in drawn)
        {
            _seen.AddOrUpdate(o.Renderer!.Mesh, model);
        }

        var meshes = drawn.Where(o => o.Transform.WorldMatrix == world).Select(o => o.Renderer!.Mesh).Distinct().ToList();
        if (meshes.Sum(m => (long)m.TriangleCount) < MeshSimplifier.MinTriangles)
        {
            return;
        }

        // The copies of a model still being built are made again as its meshes come: the older work is dropped.
        model.Latest.Cancel();
        var latest = model.Latest = new CancellationTokenSource();
        var cancel = latest.Token;
        _ = Task.Run(() =>
        {
            try
            {
                var levels = MeshSimplifier.Levels(meshes, cancel);
                lock (model)
                {
                    if (cancel.IsCancellationRequested)
                    {
                        return;
                    }

                    for (var i = 0; i < meshes.Count; i++)
                    {
                        meshes[i].Coarser = levels[i];
                    }
                }
            }
            catch (OperationCanceledException)
            {
                // A newer request for the model took over.
            }
        });
    }

    private sealed class Model
    {
        /// <summary>Cancels the latest request's work; replaced on the frame loop only.</summary>
        public CancellationTokenSource Latest { get; set; } = new();
    }
}

/*
 * Parses files on a worker task and creates scene objects only back in the routine. Start launches
 * Load, which waits for the task, builds the objects under Owner and then re-hangs the lid on a
 * hinge object placed from MeshBounds. The CoffreCouvercle added to that hinge does the turning,
 * so the hinge's position decides the axis the lid swings about.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.ObjImport;
using Ombrel.Platform.Resources;

namespace Ombrel.Chest;

/// <summary>
/// Loads the app's chest model (assets/models/coffre, made by scripts/make-models.py) off the frame loop, hangs it
/// under its object and puts the lid ("Couvercle") on a hinge at its back lower edge.
/// </summary>
public sealed class ChestModel(string folder) : Behaviour
{
    public const string LidName = "Couvercle";

    public SceneObject? Model { get; private set; }

    public CoffreCouvercle? Lid { get; private set; }

    /// <summary>
    /// While this is false and Model is null, loading is still under way; a failed load leaves
    /// Model and Lid null.
    /// </summary>
    public bool Failed { get; private set; }

    public override void Start() => StartRoutine(Load());

    private IEnumerable<Wait> Load()
    {
        ObjModel? model = null;
        IReadOnlyList<MaterialDescription> materials = [];
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        var decoder = Engine.Services.ImageDecoder;
        // The lambda fills the captured locals, and the routine reads them only after waiting for
        // the task. An image that does not decode is left out of textures and does not fail the
        // load.
        var read = Task.Run(() =>
        {
            materials = ObjImporter.ParseMaterialLibrary(File.ReadAllText(Path.Combine(folder, "coffre.mtl")));
            foreach (var texture in materials.Select(m => m.DiffuseTexture).OfType<string>().Distinct())
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, texture));
                if (decoder.Decode(bytes, texture) is { } decoded)
                {
                    textures[texture] = decoded;
                }
            }

            model = ObjImporter.Load(File.ReadAllBytes(Path.Combine(folder, "coffre.obj")), materials, new ObjImportOptions());
        });
        yield return Wait.For(read);

        // A missing file faults the task, whose exception wraps the real one, hence InnerException
        // below; a parse problem arrives in model.Error instead.
        if (read.IsFaulted || model is null || model.Error is not null)
        {
            Failed = true;
            Engine.Log.Write("chest model not loaded from " + folder + ": " + (read.Exception?.InnerException?.Message ?? model?.Error ?? "no model"));
            yield break;
        }

        var root = new ObjSceneBuilder(Scene, model, materials, textures).BuildAll();
        if (root is null)
        {
            Failed = true;
            yield break;
        }

        root.SetParent(Owner);
        Model = root;
        if (root.Children.FirstOrDefault(c => c.Name == LidName) is { } lid)
        {
            var (min, max) = MeshBounds(lid);
            var hinge = root.AddChild("Charniere");
            hinge.Transform.LocalPosition = new Vector3((min.X + max.X) / 2f, min.Y, min.Z);
            lid.SetParent(hinge);
            // Cancels the hinge's offset so the closed lid does not shift: a hinge at (0, 0.6,
            // -0.4) puts the lid at (0, -0.6, 0.4), which sum to zero.
            lid.Transform.LocalPosition = -hinge.Transform.LocalPosition;
            Lid = hinge.AddBehaviour(new CoffreCouvercle());
        }
    }

    // The lid's own box in model space: the model is not moved yet.
    private static (Vector3 Min, Vector3 Max) MeshBounds(SceneObject obj)
    {
        // The bounds start inverted so the first mesh replaces them. If no mesh has positions,
        // min.X stays above max.X and the result is a zero box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var o in obj.SelfAndDescendants())
        {
            if (o.Renderer is { Mesh.Positions.Length: > 0 } r)
            {
                var (lo, hi) = r.Mesh.Bounds();
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
            }
        }

        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}

using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// Turns an <see cref="ObjModel"/> into scene objects on the frame loop, a few meshes per <see cref="Step"/> so
/// that a large model spreads over frames. The root sits at the origin: it is the model's only object, or an
/// empty object with one child per object when there are several.
/// </summary>
public sealed class ObjSceneBuilder
{
    private readonly Scene _scene;
    private readonly ObjModel _model;
    private readonly Dictionary<string, MaterialDescription> _descriptions = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, Texture2D>? _textures;
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly IEnumerator<bool> _work;

    public ObjSceneBuilder(Scene scene, ObjModel model, IReadOnlyList<MaterialDescription>? materials, IReadOnlyDictionary<string, Texture2D>? textures)
    {
        _scene = scene;
        _model = model;
        _textures = textures;
        foreach (var m in materials ?? [])
        {
            // The first block of a name wins, as it does for the mesh maker's texture options.
            _descriptions.TryAdd(m.Name, m);
        }

        MeshCount = model.MeshCount;
        _work = Work().GetEnumerator();
    }

    /// <summary>The model's root, created by the first step; null for a model without geometry.</summary>
    public SceneObject? Root { get; private set; }

    public int MeshCount { get; }

    public int MeshesBuilt { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Builds up to <paramref name="meshes"/> more meshes; false once the whole model is built.</summary>
    public bool Step(int meshes)
    {
        for (var i = 0; i < Math.Max(1, meshes) && !IsDone; i++)
        {
            IsDone = !_work.MoveNext();
        }

        return !IsDone;
    }

    public SceneObject? BuildAll()
    {
        while (Step(int.MaxValue))
        {
        }

        return Root;
    }

    private IEnumerable<bool> Work()
    {
        if (_model.IsEmpty)
        {
            yield break;
        }

        var several = _model.Objects.Count > 1;
        Root = _scene.CreateObject(_model.RootName);
        foreach (var obj in _model.Objects)
        {
            var holder = several ? Root.AddChild(obj.Name) : Root;
            foreach (var group in obj.Parts.GroupBy(p => p.Group))
            {
                var parent = group.Key is { } name ? holder.AddChild(name) : holder;
                var parts = group.ToList();
                var counts = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var part in parts)
                {
                    var target = parent;
                    if (parts.Count > 1)
                    {
                        var label = part.Material.Length > 0 ? part.Material : "mesh";
                        counts[label] = counts.GetValueOrDefault(label) + 1;
                        target = parent.AddChild(counts[label] == 1 ? label : label + "_" + counts[label]);
                    }

                    target.Renderer = new MeshRenderer(new Mesh(part.Positions, part.Normals, part.Uvs, part.Indices), MaterialFor(part.Material));
                    MeshesBuilt++;
                    yield return true;
                }
            }
        }
    }

    /// <summary>One shared material per name; a name the library lacks gets a plain white one.</summary>
    private Material MaterialFor(string name)
    {
        if (_materials.TryGetValue(name, out var material))
        {
            return material;
        }

        material = new Material(name.Length > 0 ? name : "default") { Lit = true };
        if (_descriptions.TryGetValue(name, out var d))
        {
            material.Color = d.Color;
            if (d.DiffuseTexture is { } file && _textures is not null && _textures.TryGetValue(file, out var texture))
            {
                material.MainTexture = texture;
            }
        }

        _materials[name] = material;
        return material;
    }
}

using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Engine;

/// <summary>
/// The meshes and textures of the objects destroyed during a frame, and of a scene that ended: a host that keeps
/// copies of its own (GPU buffers) frees them once the frame is drawn, rather than when they have gone unused for a
/// while. Emptied at each frame's end, so a host that does not read it holds nothing through it.
/// </summary>
public sealed class ReleasedResources
{
    private readonly List<Mesh> _meshes = [];
    private readonly List<Texture2D> _textures = [];

    public IReadOnlyList<Mesh> Meshes => _meshes;

    public IReadOnlyList<Texture2D> Textures => _textures;

    /// <summary>What their arrays take on the CPU side (coarser copies included), about.</summary>
    public long Bytes => _meshes.Count == 0 && _textures.Count == 0 ? 0 :
        _meshes.Distinct().SelectMany(m => m.Coarser.Meshes.Prepend(m)).Sum(m => ((long)m.Positions.Length * 32) + ((long)m.Indices.Length * sizeof(ushort)))
        + _textures.Distinct().Sum(t => (long)(t.Pixels?.Length ?? 0));

    internal void Add(SceneObject obj)
    {
        if (obj.Renderer is not { } renderer)
        {
            return;
        }

        _meshes.Add(renderer.Mesh);
        if (renderer.Material.MainTexture is { } texture)
        {
            _textures.Add(texture);
        }
    }

    internal void Clear()
    {
        _meshes.Clear();
        _textures.Clear();
    }
}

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

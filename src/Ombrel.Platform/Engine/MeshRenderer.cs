namespace Ombrel.Platform.Engine;

/// <summary>Draws one mesh with one material at the object's transform.</summary>
public sealed class MeshRenderer(Mesh mesh, Material material)
{
    public Mesh Mesh { get; set; } = mesh;

    public Material Material { get; set; } = material;

    /// <summary>Drawn as seen from both sides (the renderer culls back faces otherwise).</summary>
    public bool DoubleSided { get; set; }
}

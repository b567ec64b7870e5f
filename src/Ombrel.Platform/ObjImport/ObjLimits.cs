namespace Ombrel.Platform.ObjImport;

/// <summary>Hard caps that keep a hostile or absurd OBJ from eating the device's memory; past them nothing is built.</summary>
public sealed record ObjLimits
{
    public static readonly ObjLimits Default = new();

    /// <summary>Most positions (and, separately, texture coordinates and normals) a model may declare.</summary>
    public int MaxVertices { get; init; } = 10_000_000;

    /// <summary>Most triangles after polygons are split into triangles.</summary>
    public long MaxTriangles { get; init; } = 20_000_000;
}

using System.Numerics;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// One mesh of at most 65,535 vertices with one material. <see cref="Group"/> is set when groups become objects
/// of their own. Texture coordinates are in the engine's convention (v down from the top of the picture).
/// </summary>
public sealed record ObjMeshPart(string? Group, string Material, Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices);

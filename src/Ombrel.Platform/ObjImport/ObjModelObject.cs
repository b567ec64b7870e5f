namespace Ombrel.Platform.ObjImport;

/// <summary>One object of a model ("o" statement, or the geometry before the first one) and its meshes.</summary>
public sealed record ObjModelObject(string Name, IReadOnlyList<ObjMeshPart> Parts);

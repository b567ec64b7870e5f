namespace Ombrel.Platform.ObjImport;

/// <summary>What the statements before a face set: its object (index into the object names), group, material, smoothing.</summary>
public sealed record ObjFaceState(int Object, string Group, string Material, bool Smooth);

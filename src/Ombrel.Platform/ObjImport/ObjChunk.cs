namespace Ombrel.Platform.ObjImport;

/// <summary>
/// What one slice of the OBJ text holds, before the slices are joined. Positive indices are already global;
/// negative ones are resolved against this slice's own counts and listed in <see cref="RelativeSlots"/> so the
/// join can add the counts of the slices before it. States name only what this slice changed (null: inherited).
/// </summary>
internal sealed class ObjChunk
{
    /// <summary>A slice with buffers of its own, sized for what it holds.</summary>
    public ObjChunk(ObjChunkSize size)
    {
        Positions = new(3 * size.Positions);
        TexCoords = new(2 * size.TexCoords);
        Normals = new(3 * size.Normals);
        Corners = new(ObjChunkWindows.CornerSlots(size));
    }

    /// <summary>A slice that fills its windows of the arrays shared by all slices.</summary>
    public ObjChunk(ObjChunkWindows windows, int slice)
    {
        Positions = windows.Positions.For(slice);
        TexCoords = windows.TexCoords.For(slice);
        Normals = windows.Normals.For(slice);
        Corners = windows.Corners.For(slice);
    }

    public GrowBuffer<float> Positions { get; }

    public GrowBuffer<float> TexCoords { get; }

    public GrowBuffer<float> Normals { get; }

    /// <summary>Three ints a corner: position, texture coordinate, normal (0-based; -1 absent, -2 invalid).</summary>
    public GrowBuffer<int> Corners { get; }

    public GrowBuffer<int> FaceCornerCounts { get; } = new(1024);

    public GrowBuffer<int> FaceStates { get; } = new(1024);

    /// <summary>Slots of <see cref="Corners"/> that hold a slice-relative index; slot mod 3 tells which count.</summary>
    public GrowBuffer<int> RelativeSlots { get; } = new(16);

    public List<LocalState> States { get; } = [new(null, null, null, null)];

    public List<string> ObjectNames { get; } = [];

    public List<string> MaterialLibraries { get; } = [];

    public long TriangleCount { get; set; }

    public int SkippedFaces { get; set; }

    public int BadNumbers { get; set; }

    public string? Error { get; set; }

    /// <summary>Object is an index into this slice's <see cref="ObjectNames"/>, or null when inherited.</summary>
    internal sealed record LocalState(int? Object, string? Group, string? Material, bool? Smooth);
}

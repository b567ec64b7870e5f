using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// One "newmtl" block of a material library: what the importer needs to make a material from it.
/// <see cref="DiffuseTexture"/> is the "map_Kd" file name exactly as written (the key of the texture table).
/// </summary>
public sealed record MaterialDescription(string Name)
{
    /// <summary>Kd, white when the library gives none.</summary>
    public Vector3 DiffuseColor { get; init; } = Vector3.One;

    /// <summary>From "d", or 1 − "Tr" when there is no "d"; 1 is opaque.</summary>
    public float Opacity { get; init; } = 1f;

    public string? DiffuseTexture { get; init; }

    /// <summary>The "-o" option of "map_Kd": added to the texture coordinates.</summary>
    public Vector2 TextureOffset { get; init; }

    /// <summary>The "-s" option of "map_Kd": multiplies the texture coordinates.</summary>
    public Vector2 TextureScale { get; init; } = Vector2.One;

    public bool HasTextureTransform => TextureOffset != Vector2.Zero || TextureScale != Vector2.One;

    public Color4 Color => new(DiffuseColor.X, DiffuseColor.Y, DiffuseColor.Z, Opacity);
}

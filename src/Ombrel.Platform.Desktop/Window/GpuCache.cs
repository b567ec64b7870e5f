using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Ombrel.Platform.Engine.Mesh;
using EngineTexture = Ombrel.Platform.Resources.Texture2D;
using MeshSimplifier = Ombrel.Platform.Engine.MeshSimplifier;
using ReleasedResources = Ombrel.Platform.Engine.ReleasedResources;
using TextureLayout = Ombrel.Platform.Resources.TextureLayout;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// Textures and meshes on the GPU for the engine's CPU-side ones, uploaded on first draw, re-uploaded when a
/// texture's version changes, and freed once unused for a while.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int UnusedFrames = 180;
    private readonly Dictionary<EngineTexture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Meshes held on the GPU now.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>Textures held on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    public void NextFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (key, e) in _textures.Where(p => _frame - p.Value.LastUsed > UnusedFrames).ToList())
        {
            Raylib.UnloadTexture(e.Texture);
            _textures.Remove(key);
        }

        foreach (var (key, e) in _meshes.Where(p => _frame - p.Value.LastUsed > UnusedFrames).ToList())
        {
            Raylib.UnloadMesh(e.Mesh);
            key.HostHandle = null;
            _meshes.Remove(key);
        }
    }

    /// <summary>
    /// Frees what the engine let go of this frame (destroyed objects' meshes, their coarser copies and textures) at
    /// once. One that is still drawn elsewhere is uploaded again when next drawn.
    /// </summary>
    public void Release(ReleasedResources released)
    {
        foreach (var mesh in released.Meshes)
        {
            Unload(mesh);
            foreach (var coarser in mesh.Coarser.Meshes)
            {
                Unload(coarser);
            }
        }

        foreach (var texture in released.Textures)
        {
            if (_textures.Remove(texture, out var e))
            {
                Raylib.UnloadTexture(e.Texture);
            }
        }
    }

    /// <summary>
    /// The GPU texture, or null for a texture without pixels. A texture whose pixels change (camera, video) is
    /// updated in place while its size and layout stay; it then goes without mipmaps, which would cost a pass over
    /// the whole picture on every update.
    /// </summary>
    public Texture2D? Texture(EngineTexture texture)
    {
        if (texture.Pixels is null)
        {
            return null;
        }

        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                if (e.Layout == texture.Layout && e.Width == texture.Width && e.Height == texture.Height)
                {
                    Update(e.Texture, texture);
                    if (!e.Streamed && !texture.SharpPixels)
                    {
                        Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
                    }
                }
                else
                {
                    Raylib.UnloadTexture(e.Texture);
                    e = e with { Texture = Upload(texture, streamed: true), Layout = texture.Layout, Width = texture.Width, Height = texture.Height };
                }

                e = e with { Streamed = true };
            }

            _textures[texture] = e with { Version = texture.Version, LastUsed = _frame };
            return e.Texture;
        }

        // A texture already past its first version is one that changes: no mipmaps from the start.
        var streamed = texture.Version > 0;
        var t = Upload(texture, streamed);
        _textures[texture] = new Entry(t, texture.Version, texture.Layout, texture.Width, texture.Height, streamed, _frame);
        return t;
    }

    /// <summary>
    /// The GPU mesh, the sphere that holds it (for culling) and the cell its first coarser copy would have on its
    /// own (<see cref="MeshSimplifier.CellSize"/>, to judge whether it needs copies), as they were when it was uploaded.
    /// </summary>
    public (Mesh Mesh, Vector3 Centre, float Radius, float FirstCell) Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            _meshes[mesh] = e with { LastUsed = _frame };
            return (e.Mesh, e.Centre, e.Radius, e.FirstCell);
        }

        var m = new Mesh(mesh.Positions.Length, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        // The engine's arrays are laid out as raylib's: three floats a position and a normal, two a coordinate.
        MemoryMarshal.Cast<Vector3, float>(mesh.Positions).CopyTo(m.VerticesAs<float>());
        MemoryMarshal.Cast<Vector3, float>(mesh.Normals).CopyTo(m.NormalsAs<float>());
        MemoryMarshal.Cast<Vector2, float>(mesh.Uvs).CopyTo(m.TexCoordsAs<float>());
        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        mesh.HostHandle = m;
        var (min, max) = mesh.Bounds();
        var centre = (min + max) / 2;
        var entry = new MeshEntry(m, centre, Vector3.Distance(min, max) / 2, MeshSimplifier.CellSize([mesh]), _frame);
        _meshes[mesh] = entry;
        return (m, entry.Centre, entry.Radius, entry.FirstCell);
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        foreach (var (key, e) in _meshes)
        {
            Raylib.UnloadMesh(e.Mesh);
            key.HostHandle = null;
        }

        _textures.Clear();
        _meshes.Clear();
    }

    private void Unload(EngineMesh mesh)
    {
        if (_meshes.Remove(mesh, out var e))
        {
            Raylib.UnloadMesh(e.Mesh);
            mesh.HostHandle = null;
        }
    }

    private static Texture2D Upload(EngineTexture texture, bool streamed)
    {
        var (width, format) = GpuLayout(texture);
        fixed (byte* p = texture.Pixels)
        {
            // The engine's buffer is read where it lies: no CPU-side copy or conversion.
            var image = new Image { Data = p, Width = width, Height = texture.Height, Mipmaps = 1, Format = format };
            var t = Raylib.LoadTextureFromImage(image);
            if (texture.Layout == TextureLayout.Yuyv || texture.SharpPixels)
            {
                // YUYV: the shader reads whole texels and interpolates itself. Sharp pixels stay square.
                Raylib.SetTextureFilter(t, TextureFilter.Point);
            }
            else if (streamed)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            }
            else
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            }

            return t;
        }
    }

    private static void Update(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            Raylib.UpdateTexture(gpu, p);
        }
    }

    /// <summary>
    /// The GPU texture's width and format for a layout: YUYV goes up as RGBA texels of two pixels each
    /// (Y0, U, Y1, V), converted by the background shader.
    /// </summary>
    private static (int Width, PixelFormat Format) GpuLayout(EngineTexture texture) => texture.Layout switch
    {
        TextureLayout.Grey8 => (texture.Width, PixelFormat.UncompressedGrayscale),
        TextureLayout.Rgb8 => (texture.Width, PixelFormat.UncompressedR8G8B8),
        TextureLayout.Yuyv => (texture.Width / 2, PixelFormat.UncompressedR8G8B8A8),
        _ => (texture.Width, PixelFormat.UncompressedR8G8B8A8),
    };

    private sealed record Entry(Texture2D Texture, int Version, TextureLayout Layout, int Width, int Height, bool Streamed, long LastUsed);

    private sealed record MeshEntry(Mesh Mesh, Vector3 Centre, float Radius, float FirstCell, long LastUsed);
}

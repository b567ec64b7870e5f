using Raylib_cs;
using EngineMesh = Ombrel.Platform.Engine.Mesh;
using EngineTexture = Ombrel.Platform.Resources.Texture2D;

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

    /// <summary>The GPU texture, or null for a texture without pixels.</summary>
    public Texture2D? Texture(EngineTexture texture)
    {
        if (texture.Rgba is not { } px)
        {
            return null;
        }

        if (_textures.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                if (e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    fixed (byte* p = px)
                    {
                        Raylib.UpdateTexture(e.Texture, p);
                    }

                    if (!texture.SharpPixels)
                    {
                        var updated = e.Texture;
                        Raylib.GenTextureMipmaps(ref updated);
                    }
                }
                else
                {
                    Raylib.UnloadTexture(e.Texture);
                    e = e with { Texture = Upload(texture) };
                }
            }

            _textures[texture] = e with { Version = texture.Version, LastUsed = _frame };
            return e.Texture;
        }

        var t = Upload(texture);
        _textures[texture] = new Entry(t, texture.Version, _frame);
        return t;
    }

    public Mesh Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            _meshes[mesh] = e with { LastUsed = _frame };
            return e.Mesh;
        }

        var m = new Mesh(mesh.Positions.Length, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var uv = m.TexCoordsAs<float>();
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            v[i * 3] = mesh.Positions[i].X;
            v[(i * 3) + 1] = mesh.Positions[i].Y;
            v[(i * 3) + 2] = mesh.Positions[i].Z;
            n[i * 3] = mesh.Normals[i].X;
            n[(i * 3) + 1] = mesh.Normals[i].Y;
            n[(i * 3) + 2] = mesh.Normals[i].Z;
            uv[i * 2] = mesh.Uvs[i].X;
            uv[(i * 2) + 1] = mesh.Uvs[i].Y;
        }

        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        mesh.HostHandle = m;
        _meshes[mesh] = new MeshEntry(m, _frame);
        return m;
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

    private static Texture2D Upload(EngineTexture texture)
    {
        var image = Media.ImageConversion.ToImage(texture);
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.SharpPixels)
        {
            Raylib.SetTextureFilter(t, TextureFilter.Point);
            return t;
        }

        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        return t;
    }

    private sealed record Entry(Texture2D Texture, int Version, long LastUsed);

    private sealed record MeshEntry(Mesh Mesh, long LastUsed);
}

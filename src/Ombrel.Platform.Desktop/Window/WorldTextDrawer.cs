using System.Numerics;
using Ombrel.Platform.Engine;
using Raylib_cs;
using EngineMesh = Ombrel.Platform.Engine.Mesh;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// Text written in the scene (a <see cref="TextRenderer"/> with a line height): each text is laid out once into a
/// texture of its own, redone only when its text, font or colour changes, and drawn as a quad in the object's x–y
/// plane, so that walls and distance treat it as they treat any surface.
/// </summary>
internal sealed class WorldTextDrawer(FontSet fonts) : IDisposable
{
    private const int PixelsPerLine = 64;
    private const int FontPixels = 50;
    private const int MaxTextureSide = 4096;

    /// <summary>A unit quad facing +z; its texture coordinates are upside down, as render textures are.</summary>
    private static readonly EngineMesh Quad = new(
        [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        [0, 1, 2, 0, 2, 3]);

    private readonly Dictionary<TextRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public static EngineMesh QuadMesh => Quad;

    /// <summary>Lays out the texts that changed; call outside the 3D pass. Texts no longer in the scene are freed.</summary>
    public IReadOnlyList<(Matrix4x4 World, Texture2D Texture)> Prepare(IEnumerable<SceneObject> objects)
    {
        var drawn = new List<(Matrix4x4, Texture2D)>();
        var seen = new HashSet<TextRenderer>(ReferenceEqualityComparer.Instance);
        foreach (var obj in objects)
        {
            if (obj.Text is not { LineHeight: { } lineHeight } text || text.Text.Length == 0 || !(lineHeight > 0f))
            {
                continue;
            }

            seen.Add(text);
            var key = (text.Text, text.Font, text.Color, text.WrapWidth / lineHeight);
            if (!_entries.TryGetValue(text, out var entry) || entry.Key != key)
            {
                if (entry is not null)
                {
                    Raylib.UnloadRenderTexture(entry.Target);
                }

                entry = Render(text, key);
                _entries[text] = entry;
            }

            var size = new Vector3(entry.Width / (float)PixelsPerLine * lineHeight, entry.Height / (float)PixelsPerLine * lineHeight, 1f);
            drawn.Add((Matrix4x4.CreateScale(size) * obj.Transform.WorldMatrix, entry.Target.Texture));
        }

        foreach (var gone in _entries.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            Raylib.UnloadRenderTexture(_entries[gone].Target);
            _entries.Remove(gone);
        }

        return drawn;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            Raylib.UnloadRenderTexture(e.Target);
        }

        _entries.Clear();
    }

    private Entry Render(TextRenderer text, (string, string, Color4, float WrapLines) key)
    {
        var font = fonts.Get(text.Font, FontPixels);
        var wrap = float.IsFinite(key.WrapLines) ? Math.Clamp(key.WrapLines * PixelsPerLine, PixelsPerLine, MaxTextureSide) : MaxTextureSide;
        var lines = Wrap(text.Text, font, wrap);
        var width = (int)Math.Clamp(MathF.Ceiling(lines.Max(l => Raylib.MeasureTextEx(font, l, FontPixels, 0f).X)) + 4, 4, MaxTextureSide);
        var height = Math.Clamp(lines.Count * PixelsPerLine, PixelsPerLine, MaxTextureSide);
        var target = Raylib.LoadRenderTexture(width, height);
        var ink = SceneDrawer.ToColor(text.Color);
        Raylib.BeginTextureMode(target);
        // The ink's own colour at no opacity, so that filtering at the glyphs' edges does not darken them.
        Raylib.ClearBackground(new Color(ink.R, ink.G, ink.B, (byte)0));
        for (var i = 0; i < lines.Count; i++)
        {
            Raylib.DrawTextEx(font, lines[i], new Vector2(2f, (i * PixelsPerLine) + ((PixelsPerLine - FontPixels) / 2f)), FontPixels, 0f, ink);
        }

        Raylib.EndTextureMode();
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        return new Entry(key, target, width, height);
    }

    /// <summary>Breaks each line of the text at spaces so that no line runs wider than the width, in pixels.</summary>
    private static List<string> Wrap(string text, Font font, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, FontPixels, 0f).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    private sealed record Entry((string, string, Color4, float) Key, RenderTexture2D Target, int Width, int Height);
}

using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Viewer;

/// <summary>
/// What the viewer's room is made of, drawn in memory: a lawn of soft tiles to stand the model on, a sky dome that
/// fades from blue overhead to a pale haze at the horizon, and a soft round shadow under the model.
/// </summary>
public static class ViewerRoom
{
    /// <summary>Side of the square ground, in scene units; the dome's radius is larger so that its corners stay inside.</summary>
    public const float GroundSize = 400f;

    public const float DomeRadius = 320f;

    public static readonly Color4 Haze = Color4.FromRgb(0xDCE8F2);

    /// <summary>The palette for models without a material library.</summary>
    public static readonly IReadOnlyList<Color4> DemoColors =
        [Palette.PaperShade, Palette.Teal, Palette.Orange, Palette.Indigo, Palette.Green, Palette.Red];

    /// <summary>
    /// The room in a lit scene: the sky dome ("Ciel") and the lawn ("Sol"), with the haze as the clear colour, and
    /// the soft shadow ("Ombre") to lay under what stands in it.
    /// </summary>
    public static SceneObject AddTo(Scene scene)
    {
        scene.Lit = true;
        scene.ClearColor = Haze;
        var sky = scene.CreateObject("Ciel");
        sky.Transform.LocalScale = new Vector3(DomeRadius);
        sky.Renderer = new MeshRenderer(DomeMesh(), new Material("sky") { MainTexture = SkyTexture() }) { DoubleSided = true };
        var ground = scene.CreateObject("Sol");
        ground.Renderer = new MeshRenderer(GroundMesh(), new Material("ground") { MainTexture = GroundTexture(), Lit = true });
        var shadow = scene.CreateObject("Ombre");
        shadow.Renderer = new MeshRenderer(Primitives.Plane(), new Material("shadow") { MainTexture = ShadowTexture(), Color = Color4.White.WithAlpha(0.45f) });
        return shadow;
    }

    /// <summary>A square of ground facing up, its texture repeated once every two units.</summary>
    public static Mesh GroundMesh()
    {
        return Primitives.Plane(GroundSize, GroundSize, 0.5f);
    }

    /// <summary>Two by two tiles of lawn, each with a faint seam, so the eye reads distance and scale.</summary>
    public static Texture2D GroundTexture()
    {
        const int size = 128;
        var light = Color4.FromRgb(0x9CC48A);
        var dark = Color4.FromRgb(0x8BB67A);
        var seam = Color4.FromRgb(0x7DA66D);
        return PaintedTexture.Paint("ground", size, size, (x, y) =>
        {
            var tile = ((x / (size / 2)) + (y / (size / 2))) % 2 == 0 ? light : dark;
            var inTile = (x % (size / 2), y % (size / 2));
            return inTile.Item1 == 0 || inTile.Item2 == 0 ? seam : tile;
        });
    }

    /// <summary>A sphere seen from inside; its texture runs from the zenith (top row) to the nadir.</summary>
    public static Mesh DomeMesh(int rings = 24, int segments = 48)
    {
        var pos = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<ushort>();
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var polar = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var a = u * MathF.Tau;
                pos.Add(new Vector3(MathF.Sin(polar) * MathF.Cos(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a)));
                uvs.Add(new Vector2(u, v));
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)((r * (segments + 1)) + s);
                var b = (ushort)(a + segments + 1);
                idx.AddRange([a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1)]);
            }
        }

        var normals = pos.Select(p => -p).ToArray();
        return new Mesh([.. pos], normals, [.. uvs], [.. idx]);
    }

    /// <summary>Deep blue overhead, lighter towards the horizon, a pale haze below it where the ground ends.</summary>
    public static Texture2D SkyTexture()
    {
        const int height = 256;
        var zenith = Color4.FromRgb(0x3F7FCB);
        var horizon = Color4.FromRgb(0xBFD9EE);
        return PaintedTexture.Paint("sky", 4, height, (_, y) =>
        {
            var v = (y + 0.5f) / height;
            if (v >= 0.5f)
            {
                return Haze;
            }

            // Most of the change happens near the horizon, as in a clear sky.
            var t = MathF.Pow(v / 0.5f, 2.2f);
            return PaintedTexture.Mix(zenith, horizon, t);
        });
    }

    /// <summary>A dark spot fading out to its edge, laid under the model.</summary>
    public static Texture2D ShadowTexture()
    {
        const int size = 64;
        return PaintedTexture.Paint("shadow", size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            // Dark under the model, fading out over the outer half.
            var a = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
            return new Color4(0.1f, 0.12f, 0.1f, a * a * (3f - (2f * a)));
        });
    }

    /// <summary>The default surface of a model without materials: a light, faintly grained white.</summary>
    public static Texture2D DefaultModelTexture()
    {
        const int size = 32;
        return PaintedTexture.Paint("default model texture", size, size, (x, y) =>
            ((x * 7) + (y * 13)) % 5 == 0 ? new Color4(0.93f, 0.93f, 0.95f) : Color4.White);
    }
}

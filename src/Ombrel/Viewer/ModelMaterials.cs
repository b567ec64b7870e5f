using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Viewer;

/// <summary>The viewer's default look for a model that came without a material library.</summary>
public static class ModelMaterials
{
    /// <summary>Gives the texture to every material of every renderer of the object and its descendants.</summary>
    public static void SetDftTextureInAllMaterials(SceneObject? go, Texture2D? texture)
    {
        if (go is null)
        {
            return;
        }

        foreach (var material in Materials(go))
        {
            material.MainTexture = texture;
        }
    }

    /// <summary>
    /// Colours the materials from the palette in walk order, counted across all renderers: material k gets
    /// colour k mod n, so a model with more materials than colours starts the palette again.
    /// </summary>
    public static void SetDftColorInAllMaterials(SceneObject? go, IReadOnlyList<Color4> demoColors)
    {
        if (go is null || demoColors.Count == 0)
        {
            return;
        }

        var k = 0;
        foreach (var material in Materials(go))
        {
            material.Color = demoColors[k % demoColors.Count];
            k++;
        }
    }

    private static IEnumerable<Material> Materials(SceneObject go) =>
        go.SelfAndDescendants().Where(o => o.Renderer is not null).Select(o => o.Renderer!.Material);
}

using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>What the loading indicators share: showing through the material's alpha, turning and pulsing.</summary>
public static class Indicator
{
    /// <summary>Sets the alpha of the renderer's material colour, leaving red, green and blue as they are.</summary>
    public static void SetAlpha(MeshRenderer? renderer, float alpha)
    {
        if (renderer is not null)
        {
            renderer.Material.Color = renderer.Material.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The swing between min and max, once a second: min + (max − min)·(sin 2πt + 1)/2.</summary>
    public static float Pulse(double seconds, float min, float max) =>
        min + ((max - min) * (float)((Math.Sin(2 * Math.PI * seconds) + 1) / 2));

    /// <summary>The scale of a flat disc whose diameter breathes with the pulse.</summary>
    public static Vector3 DiscScale(float l) => new(0.3f * l, 0.01f * l, 0.3f * l);
}

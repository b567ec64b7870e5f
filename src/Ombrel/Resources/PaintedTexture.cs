using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Resources;

/// <summary>Textures of the 3D rooms, painted in memory pixel by pixel from a colour function.</summary>
public static class PaintedTexture
{
    public static Texture2D Paint(string name, int width, int height, Func<int, int, Color4> colour)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = colour(x, y).ToBytes();
                var i = ((y * width) + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        }

        return new Texture2D(name, width, height, px);
    }

    /// <summary>From a (t = 0) to b (t = 1), alpha included.</summary>
    public static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}

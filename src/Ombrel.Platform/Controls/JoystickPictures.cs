using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Controls;

/// <summary>The joystick's round pictures, drawn once in memory: a soft-edged disc with a brighter rim.</summary>
internal static class JoystickPictures
{
    public static Texture2D Disc(string name, int size, float fill, float rim)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) / r;
                // One pixel of anti-aliasing at the edge, a rim band just inside it.
                var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                var alpha = (d > 0.86f ? rim : fill) * edge;
                var i = ((y * size) + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return new Texture2D(name, size, size, px);
    }
}

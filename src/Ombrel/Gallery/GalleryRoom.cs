using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Gallery;

/// <summary>
/// What the gallery is made of, painted in memory: an oak parquet, warm white walls with a skirting and a cornice,
/// glowing ceiling panels, the marks of the sound zones on the floor, and the empty canvas a frame shows before
/// its picture arrives.
/// </summary>
public static class GalleryRoom
{
    public static readonly Color4 WallPaint = Color4.FromRgb(0xF1ECE2);
    public static readonly Color4 Moulding = Color4.FromRgb(0x4A3426);
    public static readonly Color4 Ceiling = Color4.FromRgb(0xE9E6E0);
    public static readonly Color4 Card = Color4.FromRgb(0xFBF9F4);
    public static readonly Color4 CardInk = Color4.FromRgb(0x2A2520);
    public static readonly Color4 Banner = Color4.FromRgb(0x23265A);

    /// <summary>Planks a fifth of a unit wide, their ends staggered, each with its own shade of oak.</summary>
    public static Texture2D Parquet()
    {
        const int size = 256;
        const int plank = size / 8;
        var light = Color4.FromRgb(0xC89B6A);
        var dark = Color4.FromRgb(0xA97C4F);
        return PaintedTexture.Paint("parquet", size, size, (x, y) =>
        {
            var row = y / plank;
            var shift = row * 97 % size;
            var along = (x + shift) % size;
            var board = along / (size / 2);
            var shade = Hash((row * 31) + (board * 7)) * 0.8f;
            // Fine grain along the plank, a dark seam between planks.
            var grain = 0.06f * MathF.Sin((along * 0.35f) + (row * 1.7f) + (MathF.Sin(along * 0.05f) * 3f));
            var colour = PaintedTexture.Mix(light, dark, Math.Clamp(shade + grain, 0f, 1f));
            var seam = y % plank == 0 || along % (size / 2) == 0;
            return seam ? PaintedTexture.Mix(colour, Color4.FromRgb(0x5C3F26), 0.6f) : colour;
        });
    }

    /// <summary>A wall from floor (bottom row) to ceiling: a dark skirting, the paint, a light cornice under the ceiling.</summary>
    public static Texture2D WallTexture()
    {
        const int height = 256;
        var skirting = Color4.FromRgb(0x5A4A3E);
        var cornice = Color4.FromRgb(0xFFFDF8);
        return PaintedTexture.Paint("wall", 4, height, (_, y) =>
        {
            var fromFloor = (height - 0.5f - y) / height;
            if (fromFloor < 0.035f)
            {
                return skirting;
            }

            if (fromFloor > 0.965f)
            {
                return cornice;
            }

            // A faint darkening towards the floor, as light falls from above.
            return PaintedTexture.Mix(PaintedTexture.Mix(WallPaint, Color4.FromRgb(0xD9D2C4), 0.35f), WallPaint, MathF.Sqrt(fromFloor));
        });
    }

    /// <summary>A light panel of the ceiling: bright in the middle, a soft rim, a thin frame.</summary>
    public static Texture2D CeilingLight()
    {
        const int size = 64;
        return PaintedTexture.Paint("ceiling light", size, size, (x, y) =>
        {
            var edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
            if (edge < 3)
            {
                return Color4.FromRgb(0xBDB8AE);
            }

            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            return PaintedTexture.Mix(Color4.White, Color4.FromRgb(0xFFF1D6), Math.Clamp(d, 0f, 1f));
        });
    }

    /// <summary>The mark of a sound zone on the floor: a ring and a dot, in the app's teal.</summary>
    public static Texture2D ZoneMark()
    {
        const int size = 128;
        var teal = Palette.Teal;
        return PaintedTexture.Paint("zone mark", size, size, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            var ring = Band(d, 0.82f, 0.96f);
            var inner = Band(d, 0.58f, 0.62f) * 0.7f;
            var dot = Band(d, -1f, 0.14f);
            var fill = d < 0.82f ? 0.16f : 0f;
            return teal.WithAlpha(Math.Max(Math.Max(ring, inner), Math.Max(dot, fill)));
        });
    }

    /// <summary>The card beside a frame: warm white with a thin grey rule inside its edge.</summary>
    public static Texture2D CardTexture()
    {
        const int width = 250;
        const int height = 210;
        var rule = Color4.FromRgb(0xC9C2B4);
        return PaintedTexture.Paint("card", width, height, (x, y) =>
        {
            var edge = Math.Min(Math.Min(x, y), Math.Min(width - 1 - x, height - 1 - y));
            return edge is 6 or 7 ? rule : Card;
        });
    }

    /// <summary>What a frame shows before its picture comes: a pale canvas with a faint weave.</summary>
    public static Texture2D EmptyCanvas()
    {
        const int size = 64;
        return PaintedTexture.Paint("empty canvas", size, size, (x, y) =>
            (x + y) % 4 == 0 ? Color4.FromRgb(0xE4DED2) : Color4.FromRgb(0xEEE9DF));
    }

    // One pixel of soft edge on each side of a band of the radius.
    private static float Band(float d, float from, float to)
    {
        const float soft = 0.02f;
        return Math.Clamp(Math.Min(d - from, to - d) / soft, 0f, 1f);
    }

    private static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 13;
        return (h % 1000) / 1000f;
    }
}

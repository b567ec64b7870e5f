using System.Numerics;
using Ombrel.Platform.Engine;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Pictures;

/// <summary>
/// A Raylib CPU image painted in picture pixels at a supersampling scale, so that edges come out smooth once the
/// image is reduced to its final size. Raylib's shape calls overwrite pixels (no blending, so a transparent colour
/// erases); only <see cref="Composite"/> and text blend. Shapes that must blend are drawn on a layer first.
/// </summary>
internal sealed class PictureCanvas : IDisposable
{
    private Image _image;

    public PictureCanvas(float width, float height, float scale, Color4 clear)
        : this(0f, 0f, width, height, scale, clear)
    {
    }

    // A canvas that covers only (x, y, width, height) of the picture: layers stay as small as what they hold,
    // since blending is the slow step of Raylib's image drawing.
    private PictureCanvas(float x, float y, float width, float height, float scale, Color4 clear)
    {
        OriginX = MathF.Floor(x * scale) / scale;
        OriginY = MathF.Floor(y * scale) / scale;
        Width = width + (x - OriginX);
        Height = height + (y - OriginY);
        Scale = scale;
        _image = Raylib.GenImageColor(Math.Max(1, (int)MathF.Ceiling(Width * scale)), Math.Max(1, (int)MathF.Ceiling(Height * scale)), ToColor(clear));
    }

    /// <summary>Where this canvas's top-left corner lies in the picture, in picture pixels.</summary>
    public float OriginX { get; }

    public float OriginY { get; }

    public float Width { get; }

    public float Height { get; }

    public float Scale { get; }

    public ref Image Image => ref _image;

    public void FillRect(float x, float y, float w, float h, Color4 color) =>
        Raylib.ImageDrawRectangleRec(ref _image, new Rectangle((x - OriginX) * Scale, (y - OriginY) * Scale, w * Scale, h * Scale), ToColor(color));

    public void FillCircle(float cx, float cy, float r, Color4 color) =>
        Raylib.ImageDrawCircleV(ref _image, new Vector2((cx - OriginX) * Scale, (cy - OriginY) * Scale), Math.Max(1, (int)MathF.Round(r * Scale)), ToColor(color));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 color) =>
        Raylib.ImageDrawTriangle(ref _image, ToPixels(a), ToPixels(b), ToPixels(c), ToColor(color));

    public void FillRoundRect(float x, float y, float w, float h, float r, Color4 color)
    {
        r = Math.Clamp(r, 0f, Math.Min(w, h) / 2f);
        FillRect(x + r, y, w - (2 * r), h, color);
        FillRect(x, y + r, w, h - (2 * r), color);
        FillCircle(x + r, y + r, r, color);
        FillCircle(x + w - r, y + r, r, color);
        FillCircle(x + r, y + h - r, r, color);
        FillCircle(x + w - r, y + h - r, r, color);
    }

    /// <summary>A straight stroke with round ends, drawn as a quad and two discs.</summary>
    public void Stroke(Vector2 a, Vector2 b, float thickness, Color4 color)
    {
        var along = b - a;
        if (along.LengthSquared() > 0f)
        {
            var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness / 2f);
            FillTriangle(a + n, a - n, b - n, color);
            FillTriangle(a + n, b - n, b + n, color);
        }

        FillCircle(a.X, a.Y, thickness / 2f, color);
        FillCircle(b.X, b.Y, thickness / 2f, color);
    }

    public void Polyline(float thickness, Color4 color, params Vector2[] points)
    {
        for (var i = 1; i < points.Length; i++)
        {
            Stroke(points[i - 1], points[i], thickness, color);
        }
    }

    /// <summary>A ring; erases its inside, so draw it before what sits within it.</summary>
    public void Ring(float cx, float cy, float r, float thickness, Color4 color)
    {
        FillCircle(cx, cy, r + (thickness / 2f), color);
        FillCircle(cx, cy, r - (thickness / 2f), Color4.Clear);
    }

    /// <summary>A vertical gradient clipped to a rounded rectangle.</summary>
    public void GradientRoundRect(float x, float y, float w, float h, float r, Color4 top, Color4 bottom)
    {
        using var mask = new PictureCanvas(x, y, w, h, Scale, Color4.White.WithAlpha(0f));
        mask.FillRoundRect(x, y, w, h, r, Color4.White);
        var at = ToPixels(new Vector2(mask.OriginX, mask.OriginY));
        BlendOver(mask.Image, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), top, bottom);
    }

    /// <summary>
    /// A soft shadow of a shape that lies within (x, y, w, h): painted at a quarter of the scale, blurred, grown
    /// back and blended under what follows.
    /// </summary>
    public void Shadow(float x, float y, float w, float h, Action<PictureCanvas, Color4> shape, float softness, Color4 color)
    {
        const float reduction = 4f;
        var margin = softness * 2.5f;
        using var small = new PictureCanvas(x - margin, y - margin, w + (2 * margin), h + (2 * margin), Scale / reduction, color.WithAlpha(0f));
        shape(small, color.WithAlpha(1f));
        Raylib.ImageBlurGaussian(ref small.Image, Math.Max(1, (int)MathF.Round(softness * Scale / reduction)));
        Raylib.ImageResize(ref small.Image, (int)MathF.Ceiling(small.Width * Scale), (int)MathF.Ceiling(small.Height * Scale));
        Blend(small.Image, small.OriginX, small.OriginY, color.A);
    }

    /// <summary>A radial pool of colour fading to nothing at radius r, blended over the picture.</summary>
    public void Glow(float cx, float cy, float r, Color4 color)
    {
        // Only the part of the pool that falls on the picture is grown from a small gradient.
        const int pool = 64;
        var corner = ToPixels(new Vector2(cx - r, cy - r));
        var side = 2 * r * Scale;
        var x0 = Math.Max(0f, corner.X);
        var y0 = Math.Max(0f, corner.Y);
        var x1 = Math.Min(_image.Width, corner.X + side);
        var y1 = Math.Min(_image.Height, corner.Y + side);
        if (x1 - x0 < 1f || y1 - y0 < 1f)
        {
            return;
        }

        var gradient = Raylib.GenImageGradientRadial(pool, pool, 0f, ToColor(color.WithAlpha(1f)), ToColor(color.WithAlpha(0f)));
        var k = pool / side;
        // Whole pixels only: ImageCrop sizes its buffer and its row loop differently for fractions.
        var cropX = Math.Clamp(MathF.Floor((x0 - corner.X) * k), 0f, pool - 1);
        var cropY = Math.Clamp(MathF.Floor((y0 - corner.Y) * k), 0f, pool - 1);
        var cropW = Math.Clamp(MathF.Ceiling((x1 - x0) * k), 1f, pool - cropX);
        var cropH = Math.Clamp(MathF.Ceiling((y1 - y0) * k), 1f, pool - cropY);
        Raylib.ImageCrop(ref gradient, new Rectangle(cropX, cropY, cropW, cropH));
        Raylib.ImageResize(ref gradient, (int)(x1 - x0), (int)(y1 - y0));
        var tint = Color4.White.WithAlpha(color.A);
        BlendOver(gradient, (int)x0, (int)y0, tint, tint);
        Raylib.UnloadImage(gradient);
    }

    /// <summary>A fresh transparent layer of the same size, to be blended back with <see cref="Composite"/>.</summary>
    public PictureCanvas Layer(Color4? clear = null) => new(OriginX, OriginY, Width, Height, Scale, clear ?? Color4.Clear);

    /// <summary>A transparent layer over part of the picture only.</summary>
    public PictureCanvas Layer(float x, float y, float w, float h, Color4? clear = null) => new(x, y, w, h, Scale, clear ?? Color4.Clear);

    public void Composite(PictureCanvas layer, float alpha = 1f) => Blend(layer.Image, layer.OriginX, layer.OriginY, alpha);

    /// <summary>Text with its top-left corner at (x, y), in a font already sized for this canvas.</summary>
    public void Text(string text, Font font, float x, float y, float size, Color4 color)
    {
        var line = Raylib.ImageTextEx(font, PictureFonts.Printable(text), MathF.Round(size * Scale), 0f, ToColor(Color4.White));
        var at = ToPixels(new Vector2(x, y));
        BlendOver(line, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), color, color);
        Raylib.UnloadImage(line);
    }

    /// <summary>Reduces the canvas to its picture size and copies the pixels out (RGBA8, top row first).</summary>
    public unsafe byte[] ToRgba(int width, int height)
    {
        if (_image.Width != width || _image.Height != height)
        {
            Raylib.ImageResize(ref _image, width, height);
        }

        var bytes = new byte[width * height * 4];
        new ReadOnlySpan<byte>(_image.Data, bytes.Length).CopyTo(bytes);
        return bytes;
    }

    public void Dispose() => Raylib.UnloadImage(_image);

    public static Color ToColor(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private void Blend(Image source, float x, float y, float alpha)
    {
        var at = ToPixels(new Vector2(x, y));
        var tint = Color4.White.WithAlpha(alpha);
        BlendOver(source, (int)MathF.Round(at.X), (int)MathF.Round(at.Y), tint, tint);
    }

    /// <summary>
    /// Blends an RGBA8 image over this one at (left, top), its channels multiplied by a tint that runs from
    /// <paramref name="tintTop"/> on its first row to <paramref name="tintBottom"/> on its last.
    /// Done here rather than with ImageDraw, whose per-pixel format dispatch made it the slowest step by far.
    /// </summary>
    private unsafe void BlendOver(Image source, int left, int top, Color4 tintTop, Color4 tintBottom)
    {
        var dst = (byte*)_image.Data;
        var src = (byte*)source.Data;
        var x0 = Math.Max(0, left);
        var x1 = Math.Min(_image.Width, left + source.Width);
        var y0 = Math.Max(0, top);
        var y1 = Math.Min(_image.Height, top + source.Height);
        for (var y = y0; y < y1; y++)
        {
            var t = source.Height > 1 ? (float)(y - top) / (source.Height - 1) : 0f;
            var (tr, tg, tb, ta) = Lerp(tintTop, tintBottom, t).ToBytes();
            var s = src + ((((y - top) * source.Width) + (x0 - left)) * 4);
            var d = dst + (((y * _image.Width) + x0) * 4);
            for (var xx = x0; xx < x1; xx++, s += 4, d += 4)
            {
                var sa = s[3] * ta / 255;
                if (sa == 0)
                {
                    continue;
                }

                var inv = 255 - sa;
                var da = d[3] * inv / 255;
                var oa = sa + da;
                d[0] = (byte)(((s[0] * tr / 255 * sa) + (d[0] * da)) / oa);
                d[1] = (byte)(((s[1] * tg / 255 * sa) + (d[1] * da)) / oa);
                d[2] = (byte)(((s[2] * tb / 255 * sa) + (d[2] * da)) / oa);
                d[3] = (byte)oa;
            }
        }
    }

    private static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private Vector2 ToPixels(Vector2 p) => new((p.X - OriginX) * Scale, (p.Y - OriginY) * Scale);
}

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
    {
        Width = width;
        Height = height;
        Scale = scale;
        _image = Raylib.GenImageColor(Math.Max(1, (int)MathF.Ceiling(width * scale)), Math.Max(1, (int)MathF.Ceiling(height * scale)), ToColor(clear));
    }

    public float Width { get; }

    public float Height { get; }

    public float Scale { get; }

    public ref Image Image => ref _image;

    public void FillRect(float x, float y, float w, float h, Color4 color) =>
        Raylib.ImageDrawRectangleRec(ref _image, new Rectangle(x * Scale, y * Scale, w * Scale, h * Scale), ToColor(color));

    public void FillCircle(float cx, float cy, float r, Color4 color) =>
        Raylib.ImageDrawCircleV(ref _image, new Vector2(cx * Scale, cy * Scale), Math.Max(1, (int)MathF.Round(r * Scale)), ToColor(color));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 color) =>
        Raylib.ImageDrawTriangle(ref _image, a * Scale, b * Scale, c * Scale, ToColor(color));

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
        using var mask = new PictureCanvas(Width, Height, Scale, Color4.Black);
        mask.FillRoundRect(x, y, w, h, r, Color4.White);
        var gradient = Raylib.GenImageGradientLinear(_image.Width, _image.Height, 0, ToColor(top), ToColor(bottom));
        Raylib.ImageAlphaMask(ref gradient, mask.Image);
        Blend(gradient, 1f);
        Raylib.UnloadImage(gradient);
    }

    /// <summary>A soft shadow of a shape: painted small, blurred, grown back, blended under what follows.</summary>
    public void Shadow(Action<PictureCanvas, Color4> shape, float softness, Color4 color)
    {
        const float reduction = 4f;
        using var small = new PictureCanvas(Width, Height, Scale / reduction, color.WithAlpha(0f));
        shape(small, color.WithAlpha(1f));
        Raylib.ImageBlurGaussian(ref small.Image, Math.Max(1, (int)MathF.Round(softness * Scale / reduction)));
        Raylib.ImageResize(ref small.Image, _image.Width, _image.Height);
        Blend(small.Image, color.A);
    }

    /// <summary>A radial pool of colour fading to nothing at radius r, blended over the picture.</summary>
    public void Glow(float cx, float cy, float r, Color4 color)
    {
        var pool = Raylib.GenImageGradientRadial(64, 64, 0f, ToColor(color), ToColor(color.WithAlpha(0f)));
        var target = new Rectangle((cx - r) * Scale, (cy - r) * Scale, 2 * r * Scale, 2 * r * Scale);
        Raylib.ImageDraw(ref _image, pool, new Rectangle(0, 0, 64, 64), target, ToColor(Color4.White));
        Raylib.UnloadImage(pool);
    }

    /// <summary>A fresh transparent layer of the same size, to be blended back with <see cref="Composite"/>.</summary>
    public PictureCanvas Layer(Color4? clear = null) => new(Width, Height, Scale, clear ?? Color4.Clear);

    public void Composite(PictureCanvas layer, float alpha = 1f) => Blend(layer.Image, alpha);

    /// <summary>Text with its top-left corner at (x, y), in a font already sized for this canvas.</summary>
    public void Text(string text, Font font, float x, float y, float size, Color4 color) =>
        Raylib.ImageDrawTextEx(ref _image, font, text, new Vector2(x * Scale, y * Scale), (int)MathF.Round(size * Scale), 0f, ToColor(color));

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

    private void Blend(Image source, float alpha)
    {
        var rect = new Rectangle(0, 0, source.Width, source.Height);
        Raylib.ImageDraw(ref _image, source, rect, new Rectangle(0, 0, _image.Width, _image.Height), ToColor(Color4.White.WithAlpha(alpha)));
    }
}

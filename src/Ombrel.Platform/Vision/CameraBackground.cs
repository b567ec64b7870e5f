using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Vision;

/// <summary>
/// The camera picture as one RGBA texture that the host draws behind the scene. The same texture and pixel
/// buffer are reused from frame to frame; <see cref="Texture2D.Version"/> tells the host to upload again.
/// Frame loop only.
/// </summary>
public sealed class CameraBackground
{
    private byte[] _rgba = [];

    /// <summary>Null until the first frame.</summary>
    public Texture2D? Texture { get; private set; }

    public void Show(CameraFrame frame)
    {
        var count = frame.Width * frame.Height;
        if (_rgba.Length != count * 4)
        {
            _rgba = new byte[count * 4];
        }

        Fill(frame, _rgba);
        if (Texture is null)
        {
            Texture = new Texture2D("CameraImage", frame.Width, frame.Height, _rgba);
        }
        else
        {
            Texture.SetPixels(frame.Width, frame.Height, _rgba);
        }
    }

    private static void Fill(CameraFrame frame, byte[] rgba)
    {
        var px = frame.Pixels;
        var count = frame.Width * frame.Height;
        switch (frame.Format)
        {
            case CameraPixelFormat.Rgba32:
                px.AsSpan(0, count * 4).CopyTo(rgba);
                break;
            case CameraPixelFormat.Rgb24:
                for (int i = 0, j = 0, k = 0; i < count; i++, j += 3, k += 4)
                {
                    rgba[k] = px[j];
                    rgba[k + 1] = px[j + 1];
                    rgba[k + 2] = px[j + 2];
                    rgba[k + 3] = 255;
                }

                break;
            case CameraPixelFormat.Grey8:
                for (int i = 0, k = 0; i < count; i++, k += 4)
                {
                    rgba[k] = rgba[k + 1] = rgba[k + 2] = px[i];
                    rgba[k + 3] = 255;
                }

                break;
            case CameraPixelFormat.Yuyv:
                for (int p = 0, k = 0; p < count; p += 2, k += 8)
                {
                    var j = p * 2;
                    int u = px[j + 1] - 128, v = px[j + 3] - 128;
                    Yuv(px[j], u, v, rgba, k);
                    if (p + 1 < count)
                    {
                        Yuv(px[j + 2], u, v, rgba, k + 4);
                    }
                }

                break;
        }
    }

    // BT.601 limited range, in fixed point.
    private static void Yuv(int y, int u, int v, byte[] rgba, int k)
    {
        var c = (y - 16) * 298;
        rgba[k] = Clamp((c + (409 * v) + 128) >> 8);
        rgba[k + 1] = Clamp((c - (100 * u) - (208 * v) + 128) >> 8);
        rgba[k + 2] = Clamp((c + (516 * u) + 128) >> 8);
        rgba[k + 3] = 255;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}

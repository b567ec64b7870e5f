using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Vision;

/// <summary>
/// The camera picture as the texture that the host draws behind the scene: the frame's own bytes in its own layout
/// (grey, RGB, RGBA or YUYV), never copied or converted here; the host updates one GPU texture in place and
/// converts on the GPU. The same texture is reused from frame to frame; <see cref="Texture2D.Version"/> tells the
/// host to upload again. Frame loop only.
/// </summary>
public sealed class CameraBackground
{
    private byte[] _grey = [];

    /// <summary>Null until the first frame.</summary>
    public Texture2D? Texture { get; private set; }

    public void Show(CameraFrame frame)
    {
        var (pixels, layout) = frame.Format switch
        {
            CameraPixelFormat.Grey8 => (frame.Pixels, TextureLayout.Grey8),
            CameraPixelFormat.Rgb24 => (frame.Pixels, TextureLayout.Rgb8),
            CameraPixelFormat.Rgba32 => (frame.Pixels, TextureLayout.Rgba8),
            // Pairs of pixels share their chroma; an odd width leaves no whole pair at the row's end.
            CameraPixelFormat.Yuyv when frame.Width % 2 == 0 => (frame.Pixels, TextureLayout.Yuyv),
            _ => (GreyPlane(frame), TextureLayout.Grey8),
        };
        if (layout == TextureLayout.Rgba8 && pixels.Length != frame.Width * frame.Height * 4)
        {
            pixels = pixels.AsSpan(0, frame.Width * frame.Height * 4).ToArray();
        }

        Texture ??= new Texture2D("CameraImage", frame.Width, frame.Height);
        Texture.SetPixels(frame.Width, frame.Height, pixels, layout);
    }

    private byte[] GreyPlane(CameraFrame frame)
    {
        // The host uploads on this same frame loop before the next frame comes, so one buffer serves.
        if (_grey.Length != frame.Width * frame.Height)
        {
            _grey = new byte[frame.Width * frame.Height];
        }

        Luminance.FromFrame(frame, _grey);
        return _grey;
    }
}

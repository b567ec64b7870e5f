namespace Ombrel.Platform.Vision;

/// <summary>How a camera frame's bytes are laid out, top row first, rows tightly packed.</summary>
public enum CameraPixelFormat
{
    /// <summary>One luminance byte per pixel.</summary>
    Grey8,

    /// <summary>R, G, B.</summary>
    Rgb24,

    /// <summary>R, G, B, A.</summary>
    Rgba32,

    /// <summary>Y0, U, Y1, V for each pair of pixels (what most webcams send).</summary>
    Yuyv,
}

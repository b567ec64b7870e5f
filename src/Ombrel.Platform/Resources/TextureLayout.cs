namespace Ombrel.Platform.Resources;

/// <summary>How a texture's bytes are laid out, top row first, rows tightly packed.</summary>
public enum TextureLayout
{
    /// <summary>R, G, B, A: pictures, video frames.</summary>
    Rgba8,

    /// <summary>R, G, B.</summary>
    Rgb8,

    /// <summary>One luminance byte per pixel, drawn as grey.</summary>
    Grey8,

    /// <summary>Y0, U, Y1, V for each pair of pixels (BT.601, limited range); the host converts when it draws.</summary>
    Yuyv,
}

using System.Numerics;

namespace Ombrel.TestFrames;

/// <summary>
/// One generated camera view: a printed code (or none) at a pose, with its blur, noise and contrast. Rendering
/// the same scene with another noise seed gives the next frame of a code held still.
/// </summary>
public sealed record FrameScene(
    FrameCategory Category,
    int Width,
    int Height,
    string? Text,
    float CodeWidth,
    float RotationDegrees,
    float TiltDegrees,
    float TiltAxisDegrees,
    Vector2 Centre,
    float BlurSigma,
    float NoiseSigma,
    byte Dark,
    byte Light,
    int BackgroundSeed,
    float VerticalFovDegrees = 60f)
{
    public string Size => Width + "x" + Height;
}

using System.Numerics;

namespace Ombrel.TestFrames;

/// <summary>
/// One generated camera view: a printed code (or none) at a pose, with its blur, noise and contrast, and on a sheet
/// of several codes the others in <see cref="MoreCodes"/>. Rendering the same scene with another noise seed gives
/// the next frame of a page held still.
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
    float VerticalFovDegrees = 60f,
    IReadOnlyList<CodePlacement>? MoreCodes = null,
    char ErrorCorrection = 'L',
    float PageShadeMin = 90,
    float PageShadeMax = 170)
{
    public string Size => Width + "x" + Height;

    /// <summary>Every code in view, the main one first.</summary>
    public IReadOnlyList<CodePlacement> Codes =>
        Text is null ? [] : [new CodePlacement(Text, CodeWidth, RotationDegrees, TiltDegrees, TiltAxisDegrees, Centre), .. MoreCodes ?? []];

    /// <summary>The texts of every code in view.</summary>
    public IReadOnlyList<string> Texts => [.. Codes.Select(c => c.Text)];
}

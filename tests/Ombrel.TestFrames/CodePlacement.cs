using System.Numerics;

namespace Ombrel.TestFrames;

/// <summary>One printed code of a frame: its text, size on screen and pose.</summary>
public sealed record CodePlacement(
    string Text,
    float CodeWidth,
    float RotationDegrees,
    float TiltDegrees,
    float TiltAxisDegrees,
    Vector2 Centre);

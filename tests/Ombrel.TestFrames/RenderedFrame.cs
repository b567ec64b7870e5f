using System.Numerics;

namespace Ombrel.TestFrames;

/// <summary>A grey frame and the truth about it: the code's corners (TL, TR, BR, BL) and pose, when there is a code.</summary>
public sealed record RenderedFrame(byte[] Grey, int Width, int Height, Vector2[]? Corners, Matrix4x4? Pose);

namespace Ombrel.TestFrames;

/// <summary>What makes a generated camera frame hard.</summary>
public enum FrameCategory
{
    Plain,
    Rotated,
    Tilted,
    Blurred,
    Noisy,
    LowContrast,
    Cluttered,
    NoCode,
}

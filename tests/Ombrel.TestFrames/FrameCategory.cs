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

    /// <summary>Sharp codes tilted 50–62° in perspective, past where a finder scan along rows and columns holds.</summary>
    SteepTilt,

    /// <summary>Codes of 300 characters only 140–170 pixels wide: under three pixels a module.</summary>
    SmallDense,

    /// <summary>A sheet of 2 to 6 codes of different texts and sizes, some turned or tilted, none overlapping.</summary>
    SeveralCodes,
}

namespace Ombrel.TestFrames;

/// <summary>
/// What the generator draws texts and pages from. <see cref="Tuned"/> is the set the decoder is developed on;
/// <see cref="HeldOut"/> draws other texts (other lengths, characters and encoding modes), other page shades and
/// error-correction levels within the same categories, to check the general case.
/// </summary>
public sealed record FrameDraws(
    int[] TextLengths,
    int DenseTextLength,
    string[] Alphabets,
    float PageShadeMin,
    float PageShadeMax,
    char[] ErrorCorrectionLevels)
{
    public static FrameDraws Tuned { get; } = new(
        [20, 100, 300],
        300,
        ["abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 -_./:?=&éàç"],
        90,
        170,
        ['L']);

    public static FrameDraws HeldOut { get; } = new(
        [34, 140, 260],
        260,
        [
            "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 $%*+-./:", // alphanumeric mode
            "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789#+,;!()[]@~äöüßôœñ€",
        ],
        55,
        205,
        ['L', 'M']);
}

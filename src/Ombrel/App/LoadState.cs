namespace Ombrel.App;

/// <summary>
/// The values of the load state under <see cref="PrefKeys.QRTrigger"/>, the protocol between the scan screen, the
/// target hook and the augmentation screen. Integers rather than an enum: they are stored as the product's numbers
/// and compared in order ("at most loading", "ready").
/// </summary>
public static class LoadState
{
    /// <summary>No target in view.</summary>
    public const int Idle = 0;

    /// <summary>A load is asked for; it starts once a code is published.</summary>
    public const int Requested = 1;

    /// <summary>A load is under way.</summary>
    public const int Loading = 2;

    /// <summary>Flat content (image, page, text page) is ready; the display plane fades in.</summary>
    public const int FlatReady = 3;

    /// <summary>A video was requested or a model imported; no fade.</summary>
    public const int MediaReady = 4;

    /// <summary>The load failed and says why on the code; nothing loads, so no indicator turns.</summary>
    public const int Failed = 5;
}

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>Whether, and how, the OpenCV lane reads the whole picture when its crops give nothing.</summary>
public enum WholePicture
{
    /// <summary>Not at all (codes were read already: only others beside them are looked for).</summary>
    Skip,

    /// <summary>As the camera gave it.</summary>
    AsIs,

    /// <summary>Through an unsharp mask, for a camera out of focus, where no finder survives the threshold.</summary>
    Sharpened,
}

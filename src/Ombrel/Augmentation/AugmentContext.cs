using Ombrel.App;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;

namespace Ombrel.Augmentation;

/// <summary>What the augmentation layer of a scan scene is built with.</summary>
public sealed class AugmentContext
{
    public required AppSettings Settings { get; init; }

    /// <summary>The style of the screen's buttons (`skin2`).</summary>
    public required GuiSkin Skin { get; init; }

    /// <summary>The screen's sound player; silent when none is given.</summary>
    public IAudioSource? Audio { get; init; }

    /// <summary>Imports models over the code; a stand-in that only logs when none is given.</summary>
    public IModelLoader? Models { get; init; }
}

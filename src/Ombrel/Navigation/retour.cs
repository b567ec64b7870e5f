using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;

namespace Ombrel.Navigation;

/// <summary>A back button in the top-left corner that returns to the menu.</summary>
#pragma warning disable CS8981, IDE1006 // The product's documents name this behaviour in lower case.
public sealed class retour(GuiSkin skin) : Platform.Engine.Behaviour
#pragma warning restore CS8981, IDE1006
{
    private Texture2D? _back;

    /// <summary>Smaller than this, a corner button is hard for a child's finger or a pupil's mouse to hit.</summary>
    public const int MinimumSide = 44;

    /// <summary>
    /// The side of the scan screens' corner buttons: a twelfth of a phone-shaped width, so they do not grow with a
    /// landscape window, and never under <see cref="MinimumSide"/>, so they do not shrink away in a short one.
    /// </summary>
    public static int CornerSide(int w, int h) => Math.Max(MinimumSide, (int)Math.Min(w, h * 9f / 16f) / 12);

    public override void Start() => _back = Engine.Pictures.Get("back");

    public override void OnGui(ImmediateGui gui)
    {
        gui.Skin = skin;
        var side = CornerSide(gui.ScreenWidth, gui.ScreenHeight);
        if (gui.BackButton(new GuiRect(0, 0, side, side), _back ?? Engine.Pictures.Get("back")))
        {
            Engine.LoadScene("Menu");
        }
    }
}

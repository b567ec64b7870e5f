using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;

namespace Ombrel.Navigation;

/// <summary>A back button in the top-left corner that returns to the menu.</summary>
#pragma warning disable CS8981, IDE1006 // The product's documents name this behaviour in lower case.
public sealed class retour(GuiSkin skin) : Platform.Engine.Behaviour
#pragma warning restore CS8981, IDE1006
{
    private Texture2D? _back;

    public override void Start() => _back = Engine.Pictures.Get("back");

    public override void OnGui(ImmediateGui gui)
    {
        gui.Skin = skin;
        // A twelfth of a phone-shaped width, so the button does not grow with a landscape window.
        var side = (int)Math.Min(gui.ScreenWidth, gui.ScreenHeight * 9f / 16f) / 12;
        if (gui.BackButton(new GuiRect(0, 0, side, side), _back ?? Engine.Pictures.Get("back")))
        {
            Engine.LoadScene("Menu");
        }
    }
}

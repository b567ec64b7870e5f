using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Chest;

/// <summary>The validate button, drawn while its object "Button" is shown; it runs <see cref="CoffreRotation.Compare"/>.</summary>
public sealed class TresorValidate(CoffreRotation chest, GuiSkin skin) : Behaviour
{
    public override void OnGui(ImmediateGui gui)
    {
        gui.Skin = skin;
        var picture = Engine.Pictures.Get(chest.IsFrench ? "CourseValider" : "CourseValiderE");
        if (gui.Button(TresorLayout.Validate(gui.ScreenWidth, gui.ScreenHeight), picture))
        {
            chest.Compare();
        }
    }
}

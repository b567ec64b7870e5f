using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Chest;

/// <summary>The answer field <c>mainInputField</c>, drawn while its object "InputField" is shown.</summary>
public sealed class TresorAnswerField(EditField field, GuiSkin skin) : Behaviour
{
    public override void OnGui(ImmediateGui gui)
    {
        var style = skin.TextField.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.FontSize = GuiScale.FontSize(gui.ScreenHeight, 12);
        gui.InputField(TresorLayout.Field(gui.ScreenWidth, gui.ScreenHeight), field, style);
    }
}

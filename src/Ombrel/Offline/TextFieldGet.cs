using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Offline;

/// <summary>The box address field: shows the stored address when it starts, and stores the text at each end of edit.</summary>
public sealed class TextFieldGet : Behaviour
{
    public EditField Control { get; } = new() { MaxLength = 512 };

    public override void Start()
    {
        Control.Text = Engine.Prefs.GetString(PrefKeys.TarnelIP);
        Control.EndEdit += _ => PassInput(Control);
    }

    /// <summary>Kept exactly as typed: the requests show whether the box answers there.</summary>
    public void PassInput(EditField field)
    {
        Engine.Log.Write(field.Text);
        Engine.Prefs.SetString(PrefKeys.TarnelIP, field.Text);
    }

    // Leaving the screen while typing ends the edit too: the address typed is not lost.
    public override void OnSceneEnd() => Control.Blur();
}

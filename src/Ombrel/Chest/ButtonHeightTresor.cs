using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Chest;

/// <summary>
/// Shows its object while the object's flag is "on", hides it otherwise. A hidden object no longer runs this step,
/// so it stays hidden until the scene is opened again.
/// </summary>
public sealed class ButtonHeightTresor : Behaviour
{
    public static string? FlagOf(string objectName) => objectName switch
    {
        "Button" => PrefKeys.ButtonHeightTresor,
        "Button2" or "Image" => PrefKeys.Button2HeightTresor,
        "InputField" => PrefKeys.InputHeightTresor,
        _ => null,
    };

    public override void Update() =>
        Owner.ActiveSelf = FlagOf(Owner.Name) is { } key && Engine.Prefs.GetString(key) == "on";
}

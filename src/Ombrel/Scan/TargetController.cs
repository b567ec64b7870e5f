using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Scan;

/// <summary>
/// Shows the target's object while the printed code is tracked, and turns finding and losing it into the load
/// protocol: found requests a load, lost ends the augmentation and removes an imported model. Hiding stops the
/// drawing only: the screens under the target keep running.
/// </summary>
public sealed class TargetController(SceneObject target, TargetController.Strategy activeControl = TargetController.Strategy.HideWhenNotTracked) : Behaviour
{
    public const string ImportedModelName = "Imported OBJ file";

    public enum Strategy
    {
        HideWhenNotTracked,
        HideBeforeFirstFound,
        None,
    }

    public Strategy ActiveControl { get; } = activeControl;

    public bool firstFound { get; private set; }

    public bool IsTracked { get; private set; }

    /// <summary>The text of the code this target stands for while tracked ("" before the first).</summary>
    public string Text { get; set; } = "";

    /// <summary>The text of the code whose content is on show or loading, or null: content belongs to one code.</summary>
    public string? ContentText { get; set; }

    public event Action? TargetFound;

    public event Action? TargetLost;

    public override void Start()
    {
        if (ActiveControl != Strategy.None)
        {
            target.Visible = false;
        }
    }

    /// <summary>The tracker's verdict for this target on one tracking result; only a change of status acts.</summary>
    public void OnTracking(bool status)
    {
        if (status == IsTracked)
        {
            return;
        }

        var prefs = Engine.Prefs;
        if (status)
        {
            if (ActiveControl == Strategy.HideWhenNotTracked || (ActiveControl == Strategy.HideBeforeFirstFound && !firstFound))
            {
                target.Visible = true;
                prefs.SetString(PrefKeys.QRCodeText, "");
                prefs.SetInt(PrefKeys.QRTrigger, LoadState.Requested);
            }

            firstFound = true;
            TargetFound?.Invoke();
        }
        else
        {
            if (ActiveControl == Strategy.HideWhenNotTracked)
            {
                Engine.Log.Write("Cible perdue");
                target.Visible = false;
                prefs.SetInt(PrefKeys.QRTrigger, LoadState.Idle);
                prefs.SetString(PrefKeys.QRCodeText, "");
                prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
                prefs.SetString(PrefKeys.VideoStream, "");
                if (Scene.FindIncludingInactive(ImportedModelName) is { } model)
                {
                    model.Destroy();
                    Engine.Log.Write("Imported OBJ file has been destroyed.");
                }
            }

            TargetLost?.Invoke();
        }

        IsTracked = status;
    }
}

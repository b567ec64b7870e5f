/*
 * Wires a scan scene around one tracker and one camera source: the renderer's worker reports
 * decoded codes to the tracker, and the session follows them each frame and drives the target
 * controller.
 */
using Ombrel.App;
using Ombrel.Navigation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;
using Ombrel.Results;

namespace Ombrel.Scan;

/// <summary>The scan scenes: the camera, the decoder and dispatcher, the tracked target and the back button.</summary>
public static class ScanScene
{
    /// <summary>The object the augmentation hangs under; it sits at the code's centre, the world origin.</summary>
    public const string TargetName = "ImageTarget";

    public static (CameraImageRenderer Renderer, TargetController Target, ArSession Session) Build(Scene scene, AppSettings settings, ScanKit kit)
    {
        // The search includes inactive objects, so a hidden target is reused instead of a second
        // one being made.
        var target = scene.FindIncludingInactive(TargetName) ?? scene.CreateObject(TargetName);
        var camera = scene.CreateObject("ARCamera");
        // Renderer and session must share this instance; the session disposes it at scene end, so
        // the kit has to make a new one per scene.
        var tracker = kit.Tracker();
        var collector = camera.AddBehaviour(new ResultsCollector(settings, Ui.Skins.Light("skin"), Ui.Skins.Light("skin2"), scene.CreateAudioSource()));
        var renderer = camera.AddBehaviour(new CameraImageRenderer(kit.Decoder, collector, tracker, settings.TrackingGraceSeconds));
        var controller = target.AddBehaviour(new TargetController(target));
        var source = kit.Camera();
        var session = camera.AddBehaviour(new ArSession(source, tracker, renderer, controller, settings.CameraFieldOfView));
        if (kit.UseDesk is { } useDesk)
        {
            camera.AddBehaviour(new DeskOffer(source, useDesk));
        }

        // The flag lives in the kit, so closing the hint lasts across scenes built from it.
        camera.AddBehaviour(new DeskHint(source, kit.DeskHintSeen));
        Offline.OfflineControls.AddTo(scene);

        camera.AddBehaviour(new retour(Ui.Skins.Light("skin")));
        Viewer.LoadingIndicators.AddTo(scene, target);
        return (renderer, controller, session);
    }
}

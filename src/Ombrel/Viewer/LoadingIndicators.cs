using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>
/// The scan scene's loading indicators. The spinning disc lies on the printed code, under the tracked target, so
/// the pupil sees the load happen where the content will appear; the viewfinder is a dashed circle in front of the
/// camera, shown while nothing loads, to aim with; the read-aloud spinners sit in its middle, hidden unless
/// `TTSLoader` is set.
/// </summary>
public static class LoadingIndicators
{
    public static readonly Color4 Teal = Color4.FromRgb(0x14B8A6);

    public sealed record Objects(SceneObject Disc, SceneObject Viewfinder, SceneObject ReadAloud, SceneObject Dictation);

    public static Objects AddTo(Scene scene, SceneObject target)
    {
        var disc = target.AddChild("Chargement");
        disc.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        disc.Renderer = IndicatorMeshes.Flat(IndicatorMeshes.Arcs(1, 300f, 0.62f, lying: true), Teal.WithAlpha(0.4f), "loading disc");
        disc.AddBehaviour(new Rotate());

        var viewfinder = scene.CreateObject("Viseur");
        viewfinder.AddBehaviour(new InFrontOfCamera(1f));
        viewfinder.AddBehaviour(new Zoom());
        var circle = viewfinder.AddChild("Cercle");
        circle.Transform.LocalScale = new Vector3(0.55f);
        circle.Renderer = IndicatorMeshes.Flat(IndicatorMeshes.Arcs(12, 18f, 0.93f, lying: false), Color4.White, "viewfinder");
        circle.AddBehaviour(new Rotation());

        return new Objects(disc, viewfinder, Spinner(viewfinder, "Lecture", new Rotate2()), Spinner(viewfinder, "Dictee", new RotateDys()));
    }

    private static SceneObject Spinner(SceneObject parent, string name, ReadAloudSpinner behaviour)
    {
        var spinner = parent.AddChild(name);
        // Stood up towards the eye, so that turning about its own y spins it in the view.
        spinner.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        spinner.Transform.LocalScale = new Vector3(0.12f);
        spinner.Renderer = IndicatorMeshes.Flat(IndicatorMeshes.Arcs(1, 270f, 0.6f, lying: true), Teal, name);
        spinner.AddBehaviour(behaviour);
        return spinner;
    }
}

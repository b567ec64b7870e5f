using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;

namespace Ombrel.Viewer;

/// <summary>
/// The scene "VR": the model's room (ground, sky, a shadow under the model), the walker with its two joysticks,
/// the loading disc and its " kB" text held in front of the eyes, and the viewer's controller.
/// </summary>
public static class ViewerScene
{
    public sealed record Objects(VR Controller, FirstPersonWalker Walker, Joystick Left, Joystick Right, SceneObject Loader, SceneObject Shadow);

    public static Objects Build(Scene scene, AppSettings settings, IAudioSource audio)
    {
        scene.Camera.FieldOfView = 60f;
        var shadow = ViewerRoom.AddTo(scene);
        shadow.ActiveSelf = false;

        // Joysticks first: the walker reads them in the same frame.
        var left = scene.CreateObject(VR.LeftJoystickName).AddBehaviour(new Joystick(JoystickCorner.BottomLeft));
        var right = scene.CreateObject("RightJoystick").AddBehaviour(new Joystick(JoystickCorner.BottomRight));
        var player = scene.CreateObject("Joueur");
        var walker = player.AddBehaviour(new FirstPersonWalker(left, right));

        var loader = player.AddChild("Chargement");
        loader.Transform.LocalPosition = new Vector3(0f, 0.05f, -1.5f);
        // Stood up towards the eye, so that turning about its own y spins it in the view.
        loader.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        loader.Renderer = IndicatorMeshes.Flat(IndicatorMeshes.Arcs(1, 300f, 0.62f, lying: true), LoadingIndicators.Teal.WithAlpha(0.4f), "loading disc");
        var progress = player.AddChild("TMLoader");
        progress.Transform.LocalPosition = new Vector3(0f, -0.18f, -1.5f);
        progress.Text = new TextRenderer { Color = Ui.Skins.Ink, FontSize = 14f };
        loader.AddBehaviour(new RoateVR(progress.Text));

        var controller = scene.CreateObject("VR").AddBehaviour(new VR(Ui.Skins.Light("skin"), audio, settings)
        {
            defaultTexture = ViewerRoom.DefaultModelTexture(),
            demoColors = ViewerRoom.DemoColors,
            TMLoader = progress.Text,
            Joysticks = [left, right],
            ModelPlaced = bounds =>
            {
                walker.Frame(bounds.Min, bounds.Max, (float)scene.Engine.ScreenWidth / scene.Engine.ScreenHeight);
                var size = bounds.Size;
                shadow.Transform.LocalPosition = new Vector3(bounds.Center.X, 0.02f, bounds.Center.Z);
                shadow.Transform.LocalScale = new Vector3(Math.Max(size.X, 0.2f) * 1.7f, 1f, Math.Max(size.Z, 0.2f) * 1.7f);
                shadow.ActiveSelf = true;
            },
        });
        return new Objects(controller, walker, left, right, loader, shadow);
    }
}

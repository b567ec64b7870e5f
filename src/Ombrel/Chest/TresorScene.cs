using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Resources;
using Ombrel.Ui;
using Ombrel.Viewer;

namespace Ombrel.Chest;

/// <summary>
/// The scene "Tresor": the chest turning on its stand on the viewer's lawn under its sky, the camera that glides to
/// the open chest, the answer field and the validate button, each shown from its preference flag.
/// </summary>
public static class TresorScene
{
    /// <summary>Where the camera starts: the open-chest view lies <see cref="CoffreCamera.Distance"/> along −x.</summary>
    public static readonly Vector3 CameraStart = new(CoffreCamera.Distance, 2.5f, 4.6f);

    public static readonly Vector3 LookAt = new(0f, 1.2f, 0f);

    public const float StandHeight = 0.5f;

    /// <summary>The stand's ten colours, for the index under <c>CourseCouleurFond</c>.</summary>
    public static readonly IReadOnlyList<Color4> StandColours =
    [
        Palette.Teal, Palette.Indigo, Palette.Orange, Palette.Green, Palette.Red,
        Palette.NightSoft, Color4.FromRgb(0x8E5AC8), Color4.FromRgb(0xE7C14A), Color4.FromRgb(0x6B7785), Palette.PaperShade,
    ];

    /// <summary>The chest model beside the app.</summary>
    public static string ModelFolder => Path.Combine(AppContext.BaseDirectory, "assets", "models", "coffre");

    public sealed record Objects(CoffreRotation Chest, ChestModel Model, EditField Answer);

    public static Objects Build(Scene scene, string modelFolder)
    {
        scene.Camera.FieldOfView = 50f;
        scene.Camera.Position = CameraStart;
        scene.Camera.Target = LookAt;
        var shadow = ViewerRoom.AddTo(scene);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        shadow.Transform.LocalScale = new Vector3(2.6f, 1f, 2.2f);

        var stand = scene.CreateObject("Socle");
        stand.Transform.LocalPosition = new Vector3(0f, StandHeight / 2f, 0f);
        stand.Transform.LocalScale = new Vector3(1.7f, StandHeight, 1.3f);
        stand.Renderer = new MeshRenderer(Primitives.Box(), new Material("stand") { MainTexture = ViewerRoom.DefaultModelTexture(), Lit = true });
        stand.AddBehaviour(new CourseChangementCouleur(StandColours));

        var answer = new EditField();
        var chestObject = scene.CreateObject("Coffre");
        chestObject.Transform.LocalPosition = new Vector3(0f, StandHeight, 0f);
        var chest = chestObject.AddBehaviour(new CoffreRotation(Skins.Light("skin"), Skins.Light("skin2"), answer));
        var model = chestObject.AddBehaviour(new ChestModel(modelFolder));
        scene.CreateObject("Camera").AddBehaviour(new CoffreCamera());

        var field = scene.CreateObject("InputField");
        field.AddBehaviour(new ButtonHeightTresor());
        field.AddBehaviour(new TresorAnswerField(answer, Skins.Light("skin")));
        var button = scene.CreateObject("Button");
        button.AddBehaviour(new ButtonHeightTresor());
        button.AddBehaviour(new TresorValidate(chest, Skins.Light("skin")));
        return new Objects(chest, model, answer);
    }
}

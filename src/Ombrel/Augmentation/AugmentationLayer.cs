using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;

namespace Ombrel.Augmentation;

/// <summary>
/// Adds the augmentation to a scan scene: the display plane "Augmentation" with its screen `ImageAssignMaterial`,
/// under "ImageTarget", the tracked code's frame at the world origin (made when the scene has none). Whatever
/// shows or hides "ImageTarget" shows or hides the augmentation; the AR camera's pose does the rest.
/// </summary>
public static class AugmentationLayer
{
    public const string TargetName = Scan.ScanScene.TargetName;
    public const string PlaneName = "Augmentation";

    public static ImageAssignMaterial AddTo(Scene scene, AugmentContext ctx)
    {
        var target = scene.FindIncludingInactive(TargetName) ?? scene.CreateObject(TargetName);
        var plane = target.AddChild(PlaneName);

        // Unlit: the picture shows its own colours, whatever the light of the room.
        var material = new Material(PlaneName) { Color = Color4.White.WithAlpha(0f), Lit = false };
        plane.Renderer = new MeshRenderer(PlacementFrame.DisplayPlaneMesh(), material);
        return plane.AddBehaviour(new ImageAssignMaterial(ctx.Settings, ctx.Skin, ctx.Audio ?? new SilentAudioSource(), ctx.Models ?? new NoModelLoader()));
    }
}

using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;

namespace Ombrel.Augmentation;

/// <summary>
/// Adds the video of a scan scene: the surface "VideoSurface" over the code under "ImageTarget" (made when the scene
/// has none; its frame has the page in x–z, y towards the viewer, one unit the code's side), turned by
/// `VideoShowHide`, and the controls `MedaiPlayerSampleGUI` on an object of their own, which keeps running while the
/// code is out of sight and the target hidden.
/// </summary>
public static class VideoLayer
{
    public const string TargetName = "ImageTarget";
    public const string SurfaceName = "VideoSurface";
    public const string ControlsName = "MediaPlayer";

    /// <summary>Just above the page, so the surface never fights the display plane or the printed code.</summary>
    public const float Lift = 0.03f;

    /// <param name="scene">the scan scene that gets the surface and the controls</param>
    /// <param name="skin4">the skin the controls are drawn with</param>
    /// <param name="player">the player; by default the host's, freed with the scene</param>
    public static MedaiPlayerSampleGUI AddTo(Scene scene, GuiSkin skin4, IVideoPlayer? player = null)
    {
        player ??= scene.CreateVideoPlayer();
        var target = scene.FindIncludingInactive(TargetName) ?? scene.CreateObject(TargetName);
        var surface = target.AddChild(SurfaceName);
        surface.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        surface.Transform.LocalEulerAngles = VideoShowHide.Hidden;
        var material = new Material(SurfaceName) { Lit = false };
        surface.Renderer = new MeshRenderer(SurfaceMesh(), material);
        surface.AddBehaviour(new VideoShowHide());
        surface.AddBehaviour(new VideoSurface(player, material));
        return scene.CreateObject(ControlsName).AddBehaviour(new MedaiPlayerSampleGUI(player, skin4));
    }

    /// <summary>
    /// A one-sided unit square in the x–y plane facing −z, so that the turn (90, 0, 0) makes it face +y, the viewer,
    /// with the picture's top towards −z, the top of the page; (−90, 0, 0) turns its back to the viewer.
    /// </summary>
    public static Mesh SurfaceMesh()
    {
        Vector3[] p = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        Vector3[] n = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return new Mesh(p, n, uv, [0, 2, 1, 0, 3, 2]);
    }
}

using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Augmentation;

/// <summary>
/// Turns the one-sided video surface towards the viewer once a video is loaded (`VideoStreamLoad` 2) and away from
/// the viewer otherwise, which hides it. The angles are about the code's frame, the world of the scan scenes.
/// </summary>
public sealed class VideoShowHide : Behaviour
{
    public static readonly Vector3 Shown = new(90f, 0f, 0f);
    public static readonly Vector3 Hidden = new(-90f, 0f, 0f);

    public override void Update()
    {
        var state = Engine.Prefs.GetInt(PrefKeys.VideoStreamLoad);
        SetWorldRotation(state is 0 or 1 ? Hidden : Shown);
    }

    private void SetWorldRotation(Vector3 euler)
    {
        var world = Transform.FromEuler(euler);
        var parentRotation = Quaternion.Identity;
        if (Transform.Parent is { } parent && Matrix4x4.Decompose(parent.WorldMatrix, out _, out var turn, out _))
        {
            parentRotation = turn;
        }

        // A child's turn applies before its parent's (products apply right to left): undo the parent's first.
        Transform.LocalRotation = Quaternion.Inverse(parentRotation) * world;
    }
}

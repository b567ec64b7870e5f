using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>Keeps its object a set distance in front of the scene camera, facing it (the object's +z towards the eye).</summary>
public sealed class InFrontOfCamera(float distance) : Behaviour
{
    public override void Update()
    {
        if (!Matrix4x4.Invert(Scene.Camera.View, out var toWorld))
        {
            return;
        }

        // Rows of the inverse view are the camera's axes in the world; it looks down its −z.
        var forward = -new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var rotation = toWorld with { M41 = 0f, M42 = 0f, M43 = 0f };
        Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(rotation);
        Transform.LocalPosition = toWorld.Translation + (Vector3.Normalize(forward) * distance);
    }
}

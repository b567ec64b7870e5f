using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Augmentation;

/// <summary>Where the display plane's picture face lies on screen, as the window host's perspective camera sees it.</summary>
public static class PlaneOnScreen
{
    /// <summary>
    /// A screen rectangle centred on the face's projection with the lengths of its projected edges; null when the
    /// face is behind the camera. A page seen at a slant gets the rectangle of its average width and height.
    /// </summary>
    public static GuiRect? Rect(SceneCamera camera, Matrix4x4 planeWorld, int width, int height)
    {
        // The picture face, corners in its reading order: top-left, top-right, bottom-right, bottom-left (see the
        // display plane's mesh: picture top towards +z, right towards −x).
        Vector3[] local = [new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f)];
        var screen = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (Project(camera, Vector3.Transform(local[i], planeWorld), width, height) is not { } p)
            {
                return null;
            }

            screen[i] = p;
        }

        var centre = (screen[0] + screen[1] + screen[2] + screen[3]) / 4f;
        var w = (Vector2.Distance(screen[0], screen[1]) + Vector2.Distance(screen[3], screen[2])) / 2f;
        var h = (Vector2.Distance(screen[0], screen[3]) + Vector2.Distance(screen[1], screen[2])) / 2f;
        return new GuiRect(centre.X - (w / 2f), centre.Y - (h / 2f), w, h);
    }

    /// <summary>Pixels from the top-left corner, or null behind the camera.</summary>
    public static Vector2? Project(SceneCamera camera, Vector3 world, int width, int height)
    {
        var view = Vector3.Transform(world, camera.View);
        if (view.Z > -1e-4f)
        {
            return null;
        }

        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = (float)width / Math.Max(1, height);
        var ndcX = f / aspect * view.X / -view.Z;
        var ndcY = f * view.Y / -view.Z;
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }
}

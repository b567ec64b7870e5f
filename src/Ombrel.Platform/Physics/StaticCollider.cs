using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Physics;

/// <summary>
/// A solid box of its object's space (a wall, a plinth) that walkers cannot enter. Boxes may turn about y; a
/// walker is a vertical circle from the ground to its eyes, so a box counts by its footprint, unless it hangs above
/// the walker's head (a lintel over a doorway).
/// </summary>
public sealed class StaticCollider : Behaviour
{
    /// <summary>The box's size in the object's own units, centred on the object.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Moves a circle of that radius out of every live collider of the scene, along the shortest way, so that a walker
    /// pressing against a wall slides along it. A few passes settle corners where two walls meet.
    /// </summary>
    public static Vector3 PushOut(Scene scene, Vector3 position, float radius)
    {
        var colliders = scene.BehavioursOf<StaticCollider>().Where(c => c.IsLive).ToArray();
        for (var pass = 0; pass < 3; pass++)
        {
            var moved = false;
            foreach (var collider in colliders)
            {
                if (collider.Separate(position, radius) is { } outside)
                {
                    position = outside;
                    moved = true;
                }
            }

            if (!moved)
            {
                break;
            }
        }

        return position;
    }

    /// <summary>Where the circle must go to stop overlapping this box; null when it does not overlap.</summary>
    public Vector3? Separate(Vector3 position, float radius)
    {
        var world = Transform.WorldMatrix;

        // Measured on the ground plane, in world units: the box's footprint turned back to line up with the axes.
        var centre = world.Translation;
        var axisY = Vector3.TransformNormal(Vector3.UnitY, world);
        if (centre.Y - (MathF.Abs(axisY.Y) * Size.Y / 2f) > position.Y)
        {
            return null;
        }

        var axisX = Vector3.TransformNormal(Vector3.UnitX, world);
        var axisZ = Vector3.TransformNormal(Vector3.UnitZ, world);
        var ux = Vector2.Normalize(new Vector2(axisX.X, axisX.Z));
        var uz = Vector2.Normalize(new Vector2(axisZ.X, axisZ.Z));
        var half = new Vector2(new Vector2(axisX.X, axisX.Z).Length() * Size.X / 2f, new Vector2(axisZ.X, axisZ.Z).Length() * Size.Z / 2f);
        if (!float.IsFinite(ux.X) || !float.IsFinite(uz.X) || half.X <= 0f || half.Y <= 0f)
        {
            return null;
        }

        var d = new Vector2(position.X - centre.X, position.Z - centre.Z);
        var local = new Vector2(Vector2.Dot(d, ux), Vector2.Dot(d, uz));
        var closest = Vector2.Clamp(local, -half, half);
        var gap = local - closest;
        var distance = gap.Length();
        if (distance >= radius)
        {
            return null;
        }

        Vector2 outLocal;
        if (distance > 1e-5f)
        {
            outLocal = closest + (gap / distance * radius);
        }
        else
        {
            // The centre is inside the box: leave by the nearest side.
            var toX = half.X - MathF.Abs(local.X);
            var toZ = half.Y - MathF.Abs(local.Y);
            outLocal = toX < toZ
                ? new Vector2(MathF.CopySign(half.X + radius, local.X), local.Y)
                : new Vector2(local.X, MathF.CopySign(half.Y + radius, local.Y));
        }

        var flat = (ux * outLocal.X) + (uz * outLocal.Y);
        return new Vector3(centre.X + flat.X, position.Y, centre.Z + flat.Y);
    }
}

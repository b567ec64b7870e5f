using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Physics;

/// <summary>
/// A body that trigger volumes notice: a sphere at its object's world position, lifted by <see cref="Offset"/>.
/// The first-person walker carries one, so that zones of the floor know when the player stands in them.
/// </summary>
public sealed class TriggerBody : Behaviour
{
    public float Radius { get; set; } = 0.3f;

    /// <summary>From the object's position to the sphere's centre, in world units (down from the eyes to the waist).</summary>
    public Vector3 Offset { get; set; }

    public Vector3 Centre => Transform.WorldPosition + Offset;
}

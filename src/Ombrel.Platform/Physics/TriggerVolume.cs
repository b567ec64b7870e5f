using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Physics;

/// <summary>
/// A box of its object's space that reports the bodies inside it to the <see cref="ITriggerHandler"/> behaviours of
/// the same object, once a physics step (after every behaviour's step of the frame). A body that is removed or
/// switched off counts as having left.
/// </summary>
public sealed class TriggerVolume : Behaviour
{
    private readonly HashSet<TriggerBody> _inside = [];

    /// <summary>The box's size in the object's own units, centred on the object.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public IReadOnlyCollection<TriggerBody> Inside => _inside;

    /// <summary>Whether a sphere at that world point touches the box.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        var local = Vector3.Transform(centre, toLocal);
        var half = Size / 2f;
        var closest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(Vector3.Transform(closest, world), centre) <= radius * radius;
    }

    internal void Step(IEnumerable<TriggerBody> bodies)
    {
        var now = bodies.Where(b => b.IsLive && Touches(b.Centre, b.Radius)).ToHashSet();
        var handlers = Owner.Behaviours.OfType<ITriggerHandler>().Where(h => h is not Behaviour { IsLive: false }).ToArray();
        foreach (var left in _inside.Where(b => !now.Contains(b)).ToArray())
        {
            _inside.Remove(left);
            Notify(handlers, h => h.OnTriggerExit(left));
        }

        foreach (var body in now)
        {
            if (_inside.Add(body))
            {
                Notify(handlers, h => h.OnTriggerEnter(body));
            }

            Notify(handlers, h => h.OnTriggerStay(body));
        }
    }

    private void Notify(ITriggerHandler[] handlers, Action<ITriggerHandler> call)
    {
        foreach (var handler in handlers)
        {
            Engine.Guard(handler.GetType().Name + " trigger", () => call(handler));
        }
    }
}

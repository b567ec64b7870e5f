using System.Reflection;
using System.Runtime.CompilerServices;
using Ombrel.Platform.Gui;

namespace Ombrel.Platform.Engine;

/// <summary>
/// A screen's controller or a small behaviour on a scene object: a start, a step every frame and a GUI pass,
/// plus resumable routines and delayed calls of a method by name.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("The behaviour is not attached yet.");

    public Scene Scene => Owner.Scene;

    public GameEngine Engine => Scene.Engine;

    public Transform Transform => Owner.Transform;

    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    internal bool IsLive => Enabled && _owner is { ActiveInHierarchy: true };

    /// <summary>When the behaviour's scene starts (or, for a behaviour added later, before its first step).</summary>
    public virtual void Start()
    {
    }

    /// <summary>Every frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>At each GUI pass.</summary>
    public virtual void OnGui(ImmediateGui gui)
    {
    }

    /// <summary>
    /// Called when the scene ends, or at the end of the frame in which the behaviour's object was destroyed, to free
    /// what the behaviour holds (players, decoders, workers, loads).
    /// </summary>
    public virtual void OnSceneEnd()
    {
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>Starts a resumable routine; it runs until it ends, is stopped, or its scene ends.</summary>
    protected RoutineHandle StartRoutine(IEnumerable<Wait> routine, [CallerArgumentExpression(nameof(routine))] string name = "")
    {
        var paren = name.IndexOf('(', StringComparison.Ordinal);
        var running = new Routine(paren > 0 ? name[..paren] : name, this, routine.GetEnumerator());
        Scene.AddRoutine(running);
        return new RoutineHandle(running);
    }

    /// <summary>Calls the parameterless method of that name on this behaviour after a delay, on the frame loop.</summary>
    protected void Invoke(string methodName, float seconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Scene.AddDelayedCall(this, method, Engine.Time.SinceStart + seconds);
    }
}

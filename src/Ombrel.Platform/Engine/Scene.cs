using System.Reflection;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Engine;

/// <summary>A running screen: its objects, their behaviours, routines and delayed calls, its camera.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _delayed = [];
    private bool _hasDestroyedBehaviours;

    internal Scene(GameEngine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneCamera Camera { get; } = new();

    /// <summary>Drawn behind everything, filling the window without distortion (the camera picture).</summary>
    public Texture2D? Background { get; set; }

    /// <summary>Mirror the background left to right (a front camera).</summary>
    public bool MirrorBackground { get; set; }

    public Color4 ClearColor { get; set; } = Color4.Black;

    /// <summary>Whether the 3D pass is lit by the scene's sun (models) or not (flat AR content).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Share of the light that lit materials get from everywhere, on top of the sun's (0 to 1).</summary>
    public float AmbientLight { get; set; } = 0.45f;

    public bool HasEnded { get; private set; }

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name, null);
        _roots.Add(obj);
        return obj;
    }

    /// <summary>The first active object of that name, searched depth first.</summary>
    public SceneObject? Find(string name) =>
        AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);

    /// <summary>The first object of that name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    public IEnumerable<T> BehavioursOf<T>() => _behaviours.OfType<T>();

    internal IReadOnlyList<Behaviour> Behaviours => _behaviours;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void Register(Behaviour behaviour) => _behaviours.Add(behaviour);

    internal void NoteDestroyedBehaviours() => _hasDestroyedBehaviours = true;

    /// <summary>
    /// At the frame's end: the behaviours of destroyed objects leave the scene, freeing what they hold, so that a
    /// long-lived screen (the scan) does not keep every piece of content it ever showed.
    /// </summary>
    internal void RemoveDestroyedBehaviours()
    {
        if (!_hasDestroyedBehaviours || HasEnded)
        {
            return;
        }

        _hasDestroyedBehaviours = false;
        var gone = _behaviours.Where(b => b.Owner.IsDestroyed).ToList();
        _behaviours.RemoveAll(b => b.Owner.IsDestroyed);
        foreach (var b in gone)
        {
            Engine.Guard(b.GetType().Name + ".OnSceneEnd", b.OnSceneEnd);
        }
    }

    internal void AddRoutine(Routine routine)
    {
        if (!HasEnded)
        {
            _routines.Add(routine);
        }
    }

    internal void AddDelayedCall(Behaviour owner, MethodInfo method, double due)
    {
        if (!HasEnded)
        {
            _delayed.Add(new DelayedCall(owner, method, due));
        }
    }

    internal void StartPending()
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Started && b.IsLive)
            {
                b.Started = true;
                Engine.Guard(b.GetType().Name + ".Start", b.Start);
            }
        }
    }

    internal void UpdateAll()
    {
        for (var i = 0; i < _behaviours.Count && !HasEnded; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.IsLive)
            {
                Engine.Guard(b.GetType().Name + ".Update", b.Update);
            }
        }
    }

    /// <summary>The physics step: every live trigger volume looks for the bodies inside it.</summary>
    internal void StepPhysics()
    {
        var bodies = _behaviours.OfType<Physics.TriggerBody>().ToArray();
        foreach (var volume in _behaviours.OfType<Physics.TriggerVolume>().ToArray())
        {
            if (!HasEnded && volume.Started && volume.IsLive)
            {
                Engine.Guard("TriggerVolume", () => volume.Step(bodies));
            }
        }
    }

    internal void StepRoutines(FrameTime time)
    {
        // Routines started during this step run from the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count && !HasEnded; i++)
        {
            var r = _routines[i];
            if (r.Owner.Owner.IsDestroyed)
            {
                continue;
            }

            r.Step(time, Engine.ReportRoutineFault);
        }

        _routines.RemoveAll(r => r.Finished || r.Owner.Owner.IsDestroyed);

        var due = _delayed.Where(d => d.Due <= time.SinceStart + 1e-9).ToList();
        foreach (var call in due)
        {
            _delayed.Remove(call);
            if (!HasEnded && call.Owner.IsLive)
            {
                Engine.Guard(call.Owner.GetType().Name + "." + call.Method.Name, () => call.Method.Invoke(call.Owner, null));
            }
        }
    }

    internal void GuiPass(Gui.ImmediateGui gui)
    {
        for (var i = 0; i < _behaviours.Count && !HasEnded; i++)
        {
            var b = _behaviours[i];
            if (b.Started && b.IsLive)
            {
                Engine.Guard(b.GetType().Name + ".OnGui", () => b.OnGui(gui));
            }
        }
    }

    internal void End()
    {
        HasEnded = true;
        _routines.Clear();
        _delayed.Clear();
        foreach (var b in _behaviours)
        {
            Engine.Guard(b.GetType().Name + ".OnSceneEnd", b.OnSceneEnd);
        }
    }

    private sealed record DelayedCall(Behaviour Owner, MethodInfo Method, double Due);
}

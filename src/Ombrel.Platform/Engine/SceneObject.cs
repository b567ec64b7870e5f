namespace Ombrel.Platform.Engine;

/// <summary>A named object of a scene: a transform, optional renderers, behaviours and children.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _behaviours = [];

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Parent = parent;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public Transform Transform { get; }

    /// <summary>The object's own flag; it is drawn and updated only when it and all its parents are active.</summary>
    public bool ActiveSelf { get; set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Whether the object and its children are drawn. Unlike <see cref="ActiveSelf"/> it leaves their behaviours
    /// running: a tracked target hides its content this way while the code is out of view.
    /// </summary>
    public bool Visible { get; set; } = true;

    public bool VisibleInHierarchy => Visible && (Parent?.VisibleInHierarchy ?? true);

    public MeshRenderer? Renderer { get; set; }

    public TextRenderer? Text { get; set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(Scene, name, this);
        _children.Add(child);
        return child;
    }

    public T AddBehaviour<T>(T behaviour)
        where T : Behaviour
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        Scene.Register(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>()
        where T : Behaviour => _behaviours.OfType<T>().FirstOrDefault();

    /// <summary>Moves this object under another parent (or to the scene's root).</summary>
    public void SetParent(SceneObject? parent)
    {
        if (Parent is { } old)
        {
            old._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }
    }

    /// <summary>
    /// Removes the object and its children from the scene; their behaviours stop, and at the frame's end leave the
    /// scene (their <see cref="Behaviour.OnSceneEnd"/> runs then). Hosts free the objects' meshes and textures.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Scene.Engine.Released.Add(this);
        if (_behaviours.Count > 0)
        {
            Scene.NoteDestroyedBehaviours();
        }

        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }

        if (Parent is { } parent)
        {
            parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
        {
            foreach (var d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    public override string ToString() => Name;
}

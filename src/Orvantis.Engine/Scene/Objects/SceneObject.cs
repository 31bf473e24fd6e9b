namespace Orvantis.Engine.Scene;

/// <summary>
/// A named thing in the scene with a transform, children and components. Made active; destroyed
/// with all its children, at once, at the end of the frame or after a delay.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public SceneObject(SceneWorld world, string name = "", SceneObject? parent = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name ?? "";
        Transform = new Transform(this);
        world.AddRoot(this);
        if (parent != null) Transform.SetParent(parent.Transform);
    }

    public SceneWorld World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Which cameras see it: a camera draws the object when its culling mask has this bit.</summary>
    public int Layer { get; set; }

    public SceneObject? Parent => Transform.Parent?.Object;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once destroyed; a held reference tests this rather than null.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Set to be destroyed (at the end of the frame or after a delay), not yet gone.</summary>
    public bool DestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent up to the root.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        HierarchyChanged(was);
    }

    public IEnumerable<SceneObject> Children
    {
        get
        {
            for (int i = 0; i < Transform.ChildCount; i++) yield return Transform.GetChild(i).Object;
        }
    }

    /// <summary>A direct child by name (or a '/' path of names), or null.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Object;

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"object '{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        component.OnAdded();
        return component;
    }

    /// <summary>Removes a component now.</summary>
    public void Remove(Component component)
    {
        if (!_components.Remove(component)) return;
        component.OnRemoved();
        component.MarkDestroyed();
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component of a kind in this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a kind in this object and below it, depth first, appended to <paramref name="into"/>.</summary>
    public List<T> GetAllInChildren<T>(List<T>? into = null, bool includeInactive = false) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !_activeInHierarchy) return into;
        foreach (var c in _components)
            if (c is T t) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.GetAllInChildren(into, includeInactive);
        return into;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delaySeconds"/> of scene time.</summary>
    public void Destroy(float delaySeconds = 0) => World.Destroy(this, delaySeconds);

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, deepest first, so nothing below a destroyed object outlives it.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).Object.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            _components.RemoveAt(i);
            c.OnRemoved();
            c.MarkDestroyed();
        }
        IsDestroyed = true;
        if (Transform.Parent == null) World.RemoveRoot(this);
        Transform.DetachFromParent();
    }

    /// <summary>Whether a held object still lives: not null and not destroyed.</summary>
    public static bool Alive(SceneObject? o) => o is { IsDestroyed: false };

    internal void HierarchyChanged(bool wasActive)
    {
        bool now = _activeSelf && (Parent?._activeInHierarchy ?? true);
        if (now == wasActive && now == _activeInHierarchy) return;
        Propagate(now);
    }

    private void Propagate(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) _components[i].ActiveChanged(now);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.Propagate(now);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

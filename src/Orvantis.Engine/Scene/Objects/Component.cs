namespace Orvantis.Engine.Scene;

/// <summary>A part added to a scene object: a renderer, a camera, a light or a behaviour.</summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException("the component is not on an object");
    public Transform Transform => Object.Transform;
    public SceneWorld World => Object.World;

    /// <summary>True once the component was removed or its object destroyed; held references test it.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Removes this component now.</summary>
    public void Remove() => _object?.Remove(this);

    internal void Attach(SceneObject o) => _object = o;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Called once, when the component is added.</summary>
    protected internal virtual void OnAdded() { }

    /// <summary>Called once, when the component is removed or its object destroyed.</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>Called when the object becomes active or inactive in the hierarchy.</summary>
    internal virtual void ActiveChanged(bool active) { }

    /// <summary>Whether a held component still lives: not null and not destroyed.</summary>
    public static bool Alive(Component? c) => c is { IsDestroyed: false };
}

/// <summary>
/// Scene code that runs every frame. Order of calls (see <see cref="SceneWorld"/> for where they
/// sit in the client's frame): OnEnable when added to an active object or when enabled, Start once
/// before its first Update, Update, LateUpdate after every Update of the frame, OnDisable, OnDestroy.
/// </summary>
public abstract class SceneBehaviour : Component
{
    private bool _enabled = true;
    private bool _live;

    internal bool Started { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Sync();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy: only then is it called.</summary>
    public bool IsActiveAndEnabled => _live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    protected internal sealed override void OnAdded()
    {
        World.Register(this);
        Awake();
        Sync();
    }

    protected internal sealed override void OnRemoved()
    {
        if (_live)
        {
            _live = false;
            OnDisable();
        }
        OnDestroy();
        World.Unregister(this);
    }

    internal override void ActiveChanged(bool active) => Sync();

    private void Sync()
    {
        if (IsDestroyed) return;
        bool live = _enabled && Object.ActiveInHierarchy;
        if (live == _live) return;
        _live = live;
        if (live) OnEnable();
        else OnDisable();
    }
}

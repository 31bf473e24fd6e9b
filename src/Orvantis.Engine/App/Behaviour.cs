namespace Orvantis.Engine.App;

/// <summary>
/// A component the host calls through the frame: once when added, before its first frame, every
/// frame, late in every frame, once per GUI pass and at quit. Behaviours live as long as the host.
/// </summary>
public abstract class Behaviour
{
    private EngineHost? _host;

    public EngineHost Host => _host ?? throw new InvalidOperationException("the behaviour is not attached to a host");

    public bool Started { get; internal set; }

    internal void Attach(EngineHost host) => _host = host;

    /// <summary>Creation: runs as soon as the behaviour is added.</summary>
    public virtual void Awake() { }

    /// <summary>Runs once, in the first frame after creation, before that frame's Update.</summary>
    public virtual void Start() { }

    public virtual void Update() { }

    public virtual void LateUpdate() { }

    /// <summary>One immediate-mode GUI pass; <see cref="Gui.GuiEvent.Current"/> says which.</summary>
    public virtual void OnGui() { }

    public virtual void OnQuit() { }
}

/// <summary>
/// An engine part that takes its turn in fixed places of the frame: the retained UI dispatches its
/// pointer and keyboard events after the steps, the scene and UI draw before the GUI passes.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After behaviours' Update and the steps (input dispatch, then layout).</summary>
    void Dispatch() { }

    /// <summary>After LateUpdate, while the frame is drawn, before the GUI passes.</summary>
    void Draw() { }

    /// <summary>
    /// Drawn at the window's full resolution over the scene (an interface), not into the scene's
    /// possibly smaller picture; such systems draw after every scene system.
    /// </summary>
    bool DrawsOverScene => false;
}

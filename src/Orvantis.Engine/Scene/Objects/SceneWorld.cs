using Orvantis.Engine.App;
using Orvantis.Engine.Backend;

namespace Orvantis.Engine.Scene;

/// <summary>
/// The scene: every scene object, and the frame system that runs and draws them. Where its work
/// sits in the client's frame (the host's order, see <see cref="EngineHost.RunFrame"/>):
/// <list type="number">
/// <item>the client's behaviours' Update, then the main-thread steps;</item>
/// <item><see cref="Dispatch"/>: objects destroyed in an earlier frame and not yet gone, and those
/// whose delay ran out, are destroyed; then every live scene behaviour's Start (first time) and
/// Update, in the order they were added; then every animation component poses its bones by the
/// frame's scaled time; then every LateUpdate in the same order; then the particle systems advance
/// by the frame's scaled time;</item>
/// <item>the client's behaviours' LateUpdate;</item>
/// <item><see cref="Draw"/> (frames that are drawn): objects destroyed during this frame go, then each
/// enabled camera, lowest depth first, builds its draw list and hands it to the backend; the 2D
/// GUI and retained UI are drawn over it afterwards.</item>
/// </list>
/// So a scene behaviour sees the client's Update of the same frame, and the client's LateUpdate
/// sees the scene's.
/// </summary>
public sealed class SceneWorld : IFrameSystem
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneBehaviour?> _behaviours = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<SceneLight> _lamps = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Animation> _animations = new();
    private readonly List<PostVolume> _volumes = new();
    private readonly List<(SceneObject Obj, long Frame)> _endOfFrame = new();
    private readonly List<(SceneObject Obj, double Due)> _timed = new();
    private readonly List<Camera> _drawOrder = new();
    private readonly DrawListBuilder _builder = new();
    private readonly DrawListBuilder _shots = new();
    private int _behaviourHoles;
    private long _nextSerial;
    private bool _walking;

    /// <summary>A scene on a host: it takes its turn in the host's frame. Add it before the UI systems so the UI draws over it.</summary>
    public SceneWorld(EngineHost host) : this(host.Time, () => (host.Backend.ScreenWidth, host.Backend.ScreenHeight), host.Backend.Scene)
    {
        host.AddSystem(this);
    }

    /// <summary>A scene driven by hand (tools and benchmarks): call <see cref="Dispatch"/> and <see cref="Draw"/> yourself.</summary>
    public SceneWorld(FrameTime time, Func<(int Width, int Height)> screen, ISceneRenderer? renderer)
    {
        Time = time;
        Screen = screen;
        Renderer = renderer;
        Random = new SeededRandom(1);
    }

    public FrameTime Time { get; }

    /// <summary>The scene's fog and ambient light.</summary>
    public SceneEnvironment Environment { get; } = new();

    /// <summary>The global post-processing volume in force: the last added active one.</summary>
    public PostVolume? Volume
    {
        get
        {
            for (int i = _volumes.Count - 1; i >= 0; i--)
                if (_volumes[i] is { Global: true, Profile: not null } v && v.Object.ActiveInHierarchy) return v;
            return null;
        }
    }
    public ISceneRenderer? Renderer { get; set; }
    internal Func<(int Width, int Height)> Screen { get; }

    /// <summary>Seeds the particle systems made without a seed of their own, so a run is repeatable.</summary>
    public SeededRandom Random { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<Camera> Cameras => _cameras;
    // The list itself, not an interface over it: the draw list walks every renderer each frame.
    internal List<Renderer> Renderers => _renderers;

    /// <summary>The first enabled camera marked as the main one, on an active object; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsMain && c.Enabled && c.Object.ActiveInHierarchy) return c;
            return null;
        }
    }

    /// <summary>The light that lights lit materials: the first enabled one on an active object.</summary>
    public DirectionalLight? Light
    {
        get
        {
            foreach (var l in _lights)
                if (l.Enabled && l.Object.ActiveInHierarchy) return l;
            return null;
        }
    }

    /// <summary>The light preferred over the others while it is enabled and seen (a picture's studio light).</summary>
    public DirectionalLight? Sun { get; set; }

    /// <summary>Every directional light, enabled or not.</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The sun when it is enabled and seen, else the first enabled directional light on an active object of a layer the camera sees.</summary>
    public DirectionalLight? LightFor(Camera cam)
    {
        if (Sun is { Enabled: true, IsDestroyed: false } sun && sun.Object.ActiveInHierarchy && (cam.CullingMask & (1 << (sun.Object.Layer & 31))) != 0)
            return sun;
        foreach (var l in _lights)
            if (l.Enabled && l.Object.ActiveInHierarchy && (cam.CullingMask & (1 << (l.Object.Layer & 31))) != 0) return l;
        return null;
    }

    /// <summary>Every point and spot light, enabled or not.</summary>
    public IReadOnlyList<SceneLight> Lamps => _lamps;

    /// <summary>The last frame's draw lists, one per camera drawn (what the backend was given).</summary>
    public DrawListBuilder LastFrame => _builder;

    public SceneObject Create(string name, SceneObject? parent = null) => new(this, name, parent);

    /// <summary>A root object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
            if (r.Name == name) return r;
        return null;
    }

    public void Destroy(SceneObject obj, float delaySeconds = 0)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0)
        {
            _timed.Add((obj, Time.Time + delaySeconds));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _endOfFrame.Add((obj, Time.FrameCount));
    }

    public void Dispatch()
    {
        DestroyDue(thisFrameToo: false);
        _walking = true;
        try
        {
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (b == null || !b.IsActiveAndEnabled) continue;
                if (!b.Started)
                {
                    b.Started = true;
                    Call(b, static x => x.Start(), "Start");
                    if (!b.IsActiveAndEnabled) continue;
                }
                Call(b, static x => x.Update(), "Update");
            }
            Animate(Time.DeltaTime);
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (b == null || !b.IsActiveAndEnabled || !b.Started) continue;
                Call(b, static x => x.LateUpdate(), "LateUpdate");
            }
        }
        finally
        {
            _walking = false;
            Compact();
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.IsDestroyed && p.Object.ActiveInHierarchy) p.Simulate(dt);
        }
    }

    public void Draw()
    {
        DestroyDue(thisFrameToo: true);
        var (w, h) = Screen();
        _drawOrder.Clear();
        foreach (var c in _cameras)
            if (c.Enabled && c.Object.ActiveInHierarchy) _drawOrder.Add(c);
        // Stable: cameras of equal depth draw in the order they were made.
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && _drawOrder[j].Depth > c.Depth) { _drawOrder[j + 1] = _drawOrder[j]; j--; }
            _drawOrder[j + 1] = c;
        }
        _builder.BeginFrame();
        PublishAir();
        foreach (var cam in _drawOrder)
        {
            var pass = _builder.Build(this, cam, w, h);
            try { Renderer?.Render(pass); }
            catch (Exception e) { Log.Warn($"сцена: камера {cam.Object.Name} не нарисовалась: {e.Message}"); }
        }
    }

    /// <summary>Draws one camera into an off-screen target at once, outside the frame's passes; the renderer's failure is thrown.</summary>
    internal void RenderInto(Camera cam, RenderTarget target)
    {
        SetChanged("_HallFog", Environment.FogVector);
        _shots.BeginFrame();
        var pass = _shots.Build(this, cam, target.Width, target.Height);
        if (Renderer is { } r) r.RenderInto(pass, target);
        else Array.Clear(target.Pixels);
    }

    /// <summary>
    /// Hands the fog, and the global volume's exposure and tone mapping, to the programs that read them, writing
    /// a global only when it changed. Without a post-processing camera the exposure is left as it was.
    /// </summary>
    private void PublishAir()
    {
        SetChanged("_HallFog", Environment.FogVector);
        bool post = false;
        foreach (var c in _drawOrder) post |= c.PostProcessing;
        if (post && Volume?.Profile is { } profile)
            SetChanged("_HallExposure", new System.Numerics.Vector4(profile.ExposureScale, profile.ToneMapping == ToneMapping.Aces ? 1 : 0, 0, 0));
    }

    private static void SetChanged(string name, System.Numerics.Vector4 v)
    {
        if (!ShaderGlobals.Has(name) || ShaderGlobals.GetVector(name) != v) ShaderGlobals.SetVector(name, v);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Register(SceneBehaviour b) => _behaviours.Add(b);

    internal void Unregister(SceneBehaviour b)
    {
        int i = _behaviours.IndexOf(b);
        if (i < 0) return;
        // Removing while the list is walked would skip the next behaviour: leave a hole and compact later.
        _behaviours[i] = null;
        _behaviourHoles++;
        if (!_walking) Compact();
    }

    internal void Register(Renderer r)
    {
        r.Slot = _renderers.Count;
        r.Serial = _nextSerial++;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        // Swap-remove: draw order never depends on this list's order (ties break by serial).
        int i = r.Slot;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i].Slot = i;
        _renderers.RemoveAt(last);
        r.Slot = -1;
    }

    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(DirectionalLight l) => _lights.Add(l);
    internal void Unregister(DirectionalLight l) => _lights.Remove(l);
    internal void Register(SceneLight l) => _lamps.Add(l);
    internal void Unregister(SceneLight l) => _lamps.Remove(l);
    internal void Register(Animation a) => _animations.Add(a);
    internal void Unregister(Animation a) => _animations.Remove(a);
    internal void Register(PostVolume v) => _volumes.Add(v);
    internal void Unregister(PostVolume v) => _volumes.Remove(v);
    internal void Register(ParticleSystem p) => _particles.Add(p);
    internal void Unregister(ParticleSystem p) => _particles.Remove(p);

    private void DestroyDue(bool thisFrameToo)
    {
        if (_timed.Count > 0)
        {
            double now = Time.Time;
            for (int i = 0; i < _timed.Count; i++)
            {
                if (_timed[i].Due > now) continue;
                var o = _timed[i].Obj;
                _timed.RemoveAt(i--);
                o.DestroyNow();
            }
        }
        if (_endOfFrame.Count == 0) return;
        long frame = Time.FrameCount;
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            if (!thisFrameToo && _endOfFrame[i].Frame >= frame) continue;
            var o = _endOfFrame[i].Obj;
            _endOfFrame.RemoveAt(i--);
            o.DestroyNow();
        }
    }

    /// <summary>Every live animation component poses its bones, so LateUpdate sees this frame's pose.</summary>
    private void Animate(float dt)
    {
        for (int i = 0; i < _animations.Count; i++)
        {
            var a = _animations[i];
            if (a.IsDestroyed || !a.Object.ActiveInHierarchy) continue;
            try { a.Step(dt); }
            catch (Exception e) { Log.Warn($"анимация {a.Object.Name} упала: {e}"); }
        }
    }

    private void Compact()
    {
        if (_behaviourHoles == 0) return;
        _behaviours.RemoveAll(static b => b == null);
        _behaviourHoles = 0;
    }

    private static void Call(SceneBehaviour b, Action<SceneBehaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Warn($"{b.GetType().Name}.{what} упал: {e}"); }
    }
}

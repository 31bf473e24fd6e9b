using Orvantis.Engine.App;

namespace Orvantis.Engine.Ui;

/// <summary>
/// The retained UI of one host: its canvases, the event dispatcher and the frame's UI work. It
/// takes its turn as a frame system: after the steps it dispatches the frame's pointer and key
/// events, runs the components' updates, resolves the layout and runs the post-layout hooks; while
/// the frame is drawn it draws the canvases, layout resolved first.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _pendingDestroy = new();
    private readonly List<UiComponent> _frameList = new();
    private int _canvasCount;
    private int _screenW, _screenH;

    public UiSystem(EngineHost host)
    {
        Host = host;
        Events = new EventSystem(this);
        Renderer = new UiRenderer(this);
        _screenW = host.Backend.ScreenWidth;
        _screenH = host.Backend.ScreenHeight;
        host.AddSystem(this);
    }

    public EngineHost Host { get; }

    public EventSystem Events { get; }

    internal UiRenderer Renderer { get; }

    /// <summary>The font of texts that name none.</summary>
    public UiFont? DefaultFont { get; set; } = UiFont.Default;

    /// <summary>Canvases in drawing order (ascending sorting order, then creation).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Bumped by every change that can move, show, hide or recolour something.</summary>
    internal int Version;

    /// <summary>How many full layouts ran (tests and benchmarks read it).</summary>
    public int LayoutRuns { get; internal set; }

    public Canvas CreateCanvas(string name = "canvas", int sortingOrder = 0, float scaleFactor = 1)
    {
        var c = new Canvas(this, name) { Order = _canvasCount++ };
        c.ScaleFactor = scaleFactor;
        _canvases.Add(c);
        c.SortingOrder = sortingOrder;
        SortCanvases();
        return c;
    }

    public void RemoveCanvas(Canvas c)
    {
        if (!_canvases.Remove(c)) return;
        c.DestroyImmediate();
        Version++;
    }

    void IFrameSystem.Dispatch()
    {
        FlushDestroyed();
        CheckScreen();
        ResolveLayout();
        Events.Process(Host.Input);
        RunPerFrame(late: false);
        ResolveLayout();
        RunPerFrame(late: true);
    }

    bool IFrameSystem.DrawsOverScene => true;

    void IFrameSystem.Draw()
    {
        ResolveLayout();
        Renderer.DrawAll(_canvases);
        FlushDestroyed();
    }

    /// <summary>Lays out every canvas that changed since its last layout.</summary>
    public void ResolveLayout()
    {
        foreach (var c in _canvases) LayoutEngine.Resolve(c);
    }

    internal void SortCanvases()
    {
        _canvases.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
        Version++;
    }

    internal void DeferDestroy(UiElement e) => _pendingDestroy.Add(e);

    private void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        for (int i = 0; i < _pendingDestroy.Count; i++) _pendingDestroy[i].DestroyImmediate();
        _pendingDestroy.Clear();
    }

    private void CheckScreen()
    {
        int w = Host.Backend.ScreenWidth, h = Host.Backend.ScreenHeight;
        if (w == _screenW && h == _screenH) return;
        _screenW = w;
        _screenH = h;
        foreach (var c in _canvases) c.MarkLayoutDirty();
    }

    private void RunPerFrame(bool late)
    {
        _frameList.Clear();
        foreach (var c in _canvases) Collect(c);
        for (int i = 0; i < _frameList.Count; i++)
        {
            var comp = _frameList[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (late) comp.LateLayout(); else comp.Update();
            }
            catch (Exception e) { Log.Warn($"{comp.GetType().Name}.{(late ? "LateLayout" : "Update")} упал: {e}"); }
            if (late) ResolveLayout();
        }
        _frameList.Clear();
    }

    private void Collect(UiElement e)
    {
        if (e.PerFrameCount == 0 || !e.ActiveInHierarchy) return;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsPerFrame) _frameList.Add(comps[i]);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}

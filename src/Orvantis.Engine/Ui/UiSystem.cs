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
    // The components whose Update or LateLayout the frame runs, in tree order, kept between frames:
    // walking the whole tree twice a frame cost more than the updates themselves.
    private readonly List<UiComponent> _updateList = new();
    private readonly List<UiComponent> _lateList = new();
    private int _listsVersion = -1;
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

    /// <summary>
    /// Bumped by every change that can add, drop or reorder a per-frame component among the active
    /// ones: one added or removed, its element (or an ancestor) hung elsewhere, moved among its
    /// siblings, shown, hidden or destroyed, a canvas made, removed or re-sorted.
    /// </summary>
    internal int PerFrameVersion;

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
        PerFrameVersion++;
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
        PerFrameVersion++;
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
        // Rebuilt only here, between the passes: a pass that changes the tree runs on the list it
        // began with, as it always did, and the next pass sees the change.
        if (_listsVersion != PerFrameVersion)
        {
            _updateList.Clear();
            _lateList.Clear();
            foreach (var c in _canvases) Collect(c);
            _listsVersion = PerFrameVersion;
        }
        var list = late ? _lateList : _updateList;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (late) comp.LateLayout(); else comp.Update();
            }
            catch (Exception e) { Log.Warn($"{comp.GetType().Name}.{(late ? "LateLayout" : "Update")} упал: {e}"); }
            if (late) ResolveLayout();
        }
    }

    private void Collect(UiElement e)
    {
        if (e.PerFrameCount == 0 || !e.ActiveInHierarchy) return;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.HasUpdate) _updateList.Add(comp);
            if (comp.HasLateLayout) _lateList.Add(comp);
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}

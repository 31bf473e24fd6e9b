namespace Orvantis.Engine.Ui;

/// <summary>
/// An element of the retained UI: a named node with a parent, ordered children (the last child
/// draws on top), an active switch, components and a rectangle placed in its parent's rectangle
/// (see the rect members in the other part of this class). A new element is 100 × 100 units with
/// centred anchors and pivot. Each element holds at most one graphic, one layout group, one mask,
/// one size fitter and one canvas group.
/// </summary>
public partial class UiElement
{
    private readonly List<UiElement> _children = new();
    private readonly List<UiComponent> _components = new();
    private UiElement? _parent;
    private bool _activeSelf = true;
    private bool _destroyPending;

    public UiElement(string name = "element", UiElement? parent = null)
    {
        Name = name;
        ActiveInHierarchy = true;
        if (parent != null) SetParent(parent);
    }

    public string Name { get; set; }

    public UiElement? Parent => _parent;

    public IReadOnlyList<UiElement> Children => _children;

    public int ChildCount => _children.Count;

    public UiElement GetChild(int i) => _children[i];

    /// <summary>The canvas at the root of this element's tree, or null outside any canvas.</summary>
    public Canvas? Canvas { get; private set; }

    public IReadOnlyList<UiComponent> Components => _components;

    /// <summary>The element's own switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor too, and not being destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destroyed for good; see also <see cref="IsDestroyPending"/>.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was asked for; the element is already out of layout, events and drawing.</summary>
    public bool IsDestroyPending => _destroyPending;

    /// <summary>Whether an element reference still stands for a live element.</summary>
    public static bool Exists(UiElement? e) => e is { IsDestroyed: false, IsDestroyPending: false };

    // Cached components the layout, drawing and raycasts look at on every visit.
    internal Graphic? GraphicComp;
    internal RectMask2D? MaskComp;
    internal LayoutGroup? GroupComp;
    internal ContentSizeFitter? FitterComp;
    internal CanvasGroup? AlphaComp;
    internal int LayoutElementCount;
    internal int EffectCount;
    internal int CustomDrawCount;

    /// <summary>Per-frame components in this element and below (lets the frame walk skip quiet subtrees).</summary>
    internal int PerFrameCount;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
        _parent?.MarkLayoutDirty();
        MarkLayoutDirty();
    }

    private int _layer;

    /// <summary>
    /// Siblings are kept in ascending layer, then in their own order: an element raised, made or
    /// hung here later stays below every sibling of a higher layer, so what must stay on top (the
    /// notices, the pop-ups) does not have to be raised again after every window that comes up.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            SetAsLastSibling();
        }
    }

    public int GetSiblingIndex()
    {
        if (_parent == null) return 0;
        var list = _parent._children;
        // A list that keeps hundreds of rows in order asks each row where it stands every time it
        // changes: where it stood last, or beside it after one sibling came or went, is looked at
        // before the whole list.
        int hint = _siblingHint;
        for (int d = 0; d <= 1; d++)
        {
            if ((uint)(hint + d) < (uint)list.Count && ReferenceEquals(list[hint + d], this)) return _siblingHint = hint + d;
            if (d > 0 && (uint)(hint - d) < (uint)list.Count && ReferenceEquals(list[hint - d], this)) return _siblingHint = hint - d;
        }
        return _siblingHint = list.IndexOf(this);
    }

    private int _siblingHint;

    /// <summary>Moves the element to the index, kept within the run of its own layer.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        int was = GetSiblingIndex();
        list.RemoveAt(was);
        int now = Math.Clamp(index, LayerStart(list, _layer), LayerEnd(list, _layer));
        list.Insert(now, this);
        _siblingHint = now;
        if (now != was) PerFrameTreeChanged();
        _parent.MarkLayoutDirty();
    }

    private static int LayerStart(List<UiElement> list, int layer)
    {
        int i = 0;
        while (i < list.Count && list[i]._layer < layer) i++;
        return i;
    }

    private static int LayerEnd(List<UiElement> list, int layer)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1]._layer > layer) i--;
        return i;
    }

    /// <summary>Moves the element to the end of its siblings of its layer, so it draws over them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Hangs the element under <paramref name="parent"/> (null detaches it). With
    /// <paramref name="worldPositionStays"/> false the element keeps its anchors, position and size
    /// relative to the new parent; with true its offsets are adjusted so it stays where it was.
    /// </summary>
    public void SetParent(UiElement? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        if (this is Canvas) throw new InvalidOperationException("a canvas is a root");
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an element cannot go under itself");
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException("the new parent was destroyed");

        var cornersBefore = worldPositionStays ? WorldMinMax() : default;
        PerFrameTreeChanged();
        if (_parent != null)
        {
            _parent.MarkLayoutDirty();
            _parent._children.Remove(this);
            for (var p = _parent; p != null; p = p._parent) p.PerFrameCount -= PerFrameCount;
        }
        _parent = parent;
        if (parent != null)
        {
            parent._children.Insert(LayerEnd(parent._children, _layer), this);
            for (var p = parent; p != null; p = p._parent) p.PerFrameCount += PerFrameCount;
        }
        SetCanvas(parent?.Canvas);
        PerFrameTreeChanged();
        RefreshActive();
        if (worldPositionStays) KeepWorldPlace(cornersBefore);
        MarkLayoutDirty();
    }

    /// <summary>Destroys the element and everything below it at the end of this frame; until then it is inert.</summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroyPending) return;
        _destroyPending = true;
        RefreshActive();
        _parent?.MarkLayoutDirty();
        if (Canvas != null) Canvas.System.DeferDestroy(this);
        else DestroyImmediate();
    }

    /// <summary>Destroys the element and everything below it now.</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        _destroyPending = true;
        RefreshActive();
        var system = Canvas?.System;
        _parent?.MarkLayoutDirty();
        PerFrameTreeChanged();
        if (_parent != null)
        {
            _parent._children.Remove(this);
            for (var p = _parent; p != null; p = p._parent) p.PerFrameCount -= PerFrameCount;
            _parent = null;
        }
        TearDown(system);
    }

    /// <summary>Destroys every child, last first (a rebuilt window body starts empty).</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    private void TearDown(UiSystem? system)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            c._destroyPending = true;
            c.TearDown(system);
        }
        _children.Clear();
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            SafeCall(c, static x => x.OnDestroy());
            c.Bind(null);
        }
        _components.Clear();
        GraphicComp = null; MaskComp = null; GroupComp = null; FitterComp = null; AlphaComp = null;
        IsDestroyed = true;
        system?.Events.Forget(this);
        Canvas = null;
    }

    // ---- components ----

    public T AddComponent<T>() where T : UiComponent, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller; an element holds at most one graphic, one group, one mask, one fitter.</summary>
    public T AddComponent<T>(T component) where T : UiComponent
    {
        if (IsDestroyed) throw new InvalidOperationException("the element was destroyed");
        if (!component.IsDestroyed) throw new InvalidOperationException("the component already belongs to an element");
        switch (component)
        {
            case Graphic g when GraphicComp != null: throw new InvalidOperationException($"{Name} already has a graphic");
            case Graphic g: GraphicComp = g; break;
            case RectMask2D m when MaskComp != null: throw new InvalidOperationException($"{Name} already has a mask");
            case RectMask2D m: MaskComp = m; break;
            case LayoutGroup l when GroupComp != null: throw new InvalidOperationException($"{Name} already has a layout group");
            case LayoutGroup l: GroupComp = l; break;
            case ContentSizeFitter f when FitterComp != null: throw new InvalidOperationException($"{Name} already has a size fitter");
            case ContentSizeFitter f: FitterComp = f; break;
            case CanvasGroup cg when AlphaComp != null: throw new InvalidOperationException($"{Name} already has a canvas group");
            case CanvasGroup cg: AlphaComp = cg; break;
        }
        if (component is LayoutElement) LayoutElementCount++;
        if (component is BaseEffect) EffectCount++;
        if (component is ICustomDraw) CustomDrawCount++;
        _components.Add(component);
        component.Bind(this);
        if (component.IsPerFrame)
        {
            for (var p = this; p != null; p = p._parent) p.PerFrameCount++;
            PerFrameTreeChanged();
        }
        SafeCall(component, static x => x.Awake());
        if (component.IsActiveAndEnabled) SafeCall(component, static x => x.OnEnable());
        MarkLayoutDirty();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first such component on this element or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e._parent)
            if (e.GetComponent<T>() is { } t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public void RemoveComponent(UiComponent component)
    {
        if (!_components.Remove(component)) return;
        if (component.IsActiveAndEnabledOn(this)) SafeCall(component, static x => x.OnDisable());
        SafeCall(component, static x => x.OnDestroy());
        if (component == GraphicComp) GraphicComp = null;
        if (component == MaskComp) MaskComp = null;
        if (component == GroupComp) GroupComp = null;
        if (component == FitterComp) FitterComp = null;
        if (component == AlphaComp) AlphaComp = null;
        if (component is LayoutElement) LayoutElementCount--;
        if (component is BaseEffect) EffectCount--;
        if (component is ICustomDraw) CustomDrawCount--;
        if (component.IsPerFrame)
        {
            PerFrameTreeChanged();
            for (var p = this; p != null; p = p._parent) p.PerFrameCount--;
        }
        component.Bind(null);
        MarkLayoutDirty();
    }

    /// <summary>The first element below this one (depth first) with that name, or null.</summary>
    public UiElement? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            if (c.Find(name) is { } d) return d;
        }
        return null;
    }

    public bool IsChildOf(UiElement ancestor)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    public override string ToString() => Name;

    internal void OnComponentSwitched(UiComponent c) => MarkLayoutDirty();

    internal void MarkLayoutDirty()
    {
        if (Canvas is { } c) c.MarkLayoutDirty();
    }

    internal void MarkPositionsDirty()
    {
        if (Canvas is { } c) c.MarkMoved(this);
    }

    /// <summary>A change that needs no layout but may change what the pointer hits.</summary>
    internal void MarkPointerTargetsChanged()
    {
        if (Canvas is { } c) c.System.Version++;
    }

    /// <summary>A change that can add, drop or reorder one of this subtree's per-frame components in the frame's lists.</summary>
    private void PerFrameTreeChanged()
    {
        if (PerFrameCount > 0 && Canvas is { } c) c.System.PerFrameVersion++;
    }

    private protected void SetCanvasSelf(Canvas c) => Canvas = c;

    private void SetCanvas(Canvas? c)
    {
        if (Canvas == c) return;
        Canvas = c;
        foreach (var child in _children) child.SetCanvas(c);
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && !_destroyPending && (_parent?.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        PerFrameTreeChanged();
        // Parents switch first on the way up, children first on the way down.
        if (now) NotifyComponents(true);
        foreach (var child in _children) child.RefreshActive();
        if (!now) NotifyComponents(false);
        if (!now) Canvas?.System.Events.Forget(this);
    }

    private void NotifyComponents(bool enabled)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Enabled) continue;
            if (enabled) SafeCall(c, static x => x.OnEnable());
            else SafeCall(c, static x => x.OnDisable());
        }
    }

    private static void SafeCall(UiComponent c, Action<UiComponent> call)
    {
        try { call(c); }
        catch (Exception e) { App.Log.Warn($"{c.GetType().Name} упал: {e}"); }
    }
}

internal static class ComponentExtensions
{
    public static bool IsActiveAndEnabledOn(this UiComponent c, UiElement e) => c.Enabled && e.ActiveInHierarchy;
}

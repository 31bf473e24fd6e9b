using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A screen-space overlay: the root of an element tree, as large as the screen divided by its
/// scale factor (constant pixel size: one unit is <see cref="ScaleFactor"/> pixels). Canvases draw
/// in ascending <see cref="SortingOrder"/>, and the pointer hits the highest first. Made by
/// <see cref="UiSystem.CreateCanvas"/>.
/// </summary>
public sealed class Canvas : UiElement
{
    private int _sortingOrder;
    private float _scaleFactor = 1;
    private bool _enabled = true;

    internal Canvas(UiSystem system, string name) : base(name)
    {
        System = system;
        SetCanvasSelf(this);
        Pivot = new Vector2(0.5f, 0.5f);
        LayoutDirty = true;
    }

    public UiSystem System { get; }

    internal bool LayoutDirty;
    internal bool PositionsDirty;

    internal bool NeedsLayout => LayoutDirty || PositionsDirty || Moved.Count > 0;
    internal int Order;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; System.SortCanvases(); } }
    }

    /// <summary>Screen pixels per unit; set once at start-up by its maker.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "a canvas scale must be positive");
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>Switched off, the canvas is neither drawn nor hit by the pointer; its elements keep their state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; System.Version++; } }
    }

    internal int ScreenWidth => System.Host.Backend.ScreenWidth;
    internal int ScreenHeight => System.Host.Backend.ScreenHeight;

    /// <summary>Size in units: screen pixels divided by the scale factor.</summary>
    public Vector2 Size => new(ScreenWidth / _scaleFactor, ScreenHeight / _scaleFactor);

    public override Vector2 RectSize => Size;

    internal override (Vector2 Min, Vector2 Max) WorldMinMax() => (Vector2.Zero, Size);

    internal new void MarkLayoutDirty()
    {
        LayoutDirty = true;
        System.Version++;
    }

    /// <summary>Elements moved since the last layout; only their subtrees are placed again.</summary>
    internal readonly List<UiElement> Moved = new();

    internal void MarkMoved(UiElement e)
    {
        System.Version++;
        if (LayoutDirty || PositionsDirty) return;
        if (e == this || Moved.Count >= 64) { PositionsDirty = true; Moved.Clear(); return; }
        Moved.Add(e);
    }
}

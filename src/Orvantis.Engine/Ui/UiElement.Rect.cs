using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>
/// The rect transform. Units are canvas units with y up: anchors are fractions of the parent's
/// rectangle (0, 0 its bottom-left corner), the pivot a fraction of the element's own rectangle,
/// the anchored position the pivot's offset from the anchor point, the size delta what the size
/// adds to the anchors' span. World corners are screen pixels with y up (origin bottom left).
/// </summary>
public partial class UiElement
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Resolved by the layout: the rectangle in canvas units (bottom-left corner and size).
    internal float LX, LY, LW, LH;

    // What the element and everything below it may cover (overflowing text included), in canvas
    // units: drawing and raycasts skip a subtree whose cover misses the clip or the point.
    internal float BX0, BY0, BX1, BY1;

    // The layout's inputs: min, preferred and flexible sizes per axis.
    internal float MinW, PrefW, FlexW, MinH, PrefH, FlexH;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } }
    }

    /// <summary>Moving an element needs no new layout: only positions are resolved again.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkPositionsDirty(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } }
    }

    /// <summary>The bottom-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The top-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>Anchors, pivot and placement in one call: stretch over the parent with the given insets.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The size in units, from the parent's current size and this element's anchors and size delta.</summary>
    public virtual Vector2 RectSize => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The element's rectangle relative to its pivot, y up (X, Y is the bottom-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var s = RectSize;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 = x) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// The four corners in screen pixels with y up, in the order bottom-left, top-left, top-right,
    /// bottom-right. Computed from the current values, laid out or not.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners", nameof(corners));
        var (min, max) = WorldMinMax();
        float s = Canvas?.ScaleFactor ?? 1;
        corners[0] = new Vector3(min.X * s, min.Y * s, 0);
        corners[1] = new Vector3(min.X * s, max.Y * s, 0);
        corners[2] = new Vector3(max.X * s, max.Y * s, 0);
        corners[3] = new Vector3(max.X * s, min.Y * s, 0);
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom left) into this element's local point,
    /// relative to its pivot, in units. Every canvas is an overlay, so it always succeeds.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var (min, max) = WorldMinMax();
        float s = Canvas?.ScaleFactor ?? 1;
        var pivotWorld = min + (max - min) * _pivot;
        local = screen / s - pivotWorld;
        return true;
    }

    /// <summary>Whether a screen point (pixels, y up) falls inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        ScreenPointToLocal(screen, out var p);
        var r = Rect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }

    /// <summary>The rectangle the last layout resolved, in screen pixels with the origin at the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            float s = Canvas?.ScaleFactor ?? 1;
            float h = Canvas?.ScreenHeight ?? 0;
            return new Rect(LX * s, h - (LY + LH) * s, LW * s, LH * s);
        }
    }

    // Layout writes these without marking anything dirty: it is the one resolving them.
    internal void SetDriven(int axis, float anchor, float size, float anchored)
    {
        if (axis == 0)
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = anchored;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = anchored;
        }
    }

    internal void SetDrivenSizeDelta(int axis, float v)
    {
        if (axis == 0) _sizeDelta.X = v; else _sizeDelta.Y = v;
    }

    internal void SetDrivenAnchoredPosition(Vector2 v) => _anchoredPosition = v;

    internal Vector2 ParentSize() => _parent?.RectSize ?? Vector2.Zero;

    /// <summary>Bottom-left and top-right corners in canvas units, computed from the current values.</summary>
    internal virtual (Vector2 Min, Vector2 Max) WorldMinMax()
    {
        Vector2 parentMin, parentSize;
        if (_parent != null)
        {
            var (pmin, pmax) = _parent.WorldMinMax();
            parentMin = pmin;
            parentSize = pmax - pmin;
        }
        else
        {
            parentMin = Vector2.Zero;
            parentSize = Vector2.Zero;
        }
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var pivotPos = parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot) + _anchoredPosition;
        var min = pivotPos - size * _pivot;
        return (min, min + size);
    }

    private void KeepWorldPlace((Vector2 Min, Vector2 Max) before)
    {
        var (pmin, pmax) = _parent?.WorldMinMax() ?? (Vector2.Zero, Vector2.Zero);
        var psize = pmax - pmin;
        var aMin = pmin + psize * _anchorMin;
        var aMax = pmin + psize * _anchorMax;
        OffsetMin = before.Min - aMin;
        OffsetMax = before.Max - aMax;
    }
}

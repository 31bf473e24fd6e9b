using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A scroll view: the content moves inside the viewport along the axes switched on (vertical only
/// by default), clamped so that it never leaves a gap (content smaller than the view stays at its
/// top, or its left). The wheel moves it by <see cref="ScrollSensitivity"/> units a notch (along
/// the one axis of a one-axis view); dragging anywhere on it (also a drag that began on a button
/// inside) moves it with the pointer. Every move of the content raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class ScrollRect : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart;
    // A new view rests at its top left.
    private Vector2 _lastReported = new(0, 1);

    public UiElement? Content { get; set; }

    /// <summary>The clipping area; the element itself when not set.</summary>
    public UiElement? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30;

    public bool IsDragging => _dragging;

    /// <summary>The normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private UiElement View => Viewport ?? Element;

    /// <summary>0 with the content's left edge at the view's, 1 with its right edge there; 0 when it fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 with the content's top at the view's top, 0 with its bottom there; 1 when it fits.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || Content == null) return;
        _dragging = true;
        // From the press, so the content stays under the finger once the threshold is passed.
        _pointerStart = e.PressPosition / (Canvas?.ScaleFactor ?? 1);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var moved = e.Position / (Canvas?.ScaleFactor ?? 1) - _pointerStart;
        MoveTo(_contentStart + new Vector2(Horizontal ? moved.X : 0, Vertical ? moved.Y : 0));
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta;
        var pos = Content.AnchoredPosition;
        if (Horizontal && !Vertical)
        {
            // The wheel's one turn moves a sideways strip; away from the player goes back to its start.
            float x = MathF.Abs(d.X) > MathF.Abs(d.Y) ? -d.X : d.Y;
            pos.X += x * ScrollSensitivity;
        }
        else if (Vertical)
        {
            float y = MathF.Abs(d.X) > MathF.Abs(d.Y) && !Horizontal ? d.X : d.Y;
            // Away from the player scrolls back up: the content moves down.
            pos.Y -= y * ScrollSensitivity;
            if (Horizontal) pos.X -= d.X * ScrollSensitivity;
        }
        MoveTo(pos);
    }

    /// <summary>Content that shrank or a view that grew: pull the content back inside.</summary>
    public override void LateLayout()
    {
        if (Content != null && !_dragging) MoveTo(Content.AnchoredPosition);
    }

    public override void OnDisable() => _dragging = false;

    private void MoveTo(Vector2 pos)
    {
        var content = Content!;
        if (!UiElement.Exists(content)) return;
        Ui?.ResolveLayout();
        var view = View;
        var now = content.AnchoredPosition;
        if (!Horizontal) pos.X = now.X;
        if (!Vertical) pos.Y = now.Y;
        pos.X += Clamp(content.LX + pos.X - now.X, content.LW, view.LX, view.LW, content.Pivot.X, towardsMax: false);
        pos.Y += Clamp(content.LY + pos.Y - now.Y, content.LH, view.LY, view.LH, content.Pivot.Y, towardsMax: true);
        content.AnchoredPosition = pos;
        Report();
    }

    /// <summary>
    /// How far a content span at <paramref name="cMin"/> must move to leave no gap in the view; a
    /// content smaller than the view keeps to the view's start (its top, or its left edge).
    /// </summary>
    private static float Clamp(float cMin, float cSize, float vMin, float vSize, float pivot, bool towardsMax)
    {
        float cMax = cMin + cSize, vMax = vMin + vSize;
        float excess = vSize - cSize;
        if (excess > 0)
        {
            // Measured as if the content were as large as the view, grown about its pivot.
            cMin -= excess * pivot;
            cMax += excess * (1 - pivot);
            if (!towardsMax) return vMin - cMin;
        }
        float minOffset = vMin - cMin, maxOffset = vMax - cMax;
        if (minOffset < -0.001f) return minOffset;
        if (maxOffset > 0.001f) return maxOffset;
        return 0;
    }

    private float Normalized(int axis)
    {
        if (Content is not { } c || !UiElement.Exists(c)) return axis == 0 ? 0 : 1;
        Ui?.ResolveLayout();
        var v = View;
        float room = axis == 0 ? c.LW - v.LW : c.LH - v.LH;
        if (room <= 0.001f) return axis == 0 ? 0 : 1;
        float t = axis == 0 ? (v.LX - c.LX) / room : (v.LY - c.LY) / room;
        return Math.Clamp(t, 0, 1);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } c || !UiElement.Exists(c)) return;
        Ui?.ResolveLayout();
        var v = View;
        float room = axis == 0 ? c.LW - v.LW : c.LH - v.LH;
        if (room <= 0.001f) return;
        value = Math.Clamp(value, 0, 1);
        var pos = c.AnchoredPosition;
        if (axis == 0) pos.X += v.LX - value * room - c.LX;
        else pos.Y += v.LY - value * room - c.LY;
        c.AnchoredPosition = pos;
        Ui?.ResolveLayout();
        Report();
    }

    private void Report()
    {
        Ui?.ResolveLayout();
        var now = NormalizedPosition;
        if (now == _lastReported) return;
        _lastReported = now;
        OnValueChanged.Invoke(now);
    }
}

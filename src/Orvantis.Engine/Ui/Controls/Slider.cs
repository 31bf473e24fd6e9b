using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A left-to-right slider between <see cref="MinValue"/> and <see cref="MaxValue"/>. A press on the
/// track jumps the value there, a press on the handle keeps the grip; dragging follows the pointer
/// at once (no drag threshold). The fill's right anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1, _value;
    private UiElement? _fill, _handle;
    private float _grip;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Releasing the pointer anywhere on the slider, with the value then.</summary>
    public UiEvent<float> OnPointerReleased { get; } = new();

    public UiElement? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    public UiElement? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>Where the value lies between min (0) and max (1).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0;
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || !IsInteractable()) return;
        base.OnPointerDown(e);
        e.UseDragThreshold = false;
        _grip = 0;
        var scale = Canvas?.ScaleFactor ?? 1;
        if (_handle is { ActiveInHierarchy: true } h && Inside(h, e.Position / scale))
            _grip = e.Position.X / scale - (h.LX + h.LW / 2);
        else Follow(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (e.Button == Input.MouseButton.Left) OnPointerReleased.Invoke(_value);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || !IsInteractable()) return;
        Follow(e);
    }

    private void Follow(PointerEventData e)
    {
        var track = _handle?.Parent ?? _fill?.Parent ?? Element;
        if (track.LW <= 0) return;
        float x = e.Position.X / (Canvas?.ScaleFactor ?? 1) - _grip;
        NormalizedValue = Math.Clamp((x - track.LX) / track.LW, 0, 1);
    }

    private static bool Inside(UiElement e, Vector2 p) => p.X >= e.LX && p.X <= e.LX + e.LW && p.Y >= e.LY && p.Y <= e.LY + e.LH;

    private void Set(float input, bool notify)
    {
        float v = _max < _min ? _min : Math.Clamp(input, _min, _max);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fill != null && !_fill.IsDestroyed)
        {
            _fill.AnchorMin = new Vector2(0, _fill.AnchorMin.Y);
            _fill.AnchorMax = new Vector2(n, _fill.AnchorMax.Y);
        }
        if (_handle != null && !_handle.IsDestroyed)
        {
            _handle.AnchorMin = new Vector2(n, _handle.AnchorMin.Y);
            _handle.AnchorMax = new Vector2(n, _handle.AnchorMax.Y);
        }
    }
}

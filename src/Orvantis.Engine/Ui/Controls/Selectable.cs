using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>The tints of a control's states, a factor over them all and the fade time in real seconds.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        new Color(1, 1, 1), new Color(0.9608f, 0.9608f, 0.9608f), new Color(0.7843f, 0.7843f, 0.7843f),
        new Color(0.9608f, 0.9608f, 0.9608f), new Color(0.7843f, 0.7843f, 0.7843f, 0.502f));
}

public enum Transition { None, ColorTint }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control with states: normal, highlighted (pointer over it), pressed, selected (the last one
/// pressed, until a press elsewhere) and disabled. Each state tints the target graphic.
/// </summary>
public abstract class Selectable : UiComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Evaluate(false); } }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; Evaluate(true); }
    }

    /// <summary>The graphic the tints go to; by default the element's own.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? (IsDestroyed ? null : Element.GraphicComp);
        set { _targetGraphic = value; Evaluate(true); }
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    public SelectionState CurrentState =>
        !_interactable ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <summary>Makes this control the selected one.</summary>
    public void Select() => Ui?.Events.SetSelected(Element);

    public override void OnEnable() => Evaluate(true);

    public override void OnDisable()
    {
        IsPointerInside = IsPointerDown = false;
        HasSelection = false;
        TargetGraphic?.CrossFadeColor(Color.White, 0);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        Evaluate(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        if (IsInteractable()) Select();
        IsPointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        IsPointerDown = false;
        Evaluate(false);
    }

    public virtual void OnSelect()
    {
        HasSelection = true;
        Evaluate(false);
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        Evaluate(false);
    }

    private void Evaluate(bool instant)
    {
        if (IsDestroyed || !IsActiveAndEnabled || Transition != Transition.ColorTint || TargetGraphic is not { } target) return;
        var c = CurrentState switch
        {
            SelectionState.Highlighted => _colors.Highlighted,
            SelectionState.Pressed => _colors.Pressed,
            SelectionState.Selected => _colors.Selected,
            SelectionState.Disabled => _colors.Disabled,
            _ => _colors.Normal,
        };
        float m = _colors.ColorMultiplier;
        var tint = new Color(c.R * m, c.G * m, c.B * m, c.A * m);
        target.CrossFadeColor(tint, instant ? 0 : _colors.FadeDuration);
    }
}

/// <summary>A pressable control: a left click on it (or on anything inside it that does not take clicks itself) runs its listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

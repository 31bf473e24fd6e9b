using System.Collections.Concurrent;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A behaviour that lives on one element: graphics, controls, layout pieces and the client's own
/// pointer behaviours. Public fields are filled by the code that adds it, right after adding it.
/// Pointer events reach it through the handler interfaces (<see cref="IPointerClickHandler"/> …).
/// </summary>
public abstract class UiComponent
{
    private const sbyte RunsUpdate = 1, RunsLate = 2;
    private static readonly ConcurrentDictionary<Type, sbyte> PerFrameTypes = new();
    private bool _enabled = true;
    private UiElement? _element;

    public UiElement Element => _element ?? throw new InvalidOperationException("the component was removed from its element");

    /// <summary>Whether the component was removed (or its element destroyed).</summary>
    public bool IsDestroyed => _element == null;

    /// <summary>The component's own switch; a disabled component gets no events, updates or drawing.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool was = IsActiveAndEnabled;
            _enabled = value;
            if (_element == null) return;
            _element.OnComponentSwitched(this);
            if (was != IsActiveAndEnabled)
            {
                if (was) OnDisable(); else OnEnable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _element is { ActiveInHierarchy: true };

    /// <summary>The canvas above the element, or null while it hangs outside any canvas.</summary>
    public Canvas? Canvas => _element?.Canvas;

    /// <summary>The UI system of that canvas.</summary>
    public UiSystem? Ui => _element?.Canvas?.System;

    internal bool Enlisted { get; set; }

    // Kept on the instance: the type's answer never changes, and the frame's lists are rebuilt from it.
    private sbyte _perFrame = -1;

    private sbyte PerFrameKinds
    {
        get
        {
            if (_perFrame < 0)
                _perFrame = PerFrameTypes.GetOrAdd(GetType(), static t =>
                    (sbyte)((Overrides(t, nameof(Update)) ? RunsUpdate : 0) | (Overrides(t, nameof(LateLayout)) ? RunsLate : 0)));
            return _perFrame;
        }
    }

    /// <summary>Whether the type has its own <see cref="Update"/> or <see cref="LateLayout"/>.</summary>
    internal bool IsPerFrame => PerFrameKinds != 0;

    internal bool HasUpdate => (PerFrameKinds & RunsUpdate) != 0;

    internal bool HasLateLayout => (PerFrameKinds & RunsLate) != 0;

    internal void Bind(UiElement? e) => _element = e;

    /// <summary>Right after the component was added (its element is set).</summary>
    public virtual void Awake() { }

    /// <summary>When the component becomes active and enabled (also right after being added to an active element).</summary>
    public virtual void OnEnable() { }

    /// <summary>When it stops being active and enabled: switched off, its element hidden, removed or destroyed.</summary>
    public virtual void OnDisable() { }

    /// <summary>When the component is removed or its element destroyed, after <see cref="OnDisable"/>.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Once per frame while active and enabled under a canvas, after the pointer events.</summary>
    public virtual void Update() { }

    /// <summary>Once per frame after the layout was resolved (positions and sizes are final).</summary>
    public virtual void LateLayout() { }

    /// <summary>Removes the component from its element.</summary>
    public void Destroy() => _element?.RemoveComponent(this);

    /// <summary>Marks the element's layout as needing a rebuild before the next draw.</summary>
    protected void SetLayoutDirty() => _element?.MarkLayoutDirty();

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(UiComponent);
    }
}

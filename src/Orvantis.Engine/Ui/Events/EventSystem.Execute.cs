/*
 * Delivers events to the components of UI elements. GetEventHandler climbs the parents, asking
 * Handles, until an element has an enabled handler; Execute calls the handlers on one element;
 * ExecuteHierarchy joins the two. ExecuteKey serves one element without climbing. Handler
 * exceptions are logged, and the loop goes on to the next component.
 */
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Ui;

public sealed partial class EventSystem
{
    /// <summary>
    /// Keeps the same tests as Execute; were they to differ, ExecuteHierarchy could settle on an
    /// element where nothing runs.
    /// </summary>
    private static bool Handles<T>(UiElement e) where T : class
    {
        if (!e.ActiveInHierarchy) return false;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].Enabled) return true;
        return false;
    }

    /// <summary>Calls every active handler of <typeparamref name="T"/> on one element; true when there was one.</summary>
    public static bool Execute<T>(UiElement e, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        if (!e.ActiveInHierarchy) return false;
        bool any = false;
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].Enabled) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            try { call(h, data); }
            catch (Exception ex) { App.Log.Warn($"{comps[i].GetType().Name}: {typeof(T).Name} упал: {ex}"); }
            // A handler may hide its own element; the components after it then get nothing.
            if (!e.ActiveInHierarchy) break;
        }
        return any;
    }

    /// <summary>The element itself or its nearest ancestor that handles <typeparamref name="T"/>.</summary>
    public static UiElement? GetEventHandler<T>(UiElement? e) where T : class
    {
        for (var x = e; x != null; x = x.Parent)
            if (Handles<T>(x)) return x;
        return null;
    }

    /// <summary>Sends the event to the nearest element that handles it and returns that element.</summary>
    public static UiElement? ExecuteHierarchy<T>(UiElement? e, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        // Chosen once, before any call: the event stops at this element even if its handler
        // throws.
        var target = GetEventHandler<T>(e);
        if (target != null) Execute(target, data, call);
        return target;
    }

    private static void ExecuteKey(UiElement e, InputEvent input)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IKeyHandler h || !comps[i].Enabled) continue;
            try { h.OnKeyEvent(input); }
            catch (Exception ex) { App.Log.Warn($"{comps[i].GetType().Name}: клавиша упала: {ex}"); }
        }
    }
}

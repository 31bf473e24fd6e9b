using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;

namespace Orvantis.Client;

// The map's input: the wheel zooms about the star, a middle or Alt+right drag pans, a click picks
// (select, a quick second click warps, right opens the menu). On a phone the touch adapter turns
// taps, holds, drags and pinches into those same events and runs the map's input again.
public partial class Клиент
{
    public void КликиКарты()
    {
        var e = GuiEvent.Current;
        if (e == null) return;
        if (MapTouch(КликиКарты)) return;
        if (e.Type == GuiEventType.ScrollWheel)
        {
            картаЗум = Math.Clamp(картаЗум * (1 - MAP_WHEEL_STEP * e.Delta.Y), MAP_ZOOM_MIN, MAP_ZOOM_MAX);
            e.Use();
            return;
        }
        if (Панорама(e) || e.Type != GuiEventType.MouseDown) return;
        var at = e.MousePosition;
        int best = -1;
        float nearest = MAP_PICK;
        for (int i = 0; i < точкиКарты.Count; i++)
        {
            float d = Vector2.Distance(точкиКарты[i].At, at);
            // Strictly nearer: of two at one distance the earlier place wins.
            if (d < nearest) (best, nearest) = (i, d);
        }
        if (best < 0)
        {
            if (!DscanBeamClick(e) && e.Button == MouseButton.Right) менюКлюч = "";
            return;
        }
        string name = Т(точкиКарты[best].Point["name"]), key = POINT_KEY + name;
        if (e.Button == MouseButton.Right)
        {
            ОткрытьМеню(key);
            e.Use();
        }
        else if (e.Button == MouseButton.Left)
        {
            float now = (float)Host.Time.Time;
            if (выбор == key && now - последнийКлик < DOUBLE_CLICK_S) Слать("warp", Приказы.Точка(name));
            выбор = key;
            последнийКлик = now;
            e.Use();
        }
    }

    public bool Панорама(GuiEvent e)
    {
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == MouseButton.Middle || e.Button == MouseButton.Right && e.Alt:
                тянемКарту = true;
                break;
            case GuiEventType.MouseDrag when тянемКарту:
                сдвигКарты += e.Delta;
                break;
            case GuiEventType.MouseUp when тянемКарту:
                тянемКарту = false;
                break;
            default:
                return false;
        }
        e.Use();
        return true;
    }

    /// <summary>The phone's touches as map input; true when the event was handled here.</summary>
    public bool MapTouch(Action clicks)
    {
        var e = GuiEvent.Current;
        if (!Phone || e == null) return false;
        var fingers = mapFingers();
        if (fingers.Count >= 2)
        {
            // The wheel steps of a pinch come back through here and go on to the zoom.
            if (e.Type == GuiEventType.ScrollWheel) return false;
            mapPressMoved = true;
            if (e.Type == GuiEventType.Repaint) MapPinch(fingers, clicks);
            else if (e.IsMouse) e.Use();
            return true;
        }
        mapPinch = 0;
        if (e.Type == GuiEventType.MouseDown && e.Button == MouseButton.Left)
        {
            mapPress = true;
            mapPressMoved = mapPressFired = false;
            mapPressAt = e.MousePosition;
            mapPressT = (float)Host.Time.UnscaledTime;
            e.Use();
            return true;
        }
        if (!mapPress) return false;
        switch (e.Type)
        {
            case GuiEventType.MouseDrag:
                if (!mapPressMoved)
                {
                    // A finger's jitter neither pans nor spoils the tap.
                    float threshold = uiSystem?.Events.PixelDragThreshold ?? 10;
                    if (Vector2.Distance(e.MousePosition, mapPressAt) * ГУИ <= threshold)
                    {
                        e.Use();
                        return true;
                    }
                    mapPressMoved = true;
                }
                if (!mapPressFired) сдвигКарты += e.Delta;
                e.Use();
                return true;
            case GuiEventType.MouseUp:
                mapPress = false;
                if (mapPressMoved || mapPressFired)
                {
                    e.Use();
                    return true;
                }
                // A tap picks where it began, as a click would.
                e.Type = GuiEventType.MouseDown;
                e.Button = MouseButton.Left;
                e.MousePosition = mapPressAt;
                return false;
            case GuiEventType.Repaint when !mapPressMoved && !mapPressFired:
                if (Host.Time.UnscaledTime - mapPressT < MAP_HOLD_S) return false;
                mapPressFired = true;
                var was = e.MousePosition;
                e.Type = GuiEventType.MouseDown;
                e.Button = MouseButton.Right;
                e.MousePosition = mapPressAt;
                clicks();
                e.Type = GuiEventType.Repaint;
                e.Button = MouseButton.Left;
                e.MousePosition = was;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Two fingers as wheel steps: one step for each factor of the rules' pinch share the fingers
    /// spread or close by. Touches at one point, or a pinch not yet measured, start it again, and a
    /// pass takes no more than <see cref="MAP_PINCH_STEPS"/> steps, so a jump cannot hold the pass.
    /// </summary>
    public void MapPinch(IReadOnlyList<Vector2> fingers, Action clicks)
    {
        var e = GuiEvent.Current;
        double share = Dbl((clientRules?["show"] as JsonObject)?["pinch_share"], 0);
        if (e == null || share <= 1 || fingers.Count < 2) return;
        float s = (float)share, d = Vector2.Distance(fingers[0], fingers[1]);
        if (d < 1 || mapPinch <= 0)
        {
            mapPinch = d;
            return;
        }
        var was = e.MousePosition;
        // Touches are in top-left pixels, as the GUI's own points.
        var middle = (fingers[0] + fingers[1]) / 2 / ГУИ;
        for (int step = 0; step < MAP_PINCH_STEPS && (d >= mapPinch * s || d <= mapPinch / s); step++)
        {
            bool grow = d > mapPinch;
            mapPinch = grow ? mapPinch * s : mapPinch / s;
            e.Type = GuiEventType.ScrollWheel;
            e.Delta = new Vector2(0, grow ? -1 : 1);
            e.MousePosition = middle;
            clicks();
        }
        e.Type = GuiEventType.Repaint;
        e.Delta = Vector2.Zero;
        e.MousePosition = was;
    }
}

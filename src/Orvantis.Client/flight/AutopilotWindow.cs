/*
 * Draws the autopilot window in each GUI pass and sends its orders. The body writes the typed text
 * into апКуда, which the search loop watches, and starts the course, route-off and preference
 * steps; what they leave in апОтвет, routeAnswer and the lists shows in a later pass. Small
 * helpers turn that state and the snapshot into texts and colours and keep them by the identity of
 * the source object. That works only while a changed list or answer is put in as a new object, not
 * edited in place.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The autopilot window: destination field and its buttons, the route preferences, the route's
// status from the snapshot, and the planned route by zone colour (or the search's suggestions).
public partial class Клиент
{
    /// <summary>
    /// Built once from стСтрока so that the row colours below are written to this style and not to
    /// the one other windows draw with.
    /// </summary>
    private GuiStyle? _стРядМаршрута;

    public void ТелоАвтопилота(ЕвОкно о)
    {
        float A = о.р.Width - 20, B = о.р.Height - 52;
        апКуда = Imgui.TextField(new Rect(0, 0, A - 200, 24), апКуда);
        if (апКуда.Trim().Length == 0) Imgui.Label(new Rect(6, 1, 160, 22), "система…", стМелкий);
        if (Imgui.Button(new Rect(A - 196, 0, 60, 24), "курс", стКнопка) && апКуда.Trim().Length > 0)
            Host.StartStep(ПроложитьКурс, "курс");
        if (Imgui.Button(new Rect(A - 132, 0, 82, 24), "автопилот", стКнопка))
            Слать("autopilot", new JsonObject { ["on"] = true });
        // Waits for the server like the place menu's row: a refusal keeps the route on screen.
        if (Imgui.Button(new Rect(A - 46, 0, 46, 24), "снять", стКнопка)) Host.StartStep(PlaceRouteOff, "снять маршрут");

        var (offered, chosen) = МаршрутПредпочтения();
        int n = offered.Length;
        for (int i = 0; i < n; i++)
        {
            // Declared inside the loop, so each started step keeps its own preference. A click on
            // the one already chosen is dropped by the !on test, so nothing is posted.
            string text = offered[i];
            bool on = text == chosen;
            if (Imgui.Toggle(new Rect(i * A / n, 28, A / n, 20), on, text, Галка()) && !on)
                Host.StartStep(() => SetRoutePreference(text), "предпочтение маршрута");
        }

        if ((срез?["pilot"] as JsonObject)?["autopilot"] is JsonObject ap)
        {
            bool flying = JsonRead.Bool(ap["on"], false);
            Imgui.Label(new Rect(0, 52, A, 20), АпСтатус(ap, flying), flying ? стЗаголовок : стСтрока);
        }
        else Imgui.Label(new Rect(0, 52, A, 20), "маршрут не задан", стМелкий);

        float top = 76;
        if (апОтвет.Length > 0)
        {
            Imgui.Label(new Rect(0, 76, A, 20), апОтвет, стМелкий);
            top = 98;
        }

        var row = _стРядМаршрута ??= new GuiStyle(стСтрока);
        var plain = стСтрока.Normal.TextColor;
        bool route = апМаршрут.Count > 0;
        int rows = Math.Max(апМаршрут.Count, апПодсказки.Count);
        апПрокрутка = Imgui.BeginScrollView(new Rect(0, top, A, B - top), апПрокрутка, new Rect(0, 0, A - 18, 22 * rows + 4));
        if (route)
        {
            for (int k = 0; k < апМаршрут.Count; k++)
            {
                row.Normal.TextColor = АпЦвета()[k] ?? plain;
                Imgui.Label(new Rect(4, 22 * k, A - 24, 20), АпРяды()[k], row);
            }
        }
        else
        {
            for (int k = 0; k < апПодсказки.Count; k++)
            {
                row.Normal.TextColor = row.Hover.TextColor = row.Active.TextColor = АпЦвета()[k] ?? plain;
                if (Imgui.Button(new Rect(4, 22 * k, A - 24, 20), АпРяды()[k], row))
                {
                    // Picking a name changes апКуда, so the search loop can look it up again.
                    // Leaving by break rather than return matters: EndScrollView and the colour
                    // reset must still run in this pass.
                    апКуда = JsonRead.Text((апПодсказки[k] as JsonObject)?["name"], "");
                    апПодсказки = new JsonArray();
                    break;
                }
            }
        }
        Imgui.EndScrollView();
        row.Hover.TextColor = row.Active.TextColor = plain;
    }

    // The texts drawn every pass are made again only when what they show changes.
    private JsonObject? _апСтатусИз;
    private long _апСтатусN = -1;
    private string _апСтатус = "";
    private JsonArray? _апРядыИз;
    private string[] _апРяды = [];
    private Color?[] _апЦвета = [];
    private JsonObject? _апПредпочтенияИз;
    private (string[] Offered, string Chosen) _апПредпочтения = ([], "");

    /// <summary>The offered route preferences and the chosen one, as the last route state says.</summary>
    private (string[] Offered, string Chosen) МаршрутПредпочтения()
    {
        // Both references start as null, so before the first route answer this test succeeds and
        // the empty default is returned, which draws no toggles.
        if (ReferenceEquals(routeAnswer, _апПредпочтенияИз)) return _апПредпочтения;
        _апПредпочтенияИз = routeAnswer;
        var offered = routeAnswer?["preferences"] as JsonArray;
        string chosen = JsonRead.Text((routeAnswer?["settings"] as JsonObject)?["prefer"], "");
        return _апПредпочтения = (offered?.Select(o => JsonRead.Text(o, "")).ToArray() ?? [], chosen);
    }

    /// <summary>
    /// Calls АпРяды first because that is where the colours are filled; the two arrays then have
    /// the same length and index k means the same entry in both. Null stands for the style's plain
    /// colour.
    /// </summary>
    private Color?[] АпЦвета()
    {
        АпРяды();
        return _апЦвета;
    }

    private string АпСтатус(JsonObject ap, bool flying)
    {
        if (ReferenceEquals(ap, _апСтатусИз) && _апСтатусN == срезN) return _апСтатус;
        (_апСтатусИз, _апСтатусN) = (ap, срезN);
        return _апСтатус = "до " + JsonRead.Text(ap["to"], "") + " · осталось прыжков: " + JsonRead.Text(ap["jumps_left"], "")
            + (flying ? "  ·  автопилот ведёт" : "");
    }

    /// <summary>The list's rows: the route's systems numbered, or the suggestions with their zone and region.</summary>
    private string[] АпРяды()
    {
        var from = апМаршрут.Count > 0 ? апМаршрут : апПодсказки;
        // A new апЗоны alone does not rebuild the rows, so the zones have to be in place before
        // their route array is first drawn.
        if (ReferenceEquals(from, _апРядыИз)) return _апРяды;
        _апРядыИз = from;
        _апРяды = new string[from.Count];
        _апЦвета = new Color?[from.Count];
        for (int k = 0; k < from.Count; k++)
        {
            if (from == апМаршрут)
            {
                _апРяды[k] = (k + 1) + ". " + JsonRead.Text(from[k], "");
                // Zones shorter than the route leave the rest in the row's own colour.
                _апЦвета[k] = k < апЗоны.Count ? ЦветЗоны(JsonRead.Text(апЗоны[k], "")) : null;
            }
            else
            {
                var s = from[k] as JsonObject;
                string zone = JsonRead.Text(s?["zone"], "");
                _апРяды[k] = JsonRead.Text(s?["name"], "") + "  ·  " + zone + " · " + JsonRead.Text(s?["region"], "");
                // ЦветЗоны has a default case, so a suggestion always gets a colour, unlike a
                // route row past the end of апЗоны.
                _апЦвета[k] = ЦветЗоны(zone);
            }
        }
        return _апРяды;
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The autopilot window: destination field and its buttons, the route preferences, the route's
// status from the snapshot, and the planned route by zone colour (or the search's suggestions).
public partial class Клиент
{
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
        int n = offered?.Count ?? 0;
        for (int i = 0; i < n; i++)
        {
            string text = JsonRead.Text(offered![i], "");
            bool on = text == chosen;
            if (Imgui.Toggle(new Rect(i * A / n, 28, A / n, 20), on, text, Галка()) && !on)
                Host.StartStep(() => SetRoutePreference(text), "предпочтение маршрута");
        }

        if ((срез?["pilot"] as JsonObject)?["autopilot"] is JsonObject ap)
        {
            bool flying = JsonRead.Bool(ap["on"], false);
            string status = "до " + JsonRead.Text(ap["to"], "") + " · осталось прыжков: " + JsonRead.Text(ap["jumps_left"], "")
                + (flying ? "  ·  автопилот ведёт" : "");
            Imgui.Label(new Rect(0, 52, A, 20), status, flying ? стЗаголовок : стСтрока);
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
                // Zones shorter than the route leave the rest in the row's own colour.
                row.Normal.TextColor = k < апЗоны.Count ? ЦветЗоны(JsonRead.Text(апЗоны[k], "")) : plain;
                Imgui.Label(new Rect(4, 22 * k, A - 24, 20), (k + 1) + ". " + JsonRead.Text(апМаршрут[k], ""), row);
            }
        }
        else
        {
            for (int k = 0; k < апПодсказки.Count; k++)
            {
                var s = апПодсказки[k] as JsonObject;
                string zone = JsonRead.Text(s?["zone"], "");
                row.Normal.TextColor = ЦветЗоны(zone);
                row.Hover.TextColor = row.Active.TextColor = row.Normal.TextColor;
                string text = JsonRead.Text(s?["name"], "") + "  ·  " + zone + " · " + JsonRead.Text(s?["region"], "");
                if (Imgui.Button(new Rect(4, 22 * k, A - 24, 20), text, row))
                {
                    апКуда = JsonRead.Text(s?["name"], "");
                    апПодсказки = new JsonArray();
                    break;
                }
            }
        }
        Imgui.EndScrollView();
        row.Hover.TextColor = row.Active.TextColor = plain;
    }
}

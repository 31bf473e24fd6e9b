using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The repair shop: an immediate-mode window listing what burnt out on the ship and in the hangar,
// with one price and one button for all of it. The list is polled while the window is open,
// docked or not; only the body looks at the docked state.
public partial class Клиент
{
    public const float REPAIR_WAKE_S = 0.3f, REPAIR_EVERY_S = 3;

    public JsonObject? ремонт;

    /// <summary>The earliest game time of the next fetch; "починить всё" sets it to 0 so the next wake fetches.</summary>
    public float ремонтСледующий;

    public Vector2 ремонтПрокрутка;

    public void ТелоРемонта(ЕвОкно о)
    {
        float W = о.р.Width - 20, H = о.р.Height - 52;
        if (!Truthy((срез?["pilot"] as JsonObject)?["docked"]))
        {
            ImguiLayout.Label("чинят только в доке", стМелкий);
            return;
        }
        if (ремонт is not { } r)
        {
            ImguiLayout.Label("смотрю, что сгорело…", стМелкий);
            return;
        }
        var broken = (r["broken"] as JsonArray ?? []).Select(n => JsonRead.Text(n, "")).ToList();
        var hangar = r["in_hangar"] as JsonObject;
        // Kinds, not pieces: three burnt boosters in the hangar are one line.
        int n = broken.Count + (hangar?.Count ?? 0);
        if (n == 0)
        {
            Imgui.Label(new Rect(0, 0, W, 20), "чинить нечего", стЗаголовок);
            Imgui.Label(new Rect(0, 24, W, 20), "модули горят от разгона — тогда они появятся здесь", стМелкий);
            return;
        }
        Imgui.Label(new Rect(0, 0, W, 20),
            "сгорело: " + n + "   ·   починка " + Dbl(r["price"], 0).ToString("0.##", CultureInfo.CurrentCulture) + " KVD", стЗаголовок);
        ремонтПрокрутка = Imgui.BeginScrollView(new Rect(0, 26, W, H - 64), ремонтПрокрутка, new Rect(0, 0, W - 18, n * 22 + 4));
        float y = 0;
        foreach (string name in broken)
        {
            Imgui.Label(new Rect(4, y, W - 30, 20), "на корабле: " + name, стСтрока);
            y += 22;
        }
        foreach (var (name, count) in hangar ?? [])
        {
            Imgui.Label(new Rect(4, y, W - 30, 20), "в ангаре: " + name + " ×" + JsonRead.Text(count, "0"), стСтрока);
            y += 22;
        }
        Imgui.EndScrollView();
        if (Imgui.Button(new Rect(0, H - 32, 220, 26), "починить всё", стКнопка))
        {
            Host.StartStep(() => Пост("repair/do", new JsonObject()), "ремонт: починить");
            ремонтСледующий = 0;
        }
    }

    public async Task СтанцияЦикл()
    {
        while (true)
        {
            await Step.Seconds(REPAIR_WAKE_S);
            float now = (float)Host.Time.Time;
            if (!подключён || pid.Length == 0 || !ОкноОткрыто("ремонт") || now < ремонтСледующий) continue;
            ремонтСледующий = now + REPAIR_EVERY_S;
            await Прочитать("repair", a => ремонт = a);
        }
    }
}

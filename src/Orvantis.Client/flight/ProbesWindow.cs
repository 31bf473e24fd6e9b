using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The probe scanner's window "пробы": what is out and in the hold, the kind and count to launch,
// the signatures with their signal, the chosen one's actions, and formations, radius and analysis.
public partial class Клиент
{
    private const string ПРОБЫ_ПОДСКАЗКА_СЧЁТА = "чем больше зондов, тем сильнее сигнал; меньше четырёх — 100 % не выйдет";
    private static readonly Color ПРОБЫ_НЕТ_ПУСКОВОЙ = new(1, 0.54f, 0.5f, 1), ПРОБЫ_СКРЫТАЯ = new(1, 1, 1, 0.45f),
        ПРОБЫ_РАЗВЁРТКА = new(1, 1, 1, 0.35f);
    private static readonly string[] ЧИСЛА = Enumerable.Range(0, 33).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private GuiStyle? _стПробаЦвет, _стПробаИмя, _стПробаМелкий, _стПробаВид, _стПробаКрасный;

    private static string Число(int i) => i >= 0 && i < ЧИСЛА.Length ? ЧИСЛА[i] : i.ToString(CultureInfo.InvariantCulture);

    private static List<JsonObject> Объекты(JsonNode? array)
    {
        var list = new List<JsonObject>();
        if (array is JsonArray a)
            foreach (var n in a)
                if (n is JsonObject o) list.Add(o);
        return list;
    }

    private static bool Есть(JsonNode? n) => n != null && n.GetValueKind() != System.Text.Json.JsonValueKind.Null;

    public void ТелоПроб(ЕвОкно о)
    {
        if (пробы is not { } a)
        {
            ImguiLayout.Label("читаю сигнатуры…", стМелкий);
            return;
        }
        if (Truthy((срез?["pilot"] as JsonObject)?["docked"]))
        {
            ImguiLayout.Label("в доке сканер слеп", стМелкий);
            return;
        }
        ПробыСтили();
        var out_ = a["probes"] as JsonObject;
        var chosen = ProbeChoice(a);
        var kinds = Объекты(a["probes_in_hold"]);
        bool onBody = Есть(a["body"]);

        ПробыШапка(a, out_, chosen, kinds, onBody);
        if (out_ == null) ПробыВыбор(a, chosen, kinds);
        var all = Объекты(a["results"]);
        ПробыСписок(all, out_, onBody);
        ПробыВыбранная(all);
        ПробыНиз(a, out_, chosen);
    }

    private void ПробыСтили()
    {
        if (_стПробаЦвет != null) return;
        _стПробаЦвет = new GuiStyle(стСтрока);
        _стПробаИмя = new GuiStyle(стСтрока);
        _стПробаМелкий = new GuiStyle(стМелкий) { WordWrap = false, Clipping = GuiClipping.Clip };
        _стПробаВид = new GuiStyle(_стПробаМелкий);
        _стПробаКрасный = new GuiStyle(стМелкий);
        _стПробаКрасный.Normal.TextColor = ПРОБЫ_НЕТ_ПУСКОВОЙ;
    }

    private void ПробыШапка(JsonObject a, JsonObject? out_, JsonObject? chosen, List<JsonObject> kinds, bool onBody)
    {
        ImguiLayout.BeginHorizontal();
        if (out_ != null)
        {
            string head = (JsonRead.Bool(out_["боевые"], false) ? "боевых " : "") + "зондов "
                + (onBody ? "над поверхностью" : "в космосе") + " " + JsonRead.Text(out_["сколько"], "") + " · живут ещё "
                + MinSec(Dbl(out_["осталось_с"], 0));
            ImguiLayout.Label(head, стМелкий);
        }
        else
        {
            int inHold = 0;
            foreach (var k in kinds) inHold += JsonRead.Int(k["count"], 0);
            ImguiLayout.Label("зондов в трюме " + inHold, стМелкий);
        }
        var strengthOf = out_ != null ? a : chosen ?? a;
        ImguiLayout.Label("сила " + JsonRead.Text(strengthOf["strength"], ""), стМелкий);
        if (!JsonRead.Bool(a["launcher"], false)) ImguiLayout.Label("нет пусковой в фите", _стПробаКрасный);
        if (out_ != null && ImguiLayout.Button("↩ вернуть зонды", стКнопка))
            ПробыКоманда("scan/recover", new JsonObject(), "зонды в трюме");
        ImguiLayout.EndHorizontal();
    }

    private void ПробыВыбор(JsonObject a, JsonObject? chosen, List<JsonObject> kinds)
    {
        if (kinds.Count > 1)
        {
            ImguiLayout.BeginHorizontal();
            ImguiLayout.Label("пускать", стМелкий, ImguiLayout.Width(60));
            string current = JsonRead.Text(chosen?["name"], "\0");
            foreach (var k in kinds)
            {
                string name = JsonRead.Text(k["name"], "");
                bool on = name == current;
                if (ImguiLayout.Toggle(on, name + " · " + JsonRead.Text(k["count"], ""), Галка()) && !on)
                    probeChoice = current = name;
            }
            ImguiLayout.EndHorizontal();
        }
        ImguiLayout.BeginHorizontal();
        ImguiLayout.Label("зондов", стМелкий, ImguiLayout.Width(60));
        Подсказать(ImguiLayout.GetLastRect(), ПРОБЫ_ПОДСКАЗКА_СЧЁТА);
        int limit = ProbeLimit(a), count = ProbeCount(a);
        for (int i = 1; i <= limit; i++)
            if (ImguiLayout.Toggle(i == count, Число(i), Галка(), ImguiLayout.Width(36)) && i != count) probeCount = count = i;
        ImguiLayout.EndHorizontal();
    }

    private void ПробыСписок(List<JsonObject> all, JsonObject? out_, bool onBody)
    {
        int hidden = 0, shown = 0;
        foreach (var r in all)
            if (JsonRead.Bool(r["игнор"], false)) hidden++;
        bool scanning = out_?["скан"] is JsonObject;
        float t = Сейчас;
        пробыПрокрутка = ImguiLayout.BeginScrollView(пробыПрокрутка, ImguiLayout.ExpandHeight(true));
        foreach (var r in all)
        {
            bool ignored = JsonRead.Bool(r["игнор"], false);
            if (ignored && !probeShowHidden) continue;
            shown++;
            double s = Dbl(r["сигнал"], 0);
            var colour = СигналЦвет(s);
            var rowColour = ignored ? ПРОБЫ_СКРЫТАЯ : Color.White;
            Imgui.Color = rowColour;
            _стПробаЦвет!.Normal.TextColor = colour;
            _стПробаВид!.Normal.TextColor = colour;
            ImguiLayout.BeginHorizontal();
            ImguiSignLayout(СигналЗнак(r, s), _стПробаЦвет, ImguiLayout.Width(14));
            string id = JsonRead.Text(r["ид"], "");
            _стПробаИмя!.Normal.TextColor = id == probeSelected && r["ид"] != null ? Color.White : стСтрока.Normal.TextColor;
            if (ImguiLayout.Button(JsonRead.Text(r["label"], id), _стПробаИмя, ImguiLayout.Width(96))) probeSelected = id;
            ImguiLayout.Label(Есть(r["дальность_км"]) ? Расст(Dbl(r["дальность_км"], 0)) : "—", _стПробаМелкий, ImguiLayout.Width(58));
            ImguiLayout.Label(JsonRead.Text(r["группа"], ""), _стПробаМелкий, ImguiLayout.Width(64));
            ImguiLayout.Label(JsonRead.Text(r["вид"], "?"), _стПробаВид, ImguiLayout.Width(104));
            ImguiLayout.Label(JsonRead.Text(r["имя"], "?"), _стПробаМелкий, ImguiLayout.MinWidth(40), ImguiLayout.ExpandWidth(true));
            var cell = ImguiLayout.GetRect(60, 10, null, ImguiLayout.Width(60), ImguiLayout.Height(10));
            ГУИПолоса(new Rect(cell.X, cell.Y + 5, 60, 6), (float)s, colour);
            if (scanning) ГУИПолоса(new Rect(cell.X, cell.Y + 5, 60 * (t % 1.2f) / 1.2f, 2), 1, ПРОБЫ_РАЗВЁРТКА);
            // The bars leave the GUI colour white; a hidden row stays faded to its end.
            Imgui.Color = rowColour;
            if (JsonRead.Bool(r["готов"], false))
            {
                if (ImguiLayout.Button(Есть(r["точка"]) ? "⇢ турбо" : "⇢ варп", стМелкий, ImguiLayout.Width(58))) ProbeWarp(r);
            }
            else ImguiLayout.Label(Math.Round(s * 100, MidpointRounding.ToEven).ToString("0", CultureInfo.CurrentCulture) + "%", _стПробаЦвет, ImguiLayout.Width(58));
            ImguiLayout.EndHorizontal();
            Imgui.Color = Color.White;
        }
        if (shown == 0)
            ImguiLayout.Label(all.Count > 0 ? "все сигнатуры скрыты" : onBody ? "на теле нет скрытых мест" : "в системе нет сигнатур", стМелкий);
        if (hidden > 0 && ImguiLayout.Button(probeShowHidden ? "спрятать скрытые" : "показать скрытые (" + hidden + ")", стКнопка, ImguiLayout.Width(170)))
            probeShowHidden = !probeShowHidden;
        ImguiLayout.EndScrollView();
    }

    private void ПробыВыбранная(List<JsonObject> all)
    {
        var sel = all.FirstOrDefault(r => JsonRead.Text(r["ид"], "\0") == probeSelected);
        if (sel == null) return;
        string name = JsonRead.Text(sel["имя"], JsonRead.Text(sel["вид"], "сигнатура"));
        string label = JsonRead.Text(sel["label"], "");
        ImguiLayout.BeginHorizontal();
        ImguiLayout.Label(name + " · " + label, стМелкий);
        if (JsonRead.Bool(sel["готов"], false) && ImguiLayout.Button(Есть(sel["точка"]) ? "⇢ турбо к входу" : "⇢ уйти в варп", стМелкий))
            ProbeWarp(sel);
        if (sel["оценка"] is JsonArray at && ImguiLayout.Button("◆ запомнить место", стМелкий))
            ПробыКоманда("marks/add", new JsonObject
            {
                ["name"] = name + " " + label,
                ["x"] = at.Count > 0 ? at[0]?.DeepClone() : null,
                ["y"] = at.Count > 1 ? at[1]?.DeepClone() : null,
            }, "точка записана");
        if (!JsonRead.Bool(sel["игнор"], false))
        {
            if (ImguiLayout.Button("✕ игнорировать", стМелкий))
                ПробыКоманда("scan/ignore", new JsonObject { ["id"] = probeSelected }, "скрыто");
            if (ImguiLayout.Button("✕ игнорировать остальные", стМелкий))
                ПробыКоманда("scan/ignore", new JsonObject { ["id"] = probeSelected, ["all_but"] = true }, "скрыты остальные");
        }
        if (ImguiLayout.Button("↺ показать все скрытые", стМелкий))
            ПробыКоманда("scan/ignore", new JsonObject { ["reset"] = true }, "скрытые показаны");
        ImguiLayout.EndHorizontal();
    }

    private void ПробыНиз(JsonObject a, JsonObject? out_, JsonObject? chosen)
    {
        var radii = new List<double>();
        if ((out_ != null ? out_["radii"] : chosen?["radii"]) is JsonArray ra)
            foreach (var n in ra)
                if (n is JsonValue jv && jv.TryGetValue(out double d)) radii.Add(d);
        double current = Dbl(out_ != null ? out_["radius"] : a["launch_radius"], 0);
        int ci = Math.Max(0, radii.IndexOf(current));
        float left = out_?["скан"] is JsonObject scan ? MathF.Max(0, (float)Dbl(scan["осталось_с"], 0) - (Сейчас - probesAt)) : 0;

        ImguiLayout.BeginHorizontal();
        foreach (var (key, button, tip) in ФОРМАЦИИ)
        {
            bool now = out_ != null && JsonRead.Text(out_["формация"], "") == key;
            bool pressed = ImguiLayout.Button(button, now ? стСлотВкл ?? стКнопка : стКнопка);
            Подсказать(ImguiLayout.GetLastRect(), tip);
            if (!pressed) continue;
            if (out_ != null) ПробыКоманда("scan/move", new JsonObject { ["formation"] = key }, "формация: " + key);
            else
                ПробыКоманда("scan/launch", new JsonObject
                {
                    ["formation"] = key,
                    ["radius"] = a["launch_radius"]?.DeepClone(),
                    ["count"] = ProbeCount(a),
                    ["probe"] = chosen?["name"]?.DeepClone(),
                }, "зонды запущены");
        }
        ImguiLayout.FlexibleSpace();
        ImguiLayout.Label("радиус", стМелкий, ImguiLayout.Width(50));
        bool enabled = Imgui.Enabled;
        int shownAt = probeRadiusPending >= 0 ? probeRadiusPending : ci;
        Imgui.Enabled = enabled && out_ != null && radii.Count > 1;
        float v = ImguiLayout.HorizontalSlider(shownAt, 0, Math.Max(radii.Count - 1, 1), ImguiLayout.Width(110));
        int r = (int)Math.Round(v, MidpointRounding.ToEven);
        // Only a move of the handle is taken: the slider hands back its value every pass.
        if (out_ != null && r != shownAt) probeRadiusPending = shownAt = r;
        Imgui.Enabled = enabled;
        double radius = radii.Count == 0 ? current : radii[Math.Clamp(shownAt, 0, radii.Count - 1)];
        ImguiLayout.Label(radius.ToString(CultureInfo.CurrentCulture) + " " + JsonRead.Text(a["unit"], ""), стСтрока, ImguiLayout.Width(70));
        Imgui.Enabled = enabled && out_ != null && left <= 0;
        if (ImguiLayout.Button(left > 0 ? "скан… " + left.ToString("0", CultureInfo.CurrentCulture) + " с" : "◎ анализ", стКнопка, ImguiLayout.Width(92)))
            ПробыКоманда("scan/analyze", new JsonObject(), "зонды сканируют");
        Imgui.Enabled = enabled;
        ImguiLayout.EndHorizontal();

        if (probeRadiusPending >= 0 && !Host.Input.GetMouseButton(MouseButton.Left))
        {
            if (probeRadiusPending < radii.Count)
            {
                double chosenRadius = radii[probeRadiusPending];
                ПробыКоманда("scan/move", new JsonObject { ["radius"] = chosenRadius }, "радиус " + chosenRadius.ToString(CultureInfo.CurrentCulture));
            }
            probeRadiusPending = -1;
        }
    }
}

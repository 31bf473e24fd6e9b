/*
 * Draws the scanner window and turns its buttons into server commands. ТелоПроб runs on each GUI
 * pass: it stops early without an answer or when docked, then prepares styles and cached texts,
 * and only then draws header, launch choice, list, selected signature and bottom row in that
 * order. The choices a player makes live in fields such as probeChoice, probeCount and
 * probeSelected, so they outlast both the pass and the answer. Commands go through ПробыКоманда or
 * ProbeWarp, which start ProbeMove as a step; the window changes when a later poll brings a new
 * answer.
 */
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
    /// <summary>
    /// Ready strings for 0 to 32, so that the count buttons allocate nothing; Число formats
    /// anything outside that range afresh.
    /// </summary>
    private static readonly string[] ЧИСЛА = Enumerable.Range(0, 33).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The colours of the first, second and fourth style are overwritten for each row while the
    /// list is drawn, so they hold no lasting value.
    /// </summary>
    private GuiStyle? _стПробаЦвет, _стПробаИмя, _стПробаМелкий, _стПробаВид, _стПробаКрасный;

    private static string Число(int i) => i >= 0 && i < ЧИСЛА.Length ? ЧИСЛА[i] : i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Anything but an array gives an empty list, and items that are not objects are dropped, so
    /// positions may differ from those in the JSON.
    /// </summary>
    private static List<JsonObject> Объекты(JsonNode? array)
    {
        var list = new List<JsonObject>();
        if (array is JsonArray a)
            foreach (var n in a)
                if (n is JsonObject o) list.Add(o);
        return list;
    }

    /// <summary>
    /// A missing key and an explicit JSON null both count as absent.
    /// </summary>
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
        // Styles and texts come before any drawing: the list uses the styles without a null check,
        // and the header prints strings that ПробыРазобрать has just filled.
        ПробыСтили();
        var out_ = a["probes"] as JsonObject;
        var chosen = ProbeChoice(a);
        bool onBody = Есть(a["body"]);
        ПробыРазобрать(a, out_, onBody);

        ПробыШапка(a, out_, chosen);
        // Kind and count matter only for a launch, so the choice is left out while probes are in
        // space.
        if (out_ == null) ПробыВыбор(a, chosen);
        ПробыСписок(out_, onBody);
        ПробыВыбранная();
        ПробыНиз(a, out_, chosen);
    }

    private void ПробыСтили()
    {
        // One style stands for all five, since they are created together.
        if (_стПробаЦвет != null) return;
        _стПробаЦвет = new GuiStyle(стСтрока);
        _стПробаИмя = new GuiStyle(стСтрока);
        _стПробаМелкий = new GuiStyle(стМелкий) { WordWrap = false, Clipping = GuiClipping.Clip };
        _стПробаВид = new GuiStyle(_стПробаМелкий);
        _стПробаКрасный = new GuiStyle(стМелкий);
        _стПробаКрасный.Normal.TextColor = ПРОБЫ_НЕТ_ПУСКОВОЙ;
    }

    private void ПробыШапка(JsonObject a, JsonObject? out_, JsonObject? chosen)
    {
        ImguiLayout.BeginHorizontal();
        ImguiLayout.Label(out_ != null ? _пробыВыход : _пробыВТрюме, стМелкий);
        // With probes out the strength comes from the answer itself; otherwise from the kind to
        // launch, or again from the answer when the hold offers none.
        ImguiLayout.Label(ПробыСила(out_ != null ? a : chosen ?? a), стМелкий);
        if (!JsonRead.Bool(a["launcher"], false)) ImguiLayout.Label("нет пусковой в фите", _стПробаКрасный);
        if (out_ != null && ImguiLayout.Button("↩ вернуть зонды", стКнопка))
            ПробыКоманда("scan/recover", new JsonObject(), "зонды в трюме");
        ImguiLayout.EndHorizontal();
    }

    private void ПробыВыбор(JsonObject a, JsonObject? chosen)
    {
        if (_пробыВиды.Count > 1)
        {
            ImguiLayout.BeginHorizontal();
            ImguiLayout.Label("пускать", стМелкий, ImguiLayout.Width(60));
            var current = chosen;
            for (int i = 0; i < _пробыВиды.Count; i++)
            {
                var k = _пробыВиды[i];
                // Reference comparison works because ProbeChoice returns a node of the same
                // "probes_in_hold" array that _пробыВиды was filled from.
                bool on = ReferenceEquals(k, current);
                if (ImguiLayout.Toggle(on, _пробыВидыТекст[i], Галка()) && !on)
                {
                    // Only switching on counts, so pressing the current kind again leaves it
                    // chosen. Moving current along keeps the remaining toggles of this pass in
                    // step.
                    probeChoice = JsonRead.Text(k["name"], "");
                    current = k;
                }
            }
            ImguiLayout.EndHorizontal();
        }
        ImguiLayout.BeginHorizontal();
        ImguiLayout.Label("зондов", стМелкий, ImguiLayout.Width(60));
        Подсказать(ImguiLayout.GetLastRect(), ПРОБЫ_ПОДСКАЗКА_СЧЁТА);
        // Read after the kind buttons, so a kind picked in this pass already sets the limit. With
        // 5 in the hold and "probes_max" 8 the limit is 5; a probeCount of 0 means as many as
        // allowed, and a remembered 7 is cut to 5.
        int limit = ProbeLimit(a), count = ProbeCount(a);
        for (int i = 1; i <= limit; i++)
            if (ImguiLayout.Toggle(i == count, Число(i), Галка(), ImguiLayout.Width(36)) && i != count) probeCount = count = i;
        ImguiLayout.EndHorizontal();
    }

    private void ПробыСписок(JsonObject? out_, bool onBody)
    {
        int shown = 0;
        bool scanning = out_?["скан"] is JsonObject;
        float t = Сейчас;
        пробыПрокрутка = ImguiLayout.BeginScrollView(пробыПрокрутка, ImguiLayout.ExpandHeight(true));
        foreach (var r in _пробыРяды)
        {
            if (r.Игнор && !probeShowHidden) continue;
            shown++;
            var rowColour = r.Игнор ? ПРОБЫ_СКРЫТАЯ : Color.White;
            Imgui.Color = rowColour;
            // All rows share these styles, so the colour has to be set before the row's controls
            // are drawn.
            _стПробаЦвет!.Normal.TextColor = r.Цвет;
            _стПробаВид!.Normal.TextColor = r.Цвет;
            ImguiLayout.BeginHorizontal();
            ImguiSignLayout(r.Знак, _стПробаЦвет, ImguiLayout.Width(14));
            // Set in both cases, or the white of the selected row would carry over to the rows
            // below it.
            _стПробаИмя!.Normal.TextColor = r.ЕстьИд && r.Ид == probeSelected ? Color.White : стСтрока.Normal.TextColor;
            if (ImguiLayout.Button(r.Кнопка, _стПробаИмя, ImguiLayout.Width(96))) probeSelected = r.Ид;
            ImguiLayout.Label(r.Даль, _стПробаМелкий, ImguiLayout.Width(58));
            ImguiLayout.Label(r.Группа, _стПробаМелкий, ImguiLayout.Width(64));
            ImguiLayout.Label(r.Вид, _стПробаВид, ImguiLayout.Width(104));
            ImguiLayout.Label(r.Назв, _стПробаМелкий, ImguiLayout.MinWidth(40), ImguiLayout.ExpandWidth(true));
            var cell = ImguiLayout.GetRect(60, 10, null, ImguiLayout.Width(60), ImguiLayout.Height(10));
            ГУИПолоса(new Rect(cell.X, cell.Y + 5, 60, 6), (float)r.S, r.Цвет);
            // The sweep is a thin bar over the signal bar that grows from 0 to 60 wide every 1.2
            // seconds; 0.6 seconds into a cycle it is 30 wide.
            if (scanning) ГУИПолоса(new Rect(cell.X, cell.Y + 5, 60 * (t % 1.2f) / 1.2f, 2), 1, ПРОБЫ_РАЗВЁРТКА);
            // The bars leave the GUI colour white; a hidden row stays faded to its end.
            Imgui.Color = rowColour;
            // The button replaces the percentage at the same width, which keeps the row's layout
            // steady.
            if (r.Готов)
            {
                if (ImguiLayout.Button(r.Точка ? "⇢ турбо" : "⇢ варп", стМелкий, ImguiLayout.Width(58))) ProbeWarp(r.R);
            }
            else ImguiLayout.Label(r.Доля, _стПробаЦвет, ImguiLayout.Width(58));
            ImguiLayout.EndHorizontal();
            Imgui.Color = Color.White;
        }
        // Nothing drawn although the answer has results means that they are all ignored; only an
        // answer without results gets the body or system wording.
        if (shown == 0)
            ImguiLayout.Label(_пробыВсе.Count > 0 ? "все сигнатуры скрыты" : onBody ? "на теле нет скрытых мест" : "в системе нет сигнатур", стМелкий);
        // This switches the local view only; the ignore marks stay in the server's answer.
        if (_пробыСкрыто > 0 && ImguiLayout.Button(probeShowHidden ? "спрятать скрытые" : _пробыСкрытоТекст, стКнопка, ImguiLayout.Width(170)))
            probeShowHidden = !probeShowHidden;
        ImguiLayout.EndScrollView();
    }

    private void ПробыВыбранная()
    {
        // The search covers ignored rows too, so a selected signature keeps its actions while the
        // list hides it. If it is missing from the answer nothing is drawn, but probeSelected is
        // kept.
        if (ПробыВыбранная(out string head) is not { } sel) return;
        ImguiLayout.BeginHorizontal();
        ImguiLayout.Label(head, стМелкий);
        if (sel.Готов && ImguiLayout.Button(sel.Точка ? "⇢ турбо к входу" : "⇢ уйти в варп", стМелкий))
            ProbeWarp(sel.R);
        // The coordinates are cloned because a JsonNode can have only one parent and these still
        // belong to the answer. A short array sends null for the missing one.
        if (sel.R["оценка"] is JsonArray at && ImguiLayout.Button("◆ запомнить место", стМелкий))
            ПробыКоманда("marks/add", new JsonObject
            {
                ["name"] = ПробыИмя(sel.R) + " " + JsonRead.Text(sel.R["label"], ""),
                ["x"] = at.Count > 0 ? at[0]?.DeepClone() : null,
                ["y"] = at.Count > 1 ? at[1]?.DeepClone() : null,
            }, "точка записана");
        if (!sel.Игнор)
        {
            if (ImguiLayout.Button("✕ игнорировать", стМелкий))
                ПробыКоманда("scan/ignore", new JsonObject { ["id"] = probeSelected }, "скрыто");
            if (ImguiLayout.Button("✕ игнорировать остальные", стМелкий))
                ПробыКоманда("scan/ignore", new JsonObject { ["id"] = probeSelected, ["all_but"] = true }, "скрыты остальные");
        }
        // Unlike the list's show button, this asks the server to drop the ignore marks.
        if (ImguiLayout.Button("↺ показать все скрытые", стМелкий))
            ПробыКоманда("scan/ignore", new JsonObject { ["reset"] = true }, "скрытые показаны");
        ImguiLayout.EndHorizontal();
    }

    private void ПробыНиз(JsonObject a, JsonObject? out_, JsonObject? chosen)
    {
        var radii = ПробыРадиусы(out_, chosen);
        double current = Dbl(out_ != null ? out_["radius"] : a["launch_radius"], 0);
        // IndexOf needs an exact match; a radius that is not in the list gives -1, and the handle
        // then rests on the first step.
        int ci = Math.Max(0, radii.IndexOf(current));
        // The answer's remaining time is aged locally between polls: 10 seconds reported 4 seconds
        // ago leaves 6, and the floor is 0.
        float left = out_?["скан"] is JsonObject scan ? MathF.Max(0, (float)Dbl(scan["осталось_с"], 0) - (Сейчас - probesAt)) : 0;

        ImguiLayout.BeginHorizontal();
        foreach (var (key, button, tip) in ФОРМАЦИИ)
        {
            bool now = out_ != null && _пробыФормация == key;
            bool pressed = ImguiLayout.Button(button, now ? стСлотВкл ?? стКнопка : стКнопка);
            // This has to follow the button directly, because GetLastRect reads the last control,
            // and precede the continue, so that the tip works without a press.
            Подсказать(ImguiLayout.GetLastRect(), tip);
            if (!pressed) continue;
            // The same button re-forms probes that are out, or launches new ones with the chosen
            // kind and count at the answer's launch radius.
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
        // A pending index wins over the answer's radius, so a poll that lands during a drag does
        // not pull the handle back.
        int shownAt = probeRadiusPending >= 0 ? probeRadiusPending : ci;
        Imgui.Enabled = enabled && out_ != null && radii.Count > 1;
        // The upper end is at least 1, so the slider keeps a real range with one radius or none.
        float v = ImguiLayout.HorizontalSlider(shownAt, 0, Math.Max(radii.Count - 1, 1), ImguiLayout.Width(110));
        int r = (int)Math.Round(v, MidpointRounding.ToEven);
        // Only a move of the handle is taken: the slider hands back its value every pass.
        if (out_ != null && r != shownAt) probeRadiusPending = shownAt = r;
        Imgui.Enabled = enabled;
        // The clamp covers a pending index left beyond the end when a new answer brings a shorter
        // list; -1 marks an empty list, and the label then shows the current radius.
        int at = radii.Count == 0 ? -1 : Math.Clamp(shownAt, 0, radii.Count - 1);
        ImguiLayout.Label(ПробыРадиусТекст(at, at < 0 ? current : radii[at], a), стСтрока, ImguiLayout.Width(70));
        Imgui.Enabled = enabled && out_ != null && left <= 0;
        if (ImguiLayout.Button(left > 0 ? ПробыСканТекст(left) : "◎ анализ", стКнопка, ImguiLayout.Width(92)))
            ПробыКоманда("scan/analyze", new JsonObject(), "зонды сканируют");
        Imgui.Enabled = enabled;
        ImguiLayout.EndHorizontal();

        // The radius is sent on release, not while dragging: pulling the handle from step 1 to
        // step 3 sends one "scan/move" with radii[3]. An index that no longer fits the list is
        // dropped without a command.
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

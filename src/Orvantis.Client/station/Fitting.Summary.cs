/*
 * Prints the ship's figures beside the field and shows what a hovered module would change.
 * FitSections picks and rounds the figures, FitSummary writes them as table rows, and FitTryMark
 * appends the difference to a row when fitTry holds a preview. FittingTry starts loading that
 * preview, FittingTryLoad stores it and redraws, and FittingTryEnd clears it. Rows and preview
 * figures are joined by the exact label text, so a label changed in FitSections must change in
 * FIT_TRY_FIELDS too, or its mark silently disappears.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The ship's figures beside the field, by section, with the power verdict; and the try-on: while a
// fittable module is hovered in the inventory, each figure it would change carries the new value and
// the difference. Every figure is the server's; the client picks, rounds, prints and compares.
public partial class Клиент
{
    private const string FIT_GREEN = "#69f0ae";

    /// <summary>
    /// The module being tried on, set before its preview is requested. It also lets a late answer
    /// for another module be recognised.
    /// </summary>
    public string? fitTryName;
    /// <summary>
    /// The accepted preview; null while it loads and when nothing is tried on.
    /// </summary>
    public JsonObject? fitTry;

    /// <summary>Row label → the figure's key in the preview's before and after.</summary>
    public static readonly Dictionary<string, string> FIT_TRY_FIELDS = new()
    {
        ["выработка бортом, кВт"] = "мощность",
        ["потребление модулей, кВт"] = "нагрузка",
        ["накопитель, кВт·ч"] = "накопитель",
        ["структура, ед."] = "структура",
        ["броня, ед."] = "броня",
        ["щит за такт, ед."] = "щит",
        ["предельная скорость, м/с"] = "скорость",
        ["время разворота, с"] = "разворот",
        ["скорость варпа, АУ/с"] = "варп_ау_с",
        ["дальность варпа на баке, АУ"] = "дальность_ау",
        ["дальность варпа на борту, АУ"] = "дальность_борт_ау",
        ["расход борта, кВт·ч за АУ"] = "борт_за_ау",
        ["масса, кг"] = "масса",
        ["сигнатура (заметность), м"] = "след",
        ["добыча, кг/ч"] = "добыча",
        ["урон, ед./с"] = "урон_с",
        ["дальность оружия, км"] = "оптимал",
        ["трюм, кг"] = "трюм",
    };

    /// <summary>The sections in order, each with its rows whose value is not empty.</summary>
    public static List<(string title, List<(string label, JsonNode? value)> rows)> FitSections(JsonObject a)
    {
        // With no stats these lookups give null, and FitEmpty later drops the rows.
        var st = a["stats"] as JsonObject ?? new JsonObject();
        JsonNode? S(string key) => st[key];
        double fuel = Dbl(a["fuel_kg_per_au"], 0), bay = Dbl(a["drone_bay_kg"], 0);
        var move = new List<(string, JsonNode?)>
        {
            ("предельная скорость, м/с", FitRound(S("скорость"), 1)),
            ("время разворота, с", FitRound(S("разворот"), 2)),
            ("скорость варпа, АУ/с", FitRound(a["warp_au_s"], 2)),
            ("расход топлива, кг за АУ", FitRound(a["fuel_kg_per_au"], 3)),
        };
        // A ship that burns fuel shows its range on the tank; one without fuel use shows the range
        // and cost on stored energy instead.
        if (fuel > 0) move.Add(("дальность варпа на баке, АУ", FitRound(a["range_au"], 1)));
        else
        {
            move.Add(("дальность варпа на борту, АУ", FitRound(a["cap_range_au"], 1)));
            move.Add(("расход борта, кВт·ч за АУ", FitRound(a["cap_per_au"], 2)));
        }
        move.Add(("масса, кг", S("масса")));
        move.Add(("сигнатура (заметность), м", S("след")));
        // The first row is text and so survives the empty filter even with nothing loaded: a
        // missing used weight prints as "0 / 50". Without a bay a sentence takes its place.
        List<(string, JsonNode?)> drones = bay > 0
            ? [("отсек дронов, кг", FitNumber(a["drones_used_kg"] ?? 0) + " / " + FitNumber(a["drone_bay_kg"])), ("полоса дронов", a["drone_bandwidth"])]
            : [("отсек дронов", "корпус дронов не несёт")];
        var rigs = new List<(string, JsonNode?)>();
        // Without rig slots the list stays empty and the whole section is left out below.
        if (Dbl(a["rig_slots"], 0) > 0)
        {
            var cal = a["calibration"] as JsonObject;
            rigs.Add(("калибровка", FitNumber(FitRound(cal?["used"], 0)) + " / " + FitNumber(FitRound(cal?["total"], 0))));
        }
        var all = new List<(string, List<(string, JsonNode?)>)>
        {
            ("энергия борта", [("выработка бортом, кВт", S("мощность")), ("потребление модулей, кВт", S("нагрузка")), ("накопитель, кВт·ч", S("накопитель"))]),
            ("живучесть", [("структура, ед.", S("структура")), ("броня, ед.", S("броня")), ("щит за такт, ед.", S("щит"))]),
            ("ход", move),
            ("работа и бой", [("добыча, кг/ч", S("добыча")), ("урон, ед./с", S("урон_с")), ("дальность оружия, км", S("оптимал"))]),
            ("дроны", drones),
            ("груз и цена", [("трюм, кг", S("трюм")), ("справочная цена, кр.", FitRound(S("цена"), 0))]),
            ("оснастка", rigs),
        };
        var shown = new List<(string, List<(string, JsonNode?)>)>();
        foreach (var (title, rows) in all)
        {
            // Zero counts as empty here, so a ship that neither mines nor shoots loses those rows,
            // and a section left without rows loses its heading.
            var kept = rows.Where(r => !FitEmpty(r.Item2)).ToList();
            if (kept.Count > 0) shown.Add((title, kept));
        }
        return shown;
    }

    /// <summary>
    /// Writes warnings for empty subsystem places first, then the sections, one or two figures to a
    /// line. The power verdict follows the energy section and is tied to its title, so it is
    /// missing when that section has no rows.
    /// </summary>
    public void FitSummary(UiElement parent, JsonObject answer, bool onePerLine)
    {
        int size = UiPhonePx(12), small = UiPhonePx(11);
        if (answer["subsystems"] is JsonObject sub && sub["places"] is JsonArray places)
            foreach (var p in places.OfType<JsonObject>())
                if (JsonRead.Text(p["module"], "").Length == 0)
                    FitRich(parent, string.Format("<color=#ff8a80>место «{0}» пусто</color> — без подсистемы каждого места корабль не выпустят из дока",
                        JsonRead.Text(p["label"], "")), small);
        foreach (var (title, rows) in FitSections(answer))
        {
            TableHead(parent, title.ToUpper(RU), small);
            int per = onePerLine ? 1 : 2;
            for (int i = 0; i < rows.Count; i += per)
            {
                var line = TableLine(parent, true);
                // Math.Min covers an odd last row: 5 rows at two per line give lines of 2, 2 and
                // 1.
                for (int j = i; j < Math.Min(rows.Count, i + per); j++)
                {
                    var (label, value) = rows[j];
                    TableCell(line, label, size, "#dbe7f5", 1, 0, true);
                    // The plain value must be in the cell first, since FitTryMark appends to the
                    // text it finds.
                    FitTryMark(TableRight(line, FitNumber(value), size, "#7b93b3", 0), label);
                }
            }
            if (title == "энергия борта") FitRich(parent, FitVerdict(answer["stats"] as JsonObject), small);
        }
    }

    /// <summary>Whether the plant carries every module at once, and for how long when it does not.</summary>
    public static string FitVerdict(JsonObject? stats)
    {
        stats ??= new JsonObject();
        double surplus = Dbl(stats["мощность"], 0) - Dbl(stats["нагрузка"], 0), store = Dbl(stats["накопитель"], 0);
        var level = stats["стабилен_на"];
        // Stored kWh over the missing kW gives hours: 30 kWh with a shortfall of 20 kW last 1.5 h.
        // An empty store or no shortfall gives 0.
        double hours = surplus < 0 && store != 0 ? store / Math.Abs(surplus) : 0;
        if (surplus >= 0)
        {
            string text = "<color=#69f0ae>борт стабилен";
            if (level != null) text += " на " + FitNumber(level) + " %";
            text += "</color> — выработка покрывает все модули, запас " + FitNumber(FitRound(surplus, 1)) + " кВт";
            // The level is optional; below 99 the text adds that the charge will sink to it and
            // hold there.
            if (level != null && Dbl(level, 0) < 99) text += "; заряд опустится до этого уровня и там встанет";
            return text;
        }
        // From one hour up the time is given in hours with one decimal, below that in whole
        // minutes: 0.5 h becomes 30.
        if (hours * 60 >= 60)
            return "<color=#ffd54f>борт нестабилен</color> — при всех модулях разом хватит примерно на " + FitNumber(FitRound(hours, 1)) + " ч";
        return "<color=#ff8a80>борт нестабилен</color> — при всех модулях разом хватит примерно на "
            + Math.Round(hours * 60, MidpointRounding.AwayFromZero).ToString(INV) + " мин, потом модули погаснут по одному";
    }

    /// <summary>
    /// Adds a muted label with rich text switched on, which the colour tags in the verdict and the
    /// warnings need.
    /// </summary>
    public Text FitRich(UiElement parent, string text, int size)
    {
        var t = UiLabel(parent, text, true, size, false);
        t.SupportRichText = true;
        t.Color = UiHex("#5f7a99");
        return t;
    }

    /// <summary>
    /// Passes anything but a number through unchanged, so a missing figure stays null for FitEmpty
    /// to drop and is not turned into 0.
    /// </summary>
    public static JsonNode? FitRound(JsonNode? value, int digits) =>
        value is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? FitRound(Dbl(v, 0), digits) : value;

    /// <summary>
    /// Halves go away from zero, unlike the .NET default of rounding to even: 2.5 becomes 3 and
    /// -2.5 becomes -3.
    /// </summary>
    public static JsonNode FitRound(double value, int digits) => JsonValue.Create(Math.Round(value, digits, MidpointRounding.AwayFromZero));

    /// <summary>
    /// Null prints as nothing, strings without quotes, and other non-numbers as JSON.
    /// </summary>
    public static string FitNumber(JsonNode? value)
    {
        if (value is not JsonValue v || v.GetValueKind() == JsonValueKind.Null) return value?.ToJsonString() ?? "";
        if (v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        if (v.GetValueKind() != JsonValueKind.Number) return v.ToJsonString();
        double d = Dbl(v, 0);
        // Whole numbers lose their fraction, so 12.0 prints as 12. The 1e15 bound keeps the cast
        // well inside the range of long; larger values and fractions use the round-trip format.
        return d == Math.Floor(d) && Math.Abs(d) < 1e15 ? ((long)d).ToString(INV) : d.ToString("R", INV);
    }

    /// <summary>
    /// Decides which rows FitSections drops: null, an empty string, or a number within 1e-12 of
    /// zero, which allows for floating point residue. Booleans, objects and arrays count as filled.
    /// </summary>
    public static bool FitEmpty(JsonNode? value) => value switch
    {
        null => true,
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.Null => true,
            JsonValueKind.String => v.GetValue<string>().Length == 0,
            JsonValueKind.Number => Math.Abs(Dbl(v, 0)) < 1e-12,
            _ => false,
        },
        _ => false,
    };

    /// <summary>
    /// Leaves the text alone unless the label is mapped and the preview has a number both before
    /// and after. The comparison uses the preview's own "before", not the printed value.
    /// </summary>
    public void FitTryMark(Text shown, string label)
    {
        if (fitTry == null || !FIT_TRY_FIELDS.TryGetValue(label, out var key)) return;
        if ((fitTry["before"] as JsonObject)?[key] is not JsonValue b || b.GetValueKind() != JsonValueKind.Number) return;
        if ((fitTry["after"] as JsonObject)?[key] is not JsonValue a || a.GetValueKind() != JsonValueKind.Number) return;
        double before = Dbl(b, 0), after = Dbl(a, 0);
        if (after == before) return;
        static double Tenths(double x) => Math.Round(x * 10, MidpointRounding.AwayFromZero) / 10;
        shown.SupportRichText = true;
        // Going from 100 to 112.34 appends "→ 112.3 (+12.3)". The plus is added by hand, while a
        // minus comes with the number.
        shown.Value += " <color=" + (after < before ? FIT_RED : FIT_GREEN) + ">→ " + FitNumber(Tenths(after)) + " ("
            + (after > before ? "+" : "") + FitNumber(Tenths(after - before)) + ")</color>";
    }

    /// <summary>
    /// Starts a preview when the window is open and the module fits. Hovering the same module again
    /// sends no second request, even after a refusal, until FittingTryEnd or an order clears the
    /// name.
    /// </summary>
    public void FittingTry(string name)
    {
        if (!WinOpen("fitting") || !Kind(name).fits || name == fitTryName) return;
        fitTryName = name;
        fitTry = null;
        Host.StartStep(() => FittingTryLoad(name), "фитинг: примерка");
    }

    public async Task FittingTryLoad(string name)
    {
        JsonObject? answer = null;
        await UiGet("fit/preview?module=" + Url.Escape(name), a => answer = a);
        // The hover may have moved on during the request: if A's answer arrives while B is being
        // tried, it is dropped and B's preview is left alone.
        if (answer == null || !Принято(answer) || name != fitTryName) return;
        fitTry = answer;
        fitShown = "";
        FittingRender();
    }

    /// <summary>
    /// Clearing the name also makes FittingTryLoad discard an answer still on its way. With nothing
    /// tried on it returns at once and spares a redraw.
    /// </summary>
    public void FittingTryEnd()
    {
        if (fitTryName == null) return;
        fitTryName = null;
        fitTry = null;
        fitShown = "";
        FittingRender();
    }
}

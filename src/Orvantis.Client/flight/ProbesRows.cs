/*
 * Turns a "scan" answer into row objects and ready strings kept in shared fields. ПробыРазобрать
 * is the gate: given an answer object it does not hold yet, it rebuilds the rows and header texts
 * and clears the keys of the smaller caches. Those caches (strength, countdown, radius, selected
 * heading) are refilled on demand by their own methods when the key differs. The window therefore
 * has to call ПробыРазобрать before it draws anything from here. ПробыРадиусы stands apart and
 * refills its list on every call.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// What the scanner's window shows of one "scan" answer, worked out once per answer: the window is
// drawn in every GUI pass, and a steady pass should make no garbage.
public partial class Клиент
{
    /// <summary>One signature as its row shows it.</summary>
    private sealed class ПробаРяд
    {
        /// <summary>
        /// The answer's own node, kept because the commands read fields that have no column, such
        /// as "точка" and "оценка".
        /// </summary>
        public required JsonObject R;
        public required string Знак, Ид, Кнопка, Даль, Группа, Вид, Назв, Доля;
        public required Color Цвет;
        public required double S;
        public required bool Игнор, Готов, Точка, ЕстьИд;
    }

    private JsonObject? _пробыИз;
    private List<JsonObject> _пробыВиды = new(), _пробыВсе = new();
    private string[] _пробыВидыТекст = [];
    private List<ПробаРяд> _пробыРяды = new();
    private List<double> _пробыРадиусы = new();
    private int _пробыСкрыто;
    private string _пробыВыход = "", _пробыВТрюме = "", _пробыСкрытоТекст = "", _пробыФормация = "";
    private JsonObject? _пробыСилаИз;
    private string _пробыСила = "";
    /// <summary>
    /// The start values must never equal a real key: seconds are asked for only while time is left,
    /// so they are not negative, and the radius index uses -1 for an empty list, which leaves -2.
    /// </summary>
    private int _пробыСекунды = -1, _пробыРадиусИндекс = -2;
    private string _пробыСкан = "", _пробыРадиус = "";
    private ПробаРяд? _пробыВыбраннаяИз;
    private string _пробыВыбранная = "";

    /// <summary>Works out the texts of an answer the window has not shown before.</summary>
    private void ПробыРазобрать(JsonObject a, JsonObject? out_, bool onBody)
    {
        // Comparing references is enough because the caller takes out_ and onBody from this same
        // answer.
        if (ReferenceEquals(a, _пробыИз)) return;
        _пробыИз = a;
        _пробыВиды = Объекты(a["probes_in_hold"]);
        _пробыВидыТекст = _пробыВиды.Select(k => JsonRead.Text(k["name"], "") + " · " + JsonRead.Text(k["count"], "")).ToArray();
        _пробыВсе = Объекты(a["results"]);
        _пробыРяды = _пробыВсе.Select(ПробыРяд).ToList();
        _пробыСкрыто = _пробыРяды.Count(r => r.Игнор);
        _пробыСкрытоТекст = "показать скрытые (" + _пробыСкрыто + ")";
        int inHold = 0;
        foreach (var k in _пробыВиды) inHold += JsonRead.Int(k["count"], 0);
        _пробыВТрюме = "зондов в трюме " + inHold;
        _пробыВыход = out_ == null ? "" : (JsonRead.Bool(out_["боевые"], false) ? "боевых " : "") + "зондов "
            + (onBody ? "над поверхностью" : "в космосе") + " " + JsonRead.Text(out_["сколько"], "") + " · живут ещё "
            + MinSec(Dbl(out_["осталось_с"], 0));
        _пробыФормация = JsonRead.Text(out_?["формация"], "");
        (_пробыСилаИз, _пробыСекунды, _пробыРадиусИндекс, _пробыВыбраннаяИз) = (null, -1, -2, null);
    }

    /// <summary>
    /// Colour, sign and percentage all come from the one signal fraction: 0.8 gives СИГНАЛ_ПОЧТИ
    /// and "80%". Halves round to even, so 0.125 shows as "12%".
    /// </summary>
    private ПробаРяд ПробыРяд(JsonObject r)
    {
        double s = Dbl(r["сигнал"], 0);
        string id = JsonRead.Text(r["ид"], "");
        return new ПробаРяд
        {
            R = r, S = s, Цвет = СигналЦвет(s), Знак = СигналЗнак(r, s), Ид = id, ЕстьИд = r["ид"] != null,
            Кнопка = JsonRead.Text(r["label"], id),
            Даль = Есть(r["дальность_км"]) ? Расст(Dbl(r["дальность_км"], 0)) : "—",
            Группа = JsonRead.Text(r["группа"], ""), Вид = JsonRead.Text(r["вид"], "?"), Назв = JsonRead.Text(r["имя"], "?"),
            Доля = Math.Round(s * 100, MidpointRounding.ToEven).ToString("0", CultureInfo.CurrentCulture) + "%",
            Игнор = JsonRead.Bool(r["игнор"], false), Готов = JsonRead.Bool(r["готов"], false), Точка = Есть(r["точка"]),
        };
    }

    /// <summary>"сила" of the probes out, else of the kind to launch (or the answer's without one).</summary>
    private string ПробыСила(JsonObject strengthOf)
    {
        if (ReferenceEquals(strengthOf, _пробыСилаИз)) return _пробыСила;
        _пробыСилаИз = strengthOf;
        return _пробыСила = "сила " + JsonRead.Text(strengthOf["strength"], "");
    }

    private string ПробыСканТекст(float left)
    {
        // The text is rebuilt only when the rounded second changes: 2.5 and 3.4 both show 3.
        int seconds = (int)MathF.Round(left, MidpointRounding.AwayFromZero);
        if (seconds == _пробыСекунды) return _пробыСкан;
        _пробыСекунды = seconds;
        return _пробыСкан = "скан… " + seconds.ToString(CultureInfo.CurrentCulture) + " с";
    }

    private string ПробыРадиусТекст(int index, double radius, JsonObject a)
    {
        if (index == _пробыРадиусИндекс) return _пробыРадиус;
        _пробыРадиусИндекс = index;
        return _пробыРадиус = radius.ToString(CultureInfo.CurrentCulture) + " " + JsonRead.Text(a["unit"], "");
    }

    /// <summary>The chosen signature's row, and its heading (name, else kind, else "сигнатура", then its label).</summary>
    private ПробаРяд? ПробыВыбранная(out string head)
    {
        head = "";
        foreach (var r in _пробыРяды)
        {
            // The ЕстьИд test matters because a row without an id holds "", which is also what
            // probeSelected holds when nothing is chosen.
            if (!r.ЕстьИд || r.Ид != probeSelected) continue;
            if (!ReferenceEquals(r, _пробыВыбраннаяИз))
            {
                _пробыВыбраннаяИз = r;
                _пробыВыбранная = ПробыИмя(r.R) + " · " + JsonRead.Text(r.R["label"], "");
            }
            head = _пробыВыбранная;
            return r;
        }
        return null;
    }

    private static string ПробыИмя(JsonObject r) => JsonRead.Text(r["имя"], JsonRead.Text(r["вид"], "сигнатура"));

    /// <summary>
    /// With probes out only their own "radii" count, with no fallback to the chosen kind. The
    /// returned list is the shared field, valid until the next call, and its indexes skip entries
    /// that do not read as a number.
    /// </summary>
    private List<double> ПробыРадиусы(JsonObject? out_, JsonObject? chosen)
    {
        _пробыРадиусы.Clear();
        if ((out_ != null ? out_["radii"] : chosen?["radii"]) is JsonArray ra)
            for (int i = 0; i < ra.Count; i++)
                if (ra[i] is JsonValue jv && jv.TryGetValue(out double d)) _пробыРадиусы.Add(d);
        return _пробыРадиусы;
    }
}

/*
 * Draws the drones window and sends the drone orders: launch, engage and recall for the group,
 * recall or scoop for a single one. In each GUI pass the body asks ДроныВид for the view, which is
 * refilled only when the snapshot has changed, and lays out its three lists in a scroll area above
 * a strip of buttons. A wing row carries the drone's key for its order, while an abandoned row is
 * ordered by its position, so that list must match the snapshot's entry for entry.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The window "дроны": the drones in space, in the bay and abandoned nearby, and the drone orders.
public partial class Клиент
{
    public static readonly Color DRONE_HURT = new(1, 0.6f, 0.5f, 1);

    public Vector2 дроныПрокрутка;

    private GuiStyle? стДронРанен;

    public void ТелоДронов(ЕвОкно о)
    {
        // The scroll area stops at H - 40, which leaves room for the 32-high order buttons drawn
        // at H - 34.
        float W = о.р.Width - 20, H = о.р.Height - 52;
        var v = ДроныВид();

        ImguiLayout.BeginArea(new Rect(0, 0, W, H - 40));
        дроныПрокрутка = ImguiLayout.BeginScrollView(дроныПрокрутка);
        if (v.wing.Count == 0 && v.bay.Count == 0 && v.lost.Count == 0) ImguiLayout.Label("дронов на борту нет", стМелкий);
        if (v.wing.Count > 0)
        {
            ImguiLayout.Label(v.wingHead, стМелкий);
            стДронРанен ??= ДронРанен();
            foreach (var (key, label, hurt) in v.wing)
            {
                ImguiLayout.BeginHorizontal();
                ImguiLayout.Label(label, hurt ? стДронРанен : стСтрока);
                if (ImguiLayout.Button("вернуть", стМелкий, ImguiLayout.Width(64)))
                    Слать("drones/recall_one", new JsonObject { ["key"] = key });
                ImguiLayout.EndHorizontal();
            }
        }
        if (v.bay.Count > 0)
        {
            ImguiLayout.Label(v.bayHead, стМелкий);
            foreach (string label in v.bay) ImguiLayout.Label(label, стСтрока);
        }
        if (v.lost.Count > 0)
        {
            ImguiLayout.Label(v.lostHead, стМелкий);
            for (int i = 0; i < v.lost.Count; i++)
            {
                ImguiLayout.BeginHorizontal();
                ImguiLayout.Label(v.lost[i], стСтрока);
                if (ImguiLayout.Button("подобрать", стМелкий, ImguiLayout.Width(80))) Слать("drones/scoop", Приказы.Подобрать(i));
                ImguiLayout.EndHorizontal();
            }
        }
        ImguiLayout.EndScrollView();
        ImguiLayout.EndArea();

        // Launch is offered only with an empty wing and a filled bay; engage and recall need a
        // drone in space.
        if (v.wing.Count == 0)
        {
            if (v.bayCount > 0 && Imgui.Button(new Rect(0, H - 34, 130, 32), "выпустить", стКнопка))
                Слать("drones", new JsonObject { ["launch"] = true });
            return;
        }
        if (Imgui.Button(new Rect(0, H - 34, 88, 32), "на цель", стКнопка)) Слать("drones/engage", new JsonObject());
        if (Imgui.Button(new Rect(94, H - 34, 88, 32), "отозвать", стКнопка)) Слать("drones", new JsonObject { ["launch"] = false });
    }

    /// <summary>What the window shows, read from the snapshot once per snapshot: the body runs in every GUI pass.</summary>
    public sealed class ДроныСписки
    {
        public int of = -1;
        public JsonObject? snap;
        public readonly List<(string Key, string Label, bool Hurt)> wing = new();
        public readonly List<string> bay = new();
        public readonly List<string> lost = new();
        public int bayCount;
        public string wingHead = "", bayHead = "", lostHead = "";
    }

    private readonly ДроныСписки _дроны = new();

    public ДроныСписки ДроныВид()
    {
        var v = _дроны;
        // The same object is handed out each time and its lists are refilled in place, so a caller
        // must not keep them across snapshots.
        if (v.of == срезN && ReferenceEquals(v.snap, срез)) return v;
        (v.of, v.snap) = (срезN, срез);
        v.wing.Clear();
        v.bay.Clear();
        v.lost.Clear();
        if ((мойУч?["wing"] as JsonObject)?["drones"] is JsonArray wing)
            foreach (var d in wing)
                if (d is JsonObject drone)
                {
                    // The fallback share is 1, which shows as 100%. Hurt is tested on the
                    // unrounded share: 0.496 reads 50% but is drawn as hurt, and exactly 0.5 is
                    // not.
                    double share = Dbl(drone, "share", 1);
                    v.wing.Add((Т(drone, "key"), ДронСтрока(Вид(drone, "name") == JsonValueKind.String ? Т(drone, "name") : "", share), share < 0.5));
                }
        var bay = (срез?["pilot"] as JsonObject)?["drones"] as JsonArray;
        // Counts every entry of the bay, unlike the grouped rows: two drones of one name and one
        // of another give 3 here and two rows.
        v.bayCount = bay?.Count ?? 0;
        if (bay != null)
            foreach (var (name, count) in ДроныПоИменам(bay))
                v.bay.Add(count >= 2 ? string.Format(RU, "{0} ×{1}", name, count) : name);
        // An entry without a usable name still gets a row, "дрон", because skipping it would shift
        // the later indexes sent with the scoop order.
        if ((срез?["scene"] as JsonObject)?["abandoned_drones"] is JsonArray lost)
            foreach (var d in lost)
                v.lost.Add(d is JsonObject l && Т(l, "name") is { Length: > 0 } n ? n : "дрон");
        v.wingHead = string.Format(RU, "— в поле: {0} —", v.wing.Count);
        v.bayHead = string.Format(RU, "— в отсеке: {0} —", v.bayCount);
        v.lostHead = string.Format(RU, "— брошенные рядом: {0} —", v.lost.Count);
        return v;
    }

    /// <summary>A drone in space: its name ("" when it has none) and what is left of it, the share rounded half to even.</summary>
    public static string ДронСтрока(string name, double share) =>
        string.Format(RU, "{0}  {1}%", name != "" ? name : "дрон", Math.Round(share * 100, MidpointRounding.ToEven));

    /// <summary>The bay's names grouped by equal text, in order of first appearance.</summary>
    public static List<(string Name, int Count)> ДроныПоИменам(JsonArray bay)
    {
        var groups = new List<(string Name, int Count)>();
        foreach (var d in bay)
        {
            // An entry that is not a string is grouped by its JSON text, and a null one by the
            // empty string.
            string name = d is JsonValue v && v.TryGetValue(out string? s) ? s : d?.ToJsonString() ?? "";
            int at = groups.FindIndex(g => g.Name == name);
            if (at < 0) groups.Add((name, 1));
            else groups[at] = (name, groups[at].Count + 1);
        }
        return groups;
    }

    private GuiStyle ДронРанен()
    {
        // The colour goes on a copy, since стСтрока also draws the healthy drones and the other
        // lists.
        var s = new GuiStyle(стСтрока);
        ТекстВсех(s, DRONE_HURT);
        return s;
    }
}

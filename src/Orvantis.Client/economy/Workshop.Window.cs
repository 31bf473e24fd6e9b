using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The workshop window: the place, the speed-up choice, the cells and the queue, rebuilt whole from
// the two answers.
public partial class Клиент
{
    public void WorkshopRender()
    {
        if (!uiWindows.TryGetValue("workshop", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        if (craftData == null || craftCells == null)
        {
            UiLabel(body, "читаю цеха…", true, 12);
            return;
        }
        var place = CraftPlace();
        bool narrow = CraftNarrow("workshop");
        w.title!.Value = JsonRead.Text(place["вид"], "") == "планета" ? "Производство планеты" : "Цеха станции";
        UiLabel(body, UiEscape(CraftPlaceLine(place)), true, 12);
        if (craftSay != "") UiLabel(body, UiEscape(craftSay), false, 13);

        UiLabel(body, "ускорение", true, 12, true);
        var options = UiRow(body);
        foreach (var o in CraftSpeedups())
        {
            int staff = CraftStaffOf(o);
            var b = UiButton(options, "×" + SpeedupTimes(o), () => CraftStaffChoose(staff), 0, staff == craftStaff);
            UiTip(b.Element, SpeedupHint(o));
        }
        if (CraftSpeedup(craftStaff) is { } chosen) UiLabel(body, SpeedupHint(chosen), true, 11);

        UiLabel(body, "ячейки", true, 12, true);
        var (rows, more) = CraftCellsShown(craftCells);
        foreach (var (n, job) in rows) CraftCellRow(body, n, job, narrow);
        if (more != null) UiLabel(body, more, true, 12);

        var queue = craftData["queue"] is JsonArray q ? q.OfType<JsonObject>().ToList() : [];
        bool full = Dbl(place["свободно"], 0) == 0;
        UiLabel(body, "очередь · " + queue.Count + " из " + Dbl(place["предел_очереди"], 0).ToString(INV), true, 12, true);
        if (queue.Count == 0) UiLabel(body, "очереди нет", true, 12);
        for (int i = 0; i < queue.Count && i < CRAFT_QUEUE_SHOWN; i++)
        {
            var entry = queue[i];
            bool mine = JsonRead.Bool(entry["мой"], false);
            var row = narrow ? ColumnBox(body) : UiRow(body);
            var label = UiLabel(row, UiEscape(CraftQueueText(entry)), false, 13);
            label.Alignment = TextAnchor.MiddleLeft;
            if (!narrow) label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            if (!mine) continue;
            label.Color = MARKET_GREEN;
            int index = CraftOwnIndex(queue, i);
            UiButton(row, "снять бронь", () => Host.StartStep(() => CraftUnbook(index), "цеха: снять бронь"), narrow ? 0 : 150);
        }
        if (full) UiButton(body, "встать в очередь", () => CraftPickOpen(0, true));
    }

    /// <summary>The place line: docked or not, the name and its cells, the surcharge, the queue.</summary>
    public static string CraftPlaceLine(JsonObject place)
    {
        string line = place["в_доке"] is JsonValue d && JsonRead.TryBool(d, out bool docked) && !docked ? "вы не в доке · " : "";
        line += JsonRead.Text(place["место"], "") + " · ячейки " + Dbl(place["занято"], 0).ToString(INV) + "/" + Dbl(place["всего"], 0).ToString(INV);
        line += CraftSurchargePart(place);
        double queued = Dbl(place["в_очереди"], 0);
        if (queued > 0) line += " · в очереди " + queued.ToString(INV);
        return line;
    }

    /// <summary>" · труд дороже на N%" above a surcharge of 1, else nothing.</summary>
    public static string CraftSurchargePart(JsonObject place)
    {
        double s = Dbl(place["надбавка"], 1);
        return s > 1 ? " · труд дороже на " + Math.Round((s - 1) * 100, MidpointRounding.ToEven).ToString(INV) + "%" : "";
    }

    /// <summary>
    /// The cell numbers drawn with their jobs (null for a free one): every busy cell, free ones only
    /// while the rows stay within the busy count and a few more, at most a screenful in all; and the
    /// line that counts the cells left out, when there are any.
    /// </summary>
    public static (List<(int n, JsonObject? job)> rows, string? more) CraftCellsShown(JsonObject cells)
    {
        var jobs = new Dictionary<int, JsonObject>();
        foreach (var job in CraftJobs(cells)) jobs.TryAdd(JsonRead.Int(job["номер"], 0), job);
        int total = JsonRead.Int(cells["total"], 0), shown = 0;
        var rows = new List<(int, JsonObject?)>();
        for (int n = 1; n <= total && shown < CRAFT_CELLS_SHOWN; n++)
        {
            if (jobs.TryGetValue(n, out var job)) rows.Add((n, job));
            else if (shown < jobs.Count + CRAFT_FREE_EXTRA) rows.Add((n, null));
            else continue;
            shown++;
        }
        string? more = shown < total ? "и ещё " + (total - shown) + " ячеек · свободно " + Dbl(cells["free"], 0).ToString(INV) : null;
        return (rows, more);
    }

    /// <summary>A queue entry: its number, recipe and hours, and a mark on the player's own.</summary>
    public static string CraftQueueText(JsonObject entry) =>
        JsonRead.Text(entry["номер"], "") + ". " + JsonRead.Text(entry["рецепт"], "") + " · " + Dbl(entry["часы"], 0).ToString("0.###", INV) + " ч"
        + (JsonRead.Bool(entry["мой"], false) ? " — ваша" : "");

    /// <summary>The server unbooks by the place among the player's own entries, counted in queue order from 0.</summary>
    public static int CraftOwnIndex(IReadOnlyList<JsonObject> queue, int at)
    {
        int k = 0;
        for (int i = 0; i < at; i++)
            if (JsonRead.Bool(queue[i]["мой"], false)) k++;
        return k;
    }
}

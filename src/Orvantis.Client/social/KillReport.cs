using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// One kill, as the server's archive tells it: who died where and when, what it cost, who took part
// with what, and what fell out of the wreck. Every ship and item name opens its card.
public partial class Клиент
{
    /// <summary>The report shown; kept until another one is loaded.</summary>
    public JsonObject? killReport;

    public void KillReportShow(long id) => Host.StartStep(() => KillReportLoad(id), "боевой отчёт");

    public Task KillReportLoad(long id) => UiGet("kill?id=" + id.ToString(INV), answer =>
    {
        if (answer != null && RatingTrue(answer["ok"]))
        {
            killReport = answer;
            ShowUiWindow("kill_report", true);
            return;
        }
        UiRefused(answer?["why"] is JsonValue why && why.GetValueKind() == JsonValueKind.String ? why.GetValue<string>() : "отчёта нет");
    });

    /// <summary>
    /// A server time as "dd.MM, HH:mm". A text with "T" and a closing "Z" keeps its clock; another
    /// zone or offset is moved to the local zone; a text without one keeps its clock; a text that is
    /// no date shows as given. Unix seconds go through the local-time helper.
    /// </summary>
    public string KillWhen(JsonNode? at)
    {
        if (at is not JsonValue v || v.GetValueKind() == JsonValueKind.Null) return "";
        if (v.GetValueKind() == JsonValueKind.Number)
            return LocalTimeOf(at)?.ToString("dd.MM, HH:mm", RU) ?? "";
        string text = JsonRead.Text(at, at.ToJsonString()).Trim();
        if (!DateTimeOffset.TryParse(text, INV, DateTimeStyles.AllowWhiteSpaces, out var when)
            || !DateTime.TryParse(text, INV, DateTimeStyles.RoundtripKind, out var clock))
            return text;
        bool isoUtc = text.Contains('T') && text.EndsWith('Z');
        DateTime shown = isoUtc || clock.Kind == DateTimeKind.Unspecified
            ? clock
            : TimeZoneInfo.ConvertTime(when, localZone).DateTime;
        return shown.ToString("dd.MM, HH:mm", RU);
    }

    /// <summary>A cargo line's quantity: kilograms rounded (halves to even), else the count in pieces.</summary>
    public static string KillQuantity(JsonObject item)
    {
        if (item["kg"] is JsonNode kg && !(kg is JsonValue k && k.GetValueKind() == JsonValueKind.Null))
            return Math.Round(Dbl(kg, 0), MidpointRounding.ToEven).ToString("0", INV) + " кг";
        return (item["count"] is { } count ? JsonText.Compact(count) : "") + " шт";
    }

    public void KillReportRender()
    {
        if (!uiWindows.TryGetValue("kill_report", out var w) || !w.Open) return;
        if (killReport == null)
        {
            UiShow("kill_report", false);
            return;
        }
        var r = killReport;
        var body = w.body!;
        UiClear(body);
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 2;
        int regular = RatingRegular;

        var head = TableLine(body);
        TableCell(head, JsonRead.Text(r["victim"], "—") + " ·", RatingTitle, RATING_BRIGHT, 0);
        RatingThing(head, JsonRead.Text(r["hull"], ""), RatingTitle, RATING_BRIGHT, 1);

        string where = JsonRead.Text(r["system"], "");
        string point = JsonRead.Text(r["point"], "");
        if (point != "") where += " · " + point;
        where += " · " + KillWhen(r["at"]);
        TableCell(body, where, regular, RATING_DIM, 0);

        var boxes = UiRow(body);
        boxes.GetComponent<HorizontalLayoutGroup>()!.Spacing = 6;
        RatingBox(boxes, "получено урона", RatingTiny, Amount(r["damage"]), regular, RATING_BRIGHT);
        RatingBox(boxes, "цена, кр.", RatingTiny, Amount(r["value"]), regular, RATING_MONEY);
        RatingBox(boxes, "выпало, кр.", RatingTiny, Amount(r["dropped_value"]), regular, RATING_GAIN);
        RatingBox(boxes, "уничтожено, кр.", RatingTiny, Amount(r["destroyed_value"]), regular, RATING_LOSS);

        var people = Objects(r["participants"]).ToList();
        TableHead(body, "участники · " + people.Count.ToString(INV), RatingSmall);
        foreach (var p in people)
        {
            var line = TableLine(body, true);
            var who = TableColumn(line, 1, true);
            TableCell(who, JsonRead.Text(p["name"], "—"), regular, RATING_BRIGHT, 0);
            bool final = RatingTrue(p["final_blow"]), top = RatingTrue(p["top_damage"]);
            if (final || top)
            {
                var marks = UiRow(who);
                marks.GetComponent<HorizontalLayoutGroup>()!.Spacing = 4;
                if (final) TableCell(marks, "· добил", regular, RATING_MONEY, 0);
                if (top) TableCell(marks, "· больше всех урона", regular, RATING_LOSS, 0);
            }
            string hull = JsonRead.Text(p["hull"], "");
            if (hull != "") RatingThing(line, hull, regular, RATING_DIM, 1);
            else TableCell(line, "—", regular, RATING_DIM, 1);
            TableCell(line, JsonRead.Text(p["weapon"], "—"), regular, RATING_DIM, 1.2f);
            TableRight(line, Amount(p["damage"]) + " · " + Amount(p["share"]) + " %", regular, RATING_BRIGHT, UiPhonePx(110));
        }

        foreach (var g in Objects(r["content"]))
        {
            var title = TableHead(body, JsonRead.Text(g["group"], ""), RatingSmall);
            title.Element.GetComponent<LayoutElement>()!.MinHeight = RatingSmall + 16;
            foreach (var item in Objects(g["items"]))
            {
                string colour = RatingTrue(item["dropped"]) ? RATING_GAIN : RATING_DIM;
                var line = TableLine(body);
                RatingThing(line, JsonRead.Text(item["item"], ""), regular, colour, 1);
                TableRight(line, KillQuantity(item), regular, colour, UiPhonePx(70));
                TableRight(line, Amount(item["value"]), regular, colour, UiPhonePx(90));
            }
        }
    }
}

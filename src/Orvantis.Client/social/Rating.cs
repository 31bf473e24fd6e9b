/*
 * Fills the rating window one tab at a time and holds drawing helpers that the kill report uses
 * too. RatingOpen and a tab press both start RatingLoad, which draws the tab's kept answer, asks
 * the server, stores the new answer and draws again. RatingRender rebuilds the whole body and
 * hands the answer to RatingPrizes, RatingKills or RatingWorkTab by ratingSection. Those draw from
 * the answer without asking for more; a press on a death row goes through KillReportShow to the
 * other window, which RatingWinMake also creates.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The ratings: three tabs, each filled from its own answer and kept, so that a tab chosen again
// shows at once what it last had. Nothing here is polled; an opening or a tab change loads.
public partial class Клиент
{
    /// <summary>
    /// One index, ratingSection, picks the caption here, the route in RATING_ROUTES, the slot in
    /// ratingAnswers and the branch in RatingRender, so a new tab has to be added to all of them at
    /// the same place.
    /// </summary>
    public static readonly string[] RATING_SECTIONS = ["призы", "боевые отчёты", "лучшие месяца"];
    public static readonly string[] RATING_ROUTES = ["rating", "kills", "work_rating"];

    /// <summary>
    /// The keys name lists in the work_rating answer; their order here is the order drawn.
    /// </summary>
    public static readonly (string Key, string Head)[] RATING_WORK =
    [
        ("mining", "добытчики · кг за месяц"),
        ("production", "мастера · смен за месяц"),
        ("trade", "торговцы · кр. за месяц"),
    ];

    /// <summary>
    /// Caps the payouts and the finds separately; the prize table itself is not cut.
    /// </summary>
    public const int RATING_LIST = 12;

    public const string RATING_TROPHY = "<path d=\"M4.6 2h6.8v3.4a3.4 3.4 0 0 1 -6.8 0z\"/><path d=\"M4.6 3.2H2.4v1a2.6 2.6 0 0 0 2.6 2.6M11.4 3.2h2.2v1a2.6 2.6 0 0 1 -2.6 2.6M8 8.8v3M5.2 14h5.6M6.2 11.8h3.6\"/>";
    public const string RATING_BOLT = "<path d=\"M9.2 1.5L3.6 9h4.1l-1 5.5 5.7-7.6H8.3z\"/>";

    public const string RATING_BRIGHT = "#dbe7f5", RATING_DIM = "#8fa6c4", RATING_MONEY = "#ffd54f",
        RATING_GAIN = "#7bd88f", RATING_LOSS = "#ff8a80", RATING_BOX = "#0e1a2e", RATING_BOX_EDGE = "#1d3050";

    /// <summary>The ladder's share of a fund is paid to this many places at most.</summary>
    private const int RATING_PAID_PLACES = 10;

    public int ratingSection;

    /// <summary>The last answer of each tab; none until that tab's first answer.</summary>
    public readonly JsonObject?[] ratingAnswers = new JsonObject?[3];

    /// <summary>The prize term shown (a key of the answer's tables).</summary>
    public string? ratingTerm;

    /// <summary>
    /// Properties rather than constants, so that UiPhonePx is asked at each draw.
    /// </summary>
    private int RatingRegular => UiPhonePx(12);
    private int RatingSmall => UiPhonePx(11);
    private int RatingTiny => UiPhonePx(10);
    private int RatingTitle => UiPhonePx(14);

    public void RatingWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone)
        {
            UiWin("rating", "рейтинг и призы", new Vector2(8, 46), new Vector2(w - 16, h - 62));
            UiWin("kill_report", "боевой отчёт", new Vector2(8, 46), new Vector2(w - 16, h - 62));
            return;
        }
        UiWin("rating", "рейтинг и призы", new Vector2(140, 90), new Vector2(MathF.Min(w - 80, 470), MathF.Min(h - 110, 600)));
        // The report starts at 620 when the screen has room, as at a width of 1280. At 1000 it
        // starts at 430 and is 560 wide, which leaves 10 at the right edge. The outer Max keeps
        // the start from falling below 8 on a narrow screen.
        UiWin("kill_report", "боевой отчёт", new Vector2(MathF.Max(8, MathF.Min(w - 570, 620)), 90),
            new Vector2(MathF.Min(w - 80, 560), MathF.Min(h - 130, 600)));
    }

    public void RatingOpen() => Host.StartStep(RatingLoad, "рейтинг");

    /// <summary>Shows the tab's cached answer at once, then asks again; an answer for a tab left meanwhile is dropped.</summary>
    public async Task RatingLoad()
    {
        // Copied before the wait, because a tab press can change ratingSection while the answer is
        // on its way.
        int s = ratingSection;
        RatingRender();
        await UiGet(RATING_ROUTES[s], answer =>
        {
            // A null answer changes nothing, so a table already shown stays.
            if (ratingSection != s || answer == null) return;
            ratingAnswers[s] = answer;
            RatingRender();
        });
    }

    public void RatingRender()
    {
        if (!uiWindows.TryGetValue("rating", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 2;
        UiTabs(body, RATING_SECTIONS, ratingSection, i =>
        {
            // Pressing the tab already shown neither draws nor asks. For another tab the index
            // must change before RatingLoad starts, which reads it first.
            if (i == ratingSection) return;
            ratingSection = i;
            Host.StartStep(RatingLoad, "рейтинг");
        });
        var a = ratingAnswers[ratingSection];
        if (a == null)
        {
            UiLabel(body, "грузится…", true, RatingRegular);
            return;
        }
        switch (ratingSection)
        {
            case 0: RatingPrizes(body, a); break;
            case 1: RatingKills(body, a); break;
            default: RatingWorkTab(body, a); break;
        }
    }

    private void RatingPrizes(UiElement body, JsonObject a)
    {
        var funds = a["funds"] as JsonObject;
        var boxes = UiRow(body);
        boxes.GetComponent<HorizontalLayoutGroup>()!.Spacing = 5;
        foreach (var (term, fund) in funds ?? [])
            RatingBox(boxes, term, RatingSmall, Amount(fund) + " кр.", UiPhonePx(13), RATING_MONEY);

        var tables = a["tables"] as JsonObject;
        var terms = tables?.Select(p => p.Key).ToList() ?? [];
        // The chosen term survives a reload while the answer still has its table; else the first
        // one is taken, or null when there are none. This also guarantees that IndexOf below finds
        // the term.
        if (ratingTerm == null || !terms.Contains(ratingTerm)) ratingTerm = terms.Count > 0 ? terms[0] : null;
        if (terms.Count > 0)
            UiTabs(body, terms, terms.IndexOf(ratingTerm!), i =>
            {
                // The tables of all terms are in the kept answer, so a change of term needs only a
                // redraw.
                ratingTerm = terms[i];
                RatingRender();
            });

        var ladder = (a["ladder"] as JsonArray)?.Select(n => (long)Math.Truncate(Dbl(n, 0))).ToList() ?? [];
        bool funded = ratingTerm != null && funds != null && funds.ContainsKey(ratingTerm);
        int i = 0;
        foreach (var row in Objects(ratingTerm != null ? tables?[ratingTerm] : null))
        {
            string words = $"{i + 1}. {JsonRead.Text(row["name"], "—")}";
            // The share needs a fund for this term, a paid place and a ladder entry. With a ladder
            // of 30 and 20, the second row (i = 1) ends in "· 20%" and the third shows no share.
            if (funded && i < RATING_PAID_PLACES && i < ladder.Count) words += $" · {ladder[i]}%";
            // The brightness goes by place alone, also when no share is shown.
            string colour = i < RATING_PAID_PLACES ? RATING_BRIGHT : RATING_DIM;
            var line = TableLine(body);
            TableCell(line, words, RatingRegular, colour, 1);
            TableRight(line, Amount(row["contribution"]) + " кр.", RatingRegular, colour, 0);
            i++;
        }
        if (i == 0) TableCell(body, "пусто", RatingRegular, RATING_DIM, 0);

        var payouts = Objects(a["payouts"]).Take(RATING_LIST).ToList();
        if (payouts.Count > 0) TableHead(body, "выплаты", RatingRegular);
        foreach (var p in payouts)
        {
            var line = TableLine(body);
            UiIcon(line, RATING_TROPHY, RATING_MONEY, RatingSmall + 2);
            TableCell(line, $"{JsonRead.Text(p["name"], "—")} · {JsonRead.Text(p["term"], "")} · {JsonRead.Text(p["place"], "")}-е",
                RatingSmall, RATING_DIM, 1);
            TableRight(line, "+" + Amount(p["prize"]) + " кр.", RatingSmall, RATING_GAIN, 0);
        }

        var finds = Objects(a["finds"]).Take(RATING_LIST).ToList();
        if (finds.Count > 0) TableHead(body, "находки", RatingRegular);
        foreach (var f in finds)
        {
            var line = TableLine(body);
            UiIcon(line, RATING_BOLT, RATING_MONEY, RatingSmall + 2);
            // A find with the hall of fame rank gets a second bolt.
            if (JsonRead.Text(f["rank"], "") == "зал славы") UiIcon(line, RATING_BOLT, RATING_MONEY, RatingSmall + 2);
            TableCell(line, $"{JsonRead.Text(f["name"], "—")} · {JsonRead.Text(f["source"], "")}", RatingSmall, RATING_DIM, 1);
            TableRight(line, Amount(f["amount"]) + " кр.", RatingSmall, RATING_MONEY, 0);
        }
    }

    private void RatingKills(UiElement body, JsonObject a)
    {
        var columns = TableLine(body);
        columns.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(0);
        foreach (var (key, head) in new[] { ("kills", "убийства · месяц"), ("losses", "потери · месяц") })
        {
            var column = TableColumn(columns, 1, true);
            TableHead(column, head, RatingSmall);
            int place = 0;
            foreach (var e in Objects(a[key]))
            {
                var line = TableLine(column);
                // place grows as the row is written: numbering starts at 1, and a 0 after the loop
                // means that the list was empty.
                TableCell(line, $"{++place}. {JsonRead.Text(e["name"], "—")}", RatingRegular, RATING_BRIGHT, 1);
                TableRight(line, $"{JsonRead.Text(e["score"], "0")} · {Amount(e["value"])} кр.", RatingRegular, RATING_DIM, 0);
            }
            if (place == 0) TableCell(column, "пусто", RatingRegular, RATING_DIM, 0);
        }

        TableHead(body, "последние гибели", RatingSmall);
        int deaths = 0;
        foreach (var d in Objects(a["deaths"]))
        {
            deaths++;
            // Read outside the handler, so each row holds its own number; the press loads that
            // report, and an accepted answer opens its window.
            long id = JsonRead.Long(d["id"], 0);
            var line = TableLine(body, true);
            TableRowPress(line, () => KillReportShow(id));
            TableCell(line, KillWhen(d["at"]), RatingRegular, RATING_DIM, 0, UiPhonePx(78));
            // The four texts share the width left by the date and the value in the ratio 1.3 : 1 :
            // 0.8 : 1; of 410 units they get 130, 100, 80 and 100.
            TableCell(line, JsonRead.Text(d["hull"], "—"), RatingRegular, RATING_BRIGHT, 1.3f);
            TableCell(line, JsonRead.Text(d["victim_name"], "—"), RatingRegular, RATING_BRIGHT, 1);
            TableCell(line, JsonRead.Text(d["system"], "—"), RatingRegular, RATING_BRIGHT, 0.8f);
            TableCell(line, JsonRead.Text(d["killer_name"], "—"), RatingRegular, RATING_BRIGHT, 1);
            TableRight(line, Amount(d["value"]), RatingRegular, RATING_MONEY, UiPhonePx(80));
        }
        if (deaths == 0) TableCell(body, "пусто", RatingRegular, RATING_DIM, 0);
    }

    private void RatingWorkTab(UiElement body, JsonObject a)
    {
        UiElement holder = body;
        if (!Phone)
        {
            holder = TableLine(body);
            holder.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(0);
        }
        foreach (var (key, head) in RATING_WORK)
        {
            // On a phone the lists follow one another in the body; otherwise each gets an equal
            // column of the shared line.
            var column = Phone ? body : TableColumn(holder, 1, true);
            TableHead(column, head, RatingSmall);
            int place = 0;
            foreach (var e in Objects(a[key]))
            {
                var line = TableLine(column);
                TableCell(line, $"{++place}. {JsonRead.Text(e["name"], "—")}", RatingRegular, RATING_BRIGHT, 1);
                TableRight(line, Amount(e["score"]), RatingRegular, RATING_DIM, 0);
            }
            if (place == 0) TableCell(column, "пусто", RatingRegular, RATING_DIM, 0);
        }
    }

    /// <summary>A framed box of a label over a value, sharing its row's width with its neighbours.</summary>
    public UiElement RatingBox(UiElement row, string? label, int labelSize, string? value, int valueSize, string colour)
    {
        var box = new UiElement("box", row);
        box.AddComponent<Image>().Color = UiHex(RATING_BOX);
        var edge = box.AddComponent<Outline>();
        edge.EffectColor = UiHex(RATING_BOX_EDGE);
        edge.EffectDistance = new Vector2(1, -1);
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(6, 6, 4, 4);
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        var le = box.AddComponent<LayoutElement>();
        le.FlexibleWidth = 1;
        // With no width of their own, the boxes divide the row equally whatever their text: four
        // in 500 units with gaps of 6 get (500 − 18) / 4 = 120.5 each.
        le.MinWidth = le.PreferredWidth = 0;
        UiPlain(box, label, labelSize, RATING_DIM, 0, false, true);
        UiPlain(box, value, valueSize, colour, 0, false, true);
        return box;
    }

    /// <summary>A table cell of a ship or item name that opens its card; an empty name is only text.</summary>
    public Text RatingThing(UiElement row, string? name, int size, string colour, float flex)
    {
        var t = TableCell(row, name, size, colour, flex);
        // The text shown is also what InfoOpen gets, so callers pass the bare name, without a
        // number or other decoration.
        if (!string.IsNullOrEmpty(name)) UiPress(t, _ => InfoOpen(name));
        return t;
    }

    /// <summary>
    /// Only the JSON value true counts: a missing value, 1 or the text "true" gives false. The kill
    /// report uses it for the answer's "ok" and for its marks as well.
    /// </summary>
    private static bool RatingTrue(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.True;
}

/*
 * Opening the window starts a load step that draws at once from the answer already held in
 * worldResearch, or a waiting line if there is none, then asks for "epochs" and draws again when
 * an answer comes. Drawing reads only that field and rebuilds the whole body each time, so it can
 * be repeated at will. The zones follow the order of EPOCH_ZONES, each with its percentage, bar,
 * state line and, where contributors are listed, its hall of fame.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Numerics;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The world research window: per zone, how far the world has brought its epoch, and who brought it.
// It shows the state of the moment it was opened; opening it again asks again.
public partial class Клиент
{
    /// <summary>
    /// Last answer received, kept after the window closes so the next opening has something to show
    /// while it asks again; null until the first one arrives.
    /// </summary>
    public JsonObject? worldResearch;

    public const string WORLD_RESEARCH_INTRO = "Открой мир: вози чертежи эпохи из аномалий к вратам. Все собраны — врата активируются, зона открывается всем. Сдавшие делят призовой фонд поровну за чертёж.";

    public void WorldResearchWinMake()
    {
        // Dividing the screen's pixels by dp gives the units the window is placed in: 1920 pixels
        // at dp 2 make w = 960.
        float dp = UiDp();
        float w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("world_research", "мировое исследование", new(8, 46), new(w - 16, h - 62));
        else UiWin("world_research", "мировое исследование", new(120, 100), new(MathF.Min(420, w - 80), MathF.Min(560, h - 120)));
    }

    public void WorldResearchOpen() => Host.StartStep(WorldResearchLoad, "мировое исследование");

    public async Task WorldResearchLoad()
    {
        WorldResearchRender();
        JsonObject? answer = null;
        await UiGet("epochs", a => answer = a);
        // Without an answer the earlier one stays on screen; on a first load the waiting line
        // stays.
        if (answer == null) return;
        worldResearch = answer;
        WorldResearchRender();
    }

    public void WorldResearchRender()
    {
        // The window may have been closed while the request ran; the answer is then already stored
        // and only the drawing is skipped.
        if (!uiWindows.TryGetValue("world_research", out var win) || !win.Open || win.body == null) return;
        var body = win.body;
        UiClear(body);
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 4;
        int s = UiPhonePx(12);
        UiPlain(body, WORLD_RESEARCH_INTRO, s, "#8fa6c4");
        if (worldResearch == null)
        {
            UiLabel(body, "читаю…", true, s);
            return;
        }
        var epochs = worldResearch["epochs"] as JsonObject;
        foreach (string zone in EPOCH_ZONES)
        {
            if (epochs?[zone] is not JsonObject z) continue;
            double total = Dbl(z["total"], 0), found = Dbl(z["found"], 0);
            // A zero or missing total gives 0 instead of a division by zero. Halves round up: 1 of
            // 8 is 12.5, shown as 13%, and the bar takes the same rounded 0.13.
            double percent = total > 0 ? Math.Round(found / total * 100, MidpointRounding.AwayFromZero) : 0;
            var (state, text) = EpochState(z);

            var head = TableLine(body);
            TableCell(head, zone, UiPhonePx(13), "#dbe7f5", 1).FontStyle = FontStyle.Bold;
            TableRight(head, percent.ToString("0", RU) + "%", UiPhonePx(13), "#dbe7f5", 0).FontStyle = FontStyle.Bold;
            WorldResearchBar(body, percent / 100, state == "opened" ? "#7bd88f" : "#ffd54f");
            if (state == "opened") EpochSign(body, "✦ ЭПОХА ОТКРЫТА", UiPhonePx(11), "#7bd88f");
            else if (state == "countdown") EpochSign(body, text, UiPhonePx(11), "#ffd54f");
            else EpochSign(body, string.Format(RU, "собрано {0:0} из {1:0} чертежей", found, total), UiPhonePx(11), "#8fa6c4");

            // A missing hall or zone gives an empty list, and entries that aren't objects are
            // dropped before places are numbered.
            var rows = ((worldResearch["hall"] as JsonObject)?[zone] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
            if (rows.Count == 0) continue;
            var fame = TableLine(body);
            UiIcon(fame, EPOCH_TROPHY, "#ffd54f", s + 2);
            double fund = Dbl((worldResearch["prize_fund"] as JsonObject)?[zone], 0);
            TableCell(fame, "Зал Славы · " + zone + " (фонд " + fund.ToString("#,0", RU) + " кр.)", s, "#ffd54f", 1);
            for (int i = 0; i < rows.Count && i < EPOCH_HALL_MOST; i++)
            {
                var row = rows[i];
                var line = TableLine(body);
                TableCell(line, string.Format(RU, "{0}. {1}", i + 1, JsonRead.Text(row["name"], "")), s, "#dbe7f5", 1);
                string right = string.Format(RU, "{0} чертеж.", Dbl(row["points"], 0));
                // A missing or null prize adds nothing, while a prize of 0 is still written.
                if (row["prize"] is JsonValue prize && prize.GetValueKind() != System.Text.Json.JsonValueKind.Null)
                    right += string.Format(RU, " · {0:0} кр.", Math.Round(Dbl(prize, 0), MidpointRounding.AwayFromZero));
                TableRight(line, right, s, "#8fa6c4", 0);
            }
        }
    }

    /// <summary>A bar 6 high across the width, filled from the left to share of it.</summary>
    public UiElement WorldResearchBar(UiElement b, double share, string colour)
    {
        var bar = UiRect("bar", b);
        bar.AddComponent<Image>().Color = UiHex("#122036");
        var le = bar.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = 6;
        le.FlexibleWidth = 1;
        // With zero size and offset the anchors alone set the fill, so it follows the bar's width;
        // clamping keeps a share above 1 inside the bar.
        var fill = new UiElement("fill", bar)
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2((float)Math.Clamp(share, 0, 1), 1),
            SizeDelta = Vector2.Zero, AnchoredPosition = Vector2.Zero,
        };
        fill.AddComponent<Image>().Color = UiHex(colour);
        return bar;
    }
}

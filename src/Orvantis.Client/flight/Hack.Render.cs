/*
 * Rebuilds the hacking window from one game object and handles presses on the belt. HackRender
 * clears the body and lays out every section afresh, so nothing kept in the old elements survives
 * a redraw. HackBeltPress either posts a move at once or arms a slot in hackSlot, which the field
 * and belt read on the next draw. Posted moves change nothing here directly; HackWatch redraws
 * when the game or the armed slot differs from hackLook.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The window's content, top to bottom: the virus, the field, the belt, the effects, the result,
// the log and the legend. Values print as the server sends them.
public partial class Клиент
{
    public const int HACK_LOG_LINES = 12;

    public void HackRender(JsonObject h)
    {
        // Does nothing until the window exists, is open and has a body, so callers need not check
        // first.
        if (!uiWindows.TryGetValue("hack", out var w) || !w.Open || w.body == null) return;
        var body = w.body;
        UiClear(body);
        if (w.title != null) w.title.Value = "вскрытие · " + UiEscape(JsonRead.Text(h, "name", ""));

        var virus = h["virus"] as JsonObject;
        var stats = UiRow(body);
        HackStat(stats, "вирус: целостность {0}", virus?["integrity"]);
        HackStat(stats, "сила {0}", virus?["strength"]);
        if (JsonRead.Double(virus, "shield", 0) > 0) HackStat(stats, "щит {0}", virus!["shield"]);
        var attempts = UiText(stats, "попыток: " + InfoValue(h["attempts"]), 12, FontStyle.Normal, UI_TEXT_DIM);
        attempts.Alignment = TextAnchor.MiddleRight;
        attempts.Element.AddComponent<LayoutElement>().FlexibleWidth = 1;

        // Any non-null result ends play: the flag makes cell taps and belt presses do nothing.
        bool done = h["result"] is not null;
        HackField(body, h, (w.root!.RectSize.X) - 24, done);
        HackBelt(body, h, done);
        foreach (var e in h["effects"] as JsonArray ?? [])
            if (e is JsonObject effect)
                UiLabel(body, string.Format(CultureInfo.InvariantCulture, "{0} — ещё ходов: {1}",
                    UiEscape(Name(h, JsonRead.Text(effect, "what", ""))), InfoValue(effect["turns"])), true, 11);
        HackResult(body, h);

        var log = (h["log"] as JsonArray ?? []).ToList();
        // Newest first: with 30 entries it prints indexes 29 down to 18.
        for (int i = log.Count - 1; i >= Math.Max(0, log.Count - HACK_LOG_LINES); i--)
            UiLabel(body, UiEscape(InfoValue(log[i])), true, 11);
        UiLabel(body, string.Join(" · ", HACK_KINDS.Select(k => "<color=" + k.Colour + ">■</color> " + UiEscape(Name(h, k.Id)))), true, 10);
    }

    private void HackStat(UiElement row, string format, JsonNode? value) =>
        UiText(row, string.Format(CultureInfo.InvariantCulture, format, InfoValue(value)), 12, FontStyle.Normal, UI_TEXT);

    private void HackBelt(UiElement body, JsonObject h, bool done)
    {
        var belt = h["belt"] as JsonArray;
        var row = UiRow(body);
        // The slot count comes from belt_slots, not from the belt's length, so places past its end
        // still appear, as empty ones.
        int slots = (int)JsonRead.Double(h, "belt_slots", 0);
        for (int i = 0; i < slots; i++)
        {
            string? item = belt != null && i < belt.Count && belt[i] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            // A for loop's variable is shared by its closures; without this copy each button would
            // send the final i.
            int slot = i;
            var b = UiButton(row, item == null ? "пусто" : UiEscape(Name(h, item)), () => HackBeltPress(h, slot, item, done), 0, i == hackSlot);
            b.Interactable = item != null;
        }
    }

    private void HackBeltPress(JsonObject h, int slot, string? item, bool done)
    {
        if (done || item == null) return;
        if (!HACK_AIMED.Contains(item))
        {
            HackSend("use", null, slot);
            return;
        }
        // Pressing the armed slot again disarms it, and pressing another moves the aim there.
        hackSlot = hackSlot == slot ? -1 : slot;
        // Taken after hackSlot changes, because the signature includes it; the watch then finds it
        // equal and does not draw the same view twice.
        hackLook = HackSig(h);
        HackRender(h);
    }

    private void HackResult(UiElement body, JsonObject h)
    {
        string result = h["result"] is JsonValue r && r.TryGetValue(out string? s) ? s : "";
        if (result == "hacked")
        {
            var line = UiLabel(body, UiEscape(JsonRead.Text(h, "name", "")) + ": замок снят", false, 13);
            line.Color = MARKET_GREEN;
            var row = UiRow(body);
            string wreck = JsonRead.Text(h, "key", "").Replace("обломки", "", StringComparison.Ordinal);
            // A key "обломки17" opens container "c17". NumberStyles.None takes digits only, so any
            // other key gets no loot button.
            if (int.TryParse(wreck, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                UiButton(row, "открыть добычу", () => InventoryShow("c" + n.ToString(CultureInfo.InvariantCulture)));
            UiButton(row, "закрыть", () => HackSend("close", null, -1));
        }
        else if (result == "failed")
        {
            var line = UiLabel(body, "попытка провалена · попыток осталось: " + InfoValue(h["attempts"]), false, 13);
            line.Color = MARKET_RED;
            UiButton(body, "закрыть", () => HackSend("close", null, -1));
        }
    }
}

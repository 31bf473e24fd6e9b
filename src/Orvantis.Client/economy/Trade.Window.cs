/*
 * Draws the trade window from the snapshot's trade object. TradeRender clears the body and
 * rebuilds it whole, calling TradeHalf once for each side, which in turn calls TradeRow for each
 * offered row. The buttons and the credits input change no offer here: they send requests through
 * TradeAsk, and the result appears when TradePass finds a changed snapshot and renders again.
 * TradeHalf also leaves the own credits input in tradeCredits, which TradePass checks so that it
 * does not rebuild the field while the player types.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The trade window: both offers side by side (stacked on a phone), the own one with its rows'
// take buttons, the credits input and the acceptance.
public partial class Клиент
{
    public void TradeRender()
    {
        if (!uiWindows.TryGetValue("trade", out var w) || !w.Open || TradeView is not { } trade) return;
        // TradeQty needs the catalogue to tell pieces from mass. The render goes on without it;
        // TradePass puts its presence in the signature, so the rows are redrawn once it has
        // arrived.
        if (kinds == null && !kindsLoading) Host.StartStep(LoadKinds, "каталог");
        var body = w.body!;
        UiClear(body);
        // The title carries markup of its own, so the partner's name and the station are escaped
        // to keep them from being read as tags.
        w.title!.Value = "обмен с " + UiEscape(JsonRead.Text(trade["with_name"], "")) + "   <size=" + Pd(13, 11) + "><color=#8fa6c4>"
            + UiEscape(JsonRead.Text(trade["station"], "")) + " · сделка — когда приняли оба</color></size>";
        // On a phone both halves go straight into the body and stack; otherwise they share one
        // row, aligned at the top because their heights differ.
        var halves = body;
        if (!Phone)
        {
            halves = UiRow(body);
            var g = halves.GetComponent<HorizontalLayoutGroup>()!;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
            g.ChildAlignment = TextAnchor.UpperLeft;
        }
        TradeHalf(halves, trade, true, Phone);
        TradeHalf(halves, trade, false, Phone);
        if (trade["change"] is JsonValue change && change.GetValueKind() == System.Text.Json.JsonValueKind.String)
            UiPlain(body, change.GetValue<string>(), Pd(14, 12), "#ffb74d");
        var end = UiRow(body);
        UiPlain(end, "сбора нет · закрыть окно, выйти из дока или из игры — обмен отменён", Pd(12, 11), "#8fa6c4");
        string id = JsonRead.Text(trade["id"], "");
        UiButton(end, "закрыть", () =>
        {
            // Marked before the window is hidden: TradePass would otherwise see the shown trade
            // without its window, take that for the player's × and send a second close. The mark
            // also keeps this trade hidden while snapshots still carry it.
            tradeClosed = id;
            UiShow("trade", false);
            TradeAsk("trade/close", new JsonObject());
        }, 110);
    }

    /// <summary>
    /// Builds one side's box. The mine flag picks the keys ("mine" and "me", or "theirs" and
    /// "them") and decides whether controls are made; the partner's side is read-only. A missing
    /// offer is drawn like an empty one.
    /// </summary>
    public void TradeHalf(UiElement parent, JsonObject trade, bool mine, bool phone)
    {
        var offer = trade[mine ? "mine" : "theirs"] as JsonObject;
        bool acc = Truthy(trade["accepted"]?[mine ? "me" : "them"]);
        string name = mine ? JsonRead.Text((срез?["pilot"] as JsonObject)?["name"], "") : JsonRead.Text(trade["with_name"], "");

        var box = new UiElement("offer", parent);
        box.AddComponent<Image>().Color = UiHex("#0e1a2e");
        var outline = box.AddComponent<Outline>();
        outline.EffectColor = UiHex(acc ? "#2e7d5b" : "#1d3050");
        outline.EffectDistance = new Vector2(1, -1);
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(8, 8, 6, 8);
        g.Spacing = 4;
        g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        box.AddComponent<LayoutElement>().FlexibleWidth = 1;

        var head = UiRow(box);
        UiPlain(head, name, Pd(15, 13), "#dbe7f5", 0, true);
        UiPlain(head, mine ? "вы отдаёте" : "отдаёт вам", Pd(12, 11), "#8fa6c4", 90).Alignment = TextAnchor.MiddleRight;

        var rows = offer?["rows"] as JsonArray;
        if (rows == null || rows.Count == 0) UiPlain(box, "пока ничего", Pd(13, 11), "#5f7a99");
        foreach (var row in rows?.OfType<JsonObject>() ?? [])
        {
            var r = row;
            // The row is named to the server by kind, what and broken, not by its position. The
            // nodes are cloned because a JsonNode can have only one parent, and these still belong
            // to the snapshot.
            TradeRow(box, r, TradeQty(r), mine ? () => TradeAsk("trade/take", new JsonObject
            {
                ["kind"] = r["kind"]?.DeepClone(), ["what"] = r["what"]?.DeepClone(), ["broken"] = Truthy(r["broken"]),
            }) : null, phone);
        }
        if (mine) UiButton(box, "+ положить", () => ShowUiWindow("trade_put", true), phone ? 0 : 140);

        var money = UiRow(box);
        UiPlain(money, "кредиты", Pd(13, 11), "#8fa6c4", 70);
        if (mine)
        {
            var input = UiInput(money, Amount(offer?["credits"]), null);
            // Sent when editing ends, not per keystroke. "1 500,5" goes out as 1500.5, and an
            // emptied field as 0.
            input.OnEndEdit.AddListener(t => TradeAsk("trade/credits", new JsonObject { ["amount"] = TradeCreditsOf(t) }));
            tradeCredits = input;
        }
        else UiPlain(money, Amount(offer?["credits"]), Pd(14, 12), "#dbe7f5", 0, true);

        var yes = UiRow(box);
        string said = mine ? (acc ? "✓ вы приняли" : "вы ещё не приняли") : acc ? "✓ " + name + " принял" : name + " ещё не принял";
        // Sends the wanted state, the opposite of the one drawn, rather than a bare toggle, so a
        // repeated press before the next render asks for the same thing.
        if (mine) UiButton(yes, acc ? "снять согласие" : "принять", () => TradeAsk("trade/accept", new JsonObject { ["accept"] = !acc }), Pd(170, 130), !acc);
        UiPlain(yes, said, Pd(13, 11), acc ? "#69f0ae" : "#8fa6c4");
    }

    /// <summary>
    /// An empty right text or a null take leaves out that label or button.
    /// </summary>
    public void TradeRow(UiElement parent, JsonObject row, string right, Action? take, bool phone)
    {
        var line = UiRow(parent);
        line.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        TradeIcon(line, row, JsonRead.Text(row["kind"], ""), JsonRead.Text(row["what"], ""), JsonRead.Text(row["name"], ""));
        var column = new UiElement("column", line);
        var g = column.AddComponent<VerticalLayoutGroup>();
        g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        // The text column takes the spare width, which pushes the amount and the button to the
        // right edge.
        column.AddComponent<LayoutElement>().FlexibleWidth = 1;
        UiPlain(column, JsonRead.Text(row["name"], ""), phone ? 15 : 12, "#dbe7f5");
        string small = TradeSmall(row);
        if (small != "") UiPlain(column, small, phone ? 12 : 10, "#8fa6c4");
        if (right != "") UiPlain(line, right, phone ? 13 : 11, "#cfe0f5", phone ? 90 : 70).Alignment = TextAnchor.MiddleRight;
        if (take != null) UiTip(UiButton(line, "×", take, phone ? 48 : 32).Element, "убрать из обмена");
    }

    /// <summary>
    /// A copy's picture is looked up by the row's name, the others by what.
    /// </summary>
    public RawImage TradeIcon(UiElement parent, JsonObject row, string kind, string what, string name) => kind switch
    {
        "copy" => ItemIconPicture(parent, name, UiPhonePx(TRADE_ICON_DP), "Копии точек"),
        "ship" => ItemIconPicture(parent, what, UiPhonePx(TRADE_ICON_DP), "корпус"),
        _ => ItemIconPicture(parent, what, UiPhonePx(TRADE_ICON_DP), "предмет"),
    };

    /// <summary>A row's amount: goods in pieces only once the catalogue says so, else as a mass; modules in pieces.</summary>
    public string TradeQty(JsonObject row)
    {
        switch (JsonRead.Text(row["kind"], ""))
        {
            case "item":
                double qty = Dbl(row["qty"], 0);
                return JsonRead.Bool(kinds?[JsonRead.Text(row["what"], "")]?["by_piece"], false)
                    ? Even(qty) + " шт" : MassWords(qty);
            case "module":
                return JsonRead.Text(row["qty"], "") + " шт";
            // Ships and copies show no amount, as TradeRow skips an empty text.
            default:
                return "";
        }
    }

    /// <summary>
    /// The second line under the name; goods give an empty text and so get none.
    /// </summary>
    public static string TradeSmall(JsonObject row) => JsonRead.Text(row["kind"], "") switch
    {
        "ship" => JsonRead.Text(row["small"], ""),
        "module" => Truthy(row["broken"]) ? "сломан" : "распакован",
        "copy" => JsonRead.Text(row["system"], "") + " · " + Even(Dbl(row["x"], 0)) + " / " + Even(Dbl(row["y"], 0)),
        _ => "",
    };
}

/*
 * Builds the buy, sell and reprice windows, keeps their figures current and posts the deal. A
 * render method clears the window, builds it from the shared deal fields and stores the new labels
 * in dealFee, dealTotal and the like; its recount must come last, since it writes to those labels.
 * Buy and sell recounts set price warnings at once from marketData, while fees and totals arrive
 * later through DealQuote, so each answer checks that its label still exists. The confirm button
 * posts through DealPost, and an accepted answer goes to DealDone, which closes the window and
 * reloads the market.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The three deal windows, their recounts against the quote and the orders they post.
public partial class Клиент
{
    private static string DealOn(double x) => x.ToString(INV);

    /// <summary>A JSON value as plain text: a text as it is, a number as its digits.</summary>
    private static string DealWord(JsonNode n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : n.ToJsonString();

    /// <summary>
    /// Numbers go out in the invariant culture, so 1.5 keeps its dot. "against" is added only when
    /// the best order has a number.
    /// </summary>
    private string DealQuery() =>
        "what=" + Esc(dealItem) + "&qty=" + DealOn(Num(dealQty)) + "&price=" + DealOn(Num(dealPrice)) + "&term_days=" + dealTerm
        + (dealBest?["order_no"] is { } no && Present(no) ? "&against=" + Esc(DealWord(no)) : "");

    /// <summary>
    /// The currency label joins the input's own row. It starts as "кр." and DealUnitOf changes it
    /// when a buy or sell quote is in points.
    /// </summary>
    private void DealPriceRow(UiElement body, string label)
    {
        var row = DealField(body, label, dealPrice, t =>
        {
            // Stored before the recount, which reads the price from the field; a redraw also
            // refills the input from it.
            dealPrice = t;
            DealRecount();
        }, false).Element.Parent!;
        dealUnit = UiLabel(row, "кр.", true, 12);
    }

    private void DealQtyRow(UiElement body) => DealField(body, "количество", dealQty, t =>
    {
        dealQty = t;
        DealRecount();
    }, true);

    /// <summary>The total and warning lines and the confirm button under them.</summary>
    private void DealFoot(UiElement body, string caption, Func<Task> post)
    {
        dealTotal = UiLabel(body, "", false, 13);
        dealWarn = UiLabel(body, "", false, 12);
        dealWarn.Color = MARKET_RED;
        UiButton(body, caption, () => Host.StartStep(post, caption));
    }

    /// <summary>
    /// The price and quantity rows are shared between windows, so an edit finds its recount by
    /// dealKind.
    /// </summary>
    private void DealRecount()
    {
        if (dealKind == "buy") BuyRecount();
        else if (dealKind == "sell") SellRecount();
        else if (dealKind == "modify") ModifyRecount();
    }

    public void BuyRender()
    {
        var body = DealWin("market_buy", "купить · " + dealItem).body!;
        UiClear(body);
        UiLabel(body, UiEscape(dealItem), false, 14, true);
        DealQtyRow(body);
        DealPriceRow(body, "цена за штуку");
        if (dealBest != null)
            UiLabel(body, UiEscape(string.Format(INV, "лучшая {0} · {1}", Cr(dealBest["price"]), JsonRead.Text(dealBest["station"], ""))), true, 12);
        UiButton(body, (dealAdvanced ? "▾" : "▸") + " расширенно", () =>
        {
            dealAdvanced = !dealAdvanced;
            DealRender();
        });
        // A folded section has no fee label. Clearing the field keeps the quote from writing to
        // one left from an earlier render or another window.
        dealFee = null;
        if (dealAdvanced)
        {
            DealTerms(body);
            UiLabel(body, "дальность", true, 12);
            // The chosen range is held as a copy, so the current button is found by comparing
            // content, not references.
            DealChoices(body, (marketData?["ranges"] as JsonArray ?? []).Where(r => r != null).Select(r => r!),
                MarketRange, r => JsonNode.DeepEquals(r, dealRange), r => dealRange = r.DeepClone());
            // The minimum is not part of the quote query, so editing it needs no recount.
            DealField(body, "минимум за раз", dealMin, t => dealMin = t, true);
            dealFee = UiLabel(body, "", true, 12);
        }
        DealFoot(body, "купить", Buy);
        BuyRecount();
    }

    public void BuyRecount()
    {
        // With an average of 100 and warn_share 0.2 the limit is 120: a price of 130 warns of 30 %
        // above, 115 does not. Without an average there is no warning.
        double price = Num(dealPrice), avg = Dbl(marketData?["avg"], 0), warn = Dbl(marketData?["warn_share"], 0);
        if (Alive(dealWarn))
            dealWarn!.Value = avg > 0 && price > avg * (warn + 1)
                ? string.Format(INV, "цена выше средней региона на {0} %", Math.Round((price / avg - 1) * 100, MidpointRounding.ToEven))
                : "";
        DealQuote(DealQuery(), q =>
        {
            if (!Alive(dealTotal)) return;
            string unit = DealUnitOf(q);
            if (Alive(dealFee)) dealFee!.Value = UiEscape(BuyFeeLine(q, dealTerm));
            // The most the buyer pays: a total of 1000 with a fee of 30 shows 1030. Missing parts
            // count as 0.
            dealTotal!.Value = "итого до " + Cr(Dbl(q["fee"], 0) + Dbl(q["total"], 0)) + " " + unit;
        });
    }

    /// <summary>
    /// A standing order shows its fee and escrow. An immediate purchase has no broker fee line, and
    /// shows a school's points price when the quote carries pilot_price, with a discount of 0.05
    /// given as 5 %.
    /// </summary>
    public static string BuyFeeLine(JsonObject q, int term)
    {
        if (term != 0) return "брокерский сбор " + Cr(q["fee"]) + " кр. · залог " + Cr(q["total"]) + " кр.";
        if (!Present(q["pilot_price"])) return "сейчас: без брокерского сбора, по ценам продавцов";
        string line = string.Format(INV, "школа {0} продаёт за баллы · ваша цена {1} б. за штуку", JsonRead.Text(q["school"], ""), Cr(q["pilot_price"]));
        double discount = Dbl(q["discount"], 0);
        return discount > 0 ? line + string.Format(INV, " · скидка {0} % за отношения", Math.Round(discount * 100, MidpointRounding.ToEven)) : line;
    }

    /// <summary>
    /// The order number is cloned because a JSON node can't have two parents. The minimum is cut to
    /// a whole number, and no chosen range means "станция".
    /// </summary>
    public JsonObject BuyBody() => new()
    {
        ["what"] = dealItem, ["qty"] = Num(dealQty), ["price"] = Num(dealPrice), ["term_days"] = dealTerm,
        ["reach"] = dealRange == null ? "станция" : DealWord(dealRange),
        ["min_qty"] = (long)Math.Truncate(Num(dealMin)),
        ["order_no"] = dealOrder?["order_no"]?.DeepClone(),
    };

    public async Task Buy() => await DealPost("market/buy", BuyBody(), a => DealDone("market_buy", BuyText(a)));

    /// <summary>
    /// A new order number takes precedence over the unfilled rest. If nothing was bought and
    /// neither applies, the text is empty and DealDone says "готово".
    /// </summary>
    public static string BuyText(JsonObject a)
    {
        string text = Dbl(a["bought"], 0) > 0 ? "куплено " + Pieces(a["bought"]) + " за " + Cr(a["spent"]) + " кр." : "";
        if (Present(a["order_no"])) return DealThen(text, "остаток выставлен ордером");
        return Dbl(a["rest"], 0) > 0 ? DealThen(text, "не хватило продавцов на " + Pieces(a["rest"])) : text;
    }

    public void SellRender()
    {
        var body = DealWin("market_sell", "продать · " + dealItem).body!;
        UiClear(body);
        var head = UiRow(body);
        UiLabel(head, UiEscape(dealItem), false, 14, true);
        UiLabel(head, "в ангаре " + Pieces((marketData?["store"] as JsonObject)?[dealItem]), true, 12);
        DealQtyRow(body);
        DealPriceRow(body, "цена за штуку");
        dealDelta = UiLabel(body, "", false, 12);
        DealTerms(body);
        dealFee = UiLabel(body, "", true, 12);
        DealFoot(body, "продать", Sell);
        SellRecount();
    }

    public void SellRecount()
    {
        double price = Num(dealPrice), avg = Dbl(marketData?["avg"], 0), warn = Dbl(marketData?["warn_share"], 0);
        if (Alive(dealDelta) && Alive(dealWarn))
        {
            // Both lines are cleared first, because the branches below only ever set them.
            dealDelta!.Value = dealWarn!.Value = "";
            if (avg > 0)
            {
                // Price 80 against an average of 100 gives -20, shown as "▼ 20 %". With warn_share
                // 0.1 the warning appears too, but names the 10 % limit, not the difference.
                double d = (price / avg - 1) * 100;
                dealDelta.Value = string.Format(INV, "{0} {1:0} % к средней", d >= 0 ? "▲" : "▼", Math.Abs(d));
                dealDelta.Color = d >= 0 ? MARKET_GREEN : MARKET_RED;
                if (d < -warn * 100)
                    dealWarn.Value = string.Format(INV, "цена ниже средней региона больше чем на {0} %", Math.Round(warn * 100, MidpointRounding.ToEven));
            }
            // Comes after the price warning and replaces it: without a matching buy order an
            // immediate sale sells nothing at any price.
            if (dealTerm == 0 && dealBest == null)
                dealWarn.Value = "нет ордера покупки, который покрывает эту станцию — «сейчас» ничего не продаст";
        }
        DealQuote(DealQuery(), q =>
        {
            if (!Alive(dealTotal)) return;
            string unit = DealUnitOf(q);
            if (Alive(dealFee))
                dealFee!.Value = UiEscape(Present(q["school"])
                    ? "школа " + JsonRead.Text(q["school"], "") + " платит баллами · без сбора и налога"
                    : "брокерский сбор " + Cr(q["fee"]) + " кр. · налог с продажи " + Cr(q["tax"]) + " кр." + (dealTerm == 0 ? " · сейчас — в лучшие ордера покупки" : ""));
            // What is left for the seller: 1000 less a fee of 30 and a tax of 20 shows 950.
            dealTotal!.Value = "получите около " + Cr(Dbl(q["total"], 0) - Dbl(q["fee"], 0) - Dbl(q["tax"], 0)) + " " + unit;
        });
    }

    // The buy order the window was opened on is not named: the server sells into the best orders.
    public JsonObject SellBody() => new() { ["what"] = dealItem, ["qty"] = Num(dealQty), ["price"] = Num(dealPrice), ["term_days"] = dealTerm };

    public async Task Sell() => await DealPost("market/sell", SellBody(), a => DealDone("market_sell", SellText(a)));

    public static string SellText(JsonObject a)
    {
        // Revenue is an object keyed by currency, since one sale can bring both points and
        // credits; the amounts are joined with " и ".
        var revenue = a["revenue"] is JsonObject r
            ? string.Join(" и ", r.Select(p => Cr(p.Value) + " " + (p.Key == "баллы" ? "б." : "кр.")))
            : "";
        string text = Dbl(a["sold"], 0) > 0 ? "продано " + Pieces(a["sold"]) + " за " + revenue : "";
        if (Present(a["order_no"])) return DealThen(text, "остаток выставлен ордером");
        return Dbl(a["rest"], 0) > 0 ? DealThen(text, "не нашлось покупателей на " + Pieces(a["rest"]) + " — вещи в ангаре") : text;
    }

    /// <summary>
    /// Needs dealOrder, which MarketModifyOpen sets before rendering.
    /// </summary>
    public void ModifyRender()
    {
        var o = dealOrder!;
        var body = DealWin("market_modify", "изменить ордер").body!;
        UiClear(body);
        UiLabel(body, UiEscape(string.Format(INV, "{0} · {1} × {2} · сейчас {3} кр.", JsonRead.Text(o["item"], ""), JsonRead.Text(o["side"], ""),
            Pieces(o["qty"]), Cr(o["price"]))), false, 13);
        DealPriceRow(body, "новая цена");
        dealFee = UiLabel(body, "", true, 12);
        // This window has none of these labels, so references left by a buy or sell window are
        // dropped.
        dealTotal = dealWarn = dealDelta = null;
        UiLabel(body, "меняется только цена, не чаще раза в 5 минут; срок ордера отсчитывается заново", true, 12);
        UiButton(body, "изменить", () => Host.StartStep(Modify, "ордер"));
        ModifyRecount();
    }

    /// <summary>
    /// Builds its own query, since item and quantity come from the order here and not from the
    /// fields of the buy and sell windows.
    /// </summary>
    public void ModifyRecount()
    {
        var o = dealOrder!;
        string query = "what=" + Esc(JsonRead.Text(o["item"], "")) + "&qty=" + DealOn(Dbl(o["qty"], 0))
                       + "&price=" + DealOn(Num(dealPrice)) + "&order_no=" + Esc(o["order_no"] is { } no ? DealWord(no) : "");
        DealQuote(query, q =>
        {
            if (!Alive(dealFee)) return;
            // Extra escrow is mentioned only when the new price calls for some.
            double more = Dbl(q["escrow_add"], 0);
            dealFee!.Value = "плата за перевыставление " + Cr(q["relist"]) + " кр." + (more > 0 ? " · доплата в залог " + Cr(more) + " кр." : "");
        });
    }

    public async Task Modify() => await DealPost("market/modify", new JsonObject { ["order_no"] = dealOrder?["order_no"]?.DeepClone(), ["price"] = Num(dealPrice) },
        a =>
        {
            // Closes the order's action row before DealDone starts the reload.
            marketRowOpen = "";
            DealDone("market_modify", "цена изменена, плата " + Cr(a["fee"]) + " кр.");
        }, sound: false);
}

using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The deal windows against the stand-in: the live quote, the opening state, the bodies, the answers and the guards.</summary>
[Collection("item icons")]
public class DealTests : IClassFixture<StandInFixture>
{
    private const string Iron = "Железо";

    // A market of one item "x": a seller, a buyer not covering the station and one covering it.
    private const string Fixture = """
        {"ok": true, "region": "р", "avg": 50, "warn_share": 0.25, "store": {"x": 3.5}, "term_days": [0, 1, 30],
         "ranges": ["станция", 5], "goods": ["x"],
         "sellers": [{"order_no": 1, "price": 70, "qty": 4, "station": "S"}],
         "buyers": [{"order_no": 2, "price": 40, "covers": false}, {"order_no": 3, "price": 45, "covers": true}]}
        """;

    private readonly StandInFixture _f;

    public DealTests(StandInFixture f) => _f = f;

    private static UiElement Body(Клиент c, string key) => c.uiWindows[key].body!;

    private static List<string> Shown(Клиент c, string key) => InfoKit.Texts(Body(c, key)).Select(t => t.Value).ToList();

    /// <summary>
    /// A text counts only when its parent element holds a Button, so a plain label with the same
    /// words is skipped. First throws when there is no such button, which fails the test at once.
    /// </summary>
    private static Button ButtonIn(Клиент c, string key, string caption) =>
        InfoKit.Texts(Body(c, key)).First(t => t.Value == caption && t.Element.Parent?.GetComponent<Button>() != null).Element.Parent!.GetComponent<Button>()!;

    /// <summary>
    /// The mark is the number of requests already recorded, so it must be read before the action
    /// under test. The path is compared whole: "market" doesn't match "market/quote".
    /// </summary>
    private List<Orvantis.StandIn.Hosting.RecordedRequest> Since(int mark, string path) =>
        _f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/" + path).ToList();

    /// <summary>Opens a deal on the fixture market, served by the stand-in as the market's answer.</summary>
    private static void OpenOnFixture(MarketKit kit, Func<Клиент, Task> open, string json = Fixture)
    {
        // The answer must be queued before the opening runs, since the opening's market load is
        // what takes it. Emptying marketItem means that a second opening in one test doesn't start
        // with "x" already held.
        kit.Server.Faults.AnswerNext("market", json);
        kit.Client.marketItem = "";
        kit.Rig.Run(() => open(kit.Client));
    }

    /// <summary>
    /// This waits for requests that the server has recorded, not for their answers to reach the
    /// window.
    /// </summary>
    private void WaitQuotes(MarketKit kit, int mark, int n) => kit.Rig.Until(() => Since(mark, "market/quote").Count >= n);

    [Fact]
    public void TwoEditsWithinThePauseSendOneQuoteForTheLaterText()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, false));
        int mark = kit.Mark;
        c.dealPrice = "100";
        c.BuyRecount();
        // Six frames are shorter than the pause, so the second edit comes while the first one's
        // quote is still waiting to be sent.
        kit.Rig.Host.Frames(6);
        c.dealPrice = "200";
        c.BuyRecount();
        kit.Rig.Until(() => c.dealTotal!.Value == "итого до 200,00 кр.");
        // These extra frames give a stray quote for "100" time to turn up before the requests are
        // counted.
        kit.Rig.Host.Frames(30);
        var asked = Since(mark, "market/quote");
        Assert.Single(asked);
        Assert.Equal("200", asked[0].QueryValue("price"));
    }

    [Fact]
    public void ALateQuoteOvertakenByAnEditIsDroppedAndAQuoteWithoutAnswerChangesNothing()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, false));
        int mark = kit.Mark;
        // Starting one request before the mark catches the opening's quote even if it was recorded
        // just before the mark was read.
        WaitQuotes(kit, mark - 1, 1);
        kit.Rig.Until(() => c.dealTotal!.Value != "");
        // The marker text replaces the opening's total, so any later write to the line will show.
        c.dealTotal!.Value = "прежняя строка";
        // The delay is for the quote at 100 alone. The failure for the quote at 300 is set only
        // after the first has been recorded, or it could hit the wrong request.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.5), 1, "market/quote");
        c.dealPrice = "100";
        c.BuyRecount();
        WaitQuotes(kit, mark, 1);
        // The edit's own quote fails: no newer answer ever comes.
        _f.Server.Faults.FailNext(500, 1, "market/quote");
        c.dealPrice = "300";
        c.BuyRecount();
        WaitQuotes(kit, mark, 2);
        // The condition never holds, so this just lets 2.5 seconds pass, longer than the 1.5
        // second delay; the overtaken answer has had time to arrive and be dropped.
        kit.Rig.Host.RunUntil(() => false, 2.5);
        Assert.Equal("прежняя строка", c.dealTotal.Value);
    }

    /// <summary>
    /// A plain purchase takes the seller's price 70; an order without a price takes the average 50,
    /// and with no average either the price is 1. Quantities round half to even, 2.5 to 2 and 3.5
    /// to 4, but never below 1. Term 30, the longest offered, is preset for a buy order and for a
    /// sale that isn't aimed at a given order.
    /// </summary>
    [Theory]
    [InlineData("buy", null, false, false, "1", "70", 0, 1)]
    [InlineData("order", null, false, false, "1", "70", 30, 1)]
    [InlineData("buy", """{"order_no": 9, "qty": 2.5, "price": 65}""", false, false, "2", "65", 0, 9)]
    [InlineData("buy", """{"order_no": 9, "qty": 3.5}""", false, false, "4", "50", 0, 9)]
    [InlineData("buy", """{"order_no": 9, "qty": 0.2}""", true, false, "1", "1", 0, 9)]
    [InlineData("sell", null, false, false, "4", "45", 30, 3)]
    [InlineData("sell", """{"order_no": 2, "price": 41}""", false, true, "2", "41", 0, 2)]
    public void OpeningSetsQuantityPriceTermAndBestOrder(string kind, string? order, bool bare, bool qtyGiven, string qty, string price, int term, int best)
    {
        using var kit = new MarketKit(_f);
        var o = order == null ? null : MarketKit.Order(order);
        string json = bare ? """{"ok": true, "sellers": [], "buyers": [], "term_days": [0], "ranges": []}""" : Fixture;
        // A quantity of -1 means none was given, so the sale takes the stored 3.5, rounded to 4.
        // Its price is then 45 from buyer 3, who covers the station, not 40 from buyer 2, who
        // doesn't.
        OpenOnFixture(kit, c => kind == "sell" ? c.MarketSellOpening("x", qtyGiven ? 2.5 : -1, o)
            : c.MarketBuyOpening("x", o, kind == "order"), json);
        var k = kit.Client;
        Assert.Equal((qty, price, term), (k.dealQty, k.dealPrice, k.dealTerm));
        Assert.Equal(best, (int)Клиент.Dbl(k.dealBest?["order_no"], 0));
        Assert.Equal(kind == "order", k.dealAdvanced);
        Assert.True(k.uiWindows[kind == "sell" ? "market_sell" : "market_buy"].Open);
    }

    [Fact]
    public void TheBodiesCutTheLeastQuantityAndNameTheReachAndNoBuyOrderWhenSelling()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        OpenOnFixture(kit, k => k.MarketBuyOpening("x", null, true));
        // The text has a decimal comma and is cut, not rounded: "2,7" gives 2, where rounding
        // would give 3.
        c.dealMin = "2,7";
        c.dealRange = JsonValue.Create(5);
        var body = c.BuyBody();
        Assert.Equal("""{"what":"x","qty":1,"price":70,"term_days":30,"reach":"5","min_qty":2,"order_no":null}""", body.ToJsonString());
        // A null range falls back to "станция", and a numeric one, as above, is sent as text.
        c.dealRange = null;
        Assert.Equal("станция", c.BuyBody()["reach"]!.GetValue<string>());
        c.dealRange = JsonValue.Create("система");
        Assert.Equal("система", c.BuyBody()["reach"]!.GetValue<string>());

        // The sale is opened on buy order 3, yet the body carries only that order's price and the
        // term 0, not its number.
        OpenOnFixture(kit, k => k.MarketSellOpening("x", 3, MarketKit.Order("""{"order_no": 3, "price": 45}""")));
        Assert.Equal("""{"what":"x","qty":3,"price":45,"term_days":0}""", c.SellBody().ToJsonString());
    }

    /// <summary>
    /// A rest above zero is worded by order_no: with a number it was listed as an order, while null
    /// or a missing key means too few sellers. The purchase part is left out when nothing was
    /// bought, and the two parts are joined by " · ".
    /// </summary>
    [Theory]
    [InlineData("""{"bought": 5, "spent": 100.5, "rest": 0, "order_no": null}""", "куплено 5 за 100,50 кр.")]
    [InlineData("""{"bought": 5, "spent": 100, "rest": 3, "order_no": null}""", "куплено 5 за 100,00 кр. · не хватило продавцов на 3")]
    [InlineData("""{"bought": 5, "spent": 100, "rest": 3, "order_no": 7}""", "куплено 5 за 100,00 кр. · остаток выставлен ордером")]
    [InlineData("""{"bought": 0, "spent": 0, "rest": 3, "order_no": 7}""", "остаток выставлен ордером")]
    [InlineData("""{"bought": 0, "spent": 0, "rest": 3}""", "не хватило продавцов на 3")]
    [InlineData("""{"bought": 0, "rest": 0}""", "")]
    public void PurchaseTexts(string answer, string text) => Assert.Equal(text, Клиент.BuyText(MarketKit.Order(answer)));

    /// <summary>
    /// Each currency in revenue gets its own sum, and "баллы" is shortened to "б.". An unsold rest
    /// without an order is said to be in the hangar, and a revenue that isn't an object is
    /// tolerated when nothing was sold.
    /// </summary>
    [Theory]
    [InlineData("""{"sold": 4, "revenue": {"кр.": 90, "баллы": 12}, "rest": 0}""", "продано 4 за 90,00 кр. и 12,00 б.")]
    [InlineData("""{"sold": 4, "revenue": {"кр.": 90}, "rest": 2}""", "продано 4 за 90,00 кр. · не нашлось покупателей на 2 — вещи в ангаре")]
    [InlineData("""{"sold": 0, "revenue": {}, "rest": 2, "order_no": 8}""", "остаток выставлен ордером")]
    [InlineData("""{"sold": 0, "revenue": 5, "rest": 0}""", "")]
    public void SaleTexts(string answer, string text) => Assert.Equal(text, Клиент.SellText(MarketKit.Order(answer)));

    [Fact]
    public void AnEmptyResultSaysDone()
    {
        using var kit = new MarketKit(_f);
        kit.Client.DealDone("market_buy", "");
        Assert.Equal("готово", kit.Client.marketSay);
    }

    /// <summary>
    /// The average is 50 and the share 0.25, so the limit is 50 × 1.25 = 62.5. The limit itself
    /// gives no warning; 63 is 26 % over the average and does.
    /// </summary>
    [Theory]
    [InlineData("62.5", "")]
    [InlineData("63", "цена выше средней региона на 26 %")]
    public void TheBuyWarningStartsAboveTheShareOverTheAverage(string price, string warn)
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        OpenOnFixture(kit, k => k.MarketBuyOpening("x", null, false));
        c.dealPrice = price;
        c.BuyRecount();
        Assert.Equal(warn, c.dealWarn!.Value);
        // Folded, the window has no fee line.
        Assert.Null(c.dealFee);
    }

    /// <summary>
    /// The sign and the colour change at the average, and an equal price counts as up. The warning
    /// has its own limit, 50 × 0.75 = 37.5, so 45 is red without a warning while 35 gets both.
    /// </summary>
    [Theory]
    [InlineData("55", "▲ 10 % к средней", true, "")]
    [InlineData("50", "▲ 0 % к средней", true, "")]
    [InlineData("45", "▼ 10 % к средней", false, "")]
    [InlineData("35", "▼ 30 % к средней", false, "цена ниже средней региона больше чем на 25 %")]
    public void TheSellDeviationHasItsSignAndColour(string price, string delta, bool up, string warn)
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        OpenOnFixture(kit, k => k.MarketSellOpening("x", -1, null));
        c.dealPrice = price;
        c.SellRecount();
        Assert.Equal(delta, c.dealDelta!.Value);
        Assert.Equal(up ? Клиент.MARKET_GREEN : Клиент.MARKET_RED, c.dealDelta.Color);
        Assert.Equal(warn, c.dealWarn!.Value);
    }

    [Fact]
    public void NowWithoutACoveringBuyerWarnsUntilATermIsChosen()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        // The replacement leaves both buyers not covering the station. The warning needs that and
        // the term 0 together, so it is absent at opening, appears with "сейчас" and goes again
        // with "1 день".
        OpenOnFixture(kit, k => k.MarketSellOpening("x", -1, null), Fixture.Replace("\"covers\": true", "\"covers\": false"));
        const string now = "нет ордера покупки, который покрывает эту станцию — «сейчас» ничего не продаст";
        Assert.Equal("", c.dealWarn!.Value);
        c.DealRender();
        ButtonIn(c, "market_sell", "сейчас").OnClick.Invoke();
        Assert.Equal(now, c.dealWarn!.Value);
        ButtonIn(c, "market_sell", "1 день").OnClick.Invoke();
        Assert.Equal("", c.dealWarn!.Value);
    }

    [Fact]
    public void UnfoldedTheBuyWindowShowsTheFeeOfTheQuote()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        // The last argument opens the window unfolded, which is what creates the fee line; its
        // text comes only with the quote, hence the wait.
        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, true));
        kit.Rig.Until(() => c.dealFee!.Value.StartsWith("брокерский сбор", StringComparison.Ordinal));
        Assert.StartsWith("итого до ", c.dealTotal!.Value);
    }

    [Fact]
    public void ASellWindowOpenedOverABuyWindowClosesIt()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, false));
        Assert.True(c.uiWindows["market_buy"].Open);
        // Both windows work on the same deal fields of the client, so two of them open at once
        // would edit one deal.
        kit.Rig.Run(() => c.MarketSellOpening(Iron, -1, null));
        Assert.True(c.uiWindows["market_sell"].Open);
        Assert.False(c.uiWindows["market_buy"].Open);
        Assert.Equal("продать · " + Iron, c.uiWindows["market_sell"].title!.Value);
    }

    [Fact]
    public void AFailedReloadWhileAnotherItemIsHeldOpensNothing()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Show(Iron);
        // One failure is queued for each of the two openings. The market held is still that of
        // "Железо", and its prices must not be used for a deal in "Медь".
        _f.Server.Faults.FailNext(500, 2, "market");
        kit.Rig.Run(() => c.MarketSellOpening("Медь", 5, null));
        kit.Rig.Run(() => c.MarketBuyOpening("Медь", null, false));
        Assert.Equal("", c.dealKind);
        Assert.False(c.uiWindows.ContainsKey("market_sell"));
        Assert.False(c.uiWindows.ContainsKey("market_buy"));
    }

    [Fact]
    public void ADoublePressBuysOnceAndTheMarketSaysWhatWasBought()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Show(Iron);
        // The value is read before the purchase so that the wait further down can tell a reloaded
        // market from the old one.
        double kvd = Клиент.Dbl(c.marketData!["kvd"], 0);
        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, false));
        c.dealQty = "3";
        int mark = kit.Mark;
        var buy = ButtonIn(c, "market_buy", "купить");
        // No frame runs between the two presses, so the second comes before the first can have
        // been answered; one recorded "market/buy" shows that it was ignored.
        buy.OnClick.Invoke();
        buy.OnClick.Invoke();
        // The message and the closing of the window don't prove that the market was loaded again,
        // so the lower "kvd" is awaited separately.
        kit.Rig.Until(() => c.marketSay.StartsWith("куплено 3 за ", StringComparison.Ordinal) && !c.uiWindows["market_buy"].Open);
        kit.Rig.Until(() => Клиент.Dbl(c.marketData!["kvd"], 0) < kvd);
        Assert.Single(Since(mark, "market/buy"));
        Assert.Contains(kit.Server.World.FeedOf(_f.Pid), l => l["text"]!.GetValue<string>().StartsWith("рынок: куплено 3 × Железо", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStandInFillsTheHangarLeavesTheRestAsAnOrderAndRefusesWhatCannotBePaid()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, true));
        c.dealQty = "20";
        // The price field holds text that the client parses, so the average is written with the
        // invariant culture and doesn't depend on the machine's settings.
        c.dealPrice = Клиент.Dbl(c.marketData!["avg"], 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int orders = Клиент.MarketRows(c.marketData!["my_orders"]).Count();
        kit.Rig.Run(c.Buy);
        // The message has no "куплено" part, so nothing was bought at the average price and all 20
        // went into the order.
        Assert.Equal("остаток выставлен ордером", c.marketSay);
        kit.Rig.Until(() => Клиент.MarketRows(c.marketData!["my_orders"]).Count() == orders + 1);

        kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, true));
        // 100000 pieces at 100000 each come to 10 000 000 000, more than the pilot can pay. After
        // the refusal the window stays open with the deal still in it.
        c.dealQty = "100000";
        c.dealPrice = "100000";
        kit.Rig.Run(c.Buy);
        Assert.Equal(MarketDeals.NoCredits, c.ошибка);
        Assert.True(c.uiWindows["market_buy"].Open);
    }

    [Fact]
    public void SellingToTheSchoolPaysInTwoCurrenciesAndTooMuchIsRefused()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Rig.Run(() => c.MarketSellOpening(Iron, 40, null));
        // With the term 0 the goods are sold at once to standing buyers; the term preset for a
        // sale without an order would list them instead.
        c.dealTerm = 0;
        kit.Rig.Run(c.Sell);
        Assert.Matches("^продано 40 за .+ кр\\. и .+ б\\.$", c.marketSay);

        kit.Rig.Run(() => c.MarketSellOpening(Iron, 1_000_000, null));
        kit.Rig.Run(c.Sell);
        Assert.Equal(MarketDeals.NotHeld, c.ошибка);
    }

    [Fact]
    public void RepricingAnOwnOrderChargesItsFeeOnceInFiveMinutes()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Show(Iron);
        var own = Клиент.MarketRows(c.marketData!["my_orders"]).First();
        c.MarketModifyOpen(own);
        Assert.StartsWith(JsonRead.Text(own["item"], "") + " · ", Shown(c, "market_modify")[0]);
        kit.Rig.Until(() => c.dealFee!.Value.StartsWith("плата за перевыставление ", StringComparison.Ordinal));
        c.dealPrice = "1234";
        // A row is marked as open by hand so that the test can see a successful change clear it.
        c.marketRowOpen = "1";
        kit.Rig.Run(c.Modify);
        Assert.StartsWith("цена изменена, плата ", c.marketSay);
        Assert.Equal("", c.marketRowOpen);

        // The same order is changed again right after the paid change, well within five minutes,
        // so it is refused as too soon.
        c.MarketModifyOpen(own);
        kit.Rig.Run(c.Modify);
        Assert.Equal(MarketDeals.TooSoon, c.ошибка);
        // This order is made up on the client's side and its number isn't among the pilot's
        // orders, so the server answers that it wasn't found.
        c.MarketModifyOpen(new JsonObject { ["order_no"] = 1, ["item"] = Iron });
        kit.Rig.Run(c.Modify);
        Assert.Equal(Market.NotFound, c.ошибка);
    }

    [Fact]
    public void ANewOrderBeyondTheLimitIsRefused()
    {
        var w = _f.Server.World;
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        var added = new List<long>();
        // The orders are placed straight into the world, under its lock because the server works
        // on the same data. Their numbers are kept so that exactly these can be removed later.
        lock (w.Gate)
            while (w.OrdersOf(_f.Pid).Count < Market.Limit)
                added.Add(w.PlaceOrder(_f.Pid, Iron, "купля", 1, 1, SampleSystem.StationName, null, 1, 1));
        try
        {
            kit.Rig.Run(() => c.MarketBuyOpening(Iron, null, true));
            c.dealQty = "500";
            c.dealPrice = "1";
            kit.Rig.Run(c.Buy);
            Assert.Equal(MarketDeals.TooMany, c.ошибка);
        }
        finally
        {
            // The clean-up must run even when an assertion fails: the world outlives this test,
            // and a pilot left at the limit would have new orders refused in other tests. Orders
            // that were there before stay.
            lock (w.Gate) w.OrdersOf(_f.Pid).RemoveAll(o => added.Contains((long)Клиент.Dbl(o["order_no"], 0)));
        }
    }
}

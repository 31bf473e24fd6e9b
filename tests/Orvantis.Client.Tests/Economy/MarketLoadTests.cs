using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Net;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The market window against the stand-in: its loads, failures, hangar, cancelling and the course.</summary>
[Collection("item icons")]
public class MarketLoadTests : IClassFixture<StandInFixture>
{
    private const string Gun = "Малая рельсовая пушка I";
    private readonly StandInFixture _f;

    public MarketLoadTests(StandInFixture f) => _f = f;

    /// <summary>
    /// The since argument is a request count taken before the action, so earlier loads are left
    /// out. The path must match exactly, which keeps a request to a longer path such as the cancel
    /// one from being counted.
    /// </summary>
    private List<RecordedRequestView> Asked(MarketKit kit, int since, string path = "/api/market") =>
        _f.Server.Requests.Skip(since).Where(r => r.Path == path).Select(r => new RecordedRequestView(r.Method, r.Query)).ToList();

    private sealed record RecordedRequestView(string Method, string Query);

    [Theory]
    [InlineData(true, "Ардена II — Верфь Кордона")]
    [InlineData(false, "не на станции")]
    public void OpeningWithNoItemAsksTheBareMarketAndShowsTheHintWithoutTheItemButtons(bool docked, string station)
    {
        using var kit = new MarketKit(_f, docked);
        int mark = kit.Mark;
        // An empty item is a valid request: the query then carries no "what", and the answer still
        // brings the station line, the fees and the own orders.
        kit.Show("");
        var asked = Asked(kit, mark);
        Assert.Single(asked);
        Assert.DoesNotContain("what=", asked[0].Query);
        var c = kit.Client;
        Assert.Equal("Рынок · " + ItemInfo.Region, c.uiWindows["market"].title!.Value);
        var shown = kit.Shown();
        Assert.Equal(station + " · брокер 3% · налог 2.5% · ордеров 2 из 10 · у вас 25\u00a0000,00 кр.", shown[0]);
        Assert.Contains("Выберите товар слева, чтобы увидеть продавцов, покупателей и историю цен региона.", shown);
        Assert.DoesNotContain("купить", shown);
        Assert.DoesNotContain("продавцы", shown);
        Assert.Contains("мои ордера (2)", shown);
    }

    [Fact]
    public void ALeafFoundBySearchLoadsItsMarketByTheEscapedNameAndLightsUp()
    {
        using var kit = new MarketKit(_f);
        kit.Show("");
        var c = kit.Client;
        // The catalogue of goods is waited for separately from the market answer, since the search
        // has nothing to list until it is there.
        kit.Rig.Until(() => c.kinds != null);
        c.marketSearch = " РЕЛЬСОВ ";
        c.MarketListRender();
        kit.Rig.Host.Frames(1);
        // Found by its lower-cased name, in Russian order, each marked as listed.
        var leaves = kit.Shown().Where(t => t.Contains("рельсов", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Equal(["• Большая рельсовая пушка III", "• " + Gun, "• Рельсовый снаряд: вольфрам", "• Рельсовый снаряд: железо"], leaves);

        int mark = kit.Mark;
        kit.Press("• " + Gun);
        kit.Rig.Until(() => c.marketItem == Gun);
        // The name holds spaces and Cyrillic letters, so it must be escaped in the query.
        // Comparing the whole list also proves that one click causes exactly one load.
        Assert.Equal(["?what=" + Url.Escape(Gun) + "&pid=" + Url.Escape(_f.Pid)], Asked(kit, mark).Select(a => a.Query));
        // The wait above ends as soon as the item changes; a further frame is run before the new
        // texts are read.
        kit.Rig.Host.Frames(1);
        var shown = kit.Shown();
        Assert.Contains("продавцы", shown);
        Assert.Contains("последние сделки здесь", shown);
        Assert.Equal(Клиент.UI_BUTTON_ON, kit.ButtonOf("• " + Gun).Element.GetComponent<Orvantis.Engine.Ui.Image>()!.Color);
    }

    [Theory]
    [InlineData("silent", "рынок не ответил")]
    // An item the server does not know is refused with its reason, not shown as an empty market.
    [InlineData("unknown", "нет такой вещи")]
    public void AFailedLoadSaysWhyAndKeepsTheData(string script, string said)
    {
        using var kit = new MarketKit(_f);
        kit.Show(Gun);
        var c = kit.Client;
        // Keeps the reference so that Assert.Same can prove the old answer was left in place and
        // not replaced by an equal or empty one.
        var held = c.marketData;
        // Queues a single failed answer for the market path. It comes after Show, which would
        // otherwise use it up; in the other case the server itself refuses the unknown item.
        if (script == "silent") _f.Server.Faults.FailNext(500, 1, "market");
        kit.Rig.Run(() => c.MarketLoad(script == "silent" ? "Медь" : "Нет такого"));
        Assert.Same(held, c.marketData);
        // Item and data must stay a pair: if the name changed on a failed load, the window would
        // show the old orders under the new item.
        Assert.Equal(Gun, c.marketItem);
        Assert.Equal(said, c.ошибка);
        Assert.Contains("продавцы", kit.Shown());
    }

    [Theory]
    [InlineData("Железо", true)]
    // Kept only at another station, and held here as 0.
    [InlineData("Медь", false)]
    [InlineData("zero", false)]
    public void SellingIsOfferedOnlyForWhatTheHangarHolds(string item, bool enabled)
    {
        using var kit = new MarketKit(_f);
        // "zero" is a marker and not a good: it swaps in a prepared answer where Медь is held with
        // a quantity of 0. That answer must be queued before Show, whose request takes it.
        if (item == "zero")
        {
            _f.Server.Faults.AnswerNext("market", """{"ok": true, "region": "р", "store": {"Медь": 0}, "goods": ["Медь"]}""");
            item = "Медь";
        }
        kit.Show(item);
        // The button is found in either case; only whether it can be pressed depends on the stock,
        // so the tip stays available as the explanation.
        var sell = kit.ButtonOf("⇡ продать");
        Assert.Equal(enabled, sell.Interactable);
        Assert.Equal("из ангара этой станции", kit.Client.UiTipOf(sell.Element)!.Value.Head);
    }

    [Theory]
    [InlineData("mine", "ордер снят", "")]
    [InlineData("theirs", "", "это не ваш ордер")]
    [InlineData("gone", "", "ордер не найден")]
    public void ACancelReloadsTheMarketWhetherAcceptedOrRefused(string which, string say, string refusal)
    {
        using var kit = new MarketKit(_f);
        kit.Show(Gun);
        var c = kit.Client;
        // Emptied first, so that the empty text expected after a refusal shows that the cancel
        // itself gave no notice.
        c.marketSay = "";
        // The own order is a buy order because only that side has escrow to give back. The foreign
        // one is a real seller's order, and 99 is a number the server does not find, so each
        // refusal has its own reason.
        JsonObject order = which switch
        {
            "mine" => Клиент.MarketRows(c.marketData!["my_orders"]).First(o => o["side"]!.GetValue<string>() == "купля"),
            "theirs" => Клиент.MarketRows(c.marketData!["sellers"]).First(o => o["mine"]!.GetValue<bool>() == false),
            _ => new JsonObject { ["order_no"] = 99 },
        };
        int before = Клиент.MarketRows(c.marketData!["my_orders"]).Count();
        double kvd = c.marketData!["kvd"]!.GetValue<double>();
        // A row is marked open by hand to show that the cancel closes it, even when the order is
        // refused.
        c.marketRowOpen = "7";
        int mark = kit.Mark;
        kit.Rig.Run(() => c.MarketCancel(order));

        var posts = _f.Server.Requests.Skip(mark).Where(r => r.Path.StartsWith("/api/market")).Select(r => r.Method + " " + r.Path).ToList();
        // The reload follows the post in all three cases, so after a refusal the window also shows
        // the server's current orders.
        Assert.Equal(["POST /api/market/cancel", "GET /api/market"], posts);
        Assert.Equal("", c.marketRowOpen);
        Assert.Equal(say, c.marketSay);
        int after = Клиент.MarketRows(c.marketData!["my_orders"]).Count();
        if (which == "mine")
        {
            Assert.Equal(before - 1, after);
            // The buy order's escrow went back to the credits.
            Assert.Equal(kvd + order["qty"]!.GetValue<double>() * order["price"]!.GetValue<double>(), c.marketData!["kvd"]!.GetValue<double>(), 2);
        }
        else
        {
            Assert.Equal(before, after);
            Assert.Equal(refusal, c.ошибка);
        }
    }

    [Fact]
    public void ACourseToAnOrdersSystemBecomesTheNoticeAndARefusalGoesToTheMessageLine()
    {
        using var kit = new MarketKit(_f);
        kit.Show(Gun);
        var c = kit.Client;
        kit.Rig.Run(() => c.MarketCourse("Сельмар"));
        Assert.Equal("маршрут проложен: Сельмар · 1 прыжков", c.marketSay);
        Assert.Contains("маршрут проложен: Сельмар · 1 прыжков", kit.Shown());
        // The route includes the system of departure, so two names make the one jump given in the
        // notice.
        Assert.Equal(["Ардена", "Сельмар"], c.апМаршрут.Select(n => n!.GetValue<string>()));
        var body = _f.Server.Requests.Last(r => r.Path == "/api/autopilot").Body;
        // The body is searched as plain text, including the space after the colon, so a change in
        // how the client formats its JSON would fail here.
        Assert.Contains("\"on\": false", body);

        // A refused course leaves the earlier notice standing and puts the server's reason in the
        // message line, so the two texts can be about different attempts.
        kit.Rig.Run(() => c.MarketCourse("Нигде"));
        Assert.Equal("маршрут проложен: Сельмар · 1 прыжков", c.marketSay);
        Assert.Equal("нет такой системы", c.ошибка);
    }
}

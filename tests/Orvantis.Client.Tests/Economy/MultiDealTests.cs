using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Net;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>Multi-buy and multi-sell against the stand-in: the lists, the best orders asked in turn and the two walks.</summary>
[Collection("item icons")]
public class MultiDealTests : IClassFixture<StandInFixture>
{
    private const string Iron = "Железо", Copper = "Медь", Gun = "Бурлак", Glass = "Кварцевое стекло";
    private readonly StandInFixture _f;

    public MultiDealTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Gives market requests from index mark on, in order, such as "GET /api/market Железо". A POST
    /// line carries no item name, so a test that cares which goods were ordered has to read the
    /// body.
    /// </summary>
    private List<string> Asked(int mark) =>
        _f.Server.Requests.Skip(mark).Where(r => r.Path.StartsWith("/api/market", StringComparison.Ordinal))
            .Select(r => r.Method + " " + r.Path + (r.Method == "GET" ? " " + r.QueryValue("what") : "")).ToList();

    private static List<string> Shown(Клиент c, string key) => InfoKit.Texts(c.uiWindows[key].body!).Select(t => t.Value).ToList();

    [Theory]
    [InlineData("0", 1)]
    [InlineData("", 1)]
    [InlineData("abc", 1)]
    [InlineData("2,5", 2)]
    [InlineData("3", 3)]
    public void TheSetsAreAWholeNumberOfAtLeastOne(string typed, int sets) => Assert.Equal(sets, Клиент.MultiSetsOf(typed));

    /// <summary>
    /// The null case leaves the key out of the store altogether, so an item that was never held
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(3.9, 3)]
    [InlineData(0.6, 0)]
    [InlineData(null, 0)]
    public void HeldAmountsAreFloored(double? held, double have)
    {
        var store = new JsonObject();
        if (held is double h) store["x"] = h;
        Assert.Equal(have, Клиент.MultiHave(store, "x"));
    }

    [Fact]
    public void AddingTwiceReloadsEveryItemInTurnWithoutRepeatingAndBuyingAllReportsTheMissed()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        c.MultiBuyAdd(Iron);
        kit.Rig.Until(() => c.multiBuyBest.ContainsKey(Iron));
        c.MultiBuyAdd(Gun);
        kit.Rig.Until(() => c.multiBuyBest.ContainsKey(Gun));
        int mark = kit.Mark;
        // Iron is already listed, so the list stays at two, yet the best orders of both items are
        // asked for again, iron first.
        c.MultiBuyAdd(Iron);
        kit.Rig.Until(() => Asked(mark).Count == 2 && c.multiBuyBest.Count == 2);
        Assert.Equal([Iron, Gun], c.multiBuy);
        Assert.Equal(["GET /api/market " + Iron, "GET /api/market " + Gun], Asked(mark));
        kit.Rig.Host.Frames(1);
        var shown = Shown(c, "multibuy");
        Assert.True(shown.Contains("никто не продаёт"), string.Join("|", shown));
        Assert.True(shown.Any(t => t.EndsWith(" кр. · " + Orvantis.StandIn.World.SampleSystem.StationName, StringComparison.Ordinal)), string.Join("|", shown));
        Assert.Equal("Мультипокупка", c.uiWindows["multibuy"].title!.Value);

        // MultiSetsOf turns "2,5" into 2, which is the qty found in the posted body below.
        c.multiSets = "2,5";
        mark = kit.Mark;
        kit.Rig.Run(c.MultiBuyAll);
        Assert.Equal("куплено позиций: 1 · не вышло: " + Gun, c.multiSay);
        Assert.Equal([Gun], c.multiBuy);
        // One order at a time, in list order, and then the best sellers of what is left.
        Assert.Equal(["POST /api/market/buy", "GET /api/market " + Gun], Asked(mark));
        var body = JsonNode.Parse(_f.Server.Requests.Skip(mark).First(r => r.Path == "/api/market/buy").Body)!;
        Assert.Equal(2, (int)body["qty"]!);
        Assert.Equal(0, (int)body["term_days"]!);
        Assert.Contains("куплено позиций: 1 · не вышло: " + Gun, Shown(c, "multibuy"));
    }

    [Fact]
    public void SellingAllSellsWholePiecesEndsThePickModeAndTellsTheInventory()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        kit.Rig.Until(() => (c.срез?["pilot"] as JsonObject)?["store"] is JsonObject s && s.ContainsKey(Iron));
        // Pick mode and one picked entry are set by hand so that the end of the sale can be seen
        // to clear them.
        c.invPicking = true;
        c.invPick.Add("x");
        int mark = kit.Mark;
        // The second iron is dropped and the first keeps its place.
        c.MultiSellOpen([Iron, Glass, Iron, Copper]);
        Assert.Equal([Iron, Glass, Copper], c.multiSell);
        kit.Rig.Until(() => c.multiSellBest.Count == 3);
        kit.Rig.Host.Frames(1);
        Assert.Equal(["GET /api/market " + Iron, "GET /api/market " + Glass, "GET /api/market " + Copper], Asked(mark));
        var shown = Shown(c, "multisell");
        Assert.Contains(Glass + " · 0 шт", shown);

        // The floored amount is taken before the sale, because it must equal the posted qty and
        // the sale changes the store.
        double held = Клиент.MultiHave((c.срез!["pilot"] as JsonObject)!["store"] as JsonObject, Iron);
        mark = kit.Mark;
        kit.Rig.Run(c.MultiSellAll);
        // Three items are listed but one order goes out. Glass, of which 0 pieces are held, is
        // named in the message as not sold.
        var posts = _f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/market/sell").ToList();
        Assert.Single(posts);
        Assert.Equal(held, (double)JsonNode.Parse(posts[0].Body)!["qty"]!);
        Assert.StartsWith("продано позиций: ", c.invSay);
        Assert.Contains(" · не вышло: " + Glass, c.invSay);
        Assert.False(c.invPicking);
        Assert.Empty(c.invPick);
        Assert.False(c.uiWindows["multisell"].Open);
    }
}

using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The market's deal windows with the demo pilot docked, under real clicks and slow typing: a
/// purchase opened from the item view, its quote following the typed quantity, the market's
/// notice after buying, the sell window opened from the inventory warning of a low price, and
/// two items added to the multi-buy list from the inventory and bought at once.
/// </summary>
public class DealsWindowTests
{
    private const string Iron = "Железо", Glass = "Кварцевое стекло";

    /// <summary>What the demo wrote of the market, and of the deal, multi-deal and inventory windows by key.</summary>
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public string Item => Text("item");
        public string Say => Text("say");
        public string MultiSay => Text("multi_say");
        public List<string> MultiBuy => Json["multi_buy"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        public bool Open(string key) => key == "market" ? Flag("market") : Json["windows"]![key] != null;
        public IEnumerable<string> TextsIn(string key) => Open(key) ? Json["windows"]![key]!.AsObject().Select(p => p.Key) : [];
        public bool HasIn(string key, string text) => Open(key) && Json["windows"]![key]![text] != null;
        public Rect? In(string key, string text) => HasIn(key, text) ? RectOf(Json["windows"]![key]![text]!) : null;
        public string? FirstIn(string key, Func<string, bool> match) => TextsIn(key).FirstOrDefault(match);
        public Rect Window(string key) => key == "market" ? RectOf(Json["window"]!) : In(key, "[window]")!.Value;
    }

    private const float MarketWidth = 1100;
    private static readonly CultureInfo Ru = CultureInfo.GetCultureInfo("ru-RU");

    /// <summary>MARKET_RED, the warning's colour, with its smoothed edges.</summary>
    private static bool Red(Color c) => c.R8 > 170 && c.G8 < c.R8 - 50 && c.B8 < c.R8 - 50;

    [Fact]
    public async Task BuyingWithAQuoteTheNoticeASellWarningAndAMultiBuyFromTheInventory()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "market.json");
        s.Server.World.DockPilot(s.Pid);
        // The inventory and the market brought back open, the market over the inventory until it is
        // closed; the deal windows come up at their own place over both. Places are in dp.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetInt("ui_inventory_open", 1);
        prefs.SetFloat("ui_inventory_x", 20);
        prefs.SetFloat("ui_inventory_y", -50);
        prefs.SetFloat("ui_inventory_w", 740);
        prefs.SetFloat("ui_inventory_h", 640);
        prefs.SetInt("ui_market_open", 0);
        prefs.SetFloat("ui_market_x", 4);
        prefs.SetFloat("ui_market_y", -50);
        prefs.SetFloat("ui_market_w", MarketWidth);
        prefs.SetFloat("ui_market_h", 660);
        // The multi-buy window where the registry would bring it back after a move: clear of the
        // inventory row's actions, which add the second item.
        prefs.SetFloat("ui_multibuy_x", 690);
        prefs.SetFloat("ui_multibuy_y", -120);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.MarketDemo", "Orvantis.E2E.MarketDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<View>(viewFile, client, j => new View(j), 90);
        Task<View> When(Func<View, bool> done) => view.When(done);
        // The inventory's tree changes by itself as containers come and go near the station, so a
        // changed view says nothing of whether a click was seen: a press is repeated, held longer,
        // until the awaited state shows.
        async Task<View> Tap(Func<View, Rect?> place, Func<View, bool> done)
        {
            foreach (int hold in new[] { 300, 1200, 3000 })
            {
                if (place(view.Now()) is not { } r) break;
                await Click(r.Center.X, r.Center.Y, 1, hold);
                var until = DateTime.UtcNow.AddSeconds(15);
                while (DateTime.UtcNow < until)
                {
                    if (done(view.Now())) return view.Now();
                    await Task.Delay(100);
                }
            }
            return await When(done);
        }
        Task<View> Press(View v, string key, string text, Func<View, bool> done) => Tap(x => x.In(key, text), done);
        // A field's text replaced by typing: the input stands right of its label. A focus click lost
        // on a slow frame is clicked again, held longer.
        async Task Retype(Rect label, string text, Func<bool> taken)
        {
            for (int attempt = 1; attempt <= 3 && !taken(); attempt++)
            {
                await Click(label.XMax + 80, label.Center.Y, holdMs: attempt == 1 ? 600 : 2000);
                await Key("End");
                for (int i = 0; i < 8; i++) await Xdo("key", "BackSpace");
                await Type(text);
                var quiet = DateTime.UtcNow.AddSeconds(15);
                while (DateTime.UtcNow < quiet && !taken()) await Task.Delay(200);
            }
        }

        // A window's close button: the bar's right end, 44 × 36 dp.
        float dp = 1;
        Task<View> Close(View v, string key) => Tap(x => x.Open(key) ? new Rect(x.Window(key).XMax - 22 * dp - 4, x.Window(key).Y + 4, 8, 18 * dp * 2 - 8) : null,
            x => !x.Open(key));
        // A row is pressed on its name, right of the icon: the name's column can be narrower than its text.
        Task<View> Row(View v, string name, Func<View, bool> done) =>
            Tap(x => x.In("inventory", name) is { } r ? new Rect(r.X, r.Y, 80, r.Height) : null, done);

        // The station's store in the inventory, its iron's actions, and "на рынке" for its book.
        var v = await When(x => x.FirstIn("inventory", t => t.StartsWith("   ангар станции", StringComparison.Ordinal)) != null);
        v = await Press(v, "inventory", v.FirstIn("inventory", t => t.StartsWith("   ангар станции", StringComparison.Ordinal))!,
            x => x.HasIn("inventory", Iron) && x.HasIn("inventory", Glass));
        v = await Row(v, Iron, x => x.HasIn("inventory", "на рынке") && x.HasIn("inventory", "в мультипокупку"));
        v = await Press(v, "inventory", "на рынке", x => x.Item == Iron && x.Has("⇣ купить"));
        dp = v.Window("market").Width / MarketWidth;

        // "⇣ купить": one piece at the best seller's price, its quote, then five typed.
        v = await Tap(x => x.Has("⇣ купить") ? x.At("⇣ купить") : null,
            x => x.Open("market_buy") && x.FirstIn("market_buy", t => t.StartsWith("итого до ", StringComparison.Ordinal)) != null);
        string one = v.FirstIn("market_buy", t => t.StartsWith("итого до ", StringComparison.Ordinal))!;
        // The quote of five is five times that of one (no fee for "сейчас").
        double each = double.Parse(one["итого до ".Length..^" кр.".Length], NumberStyles.Number, Ru);
        string five = "итого до " + (5 * each).ToString("#,0.00##", Ru) + " кр.";
        var qty = v.In("market_buy", "количество")!.Value;
        var oneAt = v.In("market_buy", one)!.Value;
        var single = await ShotWhen(shots, "сделки-0-одна", img =>
            Assert.True(Lit(img, oneAt.X, oneAt.Y, oneAt.Width, oneAt.Height) > 60, "the total of one"), client);
        await Retype(qty, "5", () => view.Now().HasIn("market_buy", five));
        v = await When(x => x.HasIn("market_buy", five));
        var total = v.In("market_buy", five)!.Value;
        var buyWin = v.Window("market_buy");
        var bought = await ShotWhen(shots, "сделки-1-покупка", img =>
        {
            Assert.True(Differ(img, single, total) > 40, "the total still that of one");
            Assert.True(Bright(img, buyWin.X + 10, buyWin.Y + 6, 300, 26) > 60, "the buy window's title");
            Assert.True(Lit(img, total.X, total.Y, total.Width, total.Height) > 60, "the total of five");
        }, client);
        var quotes = s.Server.Requests.Where(r => r.Path == "/api/market/quote").Select(r => r.QueryValue("qty")).ToList();
        Assert.Equal("5", quotes[^1]);

        // "купить": the window closes and the market's notice says what was bought.
        v = await Press(v, "market_buy", "купить", x => !x.Open("market_buy") && x.Say.StartsWith("куплено 5", StringComparison.Ordinal) && x.Has(x.Say));
        var say = v.At(v.Say);
        await ShotWhen(shots, "сделки-2-куплено", img =>
        {
            Assert.True(Lit(img, say.X, say.Y, say.Width, say.Height) > 60, "the market's notice");
            Assert.True(Differ(img, bought, new Rect(buyWin.X, buyWin.Y, buyWin.Width, 40)) > 400, "the buy window's title still there");
        }, client);
        Assert.Single(s.Server.Requests, r => r.Path == "/api/market/buy");
        v = await Close(v, "market");

        // "продать…" from the inventory: the sell window with the amount held; a low price typed warns in red.
        v = await Row(v, Iron, x => x.HasIn("inventory", "продать…"));
        v = await Press(v, "inventory", "продать…", x => x.Open("market_sell") && x.HasIn("market_sell", "цена за штуку")
            && x.FirstIn("market_sell", t => t.StartsWith("получите около ", StringComparison.Ordinal)) != null);
        const string Low = "цена ниже средней региона больше чем на 25 %";
        var price = v.In("market_sell", "цена за штуку")!.Value;
        // One credit against the average of 59,40: 98 % below it.
        const string Below = "▼ 98 % к средней";
        await Retype(price, "1", () => view.Now().HasIn("market_sell", Below));
        v = await When(x => x.HasIn("market_sell", Low) && x.HasIn("market_sell", Below));
        var warn = v.In("market_sell", Low)!.Value;
        var delta = v.In("market_sell", Below)!.Value;
        await ShotWhen(shots, "сделки-3-продажа", img =>
        {
            Assert.True(Count(img, warn.X, warn.Y, warn.Width, warn.Height, Red) > 60, "the warning in red");
            Assert.True(Count(img, delta.X, delta.Y, delta.Width, delta.Height, Red) > 20, "the deviation below the average in red");
        }, client);
        Assert.DoesNotContain(s.Server.Requests, r => r.Path == "/api/market/sell");
        v = await Close(v, "market_sell");

        // Iron and glass into the multi-buy list from their rows: the window lists their best sellers.
        v = await Row(v, Iron, x => x.HasIn("inventory", "в мультипокупку"));
        v = await Press(v, "inventory", "в мультипокупку", x => x.Open("multibuy") && x.MultiBuy.Count == 1
            && x.FirstIn("multibuy", t => t.EndsWith(" кр. · " + Orvantis.StandIn.World.SampleSystem.StationName, StringComparison.Ordinal)) != null);
        Assert.False(v.Open("market_sell"));
        // Iron's actions folded again, so that the glass row below comes back into view.
        v = await Row(v, Iron, x => !x.HasIn("inventory", "в мультипокупку"));
        v = await Row(v, Glass, x => x.HasIn("inventory", "в мультипокупку"));
        // Both sell here at the same price: the view keeps one place for equal texts, and no row says "никто не продаёт".
        v = await Press(v, "inventory", "в мультипокупку", x => x.MultiBuy.Count == 2 && x.HasIn("multibuy", Glass)
            && x.FirstIn("multibuy", t => t.EndsWith(" кр. · " + Orvantis.StandIn.World.SampleSystem.StationName, StringComparison.Ordinal)) != null
            && !x.HasIn("multibuy", "никто не продаёт"));
        Assert.Equal([Iron, Glass], v.MultiBuy);
        var multi = v.Window("multibuy");
        var ironRow = v.In("multibuy", Iron)!.Value;
        var glassRow = v.In("multibuy", Glass)!.Value;
        // The screen can lag the view by several frames: the glass row is seen by its name, where the
        // one-item window had the bare background of its "купить всё" button.
        var listed = await ShotWhen(shots, "сделки-4-мультипокупка", img =>
        {
            Assert.True(Bright(img, multi.X + 10, multi.Y + 6, 300, 26) > 60, "the window's title");
            Assert.True(Lit(img, ironRow.X, ironRow.Y, multi.Width - 30, ironRow.Height) > 120, "the iron row with its seller");
            Assert.True(Lit(img, glassRow.X, glassRow.Y, glassRow.Width, glassRow.Height) > 60, "the glass row's name");
        }, client);

        // "купить всё": both bought one after the other, the list emptied and the summary shown.
        int mark = s.Server.Requests.Count;
        v = await Press(v, "multibuy", "купить всё", x => x.MultiSay == "куплено позиций: 2" && x.HasIn("multibuy", "куплено позиций: 2")
            && x.HasIn("multibuy", "список пуст — касанием по вещи в инвентаре «в мультипокупку»"));
        var summary = v.In("multibuy", "куплено позиций: 2")!.Value;
        var empty = v.In("multibuy", "список пуст — касанием по вещи в инвентаре «в мультипокупку»")!.Value;
        await ShotWhen(shots, "сделки-5-итог", img =>
        {
            Assert.True(Lit(img, summary.X, summary.Y, summary.Width, summary.Height) > 60, "the summary");
            Assert.True(Differ(img, listed, new Rect(multi.X, ironRow.Y, multi.Width, glassRow.YMax - ironRow.Y)) > 400, "the bought rows still listed");
            Assert.True(Lit(img, empty.X, empty.Y, empty.Width, empty.Height) > 40, "the empty list's hint");
        }, client);
        var posted = s.Server.Requests.Skip(mark).Where(r => r.Path == "/api/market/buy")
            .Select(r => JsonNode.Parse(r.Body)!["what"]!.GetValue<string>()).ToList();
        Assert.Equal([Iron, Glass], posted);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The market window against the stand-in with the demo pilot docked, under real input: the goods
/// tree down to an item, its book, a row's actions, a deviation typed into the filter, an own order
/// cancelled and the price chart.
/// </summary>
public class MarketWindowTests
{
    private static readonly Color ChartBack = Color.FromBytes(8, 18, 28, 255);

    /// <summary>What the demo wrote of the window.</summary>
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public string Item => Text("item");
        public string Tab => Text("tab");
        public string Sub => Text("sub");
        public string Row => Text("row");
        public string Say => Text("say");
        public bool Filters => Flag("filters");
        public string Summary => Text("summary");
        public int Mine => Number("mine");
    }

    [Fact]
    public async Task TheTreeABookARowsActionsAFilterACancelAndTheChart()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "market.json");
        s.Server.World.DockPilot(s.Pid);
        // Left open at the last run, filling most of the screen below the top line, where the wait for the
        // first snapshot looks for "подключаюсь…" to have gone: a market window that comes up quickly would
        // otherwise stand in its place.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_market_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetFloat("ui_market_x", 4);
        prefs.SetFloat("ui_market_y", -60);
        prefs.SetFloat("ui_market_w", 1100);
        prefs.SetFloat("ui_market_h", 700);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.MarketDemo", "Orvantis.E2E.MarketDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<View>(viewFile, client, j => new View(j));
        Task<View> When(Func<View, bool> done) => view.When(done);
        Task<View> Press(View v, string text, Func<View, bool> done) => view.Press(v, text, done);

        // The tree and the hint: no item yet.
        const string Hint = "Выберите товар слева, чтобы увидеть продавцов, покупателей и историю цен региона.";
        var v = await When(x => x.Has(Hint) && x.Has(x.First(t => t.StartsWith("всё   "))) && x.Has("мои ордера (2)"));
        var hint = v.At(Hint);
        await ShotWhen(shots, "рынок-1-дерево", img =>
        {
            Assert.True(Lit(img, hint.X, hint.Y, hint.Width, hint.Height) > 150, "the hint");
            var all = v.At(v.First(t => t.StartsWith("всё   "))!);
            Assert.True(Lit(img, all.X, all.Y, all.Width, all.Height) > 30, "the tree's first row");
        }, client);

        // Down the tree to "Железо", which loads its book.
        v = await Press(v, v.First(t => t.StartsWith("Материалы и компоненты   "))!, x => x.Has(x.First(t => t.StartsWith("   Материалы   "))));
        v = await Press(v, v.First(t => t.StartsWith("   Материалы   "))!, x => x.Has("      • Железо"));
        v = await Press(v, "      • Железо", x => x.Item == "Железо" && x.Has("продавцы") && x.Has("Ирбис"));
        var sellers = v.At("продавцы");
        var irbis = v.At("Ирбис");
        await ShotWhen(shots, "рынок-2-книга", img =>
        {
            Assert.True(Lit(img, sellers.X, sellers.Y, 300, irbis.YMax - sellers.Y) > 600, "the sellers' rows");
            Assert.True(Lit(img, irbis.X, irbis.Y, irbis.Width, irbis.Height) > 20, "the pilot one jump away");
        }, client);

        // Its row opens the actions, the course among them; the course becomes the notice.
        v = await Press(v, "Ирбис", x => x.Row != "" && x.Has("курс на станцию"));
        var course = v.At("курс на станцию");
        await ShotWhen(shots, "рынок-3-действия", img =>
            Assert.True(Lit(img, course.X - 30, course.Y, course.Width + 30, course.Height) > 40, "the course button with its flag"), client);
        v = await Press(v, "курс на станцию", x => x.Say == "маршрут проложен: Сельмар · 1 прыжков" && x.Has(x.Say));

        // The filter: a deviation of 5 % typed, which hides the school's order paid in points.
        v = await Press(v, "⚙ фильтры", x => x.Filters && x.Has("отклонение от средней, %"));
        Assert.True(v.Has("баллы") || v.First(t => t.EndsWith(" б.")) != null);
        var field = v.At("отклонение от средней, %");
        // Held long: a focus click lost on a slow frame would send the typing nowhere, so a filter
        // that has not taken the number in a while is clicked and typed again, held longer.
        bool Filtered(View x) => x.Summary == "±5% к средней" && x.Has("±5% к средней") && !x.Has("Кордонская");
        for (int attempt = 1; attempt < 3; attempt++)
        {
            await Click(field.XMax + 70, field.Center.Y, holdMs: attempt == 1 ? 1200 : 3000);
            await Key("ctrl+a");
            await Type("5");
            await Key("Return");
            var quiet = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < quiet && !Filtered(view.Now())) await Task.Delay(200);
            if (Filtered(view.Now())) break;
        }
        v = await When(Filtered);
        var summary = v.At("±5% к средней");
        await ShotWhen(shots, "рынок-4-фильтр", img =>
            Assert.True(Lit(img, summary.X, summary.Y, summary.Width, summary.Height) > 30, "the summary"), client);
        v = await Press(v, "сбросить", x => x.Summary == "фильтры не заданы");
        v = await Press(v, "закрыть", x => !x.Filters);

        // Own orders: the buy order of ore cancelled from its row.
        v = await Press(v, "мои ордера (2)", x => x.Tab == "mine" && x.Has("покупаю") && x.Has("Железная руда"));
        v = await Press(v, "Железная руда", x => x.Row != "" && x.Has("снять ордер"));
        v = await Press(v, "снять ордер", x => x.Say == "ордер снят" && x.Mine == 1 && x.Has("мои ордера (1)") && !x.Has("Железная руда"));
        var say = v.At("ордер снят");
        var none = v.At("нет");
        await ShotWhen(shots, "рынок-5-снят", img =>
        {
            Assert.True(Lit(img, say.X, say.Y, say.Width, say.Height) > 20, "the notice");
            Assert.True(Lit(img, none.X, none.Y, none.Width + 10, none.Height) > 5, "no buy orders left");
        }, client);

        // Back to the item and its price history.
        v = await Press(v, "сведения", x => x.Tab == "info" && x.Has("история цен"));
        v = await Press(v, "история цен", x => x.Sub == "history" && x.Has("[chart]") && x.Has("ДАТА"));
        var chart = v.At("[chart]");
        await ShotWhen(shots, "рынок-6-график", img =>
        {
            Assert.True(Share(img, chart.X, chart.Y, chart.Width, chart.Height, ChartBack, 6) > 0.5, "the chart's background");
            int gold = Count(img, chart.X + 40, chart.Y, chart.Width - 40, chart.Height, c => c.R8 > 200 && c.G8 > 170 && c.B8 < 120);
            Assert.True(gold > 200, $"the day dots: {gold}");
            int green = Count(img, chart.X + 40, chart.Y, chart.Width - 40, chart.Height, c => c.G8 > 180 && c.R8 < 150 && c.B8 > 120);
            Assert.True(green > 150, $"the 20-day mean: {green}");
            int orange = Count(img, chart.X + 40, chart.Y, chart.Width - 40, chart.Height, c => c.R8 > 200 && c.G8 < 150 && c.B8 < 100);
            Assert.True(orange > 150, $"the 5-day mean: {orange}");
        }, client);
    }
}

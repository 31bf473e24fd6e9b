/*
 * Runs the demo client on one gun's card and walks it through the tabs, the link to its charge and
 * back, the kin table and the market. The demo writes its state to a JSON file, which a DemoReader
 * turns into Card objects. Each step presses a text at the place the last card reported, waits for
 * a card that meets a condition, then checks the pixels at places taken from that card. The steps
 * form one chain: each starts from the item and tab the step before left open.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// A module's card in the information window against the stand-in, under real input: its tabs one
/// after another, a link to its charge and back, the kin table sorted by a heading, and the market.
/// </summary>
public class InfoWindowTests
{
    /// <summary>
    /// Both names serve as lookup keys among the card's texts, so they must match the shown text
    /// exactly; links carry three leading spaces before the name.
    /// </summary>
    private const string Gun = "Малая рельсовая пушка I", Charge = "Рельсовый снаряд: железо";

    // The card's colours: the chosen chip, links, the sorted heading and the best cells.
    private static readonly Color ChipOn = Color.FromBytes(0x17, 0x51, 0x3c, 255);

    /// <summary>What the demo wrote of the card on show.</summary>
    private sealed class Card(JsonObject json) : DemoView(json)
    {
        public string What => Text("what");
        public string Tab => Text("tab");
        /// <summary>
        /// Null when the demo wrote no sort, so a wait on a given column simply goes on instead of
        /// throwing.
        /// </summary>
        public string? Sort => Json["sort"]?.GetValue<string>();
        public bool Market => Flag("market");
        public int Back => Number("back");
        public IEnumerable<string> Texts => Json["places"]!.AsObject().Select(p => p.Key);

        /// <summary>
        /// The array holds x, y, width and height, in that order.
        /// </summary>
        public Rect Window => new(Num(0), Num(1), Num(2), Num(3));
        private float Num(int i) => Json["window"]![i]!.GetValue<float>();
    }

    [Fact]
    public async Task AModulesCardGoesThroughItsTabsToItsChargeAndBackSortsItsKinAndShowsItsMarket()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string cardFile = Path.Combine(s.DataFolder, "card.json");
        // The window as tall as the screen, so the whole card is in view.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetFloat("ui_info_x", 660);
        prefs.SetFloat("ui_info_y", -4);
        prefs.SetFloat("ui_info_w", 480);
        prefs.SetFloat("ui_info_h", 712);
        // The stored place has to be on disk before the client process starts below.
        prefs.Flush();

        // Declared after the session, so it is disposed first, while the session's server and data
        // folder still exist.
        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InfoDemo", "Orvantis.E2E.InfoDemo"),
            s.Args("-what=" + Gun, "-out=" + cardFile), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<Card>(cardFile, client, j => new Card(j));
        Task<Card> When(Func<Card, bool> done) => view.When(done);
        Task<Card> Press(Card card, string text, Func<Card, bool> done) => view.Press(card, text, done);

        var card = await When(c => c.What == Gun && c.Has("РАБОТА") && c.Has("   " + Charge));
        // Taken once and reused in the later pictures, which holds only while no step moves or
        // resizes the window.
        var win = card.Window;
        await ShotWhen(shots, "сведения-1-свойства", img =>
        {
            Assert.True(Bright(img, win.X + 10, win.Y + 6, 200, 28) > 60, "the title");
            var chip = card.At("свойства");
            // The text's place is widened by 8 at each side and 4 above and below to take in the
            // chip around it: a 60 by 16 text is sampled as 76 by 24.
            Assert.True(Share(img, chip.X - 8, chip.Y - 4, chip.Width + 16, chip.Height + 8, ChipOn, 6) > 0.3, "the chosen chip in green");
            var link = card.At("   " + Charge);
            Assert.True(Blue(img, link.X, link.Y, link.Width, link.Height) > 40, "the charge as a link");
            // The path is found by its separator, as its full wording is not fixed here; First
            // throws if no text has one.
            var path = card.At(card.Texts.First(t => t.Contains(" › ")));
            Assert.True(Lit(img, win.X + 10, path.YMax, 60, 56) > 100, "the item's icon under the path");
        }, client);

        foreach (var (tab, mark) in new[] { ("описание", "Мастерские Кордона выпускают его малыми сериями; на рынке предела он бывает почти всегда."), ("особенности", "БОНУСЫ НАВЫКОВ") })
        {
            // Waiting for the mark as well as the tab makes sure its place is there to read on the
            // next line.
            card = await Press(card, tab, c => c.Tab == tab && c.Has(mark));
            var m = card.At(mark);
            await ShotWhen(shots, "сведения-2-" + tab, img =>
            {
                var chip = card.At(tab);
                Assert.True(Share(img, chip.X - 8, chip.Y - 4, chip.Width + 16, chip.Height + 8, ChipOn, 6) > 0.3, tab + ": its chip in green");
                Assert.True(Lit(img, m.X, m.Y, Math.Min(m.Width, 300), m.Height) > 60, tab + ": its text");
            }, client);
        }

        // To the charge by its link on the properties, and back.
        card = await Press(card, "свойства", c => c.Tab == "свойства" && c.Has("   " + Charge));
        card = await Press(card, "   " + Charge, c => c.What == Charge && c.Has("← назад"));
        // Following a link adds one step to go back to; the press on "← назад" must bring the
        // count to 0 again.
        Assert.Equal(1, card.Back);
        var back = card.At("← назад");
        await ShotWhen(shots, "сведения-3-заряд", img =>
        {
            Assert.True(Bright(img, win.X + 10, win.Y + 6, 300, 28) > 60, "the charge's title");
            Assert.True(Bright(img, back.X, back.Y, back.Width, back.Height) > 30, "the back button");
            var fits = card.At("   " + Gun);
            Assert.True(Blue(img, fits.X, fits.Y, fits.Width, fits.Height) > 40, "the gun it fits as a link");
        }, client);
        card = await Press(card, "← назад", c => c.What == Gun && c.Back == 0 && c.Has("РАБОТА"));

        // The kin: sorted by its first column, then by "урон" at a press on its heading.
        card = await Press(card, "родня", c => c.Tab == "родня" && c.Has("ВЕЩЬ"));
        // The table opens sorted by damage, and the press below changes it to range. Sort holds
        // the column's name in lower case, while the heading's place is keyed in capitals.
        Assert.Equal("урон, ед.", card.Sort);
        card = await Press(card, "ДАЛЬНОСТЬ, КМ", c => c.Sort == "дальность, км");
        var heading = card.At("ДАЛЬНОСТЬ, КМ");
        var otherHeading = card.At("УРОН, ЕД.");
        await ShotWhen(shots, "сведения-4-родня", img =>
        {
            Assert.True(Green(img, heading.X, heading.Y, heading.Width, heading.Height) > 10, "the sorted heading in green");
            Assert.True(Green(img, otherHeading.X, otherHeading.Y, otherHeading.Width, otherHeading.Height) < 3, "the other heading not");
            var big = card.At("Большая рельсовая пушка III");
            var small = card.At(Gun);
            // Y grows downwards, so the smaller Y is the higher row: the sort runs from the
            // longest range down.
            Assert.True(big.Y < small.Y, "the longer range first");
        }, client);

        // The market: the region's offers and days, and the button to the market window.
        card = await Press(card, "рынок", c => c.Tab == "рынок" && c.Market && c.Has("ИСТОРИЯ СДЕЛОК ПО РЕГИОНУ"));
        var history = card.At("ИСТОРИЯ СДЕЛОК ПО РЕГИОНУ");
        var button = card.At("открыть рынок по этой вещи");
        await ShotWhen(shots, "сведения-5-рынок", img =>
        {
            // The sample spans from under the heading to 10 above the button: with the heading
            // ending at 400 and the button at 600, it is 190 high.
            Assert.True(Lit(img, win.X + 10, history.YMax, win.Width - 20, button.Y - history.YMax - 10) > 1500, "seven days of trading");
            Assert.True(Bright(img, button.X, button.Y, button.Width, button.Height) > 60, "the market button");
        }, client);
    }

    /// <summary>
    /// The cap on red keeps white text out: (110, 170, 230) counts, (255, 255, 255) does not.
    /// </summary>
    private static int Blue(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.B8 > 180 && c.G8 > 140 && c.R8 < 160);

    /// <summary>
    /// Green must lead red by more than 40, so greys never count: (100, 200, 120) passes, (155,
    /// 155, 155) fails.
    /// </summary>
    private static int Green(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.G8 > 150 && c.R8 < 160 && c.B8 < 170 && c.G8 > c.R8 + 40);
}

/*
 * Drives the information window through two runs of one demo client, first beside the open book
 * and then alone on a star system. The demo keeps writing its view as JSON; a reader turns that
 * file into a View, and each step presses a text by real input and waits until the view meets a
 * condition. The view returned by one step supplies the texts and rectangles for the next press
 * and for the screenshot checks. Both runs share the session, its data folder and the view file,
 * so they go one after the other, with the window preferences written before each start.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// How things are made and where places are, against the stand-in under real input: a recipe's card
/// from the book's catalogue, its raw materials, a material's blueprint, a thing's production tab;
/// then the sample system's card, a moon, its planet, and a gate's travel menu.
/// </summary>
public class MakingWindowTests
{
    /// <summary>
    /// Serves both as the start of the catalogue row's text and as the exact name the card must
    /// report.
    /// </summary>
    private const string Laser = "Импульсный лазер I";

    private sealed class View(JsonObject json) : DemoView(json)
    {
        /// <summary>
        /// The name of what the card shows. A body inside a system reads as "system|body", for
        /// instance "Ардена|Ардена II".
        /// </summary>
        public string What => Text("what");
        /// <summary>
        /// Needed beside the name, since a blueprint's card carries the name of the thing it makes:
        /// the chip is met here as "blueprint", the silicon as "thing".
        /// </summary>
        public string Kind => Text("kind");
        public bool InfoOpen => Flag("info_open");
        public bool InPopup(string text) => Json["popup"]![text] != null;

        /// <summary>The information window's texts where the book's are, for a client that writes the book with the card beside it.</summary>
        public static View Card(JsonObject json)
        {
            // The copy leaves the book's own view untouched. The inner clone is needed too,
            // because a JSON node that already has a parent can't be assigned to another; with no
            // "also" the card simply has no places.
            var card = json.DeepClone().AsObject();
            card["places"] = json["also"]?.DeepClone() ?? new JsonObject();
            return new View(card);
        }
    }

    /// <summary>
    /// Must run before the client starts, as the layout is meant to be found at its start. The book
    /// spans x 10 to 630 and the card begins at 640, so neither covers the other's texts from real
    /// clicks or from the screenshot.
    /// </summary>
    private static void Place(string folder, bool book)
    {
        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt("ui_book_open", book ? 1 : 0);
        prefs.SetFloat("ui_book_x", 10);
        prefs.SetFloat("ui_book_y", -60);
        prefs.SetFloat("ui_book_w", 620);
        prefs.SetFloat("ui_book_h", 680);
        prefs.SetFloat("ui_info_x", 640);
        prefs.SetFloat("ui_info_y", -46);
        prefs.SetFloat("ui_info_w", 500);
        prefs.SetFloat("ui_info_h", 670);
        prefs.Flush();
    }

    /// <summary>
    /// Checks that a text the view reports is really drawn, by counting lit pixels in its
    /// rectangle. The width is taken as at least 12, so a single narrow sign still has an area to
    /// count in; such a sign also needs a lower least than the default.
    /// </summary>
    private static void Shows(ImageRgba img, View v, string text, int least = 20)
    {
        var r = v.At(text);
        Assert.True(Lit(img, r.X, r.Y, Math.Max(r.Width, 12), r.Height) > least, $"\"{text}\" on screen at {r}");
    }

    [Fact]
    public async Task ARecipeFromTheCatalogueLeadsDownItsChainAndASystemToItsBodiesAndGates()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "view.json");
        Place(s.DataFolder, true);
        var demo = ChildProcess.Program("tests/Orvantis.E2E.InfoDemo", "Orvantis.E2E.InfoDemo");

        // The block ends this client before the second run starts, which writes to the same view
        // file.
        using (var client = ChildProcess.Start(demo, s.Args("-window=book", "-also=info", "-out=" + file), s.Env))
        {
            await Live(s, client, shots);
            var book = new DemoReader<View>(file, client, j => new View(j));
            // Both readers follow one file: book looks among the book's texts, info among the
            // card's, so a press lands in the window it is meant for.
            var info = new DemoReader<View>(file, client, View.Card);

            // The book's summary drawn: its chips have taken their last places.
            var b = await book.When(v => v.Has("Каталог") && v.Has("Книги"));
            // Rows are sought by their trimmed beginning but pressed by their whole text. Each
            // wait asks for the row the next press needs, so the lookup on the returned view finds
            // it.
            b = await book.Press(b, "Каталог", v => v.First(t => t.Trim().StartsWith("Модули ", StringComparison.Ordinal)) != null);
            b = await book.Press(b, b.First(t => t.Trim().StartsWith("Модули ", StringComparison.Ordinal))!, v => v.First(t => t.Trim().StartsWith("Лазеры ", StringComparison.Ordinal)) != null);
            b = await book.Press(b, b.First(t => t.Trim().StartsWith("Лазеры ", StringComparison.Ordinal))!, v => v.First(t => t.Trim() == Laser + " — чертёж") != null);
            // The returned view is dropped, since it holds the book's texts; from here the card is
            // followed through info.
            await book.Press(b, b.First(t => t.Trim() == Laser + " — чертёж")!, v => v.InfoOpen);

            // The recipe's card: what it gives, its run, its materials with their blueprints.
            var c = await info.When(v => v.What == Laser && v.Kind == "blueprint" && v.Has("МАТЕРИАЛЫ НА ПРОГОН") && v.Has("всё сырьё"));
            // The check uses the rectangles of the view just awaited; c is replaced only after the
            // shot has been accepted.
            await ShotWhen(shots, "цех-1-чертёж", img =>
            {
                Shows(img, c, "Микросхема");
                Shows(img, c, "⚒", 4);
                Shows(img, c, "время прогона");
            }, client);

            c = await info.Press(c, "всё сырьё", v => v.Has("ВСЁ СЫРЬЁ НА ОДНО ИЗДЕЛИЕ") && v.Has("Силикатная порода"));
            await ShotWhen(shots, "цех-2-сырьё", img => Shows(img, c, "Силикатная порода"), client);

            // The first chip: the blueprint that makes the chips.
            c = await info.Press(c, "⚒", v => v.What == "Микросхема" && v.Kind == "blueprint" && v.Has("Кремний"));
            await ShotWhen(shots, "цех-3-микросхема", img =>
            {
                Shows(img, c, "Кремний");
                Shows(img, c, "← назад");
            }, client);

            // This material opens as a thing and not as a blueprint, and its production tab is
            // what the next press needs.
            c = await info.Press(c, "Кремний", v => v.What == "Кремний" && v.Kind == "thing" && v.Has("производство"));
            c = await info.Press(c, "производство", v => v.Has("ИДЁТ В ЧЕРТЕЖИ") && v.Has("СЫРЬЁ ДО ДНА"));
            await ShotWhen(shots, "цех-4-производство", img =>
            {
                Shows(img, c, "ИДЁТ В ЧЕРТЕЖИ");
                Shows(img, c, "переработкой из");
            }, client);
        }

        // The sample system, as another window's link opens it.
        Place(s.DataFolder, false);
        using (var client = ChildProcess.Start(demo, s.Args("-what=Ардена", "-out=" + file), s.Env))
        {
            // The file may still hold the first run's last view, a thing's card; asking for this
            // name and kind waits past it.
            var card = new DemoReader<View>(file, client, j => new View(j));
            var v = await card.When(x => x.What == "Ардена" && x.Kind == "system" && x.Has("тела"));
            // The leading spaces belong to the moon's text in this list and must be kept when it
            // is pressed; on the planet's card below the same moon stands without them.
            v = await card.Press(v, "тела", x => x.Has("   Ардена II-a") && x.Has("Пояс Ардены II"));
            await ShotWhen(shots, "место-1-тела", img =>
            {
                Shows(img, v, "   Ардена II-a");
                Shows(img, v, "Пояс Ардены II");
            }, client);

            v = await card.Press(v, "   Ардена II-a", x => x.What == "Ардена|Ардена II-a" && x.Has("планета"));
            await ShotWhen(shots, "место-2-луна", img =>
            {
                Shows(img, v, "Ардена II");
                Shows(img, v, "недра");
            }, client);

            v = await card.Press(v, "Ардена II", x => x.What == "Ардена|Ардена II" && x.Has("спутники"));
            v = await card.Press(v, "спутники", x => x.Has("Ардена II-a"));
            await ShotWhen(shots, "место-3-планета", img => Shows(img, v, "Ардена II-a"), client);

            // The link back to the system is sought on the properties tab, so the satellites tab
            // is left first and the link awaited before it is pressed.
            v = await card.Press(v, "свойства", x => x.Has("система") && x.Has("Ардена"));
            v = await card.Press(v, "Ардена", x => x.What == "Ардена" && x.Kind == "system" && x.Has("врата"));
            v = await card.Press(v, "врата", x => x.Has("врата → Сельмар"));
            // Pressing a gate opens a menu, so the wait is for a menu item and not for another
            // card.
            v = await card.Press(v, "врата → Сельмар", x => x.InPopup("о системе"));
            await ShotWhen(shots, "место-4-врата", img =>
            {
                // Menu items are kept under "popup", apart from the window's texts, so the
                // rectangle is read from there.
                var item = DemoView.RectOf(v.Json["popup"]!["о системе"]!);
                Assert.True(Lit(img, item.X, item.Y, item.Width, item.Height) > 20, "the menu's item");
                var line = v.At("врата → Сельмар");
                // The menu hangs from the pointer: its nearest row lies by the pressed line, however long it is.
                var rows = v.Json["popup"]!.AsObject().Select(p => DemoView.RectOf(p.Value!)).ToList();
                // Compares top edges: with the line at 400 and rows at 410 and 434, the nearest is
                // 10 away. The wait above made sure the menu has at least one row, without which
                // Min would throw.
                float nearest = rows.Min(r => Math.Abs(r.Y - line.Y));
                Assert.True(nearest < 120, $"the menu's rows from {rows.Min(r => r.Y)} to {rows.Max(r => r.Y)}, the pressed line at {line}");
            }, client);
        }
        Keep(shots, "");
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The inventory's list docked at the stand-in's station, whose store the stand-in filled with a
/// hundred-odd more names, under real input: the rows with their icons, the order reversed from
/// the window menu, the next page on scrolling down, a row's box, a destroy confirmed and its row
/// gone; then, started again, the tile view from its stored preference.
/// </summary>
public class InventoryListWindowTests
{
    private sealed class Inv(JsonObject json) : DemoView(json)
    {
        public string Title => Text("title");
        public List<string> Order => Json["order"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        public bool Tiles => Flag("tiles");
        public bool InMenu(string text) => Json["menu"]![text] != null;
        public IEnumerable<string> Texts => Json["places"]!.AsObject().Select(p => p.Key);
        public string Starting(string start) => Texts.First(t => t.StartsWith(start, StringComparison.Ordinal));
        public Rect Window => RectOf(Json["window"]!);
        public Rect List => RectOf(Json["list"]!);
    }

    /// <summary>
    /// Clicks a text until the view shows what the click should bring, held longer each time. The
    /// tree of places changes by itself as containers come and go in space, so a view that changed
    /// says nothing of whether the click was seen; only the awaited state does.
    /// </summary>
    internal static Task<TView> Tap<TView>(DemoReader<TView> view, string text, Func<TView, bool> done) where TView : DemoView =>
        Tap(view, v => v.Has(text) ? text : null, done);

    /// <summary>
    /// <see cref="Tap{TView}(DemoReader{TView}, string, Func{TView, bool})"/> of a text found again in
    /// each view: a row whose count the next snapshot changes is still the row to press.
    /// </summary>
    internal static async Task<TView> Tap<TView>(DemoReader<TView> view, Func<TView, string?> textOf, Func<TView, bool> done) where TView : DemoView
    {
        foreach (int hold in new[] { 300, 1200, 3000 })
        {
            var now = view.Now();
            if (textOf(now) is not { } text) break;
            var r = now.At(text);
            await Click(r.Center.X, r.Center.Y, 1, hold);
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until)
            {
                if (done(view.Now())) return view.Now();
                await Task.Delay(100);
            }
        }
        return await view.When(done);
    }

    /// <summary>
    /// A right click at a point until the view shows the menu: pressed again, held longer, when the
    /// window did not see it (a loaded machine's frame can outlast the hold).
    /// </summary>
    internal static async Task<TView> Menu<TView>(DemoReader<TView> view, float x, float y, Func<TView, bool> open) where TView : DemoView
    {
        foreach (int hold in new[] { 300, 1200, 3000 })
        {
            await Click(x, y, 3, hold);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until)
            {
                if (open(view.Now())) return view.Now();
                await Task.Delay(100);
            }
        }
        return await view.When(open);
    }

    [Fact]
    public async Task ALongStoreDockedListsByPagesReversesFromTheMenuDestroysARowAndComesBackAsTiles()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "inventory.json");
        string prefsFile = Path.Combine(s.DataFolder, "prefs.json");
        var prefs = new PreferenceStore(prefsFile);
        prefs.SetFloat("ui_inventory_x", 20);
        prefs.SetFloat("ui_inventory_y", -50);
        prefs.SetFloat("ui_inventory_w", 820);
        prefs.SetFloat("ui_inventory_h", 640);
        prefs.SetInt("ui_inventory_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        s.Server.World.Join(s.Pid, "Пилот", "Кордонская");
        s.Server.World.FillStore(s.Pid, 110);
        s.Server.World.DockPilot(s.Pid);

        var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InvDemo", "Orvantis.E2E.InvDemo"), s.Args("-out=" + file), s.Env);
        try
        {
            await Live(s, client, shots);
            var view = new DemoReader<Inv>(file, client, j => new(j), 90);
            Inv Now() => view.Now();
            Task<Inv> When(Func<Inv, bool> done) => view.When(done);
            Task<Inv> Press(Inv inv, string text, Func<Inv, bool> done) => Tap(view, text, done);

            // The store chosen in the tree: the first page of its rows, by name, with the line that counts them.
            var inv = await When(i => i.Title == "Инвентарь · трюм корабля" && i.Texts.Any(t => t.StartsWith("   ангар станции", StringComparison.Ordinal)));
            inv = await Press(inv, inv.Starting("   ангар станции"), i => i.Title == "Инвентарь · ангар станции" && i.Order.Count == 40);
            int all = int.Parse(inv.Starting("показано 40 из ")["показано 40 из ".Length..]);
            Assert.True(all > 120, $"{all} rows");
            var list = inv.List;
            // The unit of the window's layout in pixels: its stored width is 820.
            float k = inv.Window.Width / 820;
            var first = inv.At(inv.Order[0]);
            var second = inv.At(inv.Order[1]);
            var page1 = await ShotWhen(shots, "список-1-склад", img =>
            {
                foreach (var r in new[] { first, second })
                {
                    // The name sits in its button 6 in; the icon, 20 wide, 8 left of the button.
                    Assert.True(Lit(img, r.X - 34 * k, r.Center.Y - 8 * k, 18 * k, 16 * k) > 25, "a row's icon");
                    Assert.True(Lit(img, r.X, r.Y, r.Width, r.Height) > 40, "a row's name");
                }
            }, client, seconds: 180);

            // The window menu reverses the order by name: the crates of the last letter come first.
            // A right click between a row's cells reaches the pane beneath.
            inv = await Menu(view, list.X + list.Width * 0.7f, first.Center.Y, i => i.InMenu("по имени ▲"));
            var item = inv.At("по типу");
            inv = await Press(inv, "по имени ▲", i => i.Order[0].StartsWith("Ящик", StringComparison.Ordinal));
            var top = inv.At(inv.Order[0]);
            var reversed = await ShotWhen(shots, "список-2-наоборот", img =>
            {
                Assert.True(Lit(img, top.X, top.Y, top.Width, top.Height) > 40, "the first row's name");
                Assert.True(Differ(img, page1, new Rect(top.X, top.Y, top.Width, top.Height)) > 20, "the first row not redrawn yet");
                // The picture after the press: the menu is gone from the crates' empty shelf cells it lay over.
                Assert.True(Differ(img, page1, new Rect(item.X + item.Width * 0.6f, item.Y, item.Width * 0.4f, item.Height)) < 20, "the menu still open");
            }, client);

            // Wheeled down to the bottom of the first page: the second is added under it.
            for (int round = 0; round < 40 && Now().Order.Count == 40; round++) await Wheel(list.Center.X, list.Center.Y, 5);
            inv = await When(i => i.Order.Count == 80);
            // The page comes under the last row shown: wheeled on until rows of it are in sight.
            List<string> Seen(Inv v) => v.Order.Skip(40).Where(n => v.Has(n) && v.At(n).Y > list.Y && v.At(n).YMax < list.YMax).ToList();
            for (int round = 0; round < 10 && Seen(Now()).Count < 3; round++) await Wheel(list.Center.X, list.Center.Y, 3);
            inv = await When(i => Seen(i).Count >= 3);
            var more = Seen(inv);
            var next = inv.At(more[0]);
            await ShotWhen(shots, "список-3-вторая-страница", img =>
                Assert.True(Lit(img, next.X, next.Y, next.Width, next.Height) > 40, "a row of the second page"), client);

            // Back to the top, a row's box under it, and the destroy asked there.
            for (int round = 0; round < 60 && Now().At(Now().Order[0]).Y < list.Y; round++) await Wheel(list.Center.X, list.Center.Y, -5);
            inv = await When(i => i.At(i.Order[0]).Y >= list.Y);
            string doomed = inv.Order[0];
            inv = await Press(inv, doomed, i => i.Has("уничтожить…") && i.Has("в трюм частью…"));
            var destroy = inv.At("уничтожить…");
            await ShotWhen(shots, "список-4-действия", img =>
            {
                Assert.True(Lit(img, destroy.X, destroy.Y, destroy.Width, destroy.Height) > 40, "the destroy button");
                var props = inv.At("свойства");
                Assert.True(Lit(img, props.X, props.Y, props.Width, props.Height) > 40, "the card's button");
            }, client);
            string question = "Уничтожить «" + doomed + "» (";
            inv = await Press(inv, "уничтожить…", i => i.Texts.Any(t => t.StartsWith(question, StringComparison.Ordinal)) && i.Has("уничтожить"));
            var asked = inv.At(inv.Starting(question));
            var box = await ShotWhen(shots, "список-5-вопрос", img =>
            {
                Assert.True(Lit(img, asked.X, asked.Y, asked.Width, asked.Height) > 40, "the question");
                var go = inv.At("уничтожить");
                Assert.True(Lit(img, go.X, go.Y, go.Width, go.Height) > 30, "the confirming button");
            }, client);

            // Confirmed: the stand-in takes it away and the next snapshot has another row in its place.
            inv = await Press(inv, "уничтожить", i => !i.Order.Contains(doomed) && i.Has(i.Order[0]));
            Assert.Contains(s.Server.Requests, r => r.Path == "/api/hangar/trash" && JsonNode.Parse(r.Body)?["what"]?.GetValue<string>() == doomed);
            var taken = inv.At(inv.Order[0]);
            await ShotWhen(shots, "список-6-уничтожено", img =>
            {
                Assert.True(Lit(img, taken.X, taken.Y, taken.Width, taken.Height) > 40, "the row now first");
                Assert.True(Differ(img, box, new Rect(asked.X, asked.Y, asked.Width, asked.Height)) > 20, "the question still there");
            }, client);
        }
        finally
        {
            Keep(shots, "инвентарь-список-");
            client.Dispose();
        }

        // Started again with the tile view stored: the store comes as a grid.
        prefs = new PreferenceStore(prefsFile);
        prefs.SetString("inv_view", "tiles");
        prefs.Flush();
        File.Delete(file);
        string tileShots = Path.Combine(s.DataFolder, "плитка");
        using var again = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InvDemo", "Orvantis.E2E.InvDemo"), s.Args("-out=" + file), s.Env);
        try
        {
            await Live(s, again, tileShots);
            var view = new DemoReader<Inv>(file, again, j => new(j), 90);
            var inv = await view.When(i => i.Texts.Any(t => t.StartsWith("   ангар станции", StringComparison.Ordinal)));
            inv = await Tap(view, inv.Starting("   ангар станции"),
                i => i is { Title: "Инвентарь · ангар станции", Tiles: true } && i.Order.Take(4).All(i.Has));
            // The first names side by side on one line of tiles.
            var tiles = inv.Order.Take(4).Select(inv.At).ToList();
            Assert.All(tiles.Skip(1), t => Assert.Equal(tiles[0].Y, t.Y, 1));
            Assert.All(tiles.Zip(tiles.Skip(1)), p => Assert.True(p.Second.X > p.First.XMax, "tiles in a row"));
            await ShotWhen(tileShots, "плитка-1-склад", img =>
            {
                foreach (var t in tiles)
                {
                    Assert.True(Lit(img, t.X, t.Y, t.Width, t.Height) > 20, "a tile's name");
                    // Its icon above the amount, in the tile's box over the name.
                    float u = inv.Window.Width / 820;
                    Assert.True(Lit(img, t.Center.X - 15 * u, t.Y - 70 * u, 30 * u, 30 * u) > 20, "a tile's icon");
                }
            }, again, seconds: 180);
        }
        finally
        {
            Keep(tileShots, "инвентарь-");
        }
    }
}

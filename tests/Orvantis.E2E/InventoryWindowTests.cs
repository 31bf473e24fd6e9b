using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The inventory window against the stand-in, come back open from its stored preference, under
/// real input: in space, docked by the stand-in's control, the station's store chosen, "в наличии"
/// switched off, the sort menu on a right click, and ore added to the hold showing up by itself.
/// </summary>
public class InventoryWindowTests
{
    /// <summary>The share of a button's pixels in the lit colour of the chosen place, hovered or not (hover brightens 1.3 times).</summary>
    private static double Chosen(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.B8 > 105 && c.G8 > 65 && c.R8 < 90) / (double)Math.Max(1, (int)w * (int)h);

    /// <summary>What the demo wrote of the window on show.</summary>
    private sealed class Inv(JsonObject json) : DemoView(json)
    {
        public string Title => Text("title");
        public bool Stock => Flag("stock");
        public bool InMenu(string text) => Json["menu"]![text] != null;
        public IEnumerable<string> Texts => Json["places"]!.AsObject().Select(p => p.Key);
        public string First(string start) => Texts.First(t => t.StartsWith(start, StringComparison.Ordinal));
        public Rect Window => RectOf(Json["window"]!);
        public Rect List => RectOf(Json["list"]!);
    }

    [Fact]
    public async Task ThePlacesOfAPilotInSpaceAndDockedWithTheStoreTheStockSwitchTheSortMenuAndNewOre()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "inventory.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetFloat("ui_inventory_x", 20);
        prefs.SetFloat("ui_inventory_y", -50);
        prefs.SetFloat("ui_inventory_w", 740);
        prefs.SetFloat("ui_inventory_h", 640);
        prefs.SetInt("ui_inventory_open", 1);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InvDemo", "Orvantis.E2E.InvDemo"),
            s.Args("-out=" + file), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<Inv>(file, client, j => new(j));
        Inv Now() => view.Now();
        Task<Inv> When(Func<Inv, bool> done) => view.When(done);
        Task<Inv> Press(Inv inv, string text, Func<Inv, bool> done) => InventoryListWindowTests.Tap(view, text, done);

        // In space: the hold first, its ore listed, the bays and the drones under the hull, the containers near by.
        const string ore = "Железная руда";
        var inv = await When(i => i.Title == "Инвентарь · трюм корабля" && i.Has(ore) && i.Has("1250 кг") && i.Has("▾ РЯДОМ В КОСМОСЕ")
            // Loaded: the catalogue places the rows, and the other stations are listed (closed at a first start).
            && i.Has("▸ В ДРУГИХ МЕСТАХ (3)") && i.Has("Рельсовый снаряд: железо") && i.Has("200 шт"));
        Assert.False(inv.Has("   ангар станции (10)"));
        var win = inv.Window;
        await ShotWhen(shots, "инвентарь-1-в-космосе", img =>
        {
            Assert.True(Bright(img, win.X + 10, win.Y + 6, 300, 28) > 60, "the title");
            var hold = inv.At(inv.First("   трюм корабля"));
            Assert.True(Chosen(img, win.X + 14, hold.Y, 200, hold.Height) > 0.5, "the hold lit as the chosen place");
            var o = inv.At(ore);
            Assert.True(Lit(img, o.X, o.Y, o.Width, o.Height) > 40, "the hold's ore");
            var far = inv.At("▸ В ДРУГИХ МЕСТАХ (3)");
            Assert.True(Lit(img, far.X, far.Y, far.Width, far.Height) > 30, "the other stations' heading");
        }, client);

        // Docked by the stand-in: the station's group comes into the tree, the hold stays chosen.
        s.Server.World.DockPilot(s.Pid);
        inv = await When(i => i.Texts.Any(t => t.StartsWith("   ангар станции", StringComparison.Ordinal)));
        Assert.Equal("Инвентарь · трюм корабля", inv.Title);
        string store = inv.First("   ангар станции");
        await ShotWhen(shots, "инвентарь-2-в-доке", img =>
        {
            var r = inv.At(store);
            Assert.True(Lit(img, r.X, r.Y, r.Width, r.Height) > 40, "the store in the tree");
            Assert.True(Chosen(img, win.X + 14, r.Y, 200, r.Height) < 0.2, "the store not chosen yet");
        }, client);

        // The store chosen by a click: its modules, copies and goods.
        inv = await Press(inv, store, i => i.Title == "Инвентарь · ангар станции" && i.Has("Железо") && i.Has("3400 кг"));
        await ShotWhen(shots, "инвентарь-3-склад", img =>
        {
            var r = inv.At(store);
            Assert.True(Chosen(img, win.X + 14, r.Y, 200, r.Height) > 0.5, "the store lit as the chosen place");
            var copy = inv.At(inv.First("копия точки «Тихая заводь»"));
            Assert.True(Lit(img, copy.X, copy.Y, copy.Width, copy.Height) > 40, "a point copy in the store");
        }, client);

        // "в наличии" off: every kind of the catalogue joins the list. The switch sits under the tree's
        // fold, so the tree is wheeled down to it first.
        var tree = new Rect(win.X + 20, win.Y + 60, 200, 300);
        inv = Now();
        for (int round = 0; round < 6 && !(inv.Has("☑ в наличии") && inv.At("☑ в наличии").YMax < win.YMax - 20); round++)
        {
            await Wheel(tree.Center.X, tree.Center.Y, 3);
            inv = Now();
        }
        inv = await Press(inv, "☑ в наличии", i => !i.Stock && i.Has("Большая рельсовая пушка III") && i.Has("нет в наличии"));
        var list = inv.List;
        await ShotWhen(shots, "инвентарь-4-всё", img =>
        {
            Assert.True(Lit(img, list.X, list.Y, list.Width, list.Height) > 3000, "a long list of kinds");
            var sw = inv.At("☐ в наличии");
            Assert.True(Lit(img, sw.X, sw.Y, sw.Width, sw.Height) > 30, "the switch off");
        }, client);

        // A right click on the list opens the sort menu; "по имени" reverses the order.
        inv = await InventoryListWindowTests.Menu(view, list.X + list.Width * 0.7f, list.Y + list.Height * 0.5f, i => i.InMenu("по имени ▲") && i.InMenu("по типу"));
        var item = inv.At("по имени ▲");
        await ShotWhen(shots, "инвентарь-5-меню", img =>
        {
            Assert.True(Bright(img, item.X, item.Y, item.Width, item.Height) > 20, "the menu's sort item");
            Assert.True(Lit(img, item.X, item.Y - 40, item.Width, 30) > 10, "the caption above it");
        }, client);
        inv = await Press(inv, "по имени ▲", i => !i.InMenu("по имени ▲"));
        // The order is a preference, written a moment later.
        await Until(() => new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json")).GetInt("inv_sort_back") == 1, 30, client);

        // "в наличии" on again, so that the hold's few rows are all on the first page, reversed or not.
        inv = await Press(Now(), "☐ в наличии", i => i.Stock);

        // Back to the hold; ore put into it shows up by itself.
        string hold = inv.First("   трюм корабля");
        // Slow frames keep one wheel notch of several: wheeled up in rounds until the hold shows.
        for (int round = 0; round < 12 && Now().At(Now().First("   трюм корабля")).Y < win.Y + 50; round++)
            await Wheel(tree.Center.X, tree.Center.Y, -6);
        inv = await When(i => i.At(i.First("   трюм корабля")).Y > win.Y + 50);
        inv = await Press(inv, inv.First("   трюм корабля"), i => i.Title == "Инвентарь · трюм корабля" && i.Has(ore));
        var row = inv.At(ore);
        var before = await ShotWhen(shots, "инвентарь-6-трюм", img =>
            Assert.True(Lit(img, row.X, row.Y, row.Width, row.Height) > 40, "the hold's ore before"), client);
        s.Server.World.SetHoldings(s.Pid, (_, ship) =>
        {
            ship.Ore["Железная руда"] += 500;
            ship.CargoKg += 500;
        });
        inv = await When(i => i.Has("1750 кг"));
        // The same line with other digits: the picture that shows it differs from the one before there.
        var o = inv.At("1750 кг");
        await ShotWhen(shots, "инвентарь-7-руда", img =>
        {
            Assert.True(Lit(img, o.X, o.Y, o.Width, o.Height) > 40, "the hold's ore");
            Assert.True(Differ(img, before, new Rect(o.X, o.Y, o.Width, o.Height)) > 15, "the ore's amount not redrawn yet");
        }, client);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The inventory's right pane and row actions docked at the stand-in's station, under real input: a
/// store row into the hold with its notice, the hold with its fill bar and tank, the tank filled, a
/// parked ship's strip and one module taken off it, and the tile view switched on.
/// </summary>
public class InventoryPaneWindowTests
{
    private sealed class Inv(JsonObject json) : DemoView(json)
    {
        public string Title => Text("title");
        public string Say => Text("say");
        public bool Tiles => Flag("tiles");
        public IEnumerable<string> Texts => Json["places"]!.AsObject().Select(p => p.Key);
        public string Starting(string start) => Texts.First(t => t.StartsWith(start, StringComparison.Ordinal));
        public bool HasStarting(string start) => Texts.Any(t => t.StartsWith(start, StringComparison.Ordinal));
        public Rect? Bar => Json["bar"] is { } b ? RectOf(b) : null;
        public Rect Tip(string head) => RectOf(Json["tips"]![head]!);
    }

    private static bool Green(Color c) => c.G > 0.6f && c.R < 0.6f && c.B > 0.45f;

    [Fact]
    public async Task DockedARowGoesToTheHoldTheTankFillsAShipIsStrippedAndTilesComeOn()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "inventory.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetFloat("ui_inventory_x", 20);
        prefs.SetFloat("ui_inventory_y", -50);
        prefs.SetFloat("ui_inventory_w", 860);
        prefs.SetFloat("ui_inventory_h", 640);
        prefs.SetInt("ui_inventory_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        s.Server.World.Join(s.Pid, "Пилот", "Кордонская");
        s.Server.World.DockPilot(s.Pid);

        var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InvDemo", "Orvantis.E2E.InvDemo"), s.Args("-out=" + file), s.Env);
        try
        {
            await Live(s, client, shots);
            var view = new DemoReader<Inv>(file, client, j => new(j), 90);
            Task<Inv> Press(string text, Func<Inv, bool> done) => InventoryListWindowTests.Tap(view, text, done);

            // A store row's box, and "в трюм": the notice above the list.
            var inv = await view.When(i => i.HasStarting("   ангар станции"));
            inv = await Press(inv.Starting("   ангар станции"), i => i.Title == "Инвентарь · ангар станции" && i.Has("Кварцевое стекло"));
            inv = await Press("Кварцевое стекло", i => i.Has("в трюм") && i.Has("в мультипокупку"));
            var load = inv.At("в трюм");
            var opened = await ShotWhen(shots, "панель-0-строка", img =>
                Assert.True(Lit(img, load.X, load.Y, load.Width, load.Height) > 30, "the row's actions"), client);
            inv = await Press("в трюм", i => i.Say == "Кварцевое стекло → трюм" && i.Has(i.Say));
            var said = inv.At(inv.Say);
            var moved = await ShotWhen(shots, "панель-1-в-трюм", img =>
            {
                Assert.True(Lit(img, said.X, said.Y, said.Width, said.Height) > 40, "the notice");
                Assert.True(Differ(img, opened, new Rect(said.X, said.Y, said.Width, said.Height)) > 20, "the notice not drawn yet");
            }, client);

            // The hold: its load, the fill bar in green, the tank with its amount and buttons.
            // The hold's row counts the goods just moved once the next snapshot comes: found again when pressed.
            inv = await InventoryListWindowTests.Tap(view, i => i.HasStarting("   трюм корабля") ? i.Starting("   трюм корабля") : null,
                i => i.Title == "Инвентарь · трюм корабля" && i.Bar != null && i.HasStarting("бак 800/1000 кг"));
            var bar = inv.Bar!.Value;
            var tank = inv.At(inv.Starting("бак 800/1000 кг"));
            var hold = await ShotWhen(shots, "панель-2-трюм", img =>
            {
                Assert.True(Count(img, bar.X, bar.Y, bar.Width, bar.Height, Green) > 20, "the bar's fill");
                Assert.True(Lit(img, tank.X, tank.Y, tank.Width, tank.Height) > 30, "the tank's line");
                var fill = inv.At("залить");
                Assert.True(Lit(img, fill.X, fill.Y, fill.Width, fill.Height) > 20, "the fill button");
            }, client);

            // Filled with the amount the field shows: the hold's 100 kg of fuel go into the tank.
            inv = await Press("залить", i => i.Say == "залито" && i.HasStarting("бак 900/1000 кг"));
            var full = inv.At(inv.Starting("бак 900/1000 кг"));
            await ShotWhen(shots, "панель-3-залито", img =>
                Assert.True(Differ(img, hold, new Rect(full.X, full.Y, full.Width, full.Height)) > 10, "the tank's line unchanged"), client);
            Assert.Contains(s.Server.Requests, r => r.Path == "/api/refuel" && JsonNode.Parse(r.Body)?["kg"]?.GetValue<double>() == 800);

            // A parked ship's strip, and one module off it.
            inv = await Press(inv.Starting("   ангар кораблей"), i => i.Title == "Инвентарь · ангар кораблей" && i.Has("Сокол"));
            inv = await Press("Сокол", i => i.Has("снять ▸"));
            var asked = inv.At("снять ▸");
            var actions = await ShotWhen(shots, "панель-4-действия", img =>
                Assert.True(Lit(img, asked.X, asked.Y, asked.Width, asked.Height) > 30, "the strip's button"), client);
            inv = await Press("снять ▸", i => i.Has("‹ назад") && i.Has("Малая рельсовая пушка I"));
            var gun = inv.At("Малая рельсовая пушка I");
            var back = inv.At("‹ назад");
            // The screen may lag the view by a frame: only a picture unlike the actions' shows the strip.
            var strip = await ShotWhen(shots, "панель-4-снять", img =>
            {
                Assert.True(Differ(img, actions, new Rect(back.X, back.Y, back.Width, back.Height)) > 20, "the actions still shown");
                Assert.True(Lit(img, gun.X, gun.Y, gun.Width, gun.Height) > 30, "the module's button");
                var all = inv.At("всё оснащение");
                Assert.True(Lit(img, all.X, all.Y, all.Width, all.Height) > 30, "the strip-all button");
            }, client);
            inv = await Press("Малая рельсовая пушка I", i => i.Say == "Малая рельсовая пушка I снят — он в ангаре" && i.Has(i.Say));
            var off = inv.At(inv.Say);
            await ShotWhen(shots, "панель-5-снят", img =>
                Assert.True(Differ(img, strip, new Rect(off.X, off.Y, off.Width, off.Height)) > 20, "the notice not drawn"), client);
            Assert.Contains(s.Server.Requests, r => r.Path == "/api/fit/remove" && JsonNode.Parse(r.Body)?["ship_id"]?.GetValue<long>() == 5101);

            // The tile view from its button: the ships as tiles side by side.
            var tiles = inv.Tip("плитка");
            bool Shown(Inv i) => i.Tiles && i.Has("Сокол") && i.Has("Буревестник");
            foreach (int held in new[] { 300, 1200, 3000 })
            {
                await Click(tiles.Center.X, tiles.Center.Y, 1, held);
                var until = DateTime.UtcNow.AddSeconds(15);
                while (DateTime.UtcNow < until && !view.Now().Tiles) await Task.Delay(100);
                if (view.Now().Tiles) break;
            }
            inv = await view.When(Shown);
            var a = inv.At("Буревестник");
            var b = inv.At("Сокол");
            Assert.Equal(a.Y, b.Y, 1);
            await ShotWhen(shots, "панель-6-плитка", img =>
            {
                Assert.True(Lit(img, a.X, a.Y, a.Width, a.Height) > 20, "a tile's name");
                Assert.True(Differ(img, moved, new Rect(a.X, a.Y, b.XMax - a.X, a.Height)) > 20, "the tiles not drawn");
            }, client);
        }
        finally
        {
            Keep(shots, "инвентарь-панель-");
            client.Dispose();
        }
    }
}

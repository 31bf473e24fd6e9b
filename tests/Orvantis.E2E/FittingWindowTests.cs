using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The fitting window docked at the stand-in's station, the inventory beside it, under real input:
/// the field with its rings and the figures; an empty cell sending the inventory to the store; a
/// module row hovered with its marks on the figures; a filled cell's pop-up, "снять", and the field
/// drawn again with that cell empty, the ship's portrait in its middle.
/// </summary>
public class FittingWindowTests
{
    private sealed class Fit(JsonObject json) : DemoView(json)
    {
        public string Title => Text("title");
        public bool Tried => Flag("tried");
        public string Chosen => Text("chosen");
        public List<(bool Filled, Rect At)> Cells =>
            Json["cells"]!.AsArray().Select(c => (c!["filled"]!.GetValue<bool>(), RectOf(c["rect"]!))).ToList();
        public int Filled => Cells.Count(c => c.Filled);
        public IEnumerable<string> Texts => Json["places"]!.AsObject().Select(p => p.Key);
        public bool InMenu(string text) => Json["menu"]![text] != null;
        public JsonObject Inventory => Json["inventory"]!.AsObject();
        public JsonObject? Portrait => Json["portrait"] as JsonObject;
        public string PortraitKey => Portrait?["key"]?.GetValue<string>() ?? "";
        public string InventoryTitle => Inventory["[title]"]?.GetValue<string>() ?? "";
    }

    [Fact]
    public async Task DockedTheFieldShowsTheShipAnEmptyCellOpensTheStoreAHoverMarksTheFiguresAndARemovedModuleLeavesItsCell()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "fitting.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        foreach (var (key, x, y, w, h) in new[] { ("fitting", 0f, -40f, 790f, 680f), ("inventory", 330f, -300f, 820f, 500f) })
        {
            prefs.SetFloat("ui_" + key + "_x", x);
            prefs.SetFloat("ui_" + key + "_y", y);
            prefs.SetFloat("ui_" + key + "_w", w);
            prefs.SetFloat("ui_" + key + "_h", h);
            prefs.SetInt("ui_" + key + "_open", 1);
        }
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        s.Server.World.Join(s.Pid, "Пилот", "Кордонская");
        s.Server.World.DockPilot(s.Pid);

        var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.FitDemo", "Orvantis.E2E.FitDemo"), s.Args("-out=" + file), s.Env);
        try
        {
            await Live(s, client, shots);
            var view = new DemoReader<Fit>(file, client, j => new(j), 90);

            // The field: both rings' cells, seven modules, three subsystems and a rig in them, and the figures.
            // The portrait once the module looks are in: its key then names the fitted modules.
            var fit = await view.When(f => f.Title == "Фитинг · Буревестник" && f.Filled == 11 && f.Has("ЭНЕРГИЯ БОРТА") && f.PortraitKey.Contains("[{"));
            Assert.Equal(5 + 2 + 2 + 1 + 4 + 3, fit.Cells.Count);
            Assert.Contains(fit.Texts, t => t.Contains("место «атака» пусто", StringComparison.Ordinal));
            // The inner ring's first module, at the top: in view beside the inventory later on.
            var filled = fit.Cells.First(c => c.Filled).At;
            var head = fit.At("ЭНЕРГИЯ БОРТА");
            var ship = DemoView.RectOf(fit.Portrait!["rect"]!);
            string shotKey = fit.PortraitKey;
            var field = await ShotWhen(shots, "фит-1-поле", img =>
            {
                // The hull in the middle of the field, and the field's own blue showing through the picture's corners.
                Assert.True(Lit(img, ship.X + ship.Width * 0.3f, ship.Y + ship.Height * 0.3f, ship.Width * 0.4f, ship.Height * 0.4f) > 20, "the ship");
                Assert.Equal(0, Count(img, ship.X + 1, ship.Y + 1, 6, 6, c => c.B8 < 20));
                Assert.True(Lit(img, filled.X, filled.Y, filled.Width, filled.Height) > 20, "a fitted module's icon");
                Assert.True(Lit(img, head.X, head.Y, head.Width, head.Height) > 20, "the first section's heading");
            }, client);

            // An empty cell of the outer racks: the inventory goes to the station's store, the cell remembered.
            // The topmost: the inventory, placed low on the right, leaves it in view.
            var empty = fit.Cells.Where(c => !c.Filled).OrderBy(c => c.At.Y).First().At;
            for (int hold = 300; hold <= 3000 && view.Now().InventoryTitle != "Инвентарь · ангар станции"; hold *= 3)
            {
                await Click(empty.Center.X, empty.Center.Y, 1, hold);
                await Task.Delay(3000);
            }
            fit = await view.When(f => f.InventoryTitle == "Инвентарь · ангар станции" && f.Inventory["Импульсный лазер I"] != null);
            var laser = DemoView.RectOf(fit.Inventory["Импульсный лазер I"]!);
            // The store lists ships and raw stock before it: its row is wheeled up into the low window's view.
            for (int i = 0; i < 12 && laser.YMax > 770; i++)
            {
                float before = laser.Y;
                await Wheel(950, 700, 3);
                fit = await view.When(f => DemoView.RectOf(f.Inventory["Импульсный лазер I"]!).Y < before);
                laser = DemoView.RectOf(fit.Inventory["Импульсный лазер I"]!);
            }
            await ShotWhen(shots, "фит-2-склад", img =>
                Assert.True(Lit(img, laser.X, laser.Y, laser.Width, laser.Height) > 20, "the laser's row in the store"), client);

            // Hovering the laser's row: the figures it changes carry their marks.
            await Move(laser.Center.X, laser.Center.Y);
            fit = await view.When(f => f.Tried && f.Texts.Any(t => t.Contains("→ ", StringComparison.Ordinal)));
            string marked = fit.Texts.First(t => t.Contains("<color=#ff8a80>→ ", StringComparison.Ordinal) || t.Contains("<color=#69f0ae>→ ", StringComparison.Ordinal));
            var mark = fit.At(marked);
            await ShotWhen(shots, "фит-3-примерка", img =>
                Assert.True(Count(img, mark.X, mark.Y, mark.Width, mark.Height, c => c.G8 > 180 && c.R8 < 160 || c.R8 > 200 && c.G8 < 170) > 5,
                    "a green or red mark"), client);

            // A filled cell: its pop-up with the card, the removal and the market.
            await Move(filled.Center.X, filled.Center.Y);
            for (int hold = 300; hold <= 3000 && !view.Now().InMenu("снять"); hold *= 3)
            {
                await Click(filled.Center.X, filled.Center.Y, 1, hold);
                await Task.Delay(3000);
            }
            fit = await view.When(f => f.InMenu("свойства") && f.InMenu("снять") && f.InMenu("на рынке"));
            var take = fit.At("снять");
            await ShotWhen(shots, "фит-4-меню", img =>
                Assert.True(Lit(img, take.X, take.Y, take.Width, take.Height) > 20, "the removal entry"), client);

            // Removed: the stand-in hears it and the field comes back with one cell fewer filled.
            await view.Press(fit, "снять", f => !f.InMenu("снять"));
            await s.Server.WaitForRequestAsync(r => r.Path == "/api/fit/remove", TimeSpan.FromSeconds(60));
            // The removed module (the armour plate) has no gear look: the rebuilt field shows the held portrait at once.
            fit = await view.When(f => f.Filled == 10 && f.PortraitKey == shotKey);
            await ShotChanged(shots, "фит-5-снят", field, filled, client);
        }
        finally
        {
            Keep(shots, "фитинг-");
            client.Dispose();
        }
    }
}

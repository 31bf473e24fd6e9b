using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Real input on the HUD's racks, the keyboard and the flight windows against the stand-in: a
/// module's card and menu, a locked rock's brackets, F1 starting a miner and its icon beside the
/// rock, Alt+F4 answered on the message line, Tab selecting the nearest ship into the target
/// window, and the drones window launching and recalling the bay's drones.
/// </summary>
public class ModuleKeysWindowTests
{
    private const int W = 1280, H = 800;
    // One canvas unit is 800 / 720 pixels on this screen.
    private const float U = H / 720f;

    private static bool Gold(Color c) => c.R > 0.8f && c.G > 0.65f && c.B < 0.5f;

    private static bool Green(Color c) => c.G8 > c.R8 + 40 && c.G8 > c.B8 + 15;

    /// <summary>The centre of the module button at a place of a rack line (line 0 at the top of the four).</summary>
    private static (float X, float Y) Button(int line, int place)
    {
        float left = W - 12 * U - 8 * 68 * U, top = H - 12 * U - 4 * 68 * U;
        return (left + place * 68 * U + 30 * U, top + line * 68 * U + 30 * U);
    }

    [Fact]
    public async Task CardMenuBracketsHotkeysTargetAndDrones()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        // The drones window open at the left, away from the racks, the rock and the target window.
        prefs.SetInt("окно_дроны_о", 1);
        prefs.SetFloat("окно_дроны_x", 40);
        prefs.SetFloat("окно_дроны_y", 300);
        prefs.Flush();

        // A rock 7 km east (within the miner's 10), a still ship up to the left, the others far off.
        string rock;
        lock (s.Server.World.Gate)
        {
            var w = s.Server.World;
            var own = w.Join(s.Pid, "пилот", "Кордонская");
            var r = w.Rocks[0];
            rock = r.Key;
            (own.X, own.Y, own.Speed, own.Goal, own.Docked) = (r.X - 7, r.Y, 0, Goal.None, "");
            foreach (var other in w.Ships.Where(x => x.Key != s.Pid))
            {
                other.Brain = null;
                (other.X, other.Goal, other.Speed, other.Throttle) = (other.X + 50_000, Goal.None, 0, 0);
            }
            var target = w.Ships.First(x => x.Key == "мишень-1");
            (target.X, target.Y) = (own.X - 9, own.Y + 5);
        }
        var rockAt = AtNormalZoom(7, 0, 0, W, H);
        float reach = (H / 52f * 1.3f + 12);
        var f1 = Button(0, 4);
        var f3 = Button(0, 6);

        using var client = s.StartClient();
        await Live(s, client, shots);
        var quiet = await ShotWhen(shots, "клавиши-0-космос", img =>
            Assert.True(Lit(img, f3.X - 30, f3.Y - 30, 60, 60) > 40, "the gun group's button"), client, 60);

        // Hovering the gun group: its card rises above the racks (the rocks behind it turn, so the
        // box is told by its lines).
        var cardArea = new Rect(W - 250, f3.Y - 30 * U - 200, 240, 190);
        await Move(f3.X, f3.Y);
        await ShotWhen(shots, "клавиши-1-карточка", img =>
        {
            Assert.True(Differ(img, quiet, cardArea) > 400, "the card over the sky");
            Assert.True(Bright(img, cardArea.X, cardArea.Y, cardArea.Width, cardArea.Height) > 600, "the card's lines");
        }, client);

        // A right click opens its menu, left of the card: six buttons under the title, in the
        // buttons' colour where the rocks were.
        var menuArea = new Rect(f3.X - 30 * U - 270, 150, 260, f3.Y - 30 * U - 180);
        var buttonColour = new Color(0.09f, 0.16f, 0.26f, 1);
        await Click(f3.X, f3.Y, 3);
        await ShotWhen(shots, "клавиши-2-меню", img =>
        {
            Assert.True(Share(img, menuArea.X, menuArea.Y, menuArea.Width, menuArea.Height, buttonColour) > 0.5, "the menu's buttons");
            Assert.True(Lit(img, menuArea.X, menuArea.Y, menuArea.Width, menuArea.Height) > 400, "the menu's items");
        }, client);
        await Click(200, 720);
        await ShotWhen(shots, "клавиши-3-без-меню", img =>
            Assert.True(Share(img, menuArea.X, menuArea.Y, menuArea.Width, menuArea.Height, buttonColour) < 0.05, "the menu closed"), client);

        // The rock locked and made the target: gold brackets at its four corners.
        lock (s.Server.World.Gate)
        {
            var own = s.Server.World.ShipOf(s.Pid)!;
            own.Locks[rock] = 1;
            own.Target = rock;
        }
        int Corners(ImageRgba img)
        {
            int n = 0;
            foreach (var (cx, cy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                n += Count(img, rockAt.X + cx * reach - 8, rockAt.Y + cy * reach - 8, 16, 16, Gold) > 4 ? 1 : 0;
            return n;
        }
        var locked = await ShotWhen(shots, "клавиши-4-скобки", img =>
            Assert.True(Corners(img) == 4, $"gold brackets at {Corners(img)} of the rock's corners"), client);

        // F1 starts the first miner: its button lights and its icon stands beside the rock's brackets.
        int mark = s.Server.Requests.Count;
        await Move(300, 700);
        await Key("F1");
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/module" && r.Body.Contains("в1")), 30, client);
        var icon = new Rect(rockAt.X + reach + 14 - 13, rockAt.Y - 13, 26, 26);
        await ShotWhen(shots, "клавиши-5-F1", img =>
        {
            Assert.True(Count(img, f1.X - 30, f1.Y - 30, 60, 60, Green) > 200, "the miner's button lit");
            Assert.True(Differ(img, locked, icon) > 40, "the miner's icon beside the brackets");
        }, client);

        // Alt+F4 names the empty place on the message line as an error (the miner's start was a quiet
        // notice there), and the window stays.
        static bool Warm(Color c) => c.R8 > 200 && c.R8 - c.B8 > 60;
        await Key("alt+F4");
        await ShotWhen(shots, "клавиши-6-альт-F4", img =>
            Assert.True(Count(img, W / 2f - 260, 62, 520, 32, Warm) > 40, "the error on the message line"), client);
        Assert.False(client.Process.HasExited);

        // Tab selects the nearest ship and the target window opens on it: its row of orders lights.
        var orders = new Rect(W - 710, 108, 330, 34);
        // The lock cards share that strip, so the orders are what Tab adds to it.
        var untabbed = await Shot(shots, "клавиши-7-до");
        int shut = Lit(untabbed, orders.X, orders.Y, orders.Width, orders.Height);
        await Key("Tab");
        await ShotWhen(shots, "клавиши-7-цель", img =>
            Assert.True(Lit(img, orders.X, orders.Y, orders.Width, orders.Height) > shut + 80, $"the target window's orders over {shut}"), client);

        // The drones window: launch the bay's drones, then call them back.
        var drones = new Rect(40, 300, 320, 330);
        var before = await Shot(shots, "клавиши-8-дроны");
        mark = s.Server.Requests.Count;
        await Click(drones.X + 10 + 65, drones.Y + 28 + 278 - 34 + 16);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/drones" && r.Body.Contains("true")), 30, client);
        var launched = await ShotChanged(shots, "клавиши-9-выпущены", before, drones, client);
        mark = s.Server.Requests.Count;
        await Click(drones.X + 10 + 94 + 44, drones.Y + 28 + 278 - 34 + 16);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/drones" && r.Body.Contains("false")), 30, client);
        await ShotChanged(shots, "клавиши-10-отозваны", launched, drones, client);
        lock (s.Server.World.Gate) Assert.Empty(s.Server.World.ShipOf(s.Pid)!.Wing);
        Keep(shots, "клавиши-");
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The HUD in space against the stand-in, with real clicks: the core and racks, a click on the
/// thrust bar that moves the ordered mark, a tap on the miner by a locked rock, and the tile menu in
/// space and docked, with a tile that opens its window.
/// </summary>
public class HudWindowTests
{
    private const int W = 1280, H = 800;
    // One canvas unit is 800 / 720 pixels on this screen.
    private const float U = H / 720f;

    private static readonly Color UI_BUTTON = new(0.09f, 0.16f, 0.26f, 1);

    private static bool Gold(Color c) => c.R > 0.8f && c.G > 0.65f && c.B < 0.5f;

    // The ore bar: (.84, .64, .37).
    private static bool Ore(Color c) => Math.Abs(c.R8 - 214) < 16 && Math.Abs(c.G8 - 163) < 16 && Math.Abs(c.B8 - 94) < 16;

    // The disc of a module that is on: (.12, .38, .26).
    private static bool OnDisc(Color c) => Math.Abs(c.R8 - 31) < 12 && Math.Abs(c.G8 - 97) < 14 && Math.Abs(c.B8 - 66) < 14;

    [Fact]
    public async Task TheCoreTheThrustBarTheMinerAndTheTileMenu()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        var w = s.Server.World;
        lock (w.Gate)
        {
            w.Join(s.Pid, "пилот", "Кордонская");
            w.SetMaster(s.Pid);
            // Still, by a rock of the belt, with the rock locked and made the target.
            var me = w.Ships.First(x => x.Key == s.Pid);
            var home = w.Places.First(p => p.Category == "станция");
            var rock = w.Rocks.OrderBy(r => Math.Abs(r.X - home.X) + Math.Abs(r.Y - home.Y)).First();
            (me.X, me.Y, me.Goal, me.Speed) = (rock.X - 3, rock.Y + 1.5, Goal.None, 0);
            me.Locks[rock.Key] = 1;
            me.Target = rock.Key;
        }

        using var client = s.StartClient();
        await Live(s, client, shots);

        // The core: centre 130 units above the bottom; the thrust bar 22 units below the centre, 84 wide.
        float cx = W / 2f, cy = H - 130 * U, barY = cy + 22 * U, barW = 84 * U;
        // The first line of racks: F1 F2 F3 and an empty place, right-aligned in a panel of 8 × 68
        // standing 12 units in from the bottom right, four lines high.
        float f1x = W - 12 * U - 8 * 68 * U + 4 * 68 * U + 30 * U, f1y = H - 12 * U - 3 * 68 * U - 30 * U;
        await ShotWhen(shots, "hud-1-в-космосе", img =>
        {
            Assert.True(Lit(img, cx - 75 * U, cy - 75 * U, 150 * U, 150 * U) > 400, "the arcs and the capacitor");
            Assert.True(Count(img, cx - barW / 2 - 4, barY - 12, barW + 8, 24, Gold) > 6, "the thrust mark");
            // The ore bay's bar, the lowest of the three, about a third full.
            Assert.True(Count(img, cx - 35 * U, cy + 56 * U - 3, 70 * U, 6, Ore) > 20, "the ore bar");
            Assert.True(Lit(img, W - 12 * U - 8 * 68 * U, H - 12 * U - 4 * 68 * U, 8 * 68 * U, 4 * 68 * U) > 300, "the module racks");
            Assert.True(Lit(img, f1x - 20 * U, f1y - 20 * U, 40 * U, 40 * U) > 100, "the miner's icon on F1");
        }, client, 60);

        // A click at three quarters of the bar orders 0.75 thrust, and the mark follows the snapshot
        // there. On this screen the right end of the bar lies under the module panel's free area.
        int mark = s.Server.Requests.Count;
        await Click(cx + 0.25f * barW, barY);
        static bool Thrust(Orvantis.StandIn.Hosting.RecordedRequest r) => r.Path == "/api/order" && JsonNode.Parse(r.Body)?["type"]?.GetValue<string>() == "тяга";
        await Until(() => s.Server.Requests.Skip(mark).Any(Thrust), 20, client);
        var body = JsonNode.Parse(s.Server.Requests.Skip(mark).First(Thrust).Body)!;
        Assert.Equal(0.75, body["share"]!.GetValue<double>(), 3);
        await ShotWhen(shots, "hud-2-тяга", img =>
            Assert.True(Count(img, cx + 0.25f * barW - 5, barY - 12, 10, 24, Gold) > 6, "the mark at three quarters"), client, 30);

        // A tap on the miner: the stand-in switches it on against the locked rock, the button's disc
        // turns green, and the message line says so.
        mark = s.Server.Requests.Count;
        await Click(f1x, f1y);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/module"), 20, client);
        await ShotWhen(shots, "hud-3-добытчик", img =>
        {
            Assert.True(Count(img, f1x - 30 * U, f1y - 30 * U, 60 * U, 60 * U, OnDisc) > 150, "the miner's disc lit");
            Assert.True(Lit(img, W / 2f - 250, 64, 500, 28) > 60, "the notice on the message line");
        }, client, 30);
        lock (w.Gate) Assert.Contains(w.Ships.First(x => x.Key == s.Pid).Slots, m => m.Family == "добыча" && w.Ships.First(x => x.Key == s.Pid).Active.ContainsKey(m.Key));

        // The menu button at the top left opens the tiles over everything: six columns, centred, five
        // rows with the game master's tile last.
        float menuX = 6 * U + 28 * U, menuY = (42 / U + 6 + 28) * U;
        float gx = W / 2f - 366 * U, gy = H / 2f - 265 * U;
        var grid = new Rect(gx, gy, 732 * U, 530 * U);
        var master = new Rect(gx, gy + 4 * 106 * U, 112 * U, 96 * U);
        // Tile 7: "точки и закладки" in space, "фитинг корабля" docked (second row, first column).
        var seventh = new Rect(gx, gy + 106 * U, 112 * U, 96 * U);
        void Tiles(ImageRgba img)
        {
            Assert.True(Share(img, grid.X, grid.Y, grid.Width, grid.Height, UI_BUTTON, 6) > 0.4, "the tiles fill the grid");
            Assert.True(Lit(img, master.X, master.Y, master.Width, master.Height) > 60, "the game master's tile");
        }
        await Click(menuX, menuY);
        var spaceTiles = await ShotWhen(shots, "hud-4-плитки", img =>
        {
            Tiles(img);
            Assert.True(Lit(img, cx - 100, cy - 60, 200, 120) < 200, "the dark panel over the core");
        }, client, 30);

        await Click(seventh.X + seventh.Width / 2, seventh.Y + seventh.Height / 2);
        var bookmarks = await ShotWhen(shots, "hud-5-закладки", img =>
        {
            Assert.True(Lit(img, cx - 75 * U, cy - 75 * U, 150 * U, 150 * U) > 400, "the menu closed, the core shows again");
            Assert.True(Lit(img, 155, 134, 120, 16) > 30, "the title of the bookmarks window");
        }, client, 30);

        // Docked, the hall in place of space, only the menu button stays; its tiles are the docked set.
        w.DockPilot(s.Pid);
        var hallArea = new Rect(600, 150, 600, 450);
        await ShotWhen(shots, "hud-6-в-доке", img =>
        {
            Assert.True(Differ(img, bookmarks, hallArea) > hallArea.Width * hallArea.Height / 3, "the hall replaced space");
            Assert.True(Count(img, cx - barW / 2 - 4, barY - 12, barW + 8, 24, Gold) == 0, "the core has gone");
        }, client, 90);
        // On a loaded machine the hall's first minute can bring frames of many seconds on the
        // software renderer, and a click held within one such frame never reaches the client:
        // press again if the tiles did not come.
        for (int tries = 1; ; tries++)
        {
            await Click(menuX, menuY);
            try
            {
                await ShotWhen(shots, "hud-7-плитки-в-доке", img =>
                {
                    Tiles(img);
                    Assert.True(Differ(img, spaceTiles, seventh) > 150, "the seventh tile is another one docked");
                }, client, 30);
                break;
            }
            catch (Xunit.Sdk.XunitException) when (tries < 4) { }
        }
        Keep(shots, "hud-");
    }
}

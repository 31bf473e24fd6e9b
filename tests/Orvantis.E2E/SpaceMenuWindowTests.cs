using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Real clicks on the space view against the stand-in: a ship selected, the near station's and the
/// farther gate's menus, the orbit distances, an orbit chosen, a double click that sets a course,
/// and Escape over space.
/// </summary>
public class SpaceMenuWindowTests
{
    private const int W = 1280, H = 800;

    [Fact]
    public async Task ClicksSelectAShipOpenTheStationAndGateMenusOrbitTheGateAndSetACourse()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        // The retained overview opens by itself on a first start over the right of the view: kept shut.
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        // The scene is laid out about the own ship: the station 6 km off, the gate brought 23 km off
        // into view, a still ship to select; the other pilots are parked far off, out of their rounds.
        (double X, double Y) me;
        string gate = SampleSystem.GateName;
        lock (s.Server.World.Gate)
        {
            var w = s.Server.World;
            var own = w.Join(s.Pid, "пилот", "Кордонская");
            var home = w.Places.First(p => p.Category == "станция");
            me = (home.X - 5, home.Y + 3);
            (own.X, own.Y, own.Speed, own.Goal) = (me.X, me.Y, 0, Goal.None);
            int g = w.Places.FindIndex(p => p.Category == "гейт");
            var old = w.Places[g];
            w.Places[g] = new Place { Name = old.Name, Category = old.Category, Label = old.Label, To = old.To, X = me.X - 20, Y = me.Y - 12, StopKm = old.StopKm };
            foreach (var other in w.Ships.Where(x => x.Key != s.Pid))
            {
                other.Brain = null;
                (other.X, other.Goal, other.Speed, other.Throttle) = (other.X + 50_000, Goal.None, 0, 0);
            }
            var target = w.Ships.First(x => x.Key == "мишень-1");
            (target.X, target.Y) = (me.X - 12, me.Y + 8);
        }

        static (float X, float Y) At(double dx, double dy) => AtNormalZoom(dx, dy, 0, W, H);
        var ship = At(-12, 8);
        var station = At(5, -3);
        var gateAt = At(-20, -12);
        var empty = At(-30, 3);
        var targetTitle = new Rect(W - 720, 44, 350, 26);
        var around = new Rect(ship.X - 45, ship.Y - 45, 90, 90);

        using var client = s.StartClient();
        await Live(s, client, shots);
        var before = await ShotWhen(shots, "меню-0-космос", img =>
        {
            Assert.True(Lit(img, ship.X - 15, ship.Y - 15, 30, 30) > 20, $"the still ship at {ship}");
            Assert.True(Lit(img, targetTitle.X, targetTitle.Y, targetTitle.Width, targetTitle.Height) < 10, "the target window is shut");
        }, client, 60);

        // Selecting the ship: the marker ring about it and the "цель" window.
        await Click(ship.X, ship.Y);
        await ShotWhen(shots, "меню-1-выбран", img =>
        {
            Assert.True(Lit(img, targetTitle.X, targetTitle.Y, targetTitle.Width, targetTitle.Height) > 30, "the target window's title");
            Assert.True(Differ(img, before, around) > 150, "the marker about the ship");
        }, client);

        // The near station's menu, then the farther gate's: a box of eight rows at the pointer each, the
        // first row docking at the station and flying to the gate (a longer label).
        int FirstRowWidth(ImageRgba img, (float X, float Y) p)
        {
            int right = 0;
            Count(img, p.X + 8, p.Y + 28, 200, 22, (x, _, c) => { if (c.R8 + c.G8 + c.B8 > 3 * 120) right = Math.Max(right, x); return false; });
            return right - (int)p.X;
        }
        void EightRows(ImageRgba img, (float X, float Y) p)
        {
            for (int i = 0; i < 8; i++)
                Assert.True(Lit(img, p.X + 8, p.Y + 28 + 24 * i, 190, 22) > 15, $"row {i} of the menu at {p}");
            Assert.True(Lit(img, p.X + 8, p.Y + 28 + 24 * 8 + 6, 190, 20) < 5, "no ninth row");
        }
        await Click(station.X, station.Y, 3);
        int dockWidth = 0;
        await ShotWhen(shots, "меню-2-станция", img =>
        {
            EightRows(img, station);
            dockWidth = FirstRowWidth(img, station);
        }, client);
        await Click(gateAt.X, gateAt.Y, 3);
        await ShotWhen(shots, "меню-3-врата", img =>
        {
            EightRows(img, gateAt);
            int flyWidth = FirstRowWidth(img, gateAt);
            Assert.True(flyWidth > dockWidth + 8, $"\"подлететь к гейту\" ({flyWidth}) is longer than \"пристыковаться\" ({dockWidth})");
        }, client);

        // Hovering the orbit row opens the distances on the right; 8 km is the fourth.
        float orbitRow = gateAt.Y + 28 + 24 * 4 + 11;
        await Move(gateAt.X + 60, orbitRow);
        var sub = new Rect(gateAt.X + 206, gateAt.Y + 28 + 24 * 4, 126, 24 * 6 + 6);
        await ShotWhen(shots, "меню-4-орбиты", img =>
        {
            for (int j = 0; j < 6; j++)
                Assert.True(Lit(img, sub.X + 6, sub.Y + 3 + 24 * j, 110, 22) > 10, $"distance {j}");
        }, client);
        int mark = s.Server.Requests.Count;
        await Move(sub.X + 30, orbitRow);
        await Click(sub.X + 30, sub.Y + 3 + 24 * 3 + 11);
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/order"), 30, client);
        var order = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/order").Body)!.AsObject();
        Assert.Equal("орбита", (string?)order["type"]);
        Assert.Equal(gate, (string?)order["target_key"]);
        Assert.Equal(8, (double)order["km"]!);
        // The ship sets off for the gate; it is held where it is, so the view keeps still from here on.
        lock (s.Server.World.Gate)
        {
            var own = s.Server.World.ShipOf(s.Pid)!;
            (own.Goal, own.Speed) = (Goal.None, 0);
        }
        await ShotWhen(shots, "меню-5-закрыто", img =>
        {
            int rows = 0, values = 0;
            for (int i = 0; i < 8; i++) if (Lit(img, gateAt.X + 8, gateAt.Y + 28 + 24 * i, 190, 22) > 15) rows++;
            for (int j = 0; j < 6; j++) if (Lit(img, sub.X + 6, sub.Y + 3 + 24 * j, 110, 22) > 10) values++;
            Assert.True(rows < 8 && values < 6, $"the menu is still there: {rows} rows and {values} distances lit");
        }, client);

        // A double click on empty space: the ripple there and the course at the stand-in. Two clicks
        // must fall within 0.4 s of the client's clock, which a stalled frame can stretch: tried again.
        // The ring is light blue, grows from a few pixels and fades in 0.7 s: the picture is taken as the
        // second press lands, and the ring is what turned bluer than the picture before the clicks.
        var ringArea = new Rect(empty.X - 60, empty.Y - 60, 120, 120);
        int Ring(ImageRgba img, ImageRgba quiet) => Count(img, ringArea.X, ringArea.Y, ringArea.Width, ringArea.Height,
            (x, y, c) => c.B8 - quiet.GetPixel(x, y).B8 > 25 && c.B8 > c.R8 + 15);
        bool rippled = false;
        var tries = new List<string>();
        for (int attempt = 0; attempt < 6 && !rippled; attempt++)
        {
            mark = s.Server.Requests.Count;
            await Move(empty.X, empty.Y);
            var quiet = await Shot(shots, "меню-6-пусто");
            await Xdo("mousedown", "1");
            await Task.Delay(90);
            await Xdo("mouseup", "1");
            await Task.Delay(60);
            await Xdo("mousedown", "1");
            await Task.Delay(90);
            await Xdo("mouseup", "1");
            int ring = 0;
            for (int n = 0; n < 4; n++) ring = Math.Max(ring, Ring(await Shot(shots, "меню-6-волна-" + n), quiet));
            bool course = false;
            try
            {
                await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/order" && r.Body.Contains("курс")), 3, client);
                course = true;
            }
            catch (Xunit.Sdk.XunitException) when (!client.Process.HasExited) { }
            // The ship turns for the point; held, so the next try sees the same sky.
            lock (s.Server.World.Gate)
            {
                var own = s.Server.World.ShipOf(s.Pid)!;
                (own.Goal, own.Speed) = (Goal.None, 0);
            }
            rippled = course && ring > 30;
            tries.Add($"course {course}, {ring} ring pixels");
            await Task.Delay(900);
        }
        Assert.True(rippled, "no double click set a course with its ripple showing: " + string.Join("; ", tries));

        // Escape over space opens the escape menu; a second Escape closes it.
        var box = new Rect(W / 2 - 160, H / 2 - 150, 320, 300);
        var open = await Shot(shots, "меню-7-до");
        await Key("Escape");
        await ShotWhen(shots, "меню-7-эск", img =>
            Assert.True(Lit(img, box.X + 24, box.Y + 60, 272, 200) > 200, "the escape menu's buttons"), client);
        await Key("Escape");
        await ShotWhen(shots, "меню-8-снова", img =>
            Assert.True(Lit(img, box.X + 24, box.Y + 60, 272, 200) < Lit(open, box.X + 24, box.Y + 60, 272, 200) + 100, "the escape menu closed"), client);
    }
}

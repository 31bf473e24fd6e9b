using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Building under real input on Ардена II: the ground menu's "построить здесь", the field window's
/// "развернуть", the zone's grid with the reach ring and the mark with its tip over a free cell and over the
/// rocks, a click on the free cell and the unfolding structure in the window; then in space the inventory's
/// "развернуть" of a bale with its notice, and the own repair dock's menu opening its store, where "забрать"
/// takes a module into the hold.
/// </summary>
public class FieldBuildWindowTests
{
    private const int W = 1280, H = 800;
    // The grid's depth in the scene, behind the ships and in front of the ground.
    private const float GridZ = 7.5f;

    private sealed class State(JsonObject json) : DemoView(json)
    {
        private JsonObject? Part(string key) => Json[key] as JsonObject;
        public bool In(string part, string text) => Part(part)?[text] != null;
        public bool InAny(string part, Func<string, bool> match) => Part(part)?.Any(p => match(p.Key)) == true;
        public Rect Of(string part, string text) => RectOf(Part(part)![text]!);
        public string? Kind => Json["kind"]?.GetValue<string>();
        public string? Tip => Json["tip"]?.GetValue<string>();
        public (float X, float Y)? Mark => Json["mark"] is JsonArray m ? (m[0]!.GetValue<float>(), m[1]!.GetValue<float>()) : null;
        public string Banner => Part("banner") is { } b ? string.Join("|", b.Select(p => p.Key)) : "";
    }

    // The mark's tint against the ring of ground just outside it: (red, green) mean differences.
    private static (double R, double G) Tint(ImageRgba img, (float X, float Y) at, float r)
    {
        double ri = 0, gi = 0, ro = 0, go = 0;
        int ni = 0, no = 0;
        for (int y = (int)(at.Y - 2 * r); y <= at.Y + 2 * r; y++)
            for (int x = (int)(at.X - 2 * r); x <= at.X + 2 * r; x++)
            {
                double d = Math.Sqrt((x - at.X) * (x - at.X) + (y - at.Y) * (y - at.Y));
                var c = img.GetPixel(x, y);
                if (d < r * 0.7) { ri += c.R8; gi += c.G8; ni++; }
                else if (d > r * 1.3 && d < r * 2) { ro += c.R8; go += c.G8; no++; }
            }
        return (ri / ni - ro / no, gi / ni - go / no);
    }

    [Fact]
    public async Task OnTheSurfaceAStructureIsPlacedOnTheZoneAndInSpaceABaleUnfoldsAndTheOwnDockOpensItsStore()
    {
        await OnTheSurface();
        await InSpace();
    }

    private static async Task OnTheSurface()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "build.json");
        var w = s.Server.World;
        w.LandPilot(s.Pid, "Ардена II");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        (double X, double Y) me;
        lock (w.Gate) me = (w.StayOf(w.ShipOf(s.Pid)!)!.X, w.StayOf(w.ShipOf(s.Pid)!)!.Y);

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.BuildDemo", "Orvantis.E2E.BuildDemo"),
            s.Args("-out=" + file), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<State>(file, client, j => new State(j));

        // A right click on open ground, then the menu's "построить здесь" opens the field window.
        var ground = AtNormalZoom(-3, -4, 0, W, H);
        var st = await view.Press(view.Now(), _ => new Rect(ground.X - 2, ground.Y - 2, 4, 4), v => v.In("menu", "построить здесь"), 3);
        st = await view.Press(st, v => v.In("menu", "построить здесь") ? v.Of("menu", "построить здесь") : null,
            v => v.In("field", "развернуть") && v.In("field", "— тюки в трюме —"));
        await ShotWhen(shots, "стройка-1-окно", img => { }, client);

        // "развернуть" of the first bale: the window goes, the zone comes with the banner.
        st = await view.Press(st, v => v.In("field", "развернуть") ? v.Of("field", "развернуть") : null, v => v.Kind != null);
        string kind = st.Kind!;
        Assert.StartsWith(kind + ": выберите место — зелёное можно, красное нельзя", st.Banner);

        // Over a free cell: a green mark, its tip naming the kind, the reach ring 10 km round the machine.
        var free = AtNormalZoom(0 - me.X, 3 - me.Y, 0, W, H);
        await Move(free.X, free.Y);
        st = await view.When(v => v.Tip == kind + " — ставим здесь" && v.Mark != null);
        var ring = AtNormalZoom(10, 0, 0, W, H);
        await ShotWhen(shots, "стройка-2-зелёное", img =>
        {
            var m = view.Now().Mark!.Value;
            var (r, g) = Tint(img, m, 9);
            Assert.True(g > 3 && g > r, $"a green mark at {m}: {r:0.0}, {g:0.0}");
            Assert.True(Count(img, m.X - 160, m.Y - 40, 320, 30, c => c.G8 > 200 && c.R8 < 170 && c.B8 < 200) > 30, "the green tip over the mark");
            Assert.True(Count(img, ring.X - 4, ring.Y - 10, 8, 20, c => c.B8 > c.R8 + 40 && c.B8 > 120) > 4, $"the reach ring at {ring}");
            // The grid, drawn deeper than the ships (lower on the leaning screen): the rocks' cells redder and
            // less green than the free cells 3 km east of them (below the tip).
            var rocks = Mean(img, AtNormalZoom(5 - me.X, 2 - me.Y, GridZ, W, H));
            var open = Mean(img, AtNormalZoom(8 - me.X, 2 - me.Y, GridZ, W, H));
            Assert.True(rocks.R - open.R > 8 && open.G - rocks.G > 8, $"the rocks' cells {rocks} against the free ones {open}");
        }, client);

        // Over the rocks: a red mark and the obstacle's name.
        var rock = AtNormalZoom(5 - me.X, 1 - me.Y, 0, W, H);
        await Move(rock.X, rock.Y);
        st = await view.When(v => v.Tip == "скалы");
        await ShotWhen(shots, "стройка-3-скалы", img =>
        {
            var m = view.Now().Mark!.Value;
            var (r, g) = Tint(img, m, 9);
            Assert.True(r > 3 && r > g, $"a red mark at {m}: {r:0.0}, {g:0.0}");
            Assert.True(Count(img, m.X - 160, m.Y - 40, 320, 30, c => c.R8 > 200 && c.G8 < 140) > 30, "the red tip over the mark");
        }, client);

        // A left click on the free cell: the spot goes to the server, placing ends with the unfolding banner.
        int mark = s.Server.Requests.Count;
        st = await view.Press(st, _ => new Rect(free.X - 2, free.Y - 2, 4, 4), v => v.Kind == null && v.Banner.Contains("раскладка пошла"));
        Assert.Equal(1, s.Server.Requests.Skip(mark).Count(r => r.Path == "/api/build"));
        var sent = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/build").Body)!;
        Assert.InRange((double)sent["x"]!, -0.8, 0.8);
        Assert.InRange((double)sent["y"]!, 2.2, 3.8);
        await ShotWhen(shots, "стройка-4-пошла", img =>
        {
            Assert.Equal((string?)null, view.Now().Tip);
            Assert.True(Count(img, W / 2 - 250, 110 * H / 720f + 4, 500, 24, c => Math.Abs(c.R8 - 10) < 6 && Math.Abs(c.G8 - 18) < 6 && Math.Abs(c.B8 - 32) < 6) > 2000, "the banner");
        }, client);

        // The field window again: the new structure unfolding on the planet.
        st = await view.Press(view.Now(), _ => new Rect(ground.X - 2, ground.Y - 2, 4, 4), v => v.In("menu", "построить здесь"), 3);
        string row = kind + " · Ардена II  ·  раскладывается";
        st = await view.Press(st, v => v.In("menu", "построить здесь") ? v.Of("menu", "построить здесь") : null, v => v.In("field", row));
        await ShotWhen(shots, "стройка-5-раскладывается", img => Assert.True(view.Now().In("field", row)), client);
    }

    private static async Task InSpace()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "build.json");
        var w = s.Server.World;
        w.UndockPilot(s.Pid);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetInt("ui_inventory_open", 1);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.BuildDemo", "Orvantis.E2E.BuildDemo"),
            s.Args("-out=" + file), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<State>(file, client, j => new State(j));

        // The hold's hangar bale: its row opens its actions, "развернуть" unfolds it where the ship is.
        const string bale = Catalogue.STORE_BALE;
        var st = await view.When(v => v.In("inventory", bale) && v.In("inventory", "Железная руда"));
        // The row's actions may lie below the screen: the wheel over the list (at the bale's row, which the
        // name order puts near the top) brings them up.
        var list = st.Of("inventory", bale);
        async Task<State> Up(string text)
        {
            for (int i = 0; i < 8 && view.Now().Of("inventory", text).Y > H - 160; i++) await Wheel(list.X + 40, list.Y, 2);
            return await view.When(v => v.Of("inventory", text).Y < H - 100);
        }
        st = await Up(bale);
        st = await view.Press(st, v => v.In("inventory", bale) ? v.Of("inventory", bale) : null, v => v.In("inventory", "развернуть"));
        st = await Up("развернуть");
        st = await view.Press(st, v => v.In("inventory", "развернуть") ? v.Of("inventory", "развернуть") : null,
            v => v.Json["inv_say"]?.GetValue<string>() == "склад-ангар: раскрывается, готово через 720 с");
        // The notice stands at the top of the window's list: the wheel takes the list back up to it.
        const string unfolds = "склад-ангар: раскрывается, готово через 720 с";
        for (int i = 0; i < 8 && view.Now().Of("inventory", unfolds).Y < 150; i++) await Wheel(list.X + 40, list.Y, -3);
        st = await view.When(v => v.Of("inventory", unfolds).Y > 140);
        await ShotWhen(shots, "стройка-6-в-космосе", img => Assert.True(view.Now().In("inventory", "склад-ангар: раскрывается, готово через 720 с")), client);

        // The own repair dock beside the station, 4 km east and 1 km south of the ship: its menu opens its store first.
        (double X, double Y) me, dock;
        lock (w.Gate)
        {
            var ship = w.ShipOf(s.Pid)!;
            me = (ship.X, ship.Y);
            var d = w.StructuresOf(s.Pid).First(x => x.InSpace && x.Refit);
            dock = (d.X, d.Y);
        }
        // The inventory is closed by its "×" first: it stands over the scene.
        st = await view.Press(view.Now(), v => v.In("inventory", "×") ? v.Of("inventory", "×") : null, v => v.Json["inventory"] == null);
        var at = AtNormalZoom(dock.X - me.X, dock.Y - me.Y, 0, W, H);
        await Click(at.X, at.Y, 3);
        await ShotWhen(shots, "стройка-7-меню", img => Assert.True(Lit(img, at.X + 8, at.Y + 28, 190, 22 * 3) > 40, $"the dock's menu at {at}"), client);
        st = await view.Press(view.Now(), _ => new Rect(at.X + 50, at.Y + 28 + 8, 20, 6), v => v.In("store", "забрать"));
        int mark = s.Server.Requests.Count;
        st = await view.Press(st, v => v.In("store", "забрать") ? v.Of("store", "забрать") : null,
            v => v.InAny("store", t => t.StartsWith("забрано ", StringComparison.Ordinal)));
        Assert.Equal(1, s.Server.Requests.Skip(mark).Count(r => r.Path == "/api/build/store"));
        await ShotWhen(shots, "стройка-8-забрано", img => Assert.True(view.Now().InAny("store", t => t.StartsWith("забрано ", StringComparison.Ordinal))), client);
    }

    private static (double R, double G) Mean(ImageRgba img, (float X, float Y) at)
    {
        double r = 0, g = 0;
        int n = 0;
        for (int y = (int)at.Y - 6; y <= at.Y + 6; y++)
            for (int x = (int)at.X - 6; x <= at.X + 6; x++)
            {
                var c = img.GetPixel(x, y);
                (r, g, n) = (r + c.R8, g + c.G8, n + 1);
            }
        return (r / n, g / n);
    }
}

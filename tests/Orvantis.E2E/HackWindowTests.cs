using System.Text.Json.Nodes;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Against the stand-in under real input: a near ship's menu couples it and then lets it go; then a hacking game opens its window by itself, cells and the belt are tapped to the core,
/// the lock comes off and "закрыть" ends the game (a picture of each state).
/// </summary>
public class HackWindowTests
{
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Open => Flag("open");
        public bool Menu => Flag("menu");
        public int Slot => Number("slot");
        public string Result => Text("result");
        public string Cell(string key) => Json["cells"]![key]?.GetValue<string>() ?? "";
        public Engine.Media.Rect Field => RectOf(Json["field"]!);
    }

    [Fact]
    public async Task ANearShipIsCoupledAndLetGoThenAHackIsPlayedToTheLockAndClosed()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "hack.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        // The own ship still, one ship 3.6 km off at the lower left, the other pilots parked far off.
        string other = "мишень-1";
        var w = s.Server.World;
        lock (w.Gate)
        {
            var own = w.Join(s.Pid, "пилот", "Кордонская");
            (own.Speed, own.Goal) = (0, Goal.None);
            foreach (var x in w.Ships.Where(x => x.Key != s.Pid))
            {
                x.Brain = null;
                (x.X, x.Goal, x.Speed, x.Throttle) = (x.X + 50_000, Goal.None, 0, 0);
            }
            var near = w.Ships.First(x => x.Key == other);
            (near.X, near.Y) = (own.X - 3, own.Y - 2);
        }
        var ship = AtNormalZoom(-3, -2);

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.HackDemo", "Orvantis.E2E.HackDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));
        await view.When(x => !x.Open);

        // The near ship's menu offers the coupling, and once it holds, the release. A right press can
        // be lost in a long frame: it is made again until the menu shows the row.
        async Task<View> MenuWith(string row)
        {
            var quick = new DemoReader<View>(viewFile, client, j => new View(j), 5);
            for (int i = 0; ; i++)
            {
                await Click(ship.X, ship.Y, 3);
                try { return await quick.When(x => x.Has("menu:" + row)); }
                catch (Xunit.Sdk.XunitException) when (i < 4) { }
            }
        }
        View v = await MenuWith("взять на сцепку");
        var row = v.At("menu:взять на сцепку");
        await ShotWhen(shots, "вскрытие-1-сцепка", img =>
            Assert.True(Lit(img, row.X, row.Y, row.Width, row.Height) > 15, "the coupling row"), client);
        await view.Press(v, "menu:взять на сцепку", x => !x.Menu);
        await Until(() => { lock (w.Gate) return w.TowOf(s.Pid) == other; }, 30, client);
        v = await MenuWith("отцепить");
        await view.Press(v, "menu:отцепить", x => !x.Menu);
        await Until(() => { lock (w.Gate) return w.TowOf(s.Pid) == ""; }, 30, client);

        // A game begins: the window opens by itself, its reachable cells lit green about the start.
        w.StartHack(s.Pid);
        v = await view.When(x => x.Open && x.Cell("1:-1") == "can " && x.Has("[cell:1:-1]"));
        var field = v.Field;
        await ShotWhen(shots, "вскрытие-2-открыто", img =>
        {
            int green = Count(img, field.X, field.Y, field.Width, field.Height, c => c.G8 > 200 && c.R8 < 140 && c.B8 > 130 && c.B8 < 200);
            Assert.True(green > 300, $"the reachable cells' green rims: {green}");
        }, client);

        // Open the firewall's cell, break it, open the core and aim the belt's rot at it.
        v = await view.Press(v, "[cell:1:-1]", x => x.Cell("1:-1") == "open firewall");
        v = await view.Press(v, "[cell:1:-1]", x => x.Has("10"));
        v = await view.Press(v, "[cell:1:-1]", x => x.Cell("1:-2") == "can ");
        v = await view.Press(v, "[cell:1:-2]", x => x.Cell("1:-2") == "open core");
        v = await view.Press(v, "гниль ядра", x => x.Slot == 0);
        var core = v.At("[cell:1:-2]");
        await ShotWhen(shots, "вскрытие-3-нацелено", img =>
        {
            int white = Count(img, core.X, core.Y, core.Width, core.Height, c => c.R8 > 235 && c.G8 > 235 && c.B8 > 235);
            Assert.True(white > 40, $"the aimed core's white rim: {white}");
        }, client);
        v = await view.Press(v, "[cell:1:-2]", x => x.Slot == -1 && x.Has("25"));
        v = await view.Press(v, "[cell:1:-2]", x => x.Has("5"));
        v = await view.Press(v, "[cell:1:-2]", x => x.Result == "hacked" && x.Has("открыть добычу"));
        var done = v.At(v.First(t => t.EndsWith(": замок снят", StringComparison.Ordinal))!);
        var result = await ShotWhen(shots, "вскрытие-4-итог", img =>
        {
            int green = Count(img, done.X, done.Y, done.Width, done.Height, c => c.G8 > 200 && c.R8 < 140);
            Assert.True(green > 20, $"the green line of the lock: {green}");
        }, client);

        v = await view.Press(v, "закрыть", x => !x.Open);
        lock (w.Gate) Assert.Null(w.HackOf(s.Pid));
        await ShotWhen(shots, "вскрытие-5-закрыто", img =>
            Assert.True(Differ(img, result, field) > field.Width * field.Height / 4, "the field is gone with its window"), client);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The overview against the stand-in under real input: open at the right edge on the first start,
/// the ships tab sorted by header clicks, the settings window, the
/// points tab whose "⇢" reaches the stand-in, and both windows hidden while docked and back after.
/// </summary>
public class OverviewWindowTests
{
    private const int W = 1280;

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Open => Flag("open");
        public bool Settings => Flag("settings");
        public string Tab => Text("tab");
        public string Sort => Text("sort");
        public Rect Window => RectOf(Json["window"]!);
        public List<(string Key, Rect At)> Rows => Json["rows"]!.AsArray().Select(r => (r!["key"]!.GetValue<string>(), RectOf(r["at"]!))).ToList();
        public Rect? Warp(string point) => Json["warps"]![point] is { } n ? RectOf(n) : null;
    }

    [Fact]
    public async Task OpensAtTheRightEdgeSortsApproachesWarpsAndHidesWhileDocked()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "overview.json");
        var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.OverviewDemo", "Orvantis.E2E.OverviewDemo"), s.Args("-out=" + file), s.Env);
        try
        {
            await Live(s, client, shots);
            var view = new DemoReader<View>(file, client, j => new(j), 90);

            // First start: open on "всё", its right edge 12 units off the screen's, the six tabs and "⚙".
            var v = await view.When(x => x.Open && x.Tab == "всё" && x.Rows.Count > 3 && x.Has("обломки") && x.Has("⚙"));
            var win = v.Window;
            Assert.InRange(W - win.X - win.Width, 10, 16);
            var first = await ShotWhen(shots, "обзор-1-первый-запуск",
                img => Assert.True(Lit(img, win.X + 10, win.Y + 100, win.Width - 20, win.Height - 120) > 300, "the rows are drawn"), client);

            // "корабли", then the distance header pressed: largest first.
            v = await view.Press(v, "корабли", x => x.Tab == "корабли" && x.Rows.Count > 2 && x.Has("дист. ▲"));
            v = await view.Press(v, "дист. ▲", x => x.Sort == "km▼" && x.Has("дист. ▼"));
            await ShotWhen(shots, "обзор-2-корабли-по-дальности", img => Assert.True(Differ(img, first, win) > 300, "another list"), client);

            // Sorted by name, the header says so.
            v = await view.Press(v, "имя", x => x.Sort == "name▲" && x.Has("имя ▲"));
            await ShotWhen(shots, "обзор-3-по-имени", _ => { }, client);

            // "⚙" opens the settings: names, categories, state modes, columns.
            v = await view.Press(view.Now(), "⚙", x => x.Settings && x.Has("колонки таблицы") && x.Has("☑ игроки"));
            await ShotWhen(shots, "обзор-4-настройки", img => Assert.True(Lit(img, 420 * 1.11f, 150 * 1.11f, 300, 200) > 300, "the settings window"), client);

            // Docked: both windows go (the settings were open); undocked they come back.
            s.Server.World.DockPilot(s.Pid);
            await view.When(x => !x.Open && !x.Settings);
            await ShotWhen(shots, "обзор-5-в-доке", img =>
            {
                // The title "обзор" and the bar behind it are gone from the picture.
                Assert.True(Differ(img, first, new Rect(win.X, win.Y, 120, 36)) > 300, "the window is gone");
            }, client, 60);
            s.Server.World.UndockPilot(s.Pid);
            v = await view.When(x => x.Open && x.Settings);
            await ShotWhen(shots, "обзор-6-после-дока", img => Assert.True(Lit(img, win.X + 10, win.Y + 100, win.Width - 20, win.Height - 120) > 300, "the rows again"), client, 60);
            v = await view.Press(v, "⚙", x => !x.Settings);

            // The points tab: a place's "⇢" posts the warp.
            v = await view.Press(v, "точки", x => x.Tab == "точки" && x.Warp("Ардена IV") != null);
            await ShotWhen(shots, "обзор-7-точки", _ => { }, client);
            s.Server.ClearRequests();
            var warp = v.Warp("Ардена IV")!.Value;
            await Click(warp.Center.X, warp.Center.Y);
            var sent = await s.Server.WaitForRequestAsync(r => r.Path == "/api/warp", TimeSpan.FromSeconds(30));
            Assert.Contains("\"Ардена IV\"", sent.Body);
            Assert.DoesNotContain("\"km\"", sent.Body);
        }
        finally
        {
            Keep(shots, "обзор-");
            client.Dispose();
        }
    }
}

using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The autopilot, bookmarks and probe scanner windows against the stand-in, under real input: a
/// system typed shows its suggestion, "курс" lists the route by zone; a bookmark saved, warped to
/// and forgotten; probes launched and analysed until a signature is ready, then warped to.
/// </summary>
public class TravelWindowTests
{
    // The three windows where the test puts them: their bodies start 10 right and 28 down.
    private static readonly Rect Autopilot = new(20, 90, 470, 320), Marks = new(20, 430, 420, 280), Probes = new(500, 90, 700, 340);

    private static bool Green(Color c) => c.G8 > 150 && c.G8 > c.R8 + 40 && c.G8 > c.B8 + 40;
    private static bool Amber(Color c) => c.R8 > 200 && c.G8 > 150 && c.B8 < 120;

    [Fact]
    public async Task ACourseIsPlannedABookmarkSavedWarpedToAndForgottenAndASignatureAnalysedUntilReadyIsWarpedTo()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        var w = s.Server.World;
        lock (w.Gate) w.ScanOf(s.Pid).AnalyzeS = 1;
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        foreach (var (key, r) in new[] { ("автопилот", Autopilot), ("закладки", Marks), ("пробы", Probes) })
        {
            prefs.SetFloat("окно_" + key + "_x", r.X);
            prefs.SetFloat("окно_" + key + "_y", r.Y);
            prefs.SetFloat("окно_" + key + "_w", r.Width);
            prefs.SetFloat("окно_" + key + "_h", r.Height);
            prefs.SetInt("окно_" + key + "_о", 1);
        }
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        using var client = s.StartClient();
        await Live(s, client, shots);
        float ax = Autopilot.X + 10, ay = Autopilot.Y + 28, aw = Autopilot.Width - 20;

        // A system typed: its suggestion in the list, amber for a border system. Xdotool types
        // Cyrillic only with a layout that holds it; the Latin one stays first for the other tests.
        for (int tries = 0; ; tries++)
        {
            await Click(ax + 100, ay + 12);
            await Run("setxkbmap", "-layout", "us,ru");
            await Task.Delay(500);
            try { await Type("Сельм"); }
            finally { await Run("setxkbmap", "-layout", "us"); }
            try
            {
                await s.Server.WaitForRequestAsync(r => r.Path == "/api/systems" && r.QueryValue("q") == "Сельм", TimeSpan.FromSeconds(10));
                break;
            }
            // A slow frame can lose the press that focuses the field or a key: the field is emptied and typed again.
            catch (TimeoutException) when (tries < 3)
            {
                await Key("End");
                for (int i = 0; i < 8; i++) await Xdo("key", "BackSpace");
            }
        }
        await ShotWhen(shots, "путь-1-подсказка", img =>
            Assert.True(Count(img, ax + 4, ay + 76, 200, 20, (Func<Color, bool>)Amber) > 20, "the suggestion in the border zone's colour"), client, 30);

        // The suggestion picked, then "курс": the route's two systems, the safe one green, the border one amber.
        await Click(ax + 60, ay + 76 + 10);
        await Click(ax + aw - 166, ay + 12);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/autopilot" && r.Body.Contains("\"Сельмар\""), TimeSpan.FromSeconds(30));
        await ShotWhen(shots, "путь-2-курс", img =>
        {
            Assert.True(Count(img, ax + 4, ay + 98, 120, 20, (Func<Color, bool>)Green) > 20, "1. Ардена in green");
            Assert.True(Count(img, ax + 4, ay + 120, 120, 20, (Func<Color, bool>)Amber) > 20, "2. Сельмар in amber");
        }, client, 30);
        lock (w.Gate) Assert.Equal("Сельмар", w.ShipOf(s.Pid)!.Autopilot!["to"]!.GetValue<string>());

        // A bookmark saved under a name, warped to, forgotten.
        float mx = Marks.X + 10, my = Marks.Y + 28, mw = Marks.Width - 20;
        int before;
        lock (w.Gate) before = w.MarksOf(s.Pid).Count;
        await Click(mx + 120, my + 12);
        await Type("Rendezvous");
        await Click(mx + mw - 50, my + 12);
        await Until(() => { lock (w.Gate) return w.MarksOf(s.Pid).Count == before + 1; }, 30, client);
        float row = my + 30 + 24 * before + 10;
        await ShotWhen(shots, "путь-3-закладка", img =>
            Assert.True(Lit(img, mx + 4, row - 8, 120, 18) > 20, "the new bookmark's row"), client, 30);
        // The sample's first bookmark lies in this system: "варп" takes the ship there.
        await Click(mx + mw - 124, my + 30 + 10);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/marks/warp" && r.Body.Contains("\"index\": 0"), TimeSpan.FromSeconds(30));
        await Click(mx + mw - 53, row);
        await Until(() => { lock (w.Gate) return w.MarksOf(s.Pid).Count == before; }, 30, client);
        await ShotWhen(shots, "путь-4-забыта", img =>
            Assert.True(Lit(img, mx + 4, row - 8, 120, 18) < 5, "the row is gone"), client, 30);

        // Probes out in the pinpoint formation, analysed twice: the ore vein is ready, and its warp goes.
        lock (w.Gate) w.ShipOf(s.Pid)!.Goal = Goal.None;
        float px = Probes.X + 10, py = Probes.Y + 28;
        var launched = await ShotWhen(shots, "путь-5-сканер", img =>
            Assert.True(Lit(img, px, Probes.YMax - 40, 200, 20) > 20, "the formation buttons"), client, 30);
        await Click(px + 50, Probes.YMax - 24 - 12);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/scan/launch", TimeSpan.FromSeconds(30));
        for (int i = 0; i < 2; i++)
        {
            await Until(() => { lock (w.Gate) return w.ScanOf(s.Pid).Out != null && w.ScanOf(s.Pid).ScanUntil == 0; }, 30, client);
            // Pressed until the server sees an analysis (the button waits for the next answer to be on).
            for (int tries = 0; tries < 10; tries++)
            {
                s.Server.ClearRequests();
                await Click(Probes.XMax - 10 - 46, Probes.YMax - 24 - 12);
                try
                {
                    await s.Server.WaitForRequestAsync(r => r.Path == "/api/scan/analyze", TimeSpan.FromSeconds(5));
                    break;
                }
                catch (TimeoutException) { }
            }
            await Until(() => { lock (w.Gate) return w.ScanOf(s.Pid).ScanUntil > 0; }, 30, client);
        }
        // With probes out the list starts under the first row: the ore vein is its third row, 24 apart,
        // its bar all green and "⇢ варп" at the row's end once the answer says it is ready.
        float vein = py + 85;
        await ShotWhen(shots, "путь-6-готова", img =>
            Assert.True(Count(img, Probes.XMax - 140, vein - 2, 64, 5, (Func<Color, bool>)Green) > 120, "the ore vein's full green bar"), client, 60);
        s.Server.ClearRequests();
        await Click(Probes.XMax - 50, vein);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/scan/warp" && r.Body.Contains("ВЕР-553"), TimeSpan.FromSeconds(30));
        await Until(() => { lock (w.Gate) return w.ShipOf(s.Pid)!.WarpTo == "ВЕР-553"; }, 30, client);
        await ShotWhen(shots, "путь-7-варп", img =>
            Assert.True(Bright(img, 380, 62, 520, 24) > 30, "the message line over the windows"), client, 30);
        Keep(shots, "путь-");
    }
}

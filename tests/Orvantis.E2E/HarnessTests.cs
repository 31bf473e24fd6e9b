using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.StandIn;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>The client itself, signed in against the stand-in, photographing itself with its launch options.</summary>
public class HarnessTests
{
    private const int W = 1280, H = 800;

    [Fact]
    public async Task ThreeShotsOneSecondApartShowConnectingThenTheLiveClientWithTheUpdateButton()
    {
        string root = Path.Combine(Path.GetTempPath(), "orvantis-harness-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "снимки"), data = Path.Combine(root, "client"), server = Path.Combine(root, "server");
        try
        {
            await using var standIn = await StandInServer.StartAsync(0, server);
            standIn.OfferApp("1.4.2");
            using var http = new HttpClient();
            var login = await (await http.PostAsJsonAsync(standIn.BaseAddress + "/api/email/login",
                new { email = standIn.DemoEmail, password = standIn.DemoPassword })).Content.ReadFromJsonAsync<JsonObject>();
            // The world is held back until the first picture is written, so that picture catches the client still connecting.
            standIn.Faults.Hold();
            // The retained overview opens by itself on a first start, right under the update button: keep that place bare.
            Directory.CreateDirectory(data);
            var prefs = new Orvantis.Engine.Storage.PreferenceStore(Path.Combine(data, "prefs.json"));
            prefs.SetInt("ui_overview_open", 0);
            prefs.Flush();

            var started = DateTime.UtcNow;
            using (var client = ChildProcess.Start(ChildProcess.Program("src/Orvantis.App", "Orvantis"),
                ["-pid=" + login!["pid"], "-key=" + login["session_key"],
                 "-снимки=" + shots, "-снимков=3", "-каждые=1", "-выйти_после_снимков"],
                new Dictionary<string, string> { ["ORVANTIS_SERVER"] = standIn.BaseAddress, ["ORVANTIS_DATA"] = data }))
            {
                await Until(() => File.Exists(Path.Combine(shots, "кадр00.png")), 60, client);
                standIn.Faults.Release();
                await Exited(client, 60);
            }

            Assert.Equal(["кадр00.png", "кадр01.png", "кадр02.png"],
                Directory.GetFiles(shots).Select(f => Path.GetFileName(f)).Order().ToArray());
            string log = File.ReadAllText(Path.Combine(data, "orvantis.log"));
            Assert.Contains("самосъёмка закончена", log);
            var times = log.Split('\n').Where(l => l.Contains("снимок: ")).Select(l => TimeSpan.ParseExact(l[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(3, times.Count);
            Assert.True(times[0] - started.TimeOfDay >= TimeSpan.FromSeconds(2), "the first picture comes 2 s after start at the earliest");
            // Never sooner than the interval; later by a frame or two of a loaded software renderer.
            for (int i = 1; i < 3; i++) Assert.InRange((times[i] - times[i - 1]).TotalSeconds, 0.9, 3.5);

            var first = Load(shots, 0);
            var last = Load(shots, 2);
            Keep(shots, "");
            Assert.Equal((W, H), (first.Width, first.Height));

            // Signed in: the frame-rate label is up while no snapshot has come.
            Assert.True(Lit(first, W - 430, 11, 70, 22) > 20, "frame-rate label in the first picture");
            // First "подключаюсь…", then the live snapshot's top strip takes its place (over the frame-rate label).
            Assert.True(Lit(first, 20, 16, 500, 30) > 60, "\"подключаюсь…\" while no snapshot has come");
            Assert.True(Count(last, 242, 12, 6, 18, TopChip) > 90, "the top strip once the snapshot is live");
            // The version offered is newer than the client's: the button is up at the right end of the strip's lower line, text on its face.
            Assert.True(Lit(last, W - 208, 46, 200, 30) > 60, "update button text");
            Assert.True(Lit(last, W - 208, 86, 200, 30) < 5, "nothing below the button");
            Assert.Contains(standIn.Requests, r => r.Path.EndsWith("/static/app/version.json", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task AHalfScaleSceneAndTheBatterySaverStillGiveWholeSharpPictures()
    {
        string root = Path.Combine(Path.GetTempPath(), "orvantis-harness-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(root, "снимки"), data = Path.Combine(root, "client");
        try
        {
            Directory.CreateDirectory(data);
            var prefs = new Orvantis.Engine.Storage.PreferenceStore(Path.Combine(data, "prefs.json"));
            prefs.SetFloat("gfx_scale", 0.5f);
            prefs.SetInt("gfx_battery", 1);
            prefs.Flush();

            var run = await ChildProcess.RunAsync(ChildProcess.Program("src/Orvantis.App", "Orvantis"),
                ["-pid=7", "-key=k", "-снимки=" + shots, "-снимков=2", "-каждые=3.5", "-выйти_после_снимков"],
                seconds: 90,
                // Nothing listens there: the client stays connecting.
                env: new Dictionary<string, string> { ["ORVANTIS_SERVER"] = "http://127.0.0.1:9/game", ["ORVANTIS_DATA"] = data });
            Assert.True(run.ExitCode == 0, run.Output);
            var shot = Load(shots, 1);
            Keep(shots, "scaled-");
            Assert.Equal((W, H), (shot.Width, shot.Height));
            // Taken after five still seconds, while the saver draws every second frame. The scene's clear colour, scaled up over the whole window, in every corner.
            // (The selection marker sits at the very centre; the points keep clear of it and of the stars' few dots.)
            foreach (var (x, y) in new[] { (2, 2), (W - 3, 2), (2, H - 3), (W - 3, H - 3), (W / 2 + 37, H / 2 + 23) })
            {
                var c = shot.GetPixel(x, y);
                Assert.True(Math.Abs(c.R8 - 2) <= 2 && Math.Abs(c.G8 - 4) <= 2 && Math.Abs(c.B8 - 8) <= 2, $"({x}, {y}) is {c}");
            }
            // The interface is drawn at full resolution over it.
            Assert.True(Lit(shot, 20, 16, 500, 30) > 60, "\"подключаюсь…\"");
            Assert.True(Lit(shot, W - 430, 11, 70, 22) > 20, "frame-rate label");
        }
        finally
        {
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    private static ImageRgba Load(string folder, int n) =>
        ImageCodec.Decode(File.ReadAllBytes(Path.Combine(folder, $"кадр{n:00}.png")));
}

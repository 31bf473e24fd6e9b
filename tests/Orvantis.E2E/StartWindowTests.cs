using System.Net;
using System.Net.Sockets;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>The first minutes as a player meets them: what the window shows when the server cannot be reached.</summary>
public class StartWindowTests
{
    /// <summary>A loopback port that nothing listens on.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task ASessionWithNoServerShowsWhyOnTheMessageLineAndTheEscapeMenuStillOpens()
    {
        string data = Path.Combine(Path.GetTempPath(), "orvantis-e2e-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(data, "shots");
        var env = new Dictionary<string, string>
        {
            ["ORVANTIS_SERVER"] = $"http://127.0.0.1:{ClosedPort()}/game",
            ["ORVANTIS_DATA"] = data,
        };
        try
        {
            using var client = ChildProcess.Start(ChildProcess.Program("src/Orvantis.App", "Orvantis"), ["-pid=41", "-key=k41"], env);
            // The message line (520 × 32 under the top strip, centred) carries the failure while the
            // heading still says the client is connecting.
            var img = await ShotWhen(shots, "нет-сервера", img =>
            {
                Assert.True(Lit(img, 20, 16, 500, 30) > 20, "\"подключаюсь…\"");
                Assert.True(Lit(img, img.Width / 2 - 250, 64, 500, 28) > 40, "nothing on the message line");
            }, client, seconds: 60);
            // Past the line's five seconds it is still there: every new attempt says it again.
            await Task.Delay(6000);
            await ShotWhen(shots, "нет-сервера-ещё", img =>
                Assert.True(Lit(img, img.Width / 2 - 250, 64, 500, 28) > 40, "the message line went out while the server is still away"), client);
            Assert.True(Lit(img, img.Width / 2 - 150, img.Height / 2 - 140, 300, 280) < 20, "something already fills the middle");
            await Xdo("mousemove", "--sync", "640", "400");
            await RealInput.Key("Escape");
            await ShotWhen(shots, "эск", img =>
                Assert.True(Lit(img, img.Width / 2 - 150, img.Height / 2 - 140, 300, 280) > 300, "the escape menu did not open"), client);
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}

/// <summary>./run.sh itself, on the built tree: a clean end, a second start, a taken port, a server of the player's own.</summary>
public class RunScriptTests
{
    private static async Task<(int Code, string Output)> RunSh(Dictionary<string, string> env, double seconds, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("bash");
        psi.ArgumentList.Add(Path.Combine(ChildProcess.RepoRoot, "run.sh"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ORVANTIS_SERVER");
        psi.Environment["ORVANTIS_RUN_BUILT"] = "1";
        psi.Environment["ORVANTIS_MSAA"] = "0";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var result = await ChildProcess.RunAsync(psi, seconds);
        return (result.ExitCode, result.Output);
    }

    private static bool PortFree(int port)
    {
        try
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            l.Start();
            l.Stop();
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    [Fact]
    public async Task ItEndsItsStandInWithTheClientStartsAgainAndSaysWhenThePortIsTaken()
    {
        string root = Path.Combine(Path.GetTempPath(), "orvantis-runsh-" + Guid.NewGuid().ToString("N"));
        int port = StartWindowTests.ClosedPort();
        var env = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = Path.Combine(root, "xdg"),
            ["ORVANTIS_DATA"] = Path.Combine(root, "client"),
            ["ORVANTIS_STANDIN_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        try
        {
            // The client takes one picture and quits, as a player closing the window.
            for (int run = 1; run <= 2; run++)
            {
                string shots = Path.Combine(root, "shots" + run);
                var (code, output) = await RunSh(env, 150, "-снимки=" + shots, "-снимков=1", "-каждые=2", "-выйти_после_снимков");
                Assert.True(code == 0, $"run {run}:\n{output}");
                Assert.True(File.Exists(Path.Combine(shots, "кадр00.png")), $"run {run}: no picture\n{output}");
                Assert.True(PortFree(port), $"run {run}: the stand-in still holds port {port} after run.sh ended");
            }

            var held = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
            held.Start();
            try
            {
                var (code, output) = await RunSh(env, 90, "-выйти_после_снимков");
                Assert.NotEqual(0, code);
                string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                var said = Assert.Single(lines);
                Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), said);
                Assert.Contains("ORVANTIS_STANDIN_PORT", said);
            }
            finally
            {
                held.Stop();
            }
        }
        finally
        {
            try { Directory.Delete(root, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task WithAServerOfItsOwnTheClientGoesThereAndNoStandInStarts()
    {
        await using var s = await ClientSession.StartAsync();
        int port = StartWindowTests.ClosedPort();
        string shots = Path.Combine(s.DataFolder, "shots");
        var env = new Dictionary<string, string>
        {
            ["ORVANTIS_SERVER"] = s.Server.BaseAddress,
            ["ORVANTIS_DATA"] = s.DataFolder,
            ["ORVANTIS_STANDIN_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        s.Server.ClearRequests();
        var (code, output) = await RunSh(env, 120, "-снимки=" + shots, "-снимков=1", "-каждые=2", "-выйти_после_снимков");
        Assert.True(code == 0, output);
        Assert.Contains(s.Server.Requests, r => r.Path.StartsWith("/static/", StringComparison.Ordinal));
        Assert.DoesNotContain("stand-in server at", output);
    }
}

/// <summary>Scene labels read as the interface's own text of the size they are drawn at: no lost strokes.</summary>
public class LabelWindowTests
{
    // The phone draws the scene at three quarters of the screen and stretches it, which softens every
    // stroke: its bar is lower. A label cut from the 64-pixel atlas scores about 0.78 at the far zoom
    // and 0.4 on the phone; one rasterised at its size about 0.9 and 0.7.
    [Theory]
    [InlineData(false, "8,52", 0.82)]
    [InlineData(true, "26", 0.6)]
    public async Task ALabelKeepsTheStrokesOfTheSameTextDrawnByTheInterfaceAtItsSize(bool phone, string zooms, double bar)
    {
        string dir = Path.Combine(Path.GetTempPath(), "orvantis-labels-" + Guid.NewGuid().ToString("N"));
        int count = zooms.Split(',').Length;
        var env = new Dictionary<string, string>
        {
            ["ORVANTIS_SERVER"] = $"http://127.0.0.1:{StartWindowTests.ClosedPort()}/game",
            ["ORVANTIS_DATA"] = Path.Combine(dir, "data"),
        };
        var args = new List<string> { "-pid=1", "-key=k", "-снимки=" + dir, $"-снимков={count}", "-каждые=3", "-выйти_после_снимков", "--labels", "--zooms=" + zooms, "--marks=" + dir };
        if (phone) args.Add("-phone");
        try
        {
            var run = await ChildProcess.RunAsync(ChildProcess.Program("tests/Orvantis.E2E.SceneFrame", "Orvantis.E2E.SceneFrame"), args, seconds: 120, env: env);
            Assert.True(run.ExitCode == 0, run.Output);
            Keep(dir, phone ? "labels-phone-" : "labels-desktop-");
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "labels.json")));
            var marks = doc.RootElement.EnumerateArray().ToArray();
            Assert.Equal(count, marks.Length);
            for (int n = 0; n < count; n++)
            {
                var shot = Orvantis.Engine.Media.ImageCodec.Decode(File.ReadAllBytes(Path.Combine(dir, $"кадр{n:00}.png")));
                var m = marks[n];
                Orvantis.Engine.Media.Rect R(string name)
                {
                    var v = m.GetProperty(name).EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    return new Orvantis.Engine.Media.Rect(v[0] - 3, v[1] - 3, v[2] + 6, v[3] + 6);
                }
                double alike = Alike(shot, R("label"), R("reference"));
                Assert.True(alike > bar, $"picture {n} (zoom {m.GetProperty("zoom")}, {m.GetProperty("drawn")} px): the label matches the interface's text only {alike:F2}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// How alike two pictures of one text are: each cut to its ink, stretched to the other's size and
    /// compared by correlation of brightness (1: the same strokes; a lost bar or stem pulls it down).
    /// </summary>
    private static double Alike(Orvantis.Engine.Media.ImageRgba img, Orvantis.Engine.Media.Rect a, Orvantis.Engine.Media.Rect b)
    {
        var (ga, wa, ha) = Ink(img, a);
        var (gb, wb, hb) = Ink(img, b);
        Assert.True(wa > 4 && ha > 2, $"no label at {a}");
        Assert.True(wb > 4 && hb > 2, $"no reference text at {b}");
        int w = wb, h = hb;
        double Sample(double[] g, int gw, int gh, double x, double y)
        {
            double fx = (x + 0.5) * gw / w - 0.5, fy = (y + 0.5) * gh / h - 0.5;
            int x0 = Math.Clamp((int)Math.Floor(fx), 0, gw - 1), y0 = Math.Clamp((int)Math.Floor(fy), 0, gh - 1);
            int x1 = Math.Min(x0 + 1, gw - 1), y1 = Math.Min(y0 + 1, gh - 1);
            double tx = Math.Clamp(fx - x0, 0, 1), ty = Math.Clamp(fy - y0, 0, 1);
            return (g[y0 * gw + x0] * (1 - tx) + g[y0 * gw + x1] * tx) * (1 - ty) + (g[y1 * gw + x0] * (1 - tx) + g[y1 * gw + x1] * tx) * ty;
        }
        var xs = new double[w * h];
        var ys = gb;
        // The label stands wherever the scene puts it, between pixels: the best of small shifts counts.
        double best = -1;
        for (double dy = -1; dy <= 1; dy += 0.25)
        for (double dx = -1; dx <= 1; dx += 0.25)
        {
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                xs[y * w + x] = Sample(ga, wa, ha, x + dx, y + dy);
            best = Math.Max(best, Correlation(xs, ys));
        }
        return best;
    }

    private static double Correlation(double[] p, double[] q)
    {
        double mp = p.Average(), mq = q.Average(), pq = 0, pp = 0, qq = 0;
        for (int i = 0; i < p.Length; i++)
        {
            pq += (p[i] - mp) * (q[i] - mq);
            pp += (p[i] - mp) * (p[i] - mp);
            qq += (q[i] - mq) * (q[i] - mq);
        }
        return pq / Math.Sqrt(Math.Max(1e-12, pp * qq));
    }

    /// <summary>The brightness of an area, cut to the box of its ink (pixels above a third of its brightest).</summary>
    private static (double[] Grey, int W, int H) Ink(Orvantis.Engine.Media.ImageRgba img, Orvantis.Engine.Media.Rect r)
    {
        int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
        int x1 = Math.Min(img.Width, (int)r.XMax), y1 = Math.Min(img.Height, (int)r.YMax);
        double L(int x, int y) { var c = img.GetPixel(x, y); return (c.R8 + c.G8 + c.B8) / 765.0; }
        double top = 0;
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) top = Math.Max(top, L(x, y));
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            if (L(x, y) <= top / 3) continue;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        if (maxX < 0) return ([], 0, 0);
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var g = new double[w * h];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) g[y * w + x] = L(minX + x, minY + y) / Math.Max(1e-6, top);
        return (g, w, h);
    }
}

/// <summary>The client as ./run.sh starts it, for minutes: the window never stops drawing.</summary>
public class LongRunWindowTests
{
    [Fact]
    public async Task ForThreeMinutesWithTheDefaultGraphicsEveryPictureComesOnTimeAndTheSpaceViewMoves()
    {
        await using var s = await ClientSession.StartAsync();
        string dir = Path.Combine(s.DataFolder, "shots");
        const int count = 60;
        const double every = 3;
        var env = s.Env;
        // The graphics as a player first gets them: the quality's multisampling, left as the window decides.
        env["ORVANTIS_MSAA"] = "";
        using var client = ChildProcess.Start(s.App, s.Args("-снимки=" + dir, $"-снимков={count}", "-каждые=3", "-выйти_после_снимков"), env);
        var arrived = new List<(string Path, DateTime At)>();
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (arrived.Count < count)
        {
            string next = Path.Combine(dir, $"кадр{arrived.Count:00}.png");
            if (File.Exists(next))
            {
                arrived.Add((next, DateTime.UtcNow));
                // A picture late by more than a slow frame or two of a loaded renderer is a window that stopped drawing.
                deadline = DateTime.UtcNow.AddSeconds(every + 12);
                continue;
            }
            Assert.False(client.Process.HasExited, "the client ended early:\n" + client.Output);
            Assert.True(DateTime.UtcNow < deadline,
                $"picture {arrived.Count} did not come: the window stopped drawing {(arrived.Count > 0 ? (DateTime.UtcNow - arrived[^1].At).TotalSeconds : 0):F0} s ago\n{client.Output}");
            await Task.Delay(200);
        }
        await Exited(client, 60);
        Assert.Contains("сглаживание выключено", client.Output);
        Keep(dir, "long-run-");

        // The space view left of the overview window: ships fly and stars twinkle from one picture to the next.
        var area = new Orvantis.Engine.Media.Rect(0, 100, 840, 700);
        Orvantis.Engine.Media.ImageRgba? previous = null;
        for (int n = 0; n < count; n++)
        {
            var img = Load(arrived[n].Path);
            if (previous != null) Assert.True(Differ(img, previous, area) > 30, $"pictures {n - 1} and {n} show the same space view");
            previous = img;
        }

        static Orvantis.Engine.Media.ImageRgba Load(string path) => Orvantis.Engine.Media.ImageCodec.Decode(File.ReadAllBytes(path));
    }
}

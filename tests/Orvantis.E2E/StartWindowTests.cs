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
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(ChildProcess.RepoRoot, "run.sh"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("ORVANTIS_SERVER");
        psi.Environment["ORVANTIS_RUN_BUILT"] = "1";
        psi.Environment["ORVANTIS_MSAA"] = "0";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"run.sh did not end in {seconds} s:\n{output}");
        }
        lock (output) return (p.ExitCode, output.ToString());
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

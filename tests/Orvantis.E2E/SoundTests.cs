using Xunit;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Storage;
using Xunit.Abstractions;

namespace Orvantis.E2E;

/// <summary>
/// The client window plays on a null sink whose monitor is recorded: a shield booster's cycle sounds
/// every cycle, and a warp's sounds come when the align ends and as the warp runs out.
/// </summary>
public class SoundTests(ITestOutputHelper output)
{
    private const int Rate = NullSink.RecordRate;

    [Fact]
    public async Task The_client_plays_a_module_cycle_and_a_warp_at_their_times()
    {
        using var sink = new NullSink();
        await using var s = await ClientSession.StartAsync();
        // Music off so only the ship is heard; the engine's hum is the quiet floor.
        Directory.CreateDirectory(s.DataFolder);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetString("sound", """{"master":100,"ui":0,"world":100,"music":0,"muted":false,"style":""}""");
        prefs.Flush();

        await sink.RecordAsync();
        var env = s.Env;
        foreach (var (k, v) in sink.Env) env[k] = v;
        using var client = ChildProcess.Start(s.App, s.Args(), env);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/ws", TimeSpan.FromSeconds(60));
        await Task.Delay(4000); // the first snapshots make the engine; the hum fades in

        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("x-session-key", s.Key);
        async Task Order(string path, JsonObject body)
        {
            body["pid"] = s.Pid;
            var a = await (await http.PostAsJsonAsync(s.Server.BaseAddress + "/api/" + path, body)).Content.ReadFromJsonAsync<JsonObject>();
            Assert.True(a!["ok"]!.GetValue<bool>(), path + ": " + a.ToJsonString());
        }

        double quietFrom = sink.Seconds - 2;
        double moduleAt = sink.Seconds;
        await Order("module", new JsonObject { ["key"] = "с1" });
        await Task.Delay(9500);
        await Order("module", new JsonObject { ["key"] = "с1" });
        await Task.Delay(1500);

        double x, y;
        lock (s.Server.World.Gate)
        {
            var me = s.Server.World.Ships.First(sh => sh.Key == s.Pid);
            (x, y) = (me.X, me.Y);
        }
        double warpAt = sink.Seconds;
        await Order("warp", new JsonObject { ["x"] = x + 36_000, ["y"] = y });
        await Task.Delay(12_000);
        float[] rec = await sink.StopAsync();
        Assert.False(client.Process.HasExited, client.Output);
        Assert.DoesNotContain("устройства нет", File.ReadAllText(Path.Combine(s.DataFolder, "orvantis.log")));
        // From the test's clock to the recording's.
        quietFrom -= sink.RecordingStart;
        moduleAt -= sink.RecordingStart;
        warpAt -= sink.RecordingStart;
        output.WriteLine($"recorded {rec.Length / (double)Rate:0.0} s from {sink.RecordingStart:0.00}; module at {moduleAt:0.00}, warp at {warpAt:0.00}");

        // The shield pulse is a 495 Hz tone every 4 s (its first at once); nothing else here holds that pitch.
        var tone = Frames(rec, 0.05, (r, at, n) => Goertzel(r, at, n, 495));
        double floor = tone.Median(quietFrom, moduleAt - 0.2);
        var onsets = tone.Onsets(moduleAt, moduleAt + 10, Math.Max(floor * 20, 1e-7));
        output.WriteLine($"495 Hz floor {floor:E2}, onsets {string.Join(", ", onsets.Select(o => (o - moduleAt).ToString("0.00")))}");
        Assert.True(onsets.Count >= 3, "three shield cycles heard");
        // The order's way to the next snapshot and through the device's buffers: about a quarter second.
        double lag = onsets[0] - moduleAt;
        Assert.InRange(lag, 0, 1.2);
        // The first pulse shares its start with the activation's sweep through the same pitch; the later
        // ones are scheduled on the DSP clock exactly one cycle apart.
        Assert.InRange(onsets[1] - onsets[0], 3.7, 4.3);
        Assert.InRange(onsets[2] - onsets[1], 3.9, 4.1);

        // The warp: hiss that swells to the align's end (4 s after the order), then the tunnel, then the exit.
        var hiss = Frames(rec, 0.1, Treble);
        double hum = hiss.Median(quietFrom, moduleAt - 0.2);
        double before = hiss.Median(warpAt - 1 + lag, warpAt + 0.8 + lag);
        double peak = hiss.Max(warpAt + 3.2 + lag, warpAt + 5 + lag);
        double exit = hiss.Max(warpAt + 8 + lag, warpAt + 10.5 + lag);
        output.WriteLine($"treble: hum {hum:E2}, before {before:E2}, at the align's end {peak:E2}, exit {exit:E2}");
        Assert.True(peak > 6 * Math.Max(hum, before), "the warp sounds as the align ends");
        Assert.True(exit > 3 * Math.Max(hum, before), "the warp's exit is heard");
    }

    /// <summary>One value per frame of the recording, with the times it covers.</summary>
    private sealed record Track(double[] V, double Frame)
    {
        private IEnumerable<double> Slice(double from, double to)
        {
            for (int i = Math.Max(0, (int)(from / Frame)); i < Math.Min(V.Length, (int)(to / Frame)); i++) yield return V[i];
        }

        public double Median(double from, double to)
        {
            var s = Slice(from, to).Order().ToList();
            return s.Count == 0 ? 0 : s[s.Count / 2];
        }

        public double Max(double from, double to) => Slice(from, to).DefaultIfEmpty(0).Max();

        /// <summary>Times where the value rises above the threshold (after falling well below it).</summary>
        public List<double> Onsets(double from, double to, double threshold)
        {
            var list = new List<double>();
            bool on = false;
            for (int i = Math.Max(0, (int)(from / Frame)); i < Math.Min(V.Length, (int)(to / Frame)); i++)
            {
                if (!on && V[i] > threshold) { list.Add(i * Frame); on = true; }
                else if (on && V[i] < threshold / 4) on = false;
            }
            return list;
        }
    }

    private static Track Frames(float[] s, double seconds, Func<float[], int, int, double> of)
    {
        int n = (int)(seconds * Rate);
        var v = new double[s.Length / n];
        for (int i = 0; i < v.Length; i++) v[i] = of(s, i * n, n);
        return new Track(v, seconds);
    }

    private static double Goertzel(float[] s, int at, int n, double hz)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / Rate), s1 = 0, s2 = 0;
        for (int i = at; i < at + n; i++) { double s0 = s[i] + k * s1 - s2; s2 = s1; s1 = s0; }
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / ((double)n * n);
    }

    /// <summary>Power of the first difference: little for the low hum, much for hiss.</summary>
    private static double Treble(float[] s, int at, int n)
    {
        double e = 0;
        for (int i = at + 1; i < at + n; i++) { double d = s[i] - s[i - 1]; e += d * d; }
        return e / n;
    }
}

using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Galaxy;

/// <summary>
/// The client's whole frame over a crowded system (200 ships, 348 rocks) with the system map shut,
/// against the same frame with the map open on the sample system, on a system of 400 places that
/// share 40 orbits, and with the scanner's 60° cone laid over it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SystemMapBench
{
    private readonly List<(EngineHost Host, ManualClock Clock, string Data)> _hosts = new();
    private EngineHost _shut = null!, _open = null!, _crowded = null!, _beam = null!;
    private Клиент _crowdedClient = null!, _beamClient = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 5, extraShips: 199, extraRocks: 300);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        string text = SnapshotBuilder.Build(world, pid, 0, out _).ToJsonString();
        _shut = Make(text, pid, _ => { });
        _open = Make(text, pid, c => c.картаОткрыта = true);
        // Ten places on each of forty orbits, as a field-heavy system would have; parsed as a snapshot is.
        var crowded = JsonNode.Parse(text)!.AsObject();
        var points = (JsonArray)crowded["overview"]!["points"]!;
        for (int i = 0; i < 400; i++)
        {
            double r = 2000 + 900 * (i % 40), a = i * 0.7;
            points.Add(new JsonObject
            {
                ["name"] = "место " + i, ["category"] = i % 3 == 0 ? "луна" : "аномалия",
                ["x"] = Math.Round(r * Math.Cos(a), 1), ["y"] = Math.Round(r * Math.Sin(a), 1), ["km"] = 1000 + i,
            });
        }
        _crowded = Make(crowded.ToJsonString(), pid, c =>
        {
            c.картаОткрыта = true;
            _crowdedClient = c;
        });
        _beam = Make(text, pid, c =>
        {
            c.картаОткрыта = true;
            (c.dscanBeam, c.dscanAngle, c.dscanAu) = (true, 60, 0.0002f);
            _beamClient = c;
        });
    }

    // A backend that draws nothing but does the GUI's work, so the frame is the client's and not a recorder's.
    private EngineHost Make(string snapshot, string pid, Action<Клиент> set)
    {
        string data = Path.Combine(Path.GetTempPath(), "orvantis-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var backend = new NullBackend(1600, 1000);
        var host = new EngineHost(backend, clock, new AppInfo(["-pid=" + pid, "-key=k"], data)) { TargetFrameRate = 0 };
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        client.срез = JsonNode.Parse(snapshot)!.AsObject();
        set(client);
        backend.Inject(new Orvantis.Engine.Input.InputEvent(Orvantis.Engine.Input.InputEventKind.MouseMove, new(1200, 300)));
        _hosts.Add((host, clock, data));
        for (int i = 0; i < 3; i++) Frame(host);
        return host;
    }

    private void Frame(EngineHost host)
    {
        foreach (var h in _hosts)
            if (h.Host == host) h.Clock.Advance(1.0 / 60);
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (host, _, data) in _hosts)
        {
            host.Shutdown();
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    [Benchmark(Baseline = true)]
    public void FrameMapShut() => Frame(_shut);

    [Benchmark]
    public void FrameMapOpen() => Frame(_open);

    [Benchmark]
    public void FrameMapOpenFourHundredPlaces() => Frame(_crowded);

    [Benchmark]
    public void FrameMapOpenWithTheBeam() => Frame(_beam);

    /// <summary>The line pass alone (outside a GUI pass, so nothing is drawn): 40 orbits of 96 segments kept from 400 places.</summary>
    [Benchmark]
    public int OrbitLinesFourHundredPlaces()
    {
        var c = _crowdedClient;
        var points = (JsonArray)c.срез!["overview"]!["points"]!;
        c.ЛинииКарты(c.ЦентрКарты, c.МасштабКарты(points), points);
        return c.матЛиний!.отрезки.Count;
    }

    /// <summary>The cone alone: 20 fill triangles, a dashed arc, two edges and the heading from the pointer.</summary>
    [Benchmark]
    public int BeamLinesAlone()
    {
        var c = _beamClient;
        var lines = c.МатериалЛиний();
        lines.Begin(c.ЭкранВ);
        c.DscanBeamLines(800, 500, 0.01f);
        return lines.отрезки.Count;
    }
}

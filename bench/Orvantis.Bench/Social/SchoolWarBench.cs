/*
 * Setup puts a client on an engine host with a null backend and a hand-moved clock, gives it the
 * galaxy and the war, and registers one star map as its warMap. Both benchmarks draw into that
 * same map: GalaxyAlone brackets the galaxy renderer with Begin and End itself, while
 * SchoolWarDraw leaves the whole drawing to the client. Neither runs a host frame, so the drawing
 * call is what gets timed.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Social;

/// <summary>
/// One drawing of the war map (the stand-in's war of thirty systems, its takeover pulses included)
/// over a galaxy of 300 systems, against the galaxy renderer alone on the same map and view. The war
/// map draws itself every frame while a pulse shows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SchoolWarBench
{
    private EngineHost _host = null!;
    private ManualClock _clock = null!;
    private Клиент _client = null!;
    private UiStarMap _map = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "orvantis-bench-" + Guid.NewGuid().ToString("N"));
        _clock = new ManualClock();
        var backend = new NullBackend(1600, 1000);
        _host = new EngineHost(backend, _clock, new AppInfo(["-pid=1", "-key=k"], _data)) { TargetFrameRate = 0 };
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _client.UiInit();

        // The stand-in's galaxy grown to 300 systems with filler systems, gated in a chain.
        var galaxy = Orvantis.StandIn.World.Galaxy.Build();
        var systems = (JsonObject)galaxy["systems"]!;
        // The fixed seed puts the filler systems in the same places on each run, which keeps
        // results comparable.
        var rnd = new Random(300);
        string? last = null;
        // Counting from the systems already there brings the total to 300 whatever the built
        // galaxy holds: with 40 of them, the loop would add Ф-40 to Ф-299.
        for (int i = systems.Count; i < 300; i++)
        {
            string name = "Ф-" + i;
            var gates = new JsonArray();
            // Each filler names only the one before it, and the first names none, so the chain has
            // no gate to the built galaxy.
            if (last != null) gates.Add(last);
            systems[name] = new JsonObject
            {
                ["x"] = Math.Round(rnd.NextDouble() * 1100 - 550, 1), ["y"] = Math.Round(rnd.NextDouble() * 1100 - 550, 1),
                ["region"] = "Окраина", ["constellation"] = "Пустошь", ["zone"] = "глубина", ["station"] = i % 4 == 0, ["gates"] = gates,
            };
            last = name;
        }
        _client.галКарта = galaxy;
        _client.warData = SchoolWar.Build();

        var e = new UiElement("war map", _client.uiCanvas)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1), SizeDelta = new Vector2(1000, 640),
        };
        _map = e.AddComponent<UiStarMap>();
        _map.font = _client.uiFont;
        _client.warMap = _map;
        Frame();
        _client.SchoolWarDraw();
        // A draw that missed systems or showed no pulse would give a flattering time, so Setup
        // fails instead.
        if (_client.warPoints.Count != 300 || !_map.animate) throw new InvalidOperationException("the war did not draw with its pulses");
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int GalaxyAlone()
    {
        // The view comes from SchoolWarView, as for the war map, so the gap between the two
        // results is what the war adds.
        _map.Begin();
        var points = _client.GalaxyDraw(_map, _client.SchoolWarView(), out _);
        _map.End();
        return points.Count;
    }

    [Benchmark]
    public int SchoolWarDraw()
    {
        _client.SchoolWarDraw();
        return _map.prims.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host stops before its data folder is deleted. A folder that still can't be removed
        // because of an IOException is left behind without failing the run.
        _host.Shutdown();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}

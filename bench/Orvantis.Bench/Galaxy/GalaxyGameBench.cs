/*
 * Compares three depths of galaxy drawing on one prepared client: the bare renderer, the window's
 * own drawing, and a complete engine frame. Setup builds a snapshot by hand, adds the galaxy
 * model, opens the window and runs frames until its map exists. The first two benchmarks draw
 * straight into that map and leave the clock alone; only the third goes through Frame, which
 * advances the manual clock before running the engine.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.World;
using StandInGalaxy = Orvantis.StandIn.World.Galaxy;

namespace Orvantis.Bench.Galaxy;

/// <summary>
/// One animated frame of the galaxy window on the stand-in's galaxy (110 systems): the renderer
/// alone into the window's map, against the window's own drawing with the card, the legend and the
/// three overlays (a route of a dozen jumps with three waypoints, the drive's ring and reach with
/// four fields, fleet badges in two systems), and against the client's whole frame with the window shown.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GalaxyGameBench
{
    private EngineHost _host = null!;
    private ManualClock _clock = null!;
    private Клиент _client = null!;
    private string _data = null!;
    private GalaxyView _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var model = StandInGalaxy.Build();
        var world = SampleSystem.Build(seed: 5);
        var route = world.PlanRoute("никто", "Церира")!;
        // Waypoints are picked from the route itself: after skipping three entries, every fourth
        // is kept, so indices 3, 7 and 11 are taken if the route is long enough. Of the seven
        // fleet members, number 4 is in Сельмар and the other six are in Ардена, which gives two
        // systems to badge.
        var snapshot = new JsonObject
        {
            ["pilot"] = new JsonObject
            {
                ["system"] = "Ардена",
                ["autopilot"] = new JsonObject
                {
                    ["on"] = false, ["to"] = "Церира",
                    ["route"] = new JsonArray(route.Select(s => (JsonNode)s).ToArray()),
                    ["waypoints"] = new JsonArray(route.Skip(3).Where((_, i) => i % 4 == 0).Take(3).Select(s => (JsonNode)s).ToArray()),
                },
            },
            ["scene"] = new JsonObject { ["fighters"] = new JsonArray() },
            ["overview"] = new JsonObject { ["system"] = "Ардена", ["points"] = new JsonArray() },
            ["jump"] = JsonNode.Parse("""
                {"fields": [
                  {"system": "Сельмар", "name": "Искра", "kind": "standard", "in_range": true, "map_word": "поле флота"},
                  {"system": "Эрион", "name": "Вал", "kind": "covert", "in_range": false, "map_word": "поле флота"},
                  {"system": "Ярион", "name": "Тарс", "kind": "standard", "in_range": true, "map_word": "маяк флота"},
                  {"system": "Ардена", "name": "Тень", "kind": "covert", "in_range": true, "map_word": "поле флота"}]}
                """),
            ["fleet"] = new JsonObject
            {
                ["role"] = "fleet_commander",
                ["members"] = new JsonArray(Enumerable.Range(0, 7).Select(i => (JsonNode)new JsonObject
                    { ["pid"] = "p" + i, ["system"] = i == 4 ? "Сельмар" : "Ардена" }).ToArray()),
            },
        };
        // The call receives the snapshot's own jump object, with its four fields already in place,
        // before the client is given the snapshot.
        GameWorld.JumpDriveInto((JsonObject)snapshot["jump"]!);

        // A fresh GUID gives each setup its own data folder, so no run starts from settings
        // another one saved.
        _data = Path.Combine(Path.GetTempPath(), "orvantis-bench-" + Guid.NewGuid().ToString("N"));
        _clock = new ManualClock();
        var backend = new NullBackend(1600, 1000);
        _host = new EngineHost(backend, _clock, new AppInfo(["-pid=500100", "-key=k"], _data)) { TargetFrameRate = 0 };
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _client.срез = snapshot;
        _client.галКарта = model;
        _client.картаОткрыта = _client.галактика = true;
        // The pointer over Ардена: its card is drawn too.
        backend.Inject(new Orvantis.Engine.Input.InputEvent(Orvantis.Engine.Input.InputEventKind.MouseMove, new(900, 300)));
        for (int i = 0; i < 5; i++) Frame();
        // This also guards the benchmarks below, which use the map without a null check.
        if (_client.galaxyGameMap is not { animate: true }) throw new InvalidOperationException("the galaxy window is not animating");
        // Only the current system is set here, so the renderer alone is timed without the window's
        // route or fleet data.
        _plain = new GalaxyView { current = "Ардена" };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        // The folder goes after the host has shut down. An IOException, such as from a file still
        // held open, leaves the folder behind without failing the run; other exceptions still
        // surface.
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    private void Frame()
    {
        // Time moves by exactly a sixtieth of a second per frame, however long the frame really
        // takes, so the animation advances equally in every call.
        _clock.Advance(1.0 / 60);
        _host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int GalaxyDrawAlone()
    {
        var map = _client.galaxyGameMap!;
        map.Begin();
        int n = _client.GalaxyDraw(map, _plain, out _).Count;
        map.End();
        return n;
    }

    [Benchmark]
    public int GalaxyGameDrawWithOverlays()
    {
        _client.GalaxyGameDraw();
        return _client.galaxyGameMap!.prims.Count;
    }

    [Benchmark]
    public void FrameWithTheGalaxyShown() => Frame();
}

using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Client;

/// <summary>
/// What the dressing calls cost each frame once the looks are in place: 200 ships (the look key of each, with
/// its modules and parts, compared) and 300 rocks (the portions compared), as the scene calls them; against
/// setting the thrust of the same 200 ship looks directly, the least a dressed ship's frame can cost.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LooksDressBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private readonly List<(ГоКорабль ship, string hull, JsonObject look)> _ships = [];
    private readonly List<ГоКамень> _rocks = [];

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 5, extraShips: 199, extraRocks: 300);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        var snapshot = JsonNode.Parse(SnapshotBuilder.Build(world, pid, 0, out _).ToJsonString())!.AsObject();
        _host = new HeadlessHost();
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _host.Frames(1);
        _client.looksModules = true;
        SceneWorld scene = _client.сцена;
        foreach (var f in snapshot["scene"]!["fighters"]!.AsArray())
        {
            var go = scene.Create("к");
            var к = new ГоКорабль { го = go, тело = scene.Create("тело", go).Add<SpriteRenderer>() };
            // The stand-in sends no looks: each ship gets four modules and its parts, as received (parsed text).
            var look = JsonNode.Parse("""{"modules":[{"kind":"autocannon","style":"Кордонская","size":"средний"},{"kind":"pulse_laser","style":"Кордонская","size":"малый"},{"kind":"mining_laser","style":"Террианская","size":"средний"},{"kind":"afterburner","style":"","size":"крупный"}],"record":{"subsystems":{"core":"a","defense":"b","offense":"c","move":"d"}}}""")!.AsObject();
            к.look = scene.Create("look", go);
            к.look.Add<LooksShip>();
            к.lookModules = _client.ShipLookKey(look);
            _ships.Add((к, f!["hull"]?.ToString() ?? "", look));
        }
        for (int i = 0; i < 300; i++)
        {
            var go = scene.Create("камень");
            var г = new ГоКамень { го = go, р = go.Add<SpriteRenderer>(), id = i, lookLeft = 20 };
            г.look = scene.Create("look", go);
            г.look.Add<LooksRock>();
            _rocks.Add(г);
        }
        Console.WriteLine($"// ships: {_ships.Count}, rocks: {_rocks.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "set the thrust of 200 ship looks")]
    public void ThrustOnly()
    {
        foreach (var (ship, _, _) in _ships) ship.look!.Get<LooksShip>()!.thrust = 0.5f;
    }

    [Benchmark(Description = "dress 200 ships whose looks are in place")]
    public void Ships()
    {
        foreach (var (ship, hull, look) in _ships) _client.LooksDress(ship, hull, look, 0.5f);
    }

    [Benchmark(Description = "dress 300 rocks whose looks are in place")]
    public void Rocks()
    {
        foreach (var г in _rocks) _client.LooksDressRock(г, "Железная руда", г.id, 0.5f);
    }
}

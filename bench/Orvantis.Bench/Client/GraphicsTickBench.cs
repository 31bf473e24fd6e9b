using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Client;

/// <summary>
/// The graphics tick as each frame pays it: with the battery saver on, a still player among 200
/// still ships (every one looked at), against the same tick over a snapshot with no ships; and the
/// re-application that comes every 2 s.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GraphicsTickBench
{
    private HeadlessHost _host = null!, _emptyHost = null!;
    private Клиент _client = null!, _empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 5, extraShips: 199, extraRocks: 300);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        var crowded = SnapshotBuilder.Build(world, pid, 0, out _);
        // Nobody moving, so the saver reads every ship of the scene each frame.
        foreach (var s in crowded["scene"]!["fighters"]!.AsArray()) s!["speed_now"] = 0;
        _host = new HeadlessHost();
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _host.Engine.Prefs.SetInt(Клиент.PREF_GFX_BATTERY, 1);
        // As received: values backed by the parsed text, not by C# numbers.
        _client.срез = JsonNode.Parse(crowded.ToJsonString())!.AsObject();
        _host.Frames(2);
        // The drawn ships as the ship drawing keeps them, every one still: the saver reads them all.
        foreach (var f in _client.срез["scene"]!["fighters"]!.AsArray())
            _client.корабли.TryAdd(f!["key"]!.ToString(), new ГоКорабль { скорость = 0 });
        Console.WriteLine($"// ships: {_client.корабли.Count}");

        _emptyHost = new HeadlessHost();
        _empty = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _emptyHost.Add(_empty);
        _emptyHost.Engine.Prefs.SetInt(Клиент.PREF_GFX_BATTERY, 1);
        _empty.срез = JsonNode.Parse("""{"scene": {"fighters": []}, "pilot": {}}""")!.AsObject();
        _emptyHost.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _emptyHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void TickOverEmptySnapshot() => _empty.GraphicsTick();

    [Benchmark]
    public void TickStillOverCrowdedSnapshot() => _client.GraphicsTick();

    [Benchmark]
    public void Apply() => _client.GraphicsApply();
}

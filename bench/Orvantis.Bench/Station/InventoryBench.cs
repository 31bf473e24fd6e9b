using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Station;

/// <summary>
/// What the inventory costs over the stand-in's snapshot of the docked demo pilot: the change print
/// that the tutorial's loop makes twice a second, against the bare compact text of the pilot object
/// (the baseline), and the whole model a render builds (every place with its count, the store's rows
/// with every catalogue kind, as with "в наличии" off).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InventoryBench
{
    private readonly Клиент _client = new() { kinds = Catalogue.Build(), invStock = false };
    private JsonObject _pilot = null!;

    [GlobalSetup]
    public void Setup()
    {
        var w = SampleSystem.Build();
        w.Join("p1", "Пилот", "Кордонская");
        w.DockPilot("p1");
        _client.срез = SnapshotBuilder.Build(w, "p1", 0, out _);
        _pilot = (JsonObject)_client.срез["pilot"]!;
    }

    [Benchmark(Baseline = true)]
    public int PilotText() => _pilot.ToJsonString().Length;

    [Benchmark]
    public int Print() => _client.InventoryPrint().Length;

    [Benchmark]
    public int Model()
    {
        int n = 0;
        var nodes = _client.InvNodes();
        foreach (var node in nodes) n += _client.InvCount(node);
        return n + _client.InvRows(nodes[0]).Count;
    }
}

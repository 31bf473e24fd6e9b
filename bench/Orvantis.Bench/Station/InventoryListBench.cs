using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Station;

/// <summary>
/// The inventory window's render and frame over the stand-in's station store docked at, holding
/// 1,000 rows, against the same over a store of 40 (the baseline): both draw one page of rows, so
/// what the long store adds is its model and the sort by cached collation keys.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InventoryListBench
{
    private HeadlessHost _small = null!, _large = null!;
    private Клиент _smallClient = null!, _largeClient = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_small, _smallClient) = Make(40);
        (_large, _largeClient) = Make(1000);
    }

    private static (HeadlessHost, Клиент) Make(int rows)
    {
        var world = DockedInventory.World();
        var probe = new Клиент { kinds = Catalogue.Build(), срез = DockedInventory.Snapshot(world) };
        int have = probe.InvRows(probe.InvNodes()[0]).Count;
        world.FillStore(DockedInventory.Pid, rows - have);
        var (host, client) = DockedInventory.Client(DockedInventory.Snapshot(world), "hangar");
        if (client.invListRows.Count != rows) throw new InvalidOperationException($"{client.invListRows.Count} rows, not {rows}");
        return (host, client);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _small.Dispose();
        _large.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Render40()
    {
        _smallClient.InventoryRender();
        _small.Frames(1);
    }

    [Benchmark]
    public void Render1000()
    {
        _largeClient.InventoryRender();
        _large.Frames(1);
    }
}

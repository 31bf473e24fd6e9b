using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Station;

/// <summary>
/// The inventory's right pane docked at the stand-in's station, on the hold: the list redrawn alone
/// (what a keystroke in the search does; the baseline), the whole window with the pane above the
/// list (header, blueprints, tank, fill bar, tools, heads), the list with a row's action box open,
/// and building one store row's actions without drawing them.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InventoryPaneBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private Клиент.InvRow _storeRow = null!;
    private Клиент.InvNode _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _client) = DockedInventory.Client(DockedInventory.Snapshot(DockedInventory.World()), "hangar");
        _store = _client.invShown!;
        _storeRow = _client.invShownRows.First(r => r.name == "Железо");
        _client.InvGo("hold");
        _host.Frames(3);
        if (_client.invListRows.Count == 0) throw new InvalidOperationException("an empty hold");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void ListAlone()
    {
        _client.invRowOpen = "";
        _client.InvRowsRender();
        _host.Frames(1);
    }

    [Benchmark]
    public void WholePane()
    {
        _client.invRowOpen = "";
        _client.InventoryRender();
        _host.Frames(1);
    }

    [Benchmark]
    public void ListWithABox()
    {
        _client.invRowOpen = _client.invListRows[0].id;
        _client.InvRowsRender();
        _host.Frames(1);
    }

    [Benchmark]
    public int StoreRowActions() => _client.InvActions(_storeRow, _store).Count;
}

using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Economy;

/// <summary>A docked pilot with credits, three schools' points, a full feed and an open trade.</summary>
internal static class DeskSample
{
    public static (HeadlessHost, Клиент) Client()
    {
        var (host, client) = BenchClient.Make();
        client.kinds = Catalogue.Build();
        var feed = new JsonArray();
        for (int i = 0; i < 40; i++) feed.Add(new JsonObject { ["text"] = i % 2 == 0 ? "сделка №" + i + ": +1 200 кр." : "прыжок в систему " + i, ["at"] = i });
        client.срез = new JsonObject
        {
            ["scene"] = new JsonObject { ["fighters"] = new JsonArray() },
            ["pilot"] = new JsonObject
            {
                ["docked"] = true, ["name"] = "Бенч", ["kvd"] = 1_234_567.5,
                ["points"] = new JsonObject { ["Кордонская"] = 40, ["Террианская"] = 125.5, ["Разломская"] = 7 },
            },
            ["feed"] = feed,
            ["trade"] = JsonNode.Parse("""
                {"id": 701, "with_name": "Сапсан", "station": "Ардена II — Верфь", "change": "Сапсан положил «Медь» 50",
                 "mine": {"rows": [{"kind": "item", "what": "Железо", "name": "Железо", "qty": 100},
                                   {"kind": "module", "what": "Форсажная камера", "name": "Форсажная камера", "qty": 1, "broken": true},
                                   {"kind": "ship", "what": "5101", "name": "Сокол", "qty": 1, "small": "модулей: 2"}], "credits": 1500},
                 "theirs": {"rows": [{"kind": "item", "what": "Медь", "name": "Медь", "qty": 50}], "credits": 0},
                 "accepted": {"me": false, "them": true}}
                """),
        };
        client.ShowUiWindow("wallet", true);
        client.TradePass();
        host.Frames(2);
        return (host, client);
    }
}

/// <summary>
/// The tutorial loop's twice-a-second wallet check with nothing changed (the signature alone),
/// against rebuilding the window at every check; each with the frame that follows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WalletRefreshBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;

    [GlobalSetup]
    public void Setup() => (_host, _client) = DeskSample.Client();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void RenderEveryCheck()
    {
        _client.WalletRender();
        _host.Frames(1);
    }

    [Benchmark]
    public void RefreshUnchanged()
    {
        _client.WalletRefresh();
        _host.Frames(1);
    }
}

/// <summary>
/// A pass of the trade watch (four a second) over an unchanged snapshot, against rebuilding the trade
/// window at every pass; each with the frame that follows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TradeWatchBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;

    [GlobalSetup]
    public void Setup() => (_host, _client) = DeskSample.Client();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void RenderEveryPass()
    {
        _client.TradeRender();
        _host.Frames(1);
    }

    [Benchmark]
    public void PassUnchanged()
    {
        _client.TradePass();
        _host.Frames(1);
    }
}

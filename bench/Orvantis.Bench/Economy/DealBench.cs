using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Economy;

/// <summary>
/// A keystroke in the buy window's price field: the recount alone (the warning line and a new
/// quote ticket), against rebuilding the whole window as a change of term does; each with the
/// frame that follows. The buy options are unfolded, so the rebuild draws the terms and ranges.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DealRecountBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _client) = BenchClient.Make();
        _client.marketItem = "Железо";
        _client.marketData = JsonNode.Parse("""
            {"ok": true, "avg": 59.4, "warn_share": 0.25, "store": {"Железо": 3400},
             "term_days": [0, 1, 3, 7, 14, 30, 90], "ranges": ["станция", "система", 1, 5, 10, "регион"],
             "sellers": [{"order_no": 10001, "price": 62.4, "qty": 12, "station": "Ардена II — Верфь Кордона"}],
             "buyers": [{"order_no": 10004, "price": 55.2, "qty": 25, "covers": true}]}
            """)!.AsObject();
        _client.dealKind = "buy";
        _client.dealItem = "Железо";
        _client.dealBest = _client.marketData["sellers"]![0]!.AsObject();
        _client.dealQty = "5";
        _client.dealAdvanced = true;
        _client.dealTerm = 30;
        _client.DealRender();
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void RenderEveryEdit()
    {
        _client.dealPrice = (60 + _n++ % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _client.BuyRender();
        _host.Frames(1);
    }

    [Benchmark]
    public void RecountEdit()
    {
        _client.dealPrice = (60 + _n++ % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _client.BuyRecount();
        _host.Frames(1);
    }
}

using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Economy;

/// <summary>
/// The client's whole frame with the market window open on the price history of the stand-in's
/// "Железо" (90 days charted over a table of 120), against the same frame with the window closed;
/// and the render that builds that view.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MarketChartBench
{
    private HeadlessHost _open = null!, _closed = null!;
    private Клиент _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build();
        world.Join("7", "Бенч", "Кордонская");
        world.DockPilot("7");
        JsonObject answer;
        lock (world.Gate) answer = Market.Answer(world, "7", "Железо");
        (_open, _client) = Make(answer, true);
        (_closed, _) = Make(answer, false);
    }

    private static (HeadlessHost, Клиент) Make(JsonObject answer, bool open)
    {
        var (host, client) = BenchClient.Make();
        client.kinds = new JsonObject();
        client.UiShow("market", open);
        client.marketData = (JsonObject)answer.DeepClone();
        client.marketItem = "Железо";
        client.marketSub = "history";
        client.MarketRender();
        host.Frames(3);
        return (host, client);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _open.Dispose();
        _closed.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ClosedWindowFrame() => _closed.Frames(1);

    [Benchmark]
    public void ChartShownFrame() => _open.Frames(1);

    [Benchmark]
    public void ChartRenderAndFrame()
    {
        _client.MarketRender();
        _open.Frames(1);
    }
}

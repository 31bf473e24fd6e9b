using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Flight;

/// <summary>
/// The fighter and tactical-mode rows over the stand-in's carrier (four tubes, a squadron in space,
/// three modes): the steady refresh on an unchanged snapshot as the baseline; a new snapshot that
/// repeats the same bay (the signature is worked out and compared, nothing is rebuilt); and a
/// snapshot after which the fighter row is rebuilt whole.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FighterBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private JsonObject _a = null!, _b = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 5);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        world.MakeCarrier(pid);
        string text = SnapshotBuilder.Build(world, pid, 0, out _).ToJsonString();
        _a = JsonNode.Parse(text)!.AsObject();
        _b = JsonNode.Parse(text)!.AsObject();
        _host = new HeadlessHost(1280, 720, args: ["-pid=" + pid, "-key=k"]);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _client.срез = _a;
        _host.Frames(3);
        if (_client.fighterRow == null || _client.tmodeButtons.Count != 3) throw new InvalidOperationException("no carrier rows");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void Steady() => _client.HudOverUpdate();

    [Benchmark]
    public void SameBayNewSnapshot()
    {
        _client.срез = (_flip = !_flip) ? _b : _a;
        _client.HudOverUpdate();
    }

    [Benchmark]
    public void Rebuild()
    {
        _client.fighterRowSig = "";
        _client.HudOverUpdate();
    }
}

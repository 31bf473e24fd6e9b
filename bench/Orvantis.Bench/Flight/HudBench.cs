using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Flight;

/// <summary>
/// The HUD's refresh in space with the stand-in pilot's full racks (guns grouped, miners, booster,
/// plate, afterburner, empty places) on an unchanged snapshot, against the same frame with the rack
/// signature cleared, so the module buttons are built anew; the steady refresh alone as the baseline.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HudBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 5);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        string text = SnapshotBuilder.Build(world, pid, 0, out _).ToJsonString();
        _host = new HeadlessHost(1280, 720, args: ["-pid=" + pid, "-key=k"]);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _client.срез = JsonNode.Parse(text)!.AsObject();
        _host.Frames(3);
        if (_client.hudModuleList.Count < 6) throw new InvalidOperationException("the racks are not full");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void HudUpdateSteady() => _client.HudUpdate();

    [Benchmark]
    public void FrameSteady() => _host.Frames(1);

    [Benchmark]
    public void FrameRebuild()
    {
        _client.hudModulesSig = "";
        _host.Frames(1);
    }
}

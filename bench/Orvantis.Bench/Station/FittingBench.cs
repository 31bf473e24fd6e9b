using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Station;

/// <summary>
/// The fitting window's poll over the stand-in's fit of the docked demo pilot: a render that finds the
/// same answer (the signature alone) against the bare compact text of that answer (the baseline), and a
/// full rebuild of the field, the figures and the drones with the frame that lays it out.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FittingBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build();
        world.Join("7", "Бенч", "Кордонская");
        world.DockPilot("7");
        _host = new HeadlessHost(1280, 800, args: ["-pid=7", "-key=k"]);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _host.Frames(1);
        lock (world.Gate)
        {
            var me = world.Ships.First(s => s.Key == "7");
            _client.fitData = FitFigures.Answer(world, me, new System.Text.Json.Nodes.JsonObject());
        }
        _client.clientRules = new() { ["fitting"] = ClientRules.Fitting() };
        _client.UiInit();
        _client.UiWindowsMake();
        _client.UiShow("fitting", true);
        _client.FittingRender();
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int AnswerText() => _client.fitData!.ToJsonString().Length;

    [Benchmark]
    public int SamePoll()
    {
        _client.FittingRender();
        return _client.fitShown.Length;
    }

    [Benchmark]
    public int Rebuild()
    {
        _client.fitShown = "";
        _client.FittingRender();
        _host.Frames(1);
        return _client.fitShown.Length;
    }
}

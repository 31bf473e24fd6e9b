using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Flight;

/// <summary>
/// A whole client frame in space with the probe scanner open over the stand-in's signatures (probes
/// out, an analysis running), with the bookmarks (forty, half in another system) and the autopilot
/// (a twelve-system route) open beside it; the same frame with the three windows shut is the baseline.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TravelWindowsBench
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
        var scan = world.ScanOf(pid);
        scan.Out = GameWorld.ProbeKinds[0];
        (scan.OutCount, scan.Formation, scan.Radius, scan.LiveUntil, scan.ScanUntil) = (8, "точечная", 8, world.Now + 3600, world.Now + 10);
        string probes = world.ScanAnswer(pid).ToJsonString();

        _host = new HeadlessHost(1280, 720, args: ["-pid=" + pid, "-key=k"]);
        // No server answers: the windows keep what the bench gives them.
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _client.срез = JsonNode.Parse(text)!.AsObject();
        _client.пробы = JsonNode.Parse(probes)!.AsObject();
        var marks = new JsonArray();
        for (int i = 0; i < 40; i++)
            marks.Add(new JsonObject { ["name"] = "точка " + i, ["system"] = i % 2 == 0 ? "Ардена" : "Сельмар", ["x"] = i * 100, ["y"] = 0 });
        _client.закладки = marks;
        _client.апМаршрут = new JsonArray(Enumerable.Range(0, 12).Select(i => (JsonNode)("Система " + i)).ToArray());
        _client.апЗоны = new JsonArray(Enumerable.Range(0, 12).Select(i => (JsonNode)(i < 4 ? "сейф" : i < 8 ? "погран" : "глубина")).ToArray());
        _client.пробыСледующий = _client.закладкиСледующий = _client.routeNext = _client.апПоискСледующий = float.MaxValue;
        _host.Frames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Show(bool scanner, bool others)
    {
        if (!_client.окна.ContainsKey("пробы")) _host.Frames(1);
        _client.окна["пробы"].открыто = scanner;
        _client.окна["закладки"].открыто = others;
        _client.окна["автопилот"].открыто = others;
        foreach (var key in new[] { "пробы", "закладки", "автопилот" }) _client.окна[key].свёрнуто = false;
    }

    [Benchmark(Baseline = true)]
    public void FrameWindowsShut()
    {
        Show(false, false);
        _host.Frames(1);
    }

    [Benchmark]
    public void FrameScannerOpen()
    {
        Show(true, false);
        _host.Frames(1);
    }

    [Benchmark]
    public void FrameAllThreeOpen()
    {
        Show(true, true);
        _host.Frames(1);
    }
}

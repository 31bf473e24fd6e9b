using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Flight;

/// <summary>
/// The client's whole frame over a crowded system (200 ships, 348 rocks) with the space context
/// menu shut, the clicks step running idle, against the same frame with a ship's menu open and its
/// orbit distances shown; resolving the last wing drone's key against a bare walk of the ships;
/// and the clicks step when nothing is pressed.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SpaceMenuBench
{
    private HeadlessHost _shut = null!, _open = null!;
    private Клиент _client = null!, _idle = null!;
    private string _lastDrone = "", _ship = "";

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 5, extraShips: 199, extraRocks: 300);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        string text = SnapshotBuilder.Build(world, pid, 0, out _).ToJsonString();
        (_shut, _idle) = Make(text, pid);
        (_open, _client) = Make(text, pid);
        foreach (var f in _client.срез!["scene"]!["fighters"]!.AsArray())
        {
            string key = f!["key"]!.ToString();
            if (key != pid && _ship == "") _ship = key;
            if (f["wing"]?["drones"] is JsonArray d && d.Count > 0) _lastDrone = d[^1]!["key"]!.ToString();
        }
        _open.MoveMouse(300, 200);
        _open.Frames(1);
        _client.ОткрытьМеню(_ship);
        _open.Frames(1);
        // The pointer on the orbit row keeps the distance box open.
        var box = _client.менюРамка;
        _open.MoveMouse(box.X + 20, box.Y + 28 + 24 * 3 + 10);
        _open.Frames(2);
        if (_client.менюВетка != "орбита") throw new InvalidOperationException("the orbit distances are not shown");
    }

    private static (HeadlessHost, Клиент) Make(string snapshot, string pid)
    {
        var host = new HeadlessHost(1600, 1000, args: ["-pid=" + pid, "-key=k"]);
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        // As received: values backed by the parsed text, not by C# numbers.
        client.срез = JsonNode.Parse(snapshot)!.AsObject();
        host.Frames(2);
        return (host, client);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shut.Dispose();
        _open.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameMenuShut() => _shut.Frames(1);

    [Benchmark]
    public void FrameMenuOpenWithDistances() => _open.Frames(1);

    [Benchmark]
    public int WalkShips()
    {
        int n = 0;
        foreach (var f in (JsonArray)_client.срез!["scene"]!["fighters"]!)
            if (f is JsonObject o && o["key"] is JsonValue) n++;
        return n;
    }

    [Benchmark]
    public bool FindLastWingDrone() => _client.НайтиОбъект(_lastDrone) != null;

    /// <summary>The clicks step with no press, a wreck selected: the selection is checked against what stands at its index.</summary>
    [Benchmark]
    public void ClicksIdleWithAWreckSelected()
    {
        _idle.выбор = "обломки1";
        _idle.Клики();
    }
}

using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Client;

/// <summary>
/// Merging one stream message of about 100 KB (with "kept" names and the rules carried over)
/// against a bare parse of the same text, which is the floor.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StreamTakeBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private StreamLink _link = null!;
    private string _message = "";

    [GlobalSetup]
    public void Setup()
    {
        var world = SampleSystem.Build(seed: 3, extraShips: 40, extraRocks: 110);
        const string pid = "500100";
        world.Join(pid, "Ястреб", "Кордонская");
        for (int i = 0; i < 20; i++) world.Step(0.25);
        var full = SnapshotBuilder.Build(world, pid, 0, out _);
        var message = (JsonObject)full.DeepClone();
        message.Remove("rules");
        message.Remove("pilot");
        message.Remove("ship");
        message["kept"] = new JsonArray("pilot", "ship", "никогда");
        _message = message.ToJsonString(Json.Compact);
        Console.WriteLine($"// stream message: {Encoding.UTF8.GetByteCount(_message)} bytes");

        _host = new HeadlessHost(args: ["-pid=" + pid, "-key=k"]);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        _link = new StreamLink();
        typeof(Клиент).GetField("_stream", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(_client, _link);
        _client.СрезИзПотока((JsonObject)full.DeepClone());
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "bare JSON parse of the message")]
    public JsonNode? Parse() => JsonNode.Parse(_message);

    [Benchmark(Description = "the client's parse, repeated names refused")]
    public JsonNode? ClientParse() => JsonText.Parse(_message);

    // The worker's parse and the frame's merge together: the parse no longer runs in the frame, but
    // it is still the client's work for each message.
    [Benchmark(Description = "StreamTake of the message, parsed as the worker does")]
    public int Take()
    {
        _link.In.Enqueue(StreamMessage.Read(_message));
        _client.StreamTake();
        return _client.срезN;
    }
}

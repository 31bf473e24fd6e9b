/*
 * Times the overview's tick on a headless client fed with generated JSON instead of a server's
 * snapshot. Setup parses one text into 32 separate trees, shows the first and builds the windows,
 * and the three benchmarks then call the same tick from different starting states. They share one
 * client, so the snapshot and layout left by one call are what the next call starts from.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Flight;

/// <summary>
/// The overview's tick over 200 objects around the ship on the "всё" tab with every column shown:
/// nothing changed since the last tick (the baseline), a new snapshot with the same values (each
/// row compares its signature and writes nothing), and a layout change that rebuilds the rows in view.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class OverviewBench
{
    private const int Rows = 200, Snapshots = 32;
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private readonly JsonObject[] _same = new JsonObject[Snapshots];
    private int _next;

    private static string Sky()
    {
        // Numbers are written in the invariant culture because a decimal comma, as in 1037,5 for
        // the second place, would break the JSON. The remainders mix the rows: object 0 is a
        // hostile guard that targets the pilot, while object 1 is none of these.
        var b = new StringBuilder("{\"pilot\":{\"docked\":false,\"surface\":\"\"},\"overview\":{\"system\":\"Ардена\",\"points\":[");
        for (int i = 0; i < 20; i++)
            b.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"name\":\"Место {i}\",\"category\":\"{(i % 3 == 0 ? "станция" : i % 3 == 1 ? "планета" : "пояс")}\",\"km\":{1000 + i * 37.5}}}");
        b.Append("]},\"around\":[");
        string[] cats = ["корабль", "корабль", "дрон", "камень", "обломки"];
        for (int i = 0; i < Rows; i++)
            b.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{\"key\":\"о{i}\",\"name\":\"Объект {i}\",\"category\":\"{cats[i % 5]}\",\"what\":\"вид {i % 7}\",\"side\":\"{(i % 11 == 0 ? "страж Кордонской" : "игрок")}\",\"hostile\":{(i % 13 == 0 ? "true" : "false")},\"criminal\":{(i % 17 == 0 ? "true" : "false")},\"targets_me\":{(i % 19 == 0 ? "true" : "false")},\"km\":{i * 0.73 % 150},\"speed\":{i * 3.1 % 400},\"radial\":{i % 50 - 25},\"angular\":{i * 0.001},\"signature\":{40 + i % 5}}}");
        b.Append("],\"scene\":{\"fighters\":[{\"key\":\"7\",\"x\":0,\"y\":0,\"locks\":{\"о3\":1,\"о8\":0.5}}]}}");
        return b.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        string sky = Sky();
        // Each parse gives its own node tree, so the snapshots hold equal values but share no
        // objects.
        for (int i = 0; i < Snapshots; i++) _same[i] = JsonNode.Parse(sky)!.AsObject();
        _host = new HeadlessHost(1600, 1000, args: ["-pid=7", "-key=k"]);
        _client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        _host.Add(_client);
        // The column choice is stored before the first frame and before the windows are made.
        _host.Engine.Prefs.SetString("overview_cols", "{\"type\":true,\"speed\":true,\"signature\":true,\"side\":true,\"angular\":true,\"radial\":true}");
        _client.срез = _same[0];
        _host.Frames(1);
        _client.UiInit();
        _client.UiWindowsMake();
        _client.OverviewTick();
        // 200 objects and 20 places must give 220 entries; a smaller list would make the timings
        // describe less work than stated.
        if (_client.OverviewListed != Rows + 20) throw new InvalidOperationException($"{_client.OverviewListed} objects listed");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "nothing changed")]
    public void Steady() => _client.OverviewTick();

    [Benchmark(Description = "new snapshot, same values")]
    public void SameValues()
    {
        // The index moves before it is used and wraps from 31 to 0, so each call assigns a
        // different tree from the call before.
        _client.срез = _same[_next = (_next + 1) % Snapshots];
        _client.OverviewTick();
    }

    [Benchmark(Description = "layout changed: the rows rebuilt")]
    public void Rebuild()
    {
        _client.overviewLayout = "";
        _client.OverviewTick();
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Bench.Economy;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.StandIn.Snapshot;

namespace Orvantis.Bench.Planets;

/// <summary>
/// A headless frame on a planet's surface with 100 machines and buildings about the base, over the
/// generated ground, against a frame in space of the same world (the same participants flying about
/// the station). Both with a steady snapshot: what the surface adds is its ground, its marks and its
/// place column.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SurfaceFrameBench
{
    private const int PARTICIPANTS = 100;

    private (HeadlessHost host, Клиент client) _space, _surface;

    private static string World(bool surface)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(surface
            ? """{"pilot":{"system":"Ардена","surface":"Ардена II"},"overview":{"points":[{"name":"база: Ардена II","category":"база","x":0,"y":0},{"name":"Шахта","category":"вход","x":6,"y":-4}]},"""
            : """{"pilot":{"system":"Ардена"},"overview":{"points":[{"name":"Ардена II — Верфь Кордона","category":"станция","x":0,"y":0}]},""");
        sb.Append("\"scene\":{\"fighters\":[");
        for (int i = 0; i < PARTICIPANTS; i++)
        {
            double a = i * 0.61, r = 1 + i % 23;
            string hull = i % 5 == 0 ? "Склад" : "Вездеход";
            string key = i == 0 ? "7" : "м" + i;
            sb.Append(i > 0 ? "," : "").Append(inv, $$"""{"key":"{{key}}","name":"машина {{i}}","hull":"{{hull}}","x":{{Math.Cos(a) * r:0.###}},"y":{{Math.Sin(a) * r:0.###}},"heading":{{i * 7 % 360}}}""");
        }
        sb.Append("]}}");
        return sb.ToString();
    }

    private static (HeadlessHost, Клиент) Make(bool surface)
    {
        var (host, client) = BenchClient.Make();
        client.pid = "7";
        // Parsed, as the stream's numbers are: a number made in code is read back through a box.
        client.срез = JsonNode.Parse(World(surface))!.AsObject();
        if (surface)
        {
            client.looksMaps["Ардена|Ардена II|surface"] = new Texture(256, 128, "карта Ардена II");
            client.clientRules = new JsonObject { ["ground"] = ClientRules.Ground() };
        }
        host.Frames(10);
        return (host, client);
    }

    [GlobalSetup]
    public void Setup()
    {
        LooksStore.Ground = new Material(GroundShader.Name);
        _space = Make(false);
        _surface = Make(true);
        // A world that never reached the surface mode would measure two space frames.
        if (_surface.client.looksGround == null) throw new InvalidOperationException("the surface frame draws no generated ground");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _space.host.Dispose();
        _surface.host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SpaceFrame() => _space.host.Frames(1);

    [Benchmark]
    public void SurfaceFrame() => _surface.host.Frames(1);
}

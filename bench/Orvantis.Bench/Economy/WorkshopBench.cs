using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Economy;

/// <summary>The stand-in's workshop answers, drawn into a headless client with both production windows open.</summary>
internal static class WorkshopSample
{
    public static JsonObject Data() => new()
    {
        ["place"] = new Workshop().Place(true),
        ["recipes"] = new JsonArray(Recipes.All.Select(r => (JsonNode)Recipes.Json(r)).ToArray()),
        ["store"] = new JsonObject { ["Железо"] = 3400 }, ["queue"] = new JsonArray(),
    };

    public static JsonObject Cells() => Workshop.Demo("7", "Бенч", 0).Slots("7", 0);

    public static (HeadlessHost, Клиент) Client()
    {
        var (host, client) = BenchClient.Make();
        client.kinds = Catalogue.Build();
        client.craftData = Data();
        client.craftCells = Cells();
        client.UiShow("workshop", true);
        client.CraftPickOpen(1, false);
        client.craftOpen = "Малый накопитель энергии";
        client.WorkshopRender();
        client.CraftPickRender();
        host.Frames(2);
        return (host, client);
    }
}

/// <summary>
/// Every lookup the module's card makes down its material tree, through the product map kept per
/// answer, against finding each recipe by walking the answer's list.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CraftLookupBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;
    private string[] _asked = [];

    [GlobalSetup]
    public void Setup()
    {
        (_host, _client) = WorkshopSample.Client();
        // What the tree asks: every input of every recipe, as the nodes unfold.
        _asked = _client.CraftRecipes().SelectMany(r => Клиент.CraftNeeds(r).Select(n => n.what)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int ScanTheList()
    {
        int found = 0;
        foreach (string item in _asked)
            foreach (var r in _client.CraftRecipes())
                if (JsonRead.Text(r["изделие"], "") == item && r["нужно"] is JsonArray { Count: > 0 })
                {
                    found++;
                    break;
                }
        return found;
    }

    [Benchmark]
    public int ProductMap()
    {
        int found = 0;
        foreach (string item in _asked)
            if (_client.RecipeFor(item) != null) found++;
        return found;
    }
}

/// <summary>
/// A refresh that brings the answers already drawn: the signature compared and nothing rebuilt,
/// against rebuilding both windows (the workshop and the picker with the module's card open).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorkshopRefreshBench
{
    private HeadlessHost _host = null!;
    private Клиент _client = null!;

    [GlobalSetup]
    public void Setup() => (_host, _client) = WorkshopSample.Client();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool NewAnswersRedrawn()
    {
        bool drawn = _client.WorkshopTake(_client.craftData!, _client.craftCells!, true);
        _host.Frames(1);
        return drawn;
    }

    [Benchmark]
    public bool SameAnswersKept()
    {
        bool drawn = _client.WorkshopTake(_client.craftData!, _client.craftCells!, false);
        _host.Frames(1);
        return drawn;
    }
}

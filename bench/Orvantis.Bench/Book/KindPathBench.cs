using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Book;

/// <summary>
/// The paths a catalogue tree asks for on every redraw: every item of the stand-in's catalogue once,
/// from the memo, against the bare look-up of its entry (the baseline) and against working every
/// path out again (the memo emptied first).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class KindPathBench
{
    private static readonly string[] Names = Catalogue.Items.Select(i => i.name).ToArray();
    private readonly Клиент _client = new() { kinds = Catalogue.Build() };

    [GlobalSetup]
    public void Setup()
    {
        foreach (string name in Names) _client.KindPath(name);
    }

    [Benchmark(Baseline = true)]
    public int EntryLookup()
    {
        int n = 0;
        foreach (string name in Names) n += _client.kinds![name] is JsonObject ? 1 : 0;
        return n;
    }

    [Benchmark]
    public int KindPathKept()
    {
        int n = 0;
        foreach (string name in Names) n += _client.KindPath(name).Count;
        return n;
    }

    [Benchmark]
    public int KindPathWorkedOut()
    {
        _client.kindPaths.Clear();
        int n = 0;
        foreach (string name in Names) n += _client.KindPath(name).Count;
        return n;
    }
}

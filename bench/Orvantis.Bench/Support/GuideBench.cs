/*
 * Make opens a window of labels, ties each to a guide target, and for the guided client also puts
 * rules into the snapshot's pilot object. Setup builds one client of each kind, and Frame gives
 * both the same asks and one host frame, so the rules are the only difference between the two
 * results.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Bench.Economy;
using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Support;

/// <summary>
/// A frame with 200 retained controls carrying the guide glow and 50 immediate-mode asks, under guide rules
/// (the first does not hold, the second lights a few targets), against the same frame with no guide.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GuideFrameBench
{
    private const int RETAINED = 200, ASKS = 50;

    private (HeadlessHost host, Клиент client) _plain, _guided;
    /// <summary>
    /// The strings are built once, outside the timing. They equal the targets of the first 50
    /// labels, so a lit target among them shows up both as a glow and as an ask.
    /// </summary>
    private readonly string[] _asks = Enumerable.Range(0, ASKS).Select(i => "текст:кнопка " + i).ToArray();

    private static (HeadlessHost, Клиент) Make(bool guide)
    {
        var (host, client) = BenchClient.Make();
        var w = client.UiWin("bench", "bench", new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(600, 600));
        client.UiShow("bench", true);
        for (int i = 0; i < RETAINED; i++)
            client.GuideGlow(client.UiLabel(w.body!, "кнопка " + i), "текст:кнопка " + i);
        // The rules need a snapshot with a pilot already in place. Buttons 3 and 40 in the second
        // rule are both below ASKS, so the asks reach them too.
        if (guide)
            client.срез!["pilot"]!["guide"] = JsonNode.Parse("""
                [{"if": ["open:chat", "selected:астероид"], "show": ["окно:связь"]},
                 {"if": ["closed:fitting"], "show": ["текст:кнопка 3", "текст:кнопка 40", "неоком:кошелёк", "окно:связь"]}]
                """);
        host.Frames(3);
        return (host, client);
    }

    [GlobalSetup]
    public void Setup()
    {
        _plain = Make(false);
        _guided = Make(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.host.Dispose();
        _guided.host.Dispose();
    }

    /// <summary>
    /// Returning the number of lit asks keeps their results in use, so the calls can't be optimised
    /// away.
    /// </summary>
    private int Frame((HeadlessHost host, Клиент client) at)
    {
        int lit = 0;
        foreach (string a in _asks)
            if (at.client.TrainingLit(a)) lit++;
        at.host.Frames(1);
        return lit;
    }

    [Benchmark(Baseline = true)]
    public int NoGuide() => Frame(_plain);

    [Benchmark]
    public int UnderGuideRules() => Frame(_guided);
}

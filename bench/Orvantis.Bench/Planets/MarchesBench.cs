using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Bench.Economy;
using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Planets;

/// <summary>
/// A frame of the client with the marches window open over 40 deposits and 20 marches moving on the
/// map (the whole picture drawn anew from the pools), against the same frame with the window closed.
/// Once the pools have grown the open frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class MarchesBench
{
    private const int DEPOSITS = 40, MARCHES = 20;

    private (HeadlessHost host, Клиент client) _closed, _open;

    private static JsonObject Marches()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("""{"map":{"system":"Ардена","body":"Ардена II","base":[0,0],"scout_km":20,"slots":30,"deposits":[""");
        string[] kinds = ["руда", "лёд", "кристаллы"];
        for (int i = 0; i < DEPOSITS; i++)
        {
            double a = i * 0.7, r = 4 + i % 17;
            sb.Append(i > 0 ? "," : "").Append(inv, $$"""{"id":"d{{i}}","x":{{Math.Cos(a) * r}},"y":{{Math.Sin(a) * r}},"kind":"{{kinds[i % 3]}}","product":"продукт {{i % 5}}","name":"залежь {{i}}","left":5000}""");
        }
        sb.Append("]},\"own\":[");
        for (int i = 0; i < MARCHES; i++)
        {
            double a = i * 1.3, r = 5 + i % 11;
            string stage = i % 3 == 0 ? "dig" : i % 3 == 1 ? "out" : "back";
            sb.Append(i > 0 ? "," : "").Append(inv, $$"""{"id":"m{{i}}","system":"Ардена","body":"Ардена II","stage":"{{stage}}","t0":0,"t1":100000,"from":[0,0],"to":[{{Math.Cos(a) * r}},{{Math.Sin(a) * r}}],"x":0,"y":0,"cargo":{"руда":100},"product":"руда","point":"залежь","ships":["a"]}""");
        }
        sb.Append("],\"seen\":[]}");
        return JsonNode.Parse(sb.ToString())!.AsObject();
    }

    private static (HeadlessHost, Клиент) Make(bool open)
    {
        var (host, client) = BenchClient.Make();
        client.срез!["marches"] = Marches();
        // Parsed, as the stream's numbers are: a number made in code is read back through a box.
        client.срез["clock"] = JsonNode.Parse("{\"now\": 50000}");
        client.ShowUiWindow("marches", true);
        if (!open) client.UiShow("marches", false);
        // Warm: the pools grow to what a frame needs, the texts and sprites are made.
        host.Frames(10);
        return (host, client);
    }

    [GlobalSetup]
    public void Setup()
    {
        _closed = Make(false);
        _open = Make(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _closed.host.Dispose();
        _open.host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int WindowClosed()
    {
        _closed.host.Frames(1);
        return _closed.client.marchImageUsed;
    }

    /// <summary>The map's own drawing alone, without the layout and the canvas's drawing that follow it in a frame.</summary>
    [Benchmark]
    public int MarchDrawOnly()
    {
        _open.client.MarchDraw();
        return _open.client.marchImageUsed;
    }

    [Benchmark]
    public int WindowOpen()
    {
        _open.host.Frames(1);
        return _open.client.marchImageUsed;
    }
}

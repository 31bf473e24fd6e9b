/*
 * Make builds a headless host with a client whose comms window is the one left open, and Setup
 * calls it twice, once with the local list and the messages filled and once with both empty. Each
 * benchmark then advances its own host by one frame. Both hosts live until Cleanup, so building
 * the client and its data stays out of the timing.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;

namespace Orvantis.Bench.Social;

/// <summary>
/// A frame with the comms window open over 200 local pilots and 300 chat lines, against the same
/// frame with both lists empty: the window draws every GUI pass, so its lists must cost little.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ChatBench
{
    private const int PILOTS = 200, LINES = 300;

    private HeadlessHost _full = null!, _empty = null!;

    private static HeadlessHost Make(bool full)
    {
        var host = new HeadlessHost(1600, 1000, args: ["-pid=7", "-key=k"]);
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        var local = new JsonArray();
        var messages = new JsonArray();
        if (full)
        {
            // Pilot 0 is the own one, and criminals fall on multiples of 17, from 0 to 187, which
            // makes 12 of the 200.
            for (int i = 0; i < PILOTS; i++)
                local.Add(new JsonObject { ["key"] = "p" + i, ["name"] = "Пилот " + i, ["criminal"] = i % 17 == 0, ["own"] = i == 0 });
            for (int i = 0; i < LINES; i++)
                messages.Add(new JsonObject { ["at"] = 1_700_000_000 + i * 30, ["who"] = "Пилот " + i % PILOTS, ["text"] = "сообщение номер " + i });
        }
        client.срез = new JsonObject { ["scene"] = new JsonObject { ["fighters"] = new JsonArray() }, ["pilot"] = new JsonObject(), ["local"] = local, ["feed"] = new JsonArray() };
        host.Frames(1);
        // With the other windows closed, the two hosts differ in the cost of the comms window's
        // lists alone.
        foreach (var о in client.окна.Values) о.открыто = false;
        var chat = client.окна["связь"];
        chat.открыто = true;
        chat.р = new Rect(10, 300, 560, 340);
        client.чатДанные = new JsonObject { ["channel"] = "", ["channels"] = new JsonArray("штаб"), ["messages"] = messages };
        host.Frames(3);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _full = Make(true);
        _empty = Make(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _full.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyLists() => _empty.Frames(1);

    [Benchmark]
    public void PilotsAndLines() => _full.Frames(1);
}

using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Economy;

/// <summary>A headless client with a bare snapshot and every window made, pointed at a closed port.</summary>
internal static class BenchClient
{
    public static (HeadlessHost host, Клиент client) Make()
    {
        var host = new HeadlessHost(1600, 1000, args: ["-pid=7", "-key=k"]);
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        client.срез = JsonNode.Parse("""{"scene": {"fighters": []}, "pilot": {}}""")!.AsObject();
        host.Frames(1);
        client.UiInit();
        client.UiWindowsMake();
        return (host, client);
    }
}

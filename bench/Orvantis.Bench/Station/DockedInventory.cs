using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.Station;

/// <summary>The inventory benchmarks' start: the sample world's bench pilot docked, and a client showing its inventory.</summary>
internal static class DockedInventory
{
    public const string Pid = "7";

    public static GameWorld World()
    {
        var world = SampleSystem.Build();
        world.Join(Pid, "Бенч", "Кордонская");
        world.DockPilot(Pid);
        return world;
    }

    public static JsonObject Snapshot(GameWorld world)
    {
        lock (world.Gate) return SnapshotBuilder.Build(world, Pid, 0, out _);
    }

    /// <summary>A client on a headless host with the snapshot and the catalogue, the inventory window open on a place.</summary>
    public static (HeadlessHost, Клиент) Client(JsonObject snapshot, string place)
    {
        var host = new HeadlessHost(1600, 1000, args: ["-pid=" + Pid, "-key=k"]);
        var client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        host.Add(client);
        client.срез = snapshot;
        host.Frames(1);
        client.kinds = Catalogue.Build();
        client.UiInit();
        client.UiWindowsMake();
        client.UiShow("inventory", true);
        client.InvGo(place);
        host.Frames(3);
        return (host, client);
    }
}

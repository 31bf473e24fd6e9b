using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.StandIn;
using Xunit;
using Path = System.IO.Path;

namespace Orvantis.Client.Tests.Looks.Bundle;

/// <summary>
/// A fresh stand-in (its own static folder, so its looks index can be rewritten) and a signed-out client pointed at
/// it, whose dressing calls the tests drive by hand on objects made like the scene makes them.
/// </summary>
public sealed class LooksRig : IDisposable
{
    public const string Platform = "StandaloneWindows64";

    private readonly List<string> _folders = [];

    public LooksRig(StandInServer server, string? dataFolder = null)
    {
        LooksStore.Reset();
        LooksBody.Reset();
        Server = server;
        Data = dataFolder ?? Temp();
        Host = new HeadlessHost(dataFolder: Data);
        Client = new Клиент { СЕРВЕР = server.BaseAddress };
        Host.Add(Client);
        Host.Frames(1);
    }

    public static async Task<StandInServer> Serve() => await StandInServer.StartAsync(0);

    public StandInServer Server { get; }
    public HeadlessHost Host { get; }
    public Клиент Client { get; }
    public string Data { get; }

    public string StaticLooks => Path.Combine(Server.DataFolder, "static", "looks");

    /// <summary>The kept packs of a key in the client's cache.</summary>
    public string[] Kept(string key)
    {
        string folder = Path.Combine(Data, "looks", Platform, key);
        return Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
    }

    public JsonObject Index() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(StaticLooks, "index.json")))!;

    public void WriteIndex(JsonObject index) => File.WriteAllText(Path.Combine(StaticLooks, "index.json"), index.ToJsonString());

    /// <summary>Requests of the server whose path starts so.</summary>
    public List<Orvantis.StandIn.Hosting.RecordedRequest> Asked(string pathStart) =>
        Server.Requests.Where(r => r.Path.StartsWith(pathStart, StringComparison.Ordinal)).ToList();

    /// <summary>A ship as the scene makes it: a root with a body sprite under it.</summary>
    public ГоКорабль Ship(string name = "к")
    {
        var го = Client.сцена.Create(name);
        var тело = Client.сцена.Create("тело", го).Add<SpriteRenderer>();
        return new ГоКорабль { го = го, тело = тело };
    }

    public ГоКамень Rock(long id = 5)
    {
        var го = Client.сцена.Create("камень");
        return new ГоКамень { го = го, р = го.Add<SpriteRenderer>(), id = id };
    }

    /// <summary>Runs frames, doing <paramref name="each"/> in every one, until the condition holds.</summary>
    public void Until(Action each, Func<bool> done, double seconds = 20)
    {
        Assert.True(Host.RunUntil(() =>
        {
            each();
            return done();
        }, seconds), "timed out waiting");
    }

    /// <summary>Runs frames for a while of real time, doing <paramref name="each"/> in every one.</summary>
    public void For(double seconds, Action each)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        Host.RunUntil(() =>
        {
            each();
            return DateTime.UtcNow >= end;
        }, seconds + 5);
    }

    public string Temp()
    {
        string f = Path.Combine(Path.GetTempPath(), "orvantis-looks-" + Guid.NewGuid().ToString("N"));
        _folders.Add(f);
        return f;
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (string f in _folders)
        {
            try { Directory.Delete(f, true); }
            catch (IOException) { }
        }
    }
}

using Xunit;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.StandIn;

namespace Orvantis.Client.Tests.Client;

/// <summary>One stand-in server for a test class, with the demo pilot signed in once.</summary>
public sealed class StandInFixture : IAsyncLifetime
{
    /// <summary>
    /// A new GUID per fixture keeps test classes that run in parallel out of each other's data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "orvantis-standin-" + Guid.NewGuid().ToString("N"));

    public StandInServer Server { get; private set; } = null!;
    public string Pid { get; private set; } = "";
    public string Key { get; private set; } = "";

    public async Task InitializeAsync()
    {
        Server = await StandInServer.StartAsync(0, _data);
        using var http = new HttpClient();
        var answer = await (await http.PostAsJsonAsync(Server.BaseAddress + "/api/email/login",
            new { email = Server.DemoEmail, password = Server.DemoPassword })).Content.ReadFromJsonAsync<JsonObject>();
        Pid = answer!["pid"]!.ToString();
        Key = answer["session_key"]!.ToString();
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        // Comes after the server has stopped; a folder that is still in use stays in temp instead
        // of failing the class.
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}

/// <summary>A client on the headless host, pointed at the stand-in.</summary>
public sealed class ClientRig : IDisposable
{
    public ClientRig(StandInFixture f, bool signedIn = true, string[]? args = null, string? dataFolder = null, int width = 1280, int height = 720)
    {
        Fixture = f;
        // Explicit args replace the session arguments altogether, whatever signedIn says.
        Host = new HeadlessHost(width, height, dataFolder: dataFolder,
            args: args ?? (signedIn ? ["-pid=" + f.Pid, "-key=" + f.Key] : []));
        Client = new Клиент { СЕРВЕР = f.Server.BaseAddress };
        Host.Add(Client);
    }

    public StandInFixture Fixture { get; }
    public HeadlessHost Host { get; }
    public Клиент Client { get; }

    /// <summary>Runs frames until the condition holds (real time passes for the network).</summary>
    public void Until(Func<bool> done, double seconds = 10) =>
        Assert.True(Host.RunUntil(done, seconds), "timed out waiting");

    /// <summary>Runs a step to its end, pumping frames.</summary>
    public void Run(Func<Task> step, double seconds = 10)
    {
        var task = Host.Engine.Steps.Start(step);
        // The step advances as frames run, so the wait has to pump them rather than block on the
        // task.
        Until(() => task.IsCompleted, seconds);
        if (task.IsFaulted) throw task.Exception!;
    }

    public void Dispose() => Host.Dispose();
}

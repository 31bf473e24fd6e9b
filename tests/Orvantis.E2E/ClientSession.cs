using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Orvantis.StandIn;

namespace Orvantis.E2E;

/// <summary>
/// An in-process stand-in with the demo pilot signed in, and what the client needs to run against
/// it as a child process: its arguments and environment, with a data folder of its own.
/// </summary>
public sealed class ClientSession : IAsyncDisposable
{
    private ClientSession(StandInServer server, string pid, string key, string data)
    {
        Server = server;
        Pid = pid;
        Key = key;
        DataFolder = data;
    }

    public StandInServer Server { get; }
    public string Pid { get; }
    public string Key { get; }

    /// <summary>The client's data folder (preferences, secrets, log); kept across restarts of the client.</summary>
    public string DataFolder { get; }

    public static async Task<ClientSession> StartAsync()
    {
        var server = await StandInServer.StartAsync(0);
        using var http = new HttpClient();
        var response = await http.PostAsJsonAsync(server.BaseAddress + "/api/email/login",
            new { email = server.DemoEmail, password = server.DemoPassword });
        var answer = await response.Content.ReadFromJsonAsync<JsonObject>();
        string data = Path.Combine(Path.GetTempPath(), "orvantis-e2e-" + Guid.NewGuid().ToString("N"));
        return new ClientSession(server, answer!["pid"]!.ToString(), answer["session_key"]!.ToString(), data);
    }

    public string App => ChildProcess.Program("src/Orvantis.App", "Orvantis");

    public IEnumerable<string> Args(params string[] more) => new[] { "-pid=" + Pid, "-key=" + Key }.Concat(more);

    public Dictionary<string, string> Env => new()
    {
        ["ORVANTIS_SERVER"] = Server.BaseAddress,
        ["ORVANTIS_DATA"] = DataFolder,
    };

    /// <summary>Starts the client window against the stand-in.</summary>
    public ChildProcess.Running StartClient(params string[] more) => ChildProcess.Start(App, Args(more), Env);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

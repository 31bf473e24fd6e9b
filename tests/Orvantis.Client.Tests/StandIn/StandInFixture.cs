using Xunit;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Orvantis.StandIn;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>A stand-in on loopback with its own temporary data folder, and the plain HTTP and WebSocket calls a client makes.</summary>
public sealed class StandInFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished, which xUnit sees to before a test gets the fixture.
    /// </summary>
    public StandInServer Server { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    public StringWriter Log { get; } = new();
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "standin-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The server writes through a synchronized wrapper, as its requests may log from several
    /// threads, while the tests read the text from Log itself.
    /// </summary>
    public async Task InitializeAsync() =>
        Server = await StandInServer.StartAsync(new StandInOptions { DataFolder = Folder, Log = TextWriter.Synchronized(Log) });

    public async Task DisposeAsync()
    {
        // The server goes first, since it may still hold files in the folder. A folder that cannot
        // be removed is left behind and does not fail the run.
        await Server.DisposeAsync();
        Http.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    public string Api(string path) => Server.BaseAddress + "/api/" + path;

    /// <summary>
    /// Asserts HTTP 200, so a test that expects another status has to send its own request.
    /// </summary>
    public async Task<JsonObject> PostAsync(string path, string body, string? key = null)
    {
        using var rq = new HttpRequestMessage(HttpMethod.Post, Api(path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (key is not null) rq.Headers.Add("x-session-key", key);
        using var rs = await Http.SendAsync(rq);
        Assert.Equal(200, (int)rs.StatusCode);
        return (JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
    }

    public Task<JsonObject> PostAsync(string path, JsonObject body, string? key = null) => PostAsync(path, body.ToJsonString(), key);

    /// <summary>
    /// Leaves the status to the caller, who also has to dispose the response.
    /// </summary>
    public async Task<HttpResponseMessage> GetAsync(string pathAndQuery, string? key)
    {
        using var rq = new HttpRequestMessage(HttpMethod.Get, Api(pathAndQuery));
        if (key is not null) rq.Headers.Add("x-session-key", key);
        return await Http.SendAsync(rq);
    }

    /// <summary>Signs the demo pilot in; every call gets a fresh session.</summary>
    public async Task<(string pid, string key)> SignInAsync()
    {
        var a = await PostAsync("email/login", new JsonObject { ["email"] = Server.DemoEmail, ["password"] = Server.DemoPassword });
        Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString());
        return (a["pid"]!.GetValue<string>(), a["session_key"]!.GetValue<string>());
    }

    public async Task<JsonObject> StateAsync(string pid, string key)
    {
        using var rs = await GetAsync("state?pid=" + pid, key);
        Assert.Equal(200, (int)rs.StatusCode);
        return (JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
    }

    /// <summary>The stream address exactly as the client builds it: the query name percent-encoded.</summary>
    public Uri StreamUri(string pid, string key, bool kept = true) =>
        new(Server.BaseAddress.Replace("http://", "ws://") + "/api/ws?pid=" + Uri.EscapeDataString(pid)
            + (kept ? "&kept=1&" : "&") + Uri.EscapeDataString("ключ") + "=" + Uri.EscapeDataString(key));

    /// <summary>
    /// Gathers frames until the end of the message, so one larger than the 65536-byte buffer
    /// arrives whole: 100000 bytes take at least two reads. The timeout covers the whole message,
    /// and a close from the server becomes an exception.
    /// </summary>
    public static async Task<JsonObject> ReceiveAsync(ClientWebSocket ws, TimeSpan? timeout = null)
    {
        using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(10));
        var buf = new byte[65536];
        using var ms = new MemoryStream();
        while (true)
        {
            var r = await ws.ReceiveAsync(buf, cts.Token);
            if (r.MessageType == WebSocketMessageType.Close) throw new WebSocketException("closed: " + r.CloseStatusDescription);
            ms.Write(buf, 0, r.Count);
            if (r.EndOfMessage) return (JsonObject)JsonNode.Parse(ms.ToArray())!;
        }
    }

    /// <summary>
    /// A missing or null "ok" counts as a refusal, while a value that is not a boolean throws.
    /// </summary>
    public static bool Ok(JsonObject a) => a["ok"] is JsonValue v && v.GetValue<bool>();
}

[CollectionDefinition(Name)]
public sealed class StandInCollection : ICollectionFixture<StandInFixture>
{
    public const string Name = "stand-in";
}

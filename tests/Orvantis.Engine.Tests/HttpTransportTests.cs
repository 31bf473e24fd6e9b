/*
 * Exercises HttpTransport against a loopback server: plain requests, failures, and downloads that
 * finish, break off or are cancelled. xUnit creates a new instance of the class for each test, so
 * InitializeAsync and DisposeAsync give every test its own server and temporary folder. Failures
 * are expected as an HttpResult with Ok false and a text in Error, so the tests await calls
 * without catching anything, and an exception fails them.
 */
using System.Net;
using System.Net.Sockets;
using Orvantis.Engine.Net;

namespace Orvantis.Engine.Tests;

public class HttpTransportTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private LoopbackServer _server = null!;
    private readonly TempFolder _dir = new();

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public async Task A_2xx_answer_gives_its_text_status_and_headers()
    {
        HttpResult r = await HttpTransport.GetAsync(_server.Root + "/ok", [new("x-session-key", "k1")]);

        Assert.True(r.Ok, r.Error);
        Assert.Equal(200, r.Status);
        Assert.Equal("привет", r.Text);
        Assert.Equal("", r.Error);
        // Header names match whatever their case, and a header that is absent gives null, not an
        // empty text.
        Assert.Equal("3", r.Header("retry-after"));
        Assert.Equal("k1", r.Header("X-Seen-Key"));
        Assert.Null(r.Header("X-None"));
    }

    [Fact]
    public async Task A_post_sends_its_body_as_utf8_json_unless_told_otherwise()
    {
        HttpResult json = await HttpTransport.PostAsync(_server.Root + "/echo", "{\"имя\": \"Ёж\"}");
        Assert.Equal("application/json; charset=utf-8|{\"имя\": \"Ёж\"}", json.Text);

        // The caller's Content-Type replaces the default completely: no charset is added to it.
        HttpResult text = await HttpTransport.PostAsync(_server.Root + "/echo", "а",
            [new("Content-Type", "text/plain"), new("x-session-key", "k")]);
        Assert.Equal("text/plain|а", text.Text);
    }

    [Fact]
    public async Task An_error_status_gives_its_text_and_the_body_is_never_read()
    {
        // The time limit turns a request that hangs on the body into a TimeoutException instead of
        // a stalled test run.
        HttpResult r = await HttpTransport.GetAsync(_server.Root + "/fail").WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(r.Ok);
        Assert.Equal(500, r.Status);
        Assert.Equal("HTTP 500 Internal Server Error", r.Error);
        Assert.Equal("", r.Text);
    }

    [Fact]
    public async Task A_refused_connection_gives_the_transports_message()
    {
        // FreePort has closed its listener, so nothing accepts the connection. Status stays 0
        // because no HTTP answer arrived.
        HttpResult r = await HttpTransport.GetAsync($"http://127.0.0.1:{FreePort()}/ok");

        Assert.False(r.Ok);
        Assert.Equal(0, r.Status);
        Assert.Contains("refused", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    public async Task A_malformed_address_is_a_failure_with_a_text_not_an_exception(string url)
    {
        HttpResult r = await HttpTransport.GetAsync(url);
        Assert.False(r.Ok);
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public async Task Bytes_are_read_whole()
    {
        HttpResult r = await HttpTransport.GetBytesAsync(_server.Root + "/big");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(LoopbackServer.BigBody, r.Bytes);
    }

    [Fact]
    public async Task A_download_reports_progress_and_lands_whole_only_at_the_end()
    {
        string target = _dir.File(Path.Combine("update", "pack.bin"));
        HttpDownload d = HttpTransport.Download(_server.Root + "/slow", target);

        // The server holds back the rest of the body until Release is set, so the download can be
        // inspected midway: the data is in PartPath and the target does not exist yet.
        await WaitUntil(() => d.Progress >= 0.5);
        Assert.True(d.Progress < 1);
        Assert.False(d.IsDone);
        Assert.False(File.Exists(target));
        Assert.True(File.Exists(d.PartPath));

        _server.Release.SetResult();
        HttpResult r = await d.Task;

        Assert.True(r.Ok, r.Error);
        Assert.Equal(1.0, d.Progress);
        Assert.Equal(LoopbackServer.BigBody, File.ReadAllBytes(target));
        // The part file must be gone once the target is complete, so a reader of the target never
        // meets half a file.
        Assert.False(File.Exists(d.PartPath));
    }

    [Fact]
    public async Task A_download_that_breaks_off_removes_its_partial_file()
    {
        string target = _dir.File("pack.bin");
        HttpDownload d = HttpTransport.Download(_server.Root + "/broken", target);

        // The broken transfer ends the task normally with a failed result; awaiting it does not
        // throw.
        HttpResult r = await d.Task;

        Assert.False(r.Ok);
        Assert.NotEqual("", r.Error);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(d.PartPath));
    }

    [Fact]
    public async Task A_cancelled_download_removes_its_partial_file()
    {
        string target = _dir.File("pack.bin");
        HttpDownload d = HttpTransport.Download(_server.Root + "/slow", target);
        await WaitUntil(() => d.Progress >= 0.5);

        // Release is never set in this test, so only the cancellation can end the transfer. It too
        // arrives as a failed result, not as an OperationCanceledException.
        d.Cancel();
        HttpResult r = await d.Task;

        Assert.False(r.Ok);
        Assert.NotEqual("", r.Error);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(d.PartPath));
    }

    [Fact]
    public async Task A_download_with_an_error_status_writes_nothing()
    {
        string target = _dir.File("pack.bin");
        HttpResult r = await HttpTransport.Download(_server.Root + "/none", target).Task;

        Assert.Equal((false, 404, "HTTP 404 Not Found"), (r.Ok, r.Status, r.Error));
        // An empty folder rules out the part file as well as the target.
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port; stopping the listener leaves that port with
    /// nobody listening.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Polls every 5 ms and checks the condition first, so one that already holds returns at once.
    /// After 20 seconds the cancelled delay throws and fails the test.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (!condition()) await Task.Delay(5, limit.Token);
    }
}

using Xunit;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class FaultTests(StandInFixture f) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs after every one, and a fault left
    /// armed by a failed test does not reach the next.
    /// </summary>
    public void Dispose() => f.Server.Faults.Reset();

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    [InlineData(404)]
    [InlineData(500)]
    public async Task Next_polls_answer_the_chosen_status_then_recover(int status)
    {
        var (pid, key) = await f.SignInAsync();
        // Two polls use up the count of 2, which leaves the third to get a normal answer.
        f.Server.Faults.FailNext(status, count: 2);
        for (int i = 0; i < 2; i++)
        {
            using var bad = await f.GetAsync("state?pid=" + pid, key);
            Assert.Equal(status, (int)bad.StatusCode);
        }
        await f.StateAsync(pid, key);
    }

    [Fact]
    public async Task Fault_of_one_path_leaves_the_others_alone()
    {
        var (pid, key) = await f.SignInAsync();
        f.Server.Faults.FailNext(500, path: "order");
        // This call goes first on purpose: if the path were ignored, it would take the fault and
        // the order below would not get its 500.
        await f.StateAsync(pid, key);
        using var rq = new HttpRequestMessage(HttpMethod.Post, f.Api("order")) { Content = new StringContent("{}") };
        rq.Headers.Add("x-session-key", key);
        Assert.Equal(500, (int)(await f.Http.SendAsync(rq)).StatusCode);
    }

    [Fact]
    public async Task Garbled_poll_is_http_200_with_text_that_does_not_parse()
    {
        var (pid, key) = await f.SignInAsync();
        f.Server.Faults.GarbleNext();
        using var rs = await f.GetAsync("state?pid=" + pid, key);
        Assert.Equal(200, (int)rs.StatusCode);
        string text = await rs.Content.ReadAsStringAsync();
        // The status is 200, so the damage shows only on parsing. ThrowsAny is needed because the
        // parser throws a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => JsonNode.Parse(text));
        await f.StateAsync(pid, key);
    }

    [Fact]
    public async Task Delayed_answer_comes_no_sooner_than_the_delay()
    {
        var (pid, key) = await f.SignInAsync();
        f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(400), path: "state");
        var clock = Stopwatch.StartNew();
        await f.StateAsync(pid, key);
        // The 10 ms below the set delay allow for timer inaccuracy; there is no upper bound.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(390), clock.Elapsed.ToString());
    }

    [Fact]
    public async Task Dropped_stream_breaks_off_at_the_client()
    {
        var (pid, key) = await f.SignInAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key), CancellationToken.None);
        // Waiting for one message makes sure that the stream is running before it is cut.
        await StandInFixture.ReceiveAsync(ws);
        f.Server.DropStreams();
        // Messages sent before the cut may still arrive, so the loop reads on until a receive
        // throws.
        await Assert.ThrowsAnyAsync<WebSocketException>(async () => { while (true) await StandInFixture.ReceiveAsync(ws); });
    }

    [Fact]
    public async Task Ended_session_closes_its_stream_and_answers_401()
    {
        var (pid, key) = await f.SignInAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key), CancellationToken.None);
        await StandInFixture.ReceiveAsync(ws);
        // At least one rather than exactly one, since earlier sign-ins may have left the pilot
        // with other open sessions.
        Assert.True(f.Server.EndSession(pid) >= 1);
        await Assert.ThrowsAnyAsync<WebSocketException>(async () => { while (true) await StandInFixture.ReceiveAsync(ws); });
        using var rs = await f.GetAsync("state?pid=" + pid, key);
        Assert.Equal(401, (int)rs.StatusCode);
    }

    [Fact]
    public async Task Every_request_is_recorded_with_method_path_query_and_body()
    {
        var (pid, key) = await f.SignInAsync();
        string body = new JsonObject { ["type"] = "стоп", ["pid"] = pid }.ToJsonString();
        await f.PostAsync("order", body, key);
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key), CancellationToken.None);

        // The body is posted as a ready string and compared exactly, which picks this test's order
        // out of the shared server's record.
        var post = await f.Server.WaitForRequestAsync(r => r.Path == "/api/order" && r.Body == body, TimeSpan.FromSeconds(5));
        Assert.Equal("POST", post.Method);
        var stream = await f.Server.WaitForRequestAsync(r => r.Path == "/api/ws" && r.QueryValue("ключ") == key, TimeSpan.FromSeconds(5));
        Assert.Equal("1", stream.QueryValue("kept"));
        Assert.Equal(pid, stream.QueryValue("pid"));
        // QueryValue looks the name up decoded, while Query keeps the percent-encoded text as it
        // was sent.
        Assert.Contains("%D0%BA%D0%BB%D1%8E%D1%87=", stream.Query);
    }
}

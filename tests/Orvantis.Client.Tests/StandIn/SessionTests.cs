/*
 * Checks that the state, client rules, order and stream addresses all turn away a caller whose key
 * does not fit the pilot asked for, and that a valid key gets the client rules. Each test signs in
 * through the shared fixture, so spoiling or ending its session leaves the others alone.
 */
using Xunit;
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class SessionTests(StandInFixture f)
{
    [Theory]
    [InlineData("wrong key")]
    [InlineData("no key")]
    [InlineData("other pilot")]
    [InlineData("ended")]
    public async Task Game_calls_without_the_pilots_live_key_answer_401(string how)
    {
        var (pid, key) = await f.SignInAsync();
        // Replacing the last two characters keeps the key's length, so only its value is wrong.
        // The "other pilot" and "ended" cases send the real key and differ in the pid or in the
        // session.
        string? sent = how switch { "wrong key" => key[..^2] + "xx", "no key" => null, _ => key };
        string asked = how == "other pilot" ? "123456" : pid;
        if (how == "ended") f.Server.EndSession(pid);

        using var state = await f.GetAsync("state?pid=" + asked, sent);
        Assert.Equal(401, (int)state.StatusCode);
        using var rules = await f.GetAsync("client?pid=" + asked, sent);
        Assert.Equal(401, (int)rules.StatusCode);

        // Built by hand because f.PostAsync asserts status 200.
        using var rq = new HttpRequestMessage(HttpMethod.Post, f.Api("order"))
        {
            Content = new StringContent(new JsonObject { ["type"] = "стоп", ["pid"] = asked }.ToJsonString(), System.Text.Encoding.UTF8, "application/json"),
        };
        if (sent is not null) rq.Headers.Add("x-session-key", sent);
        using var order = await f.Http.SendAsync(rq);
        Assert.Equal(401, (int)order.StatusCode);

        using var ws = new ClientWebSocket();
        // A refused handshake surfaces as an exception from ConnectAsync, not as a status code.
        await Assert.ThrowsAnyAsync<WebSocketException>(() => ws.ConnectAsync(f.StreamUri(asked, sent ?? ""), CancellationToken.None));
    }

    [Fact]
    public async Task Client_rules_answer_the_default_distances()
    {
        var (pid, key) = await f.SignInAsync();
        using var rs = await f.GetAsync("client?pid=" + pid, key);
        var a = (JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
        Assert.Equal(5, a["show"]!["default_km"]!["orbit"]!.GetValue<double>());
        Assert.Equal(10, a["show"]!["default_km"]!["keep"]!.GetValue<double>());
        Assert.NotNull(a["module_card"]!["pc"]!["idle"]);
        Assert.NotNull(a["dock"]!["traffic_own_share"]);
    }
}

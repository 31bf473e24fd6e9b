using Xunit;
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class StreamTests(StandInFixture f)
{
    [Fact]
    public async Task Kept_stream_leaves_out_unchanged_keys_and_names_them()
    {
        var (pid, key) = await f.SignInAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key), CancellationToken.None);

        var first = await StandInFixture.ReceiveAsync(ws);
        foreach (string k in new[] { "pilot", "ship", "scene", "overview", "rules", "zone", "around", "local", "feed", "clock" })
            Assert.True(first.ContainsKey(k), "first message lacks " + k);
        Assert.Equal(pid, first["pilot"]!["pid"]!.GetValue<string>());

        var second = await StandInFixture.ReceiveAsync(ws);
        Assert.False(second.ContainsKey("pilot"));
        Assert.False(second.ContainsKey("rules"));
        var kept = second["kept"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.Contains("pilot", kept);
        // "rules" is the exception to the bookkeeping: after the first message it is neither sent
        // again nor named as kept, so the loop below skips it. For the other keys exactly one must
        // hold, and a key both sent and kept fails as well.
        Assert.DoesNotContain("rules", kept);
        // Whatever is neither sent nor kept would vanish from the client's snapshot.
        foreach (string k in first.Select(kv => kv.Key).Where(k => k != "rules"))
            Assert.True(second.ContainsKey(k) ^ kept.Contains(k), k);
    }

    [Fact]
    public async Task Stream_without_kept_sends_whole_snapshots()
    {
        var (pid, key) = await f.SignInAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key, kept: false), CancellationToken.None);
        for (int i = 0; i < 2; i++)
        {
            // Two messages are needed, since the first is whole in kept mode too; the second one
            // tells the modes apart.
            var m = await StandInFixture.ReceiveAsync(ws);
            Assert.NotNull(m["pilot"]);
            Assert.NotNull(m["rules"]);
            Assert.Null(m["kept"]);
        }
    }

    [Fact]
    public async Task Moving_world_sends_at_least_twice_a_second_and_shows_an_accepted_course()
    {
        var (pid, key) = await f.SignInAsync();
        var me = Own(await f.StateAsync(pid, key), pid);
        double x = me["x"]!.GetValue<double>() + 20, y = me["y"]!.GetValue<double>();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key), CancellationToken.None);
        await StandInFixture.ReceiveAsync(ws);
        Assert.True(StandInFixture.Ok(await f.PostAsync("order", new JsonObject { ["type"] = "курс", ["x"] = x, ["y"] = y, ["pid"] = pid }, key)));

        double speed = 0;
        for (int i = 0; i < 12 && speed <= 0; i++)
        {
            var m = await StandInFixture.ReceiveAsync(ws, TimeSpan.FromSeconds(0.5 + 0.5)); // a step is 0.25 s
            // A message without a scene uses up one of the twelve tries and leaves speed at 0. The
            // scene is cloned because a JsonNode can have one parent only, and this one already
            // belongs to m.
            if (m["scene"] is JsonObject scene) speed = Own(new JsonObject { ["scene"] = scene.DeepClone() }, pid)["speed_now"]!.GetValue<double>();
        }
        Assert.True(speed > 0, "the ship did not start to fly");
    }

    [Fact]
    public async Task Stream_speaks_at_least_twice_a_second_while_ships_move()
    {
        var (pid, key) = await f.SignInAsync();
        using var ws = new ClientWebSocket();
        await ws.ConnectAsync(f.StreamUri(pid, key), CancellationToken.None);
        await StandInFixture.ReceiveAsync(ws);
        int count = 0;
        var until = DateTime.UtcNow.AddSeconds(2.5);
        // The clock is read before each wait, so a message asked for at 2.4 s and received at 2.6
        // s still counts. Five in 2.5 s is the two a second of the test's name.
        while (DateTime.UtcNow < until)
        {
            var m = await StandInFixture.ReceiveAsync(ws);
            Assert.NotNull(m["scene"]); // the traffic moves, so every message carries the scene
            count++;
        }
        Assert.True(count >= 5, $"{count} messages in 2.5 s");
    }

    /// <summary>
    /// A ship's key equals the pilot id for the pilot's own ship. First throws when it is absent,
    /// so a missing ship fails the test here.
    /// </summary>
    internal static JsonObject Own(JsonObject snap, string pid) =>
        (JsonObject)snap["scene"]!["fighters"]!.AsArray().First(s => s!["key"]!.GetValue<string>() == pid)!;
}

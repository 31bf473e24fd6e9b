/*
 * Checks how СрезИзПотока turns a stream message into the client's snapshot, срез. Keys in the
 * message replace the old ones whole, names in its "kept" array are filled in from the copies in
 * streamHeld, "rules" carries over without being named, and other absent keys disappear. Messages
 * are handed straight to an Offline client, and their order matters because a later one draws on
 * what earlier ones left behind.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.Client;

public class StreamMergeTests
{
    private static JsonObject J(string json) => JsonNode.Parse(json)!.AsObject();

    [Fact]
    public void KeptKeysComeFromTheHeldCopiesAndRulesCarryOver()
    {
        using var o = new Offline();
        var c = o.Client;
        c.СрезИзПотока(J("""{"pilot": {"name": "Вега"}, "scene": {"n": 1}, "rules": {"approach_km": 150}}"""));
        c.СрезИзПотока(J("""{"scene": {"n": 2}, "kept": ["pilot"]}"""));
        Assert.Equal("Вега", c.срез!["pilot"]!["name"]!.ToString());
        // "scene" came in both messages and the later one stands, while "rules" came in the first
        // alone; срезN has counted both messages.
        Assert.Equal(2, (int)c.срез["scene"]!["n"]!);
        Assert.Equal(150, (int)c.срез["rules"]!["approach_km"]!);
        Assert.False(c.срез.ContainsKey("kept"));
        Assert.Equal(2, c.срезN);
    }

    [Fact]
    public void MissingKeysAreGoneUnlessKeptAndUnknownNamesAreSkipped()
    {
        using var o = new Offline();
        var c = o.Client;
        c.СрезИзПотока(J("""{"pilot": {}, "feed": [1], "rules": {"a": 1}}"""));
        // "никогда" was not received before, so there is no copy to bring back and no empty key is
        // made for it. "feed" is not named and goes.
        c.СрезИзПотока(J("""{"scene": {}, "kept": ["никогда", "pilot"]}"""));
        Assert.False(c.срез!.ContainsKey("feed"));
        Assert.False(c.срез.ContainsKey("никогда"));
        Assert.True(c.срез.ContainsKey("pilot"));
        Assert.True(c.срез.ContainsKey("rules"));
    }

    [Fact]
    public void AKeptThatIsNotAnArrayIsRemovedAndIgnored()
    {
        using var o = new Offline();
        var c = o.Client;
        c.СрезИзПотока(J("""{"pilot": {}}"""));
        // The string is not taken as a list of one name: "pilot" is not brought back.
        c.СрезИзПотока(J("""{"scene": {}, "kept": "pilot"}"""));
        Assert.False(c.срез!.ContainsKey("kept"));
        Assert.False(c.срез.ContainsKey("pilot"));
    }

    [Fact]
    public void SnapshotAndHeldCopiesShareNoNodes()
    {
        using var o = new Offline();
        var c = o.Client;
        c.СрезИзПотока(J("""{"pilot": {"credits": 5}}"""));
        // If the snapshot shared its node with the held copy, this write would come back as 999
        // with the next message.
        c.срез!["pilot"]!["credits"] = 999;
        c.СрезИзПотока(J("""{"kept": ["pilot"]}"""));
        Assert.Equal(5, (int)c.срез!["pilot"]!["credits"]!);
    }

    // A held value is either the parsed text it came from or a copy; whichever it is, a kept key
    // brings back what was received, whatever happened to the snapshot it arrived in.
    [Theory]
    [InlineData("parsed")]
    [InlineData("read through")]
    [InlineData("built")]
    public void KeptKeysBringBackWhatWasReceived(string how)
    {
        using var o = new Offline();
        var c = o.Client;
        var first = how == "built"
            ? new JsonObject { ["pilot"] = new JsonObject { ["credits"] = 5 }, ["feed"] = new JsonArray(1, 2) }
            : J("""{"pilot": {"credits": 5}, "feed": [1, 2]}""");
        // Reading the values makes the parsed nodes build their children, a different state from
        // text that nobody has looked into.
        if (how == "read through") _ = first["pilot"]!["credits"]!.ToString() + first["feed"]![0];
        c.СрезИзПотока(first);
        c.срез!["pilot"]!["credits"] = 999;
        c.срез["feed"]!.AsArray().Add(3);
        // The first round shows that edits to the snapshot that brought the values did not reach
        // the held ones. The 7 written at its end tests the same for a snapshot that was itself
        // filled from them, which the second round reads.
        for (int i = 0; i < 2; i++)
        {
            c.СрезИзПотока(J("""{"scene": {}, "kept": ["pilot", "feed"]}"""));
            Assert.Equal(5, (int)c.срез!["pilot"]!["credits"]!);
            Assert.Equal("[1,2]", c.срез["feed"]!.ToJsonString());
            c.срез["pilot"]!["credits"] = 7;
        }
        // The held object has gained "scene" from the later messages, while "kept" itself is not
        // stored.
        Assert.Equal("""{"pilot":{"credits":5},"feed":[1,2],"scene":{}}""", c.streamHeld.ToJsonString());
    }
}

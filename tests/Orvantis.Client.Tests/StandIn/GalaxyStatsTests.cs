using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class GalaxyStatsTests(StandInFixture f)
{
    [Fact]
    public async Task EverySystemHasEveryStatisticWithThePeriodsAndItsJumps()
    {
        var (pid, key) = await f.SignInAsync();
        using var rs = await f.GetAsync("galaxy_stats?pid=" + pid, key);
        var a = JsonNode.Parse(await rs.Content.ReadAsStringAsync())!.AsObject();
        Assert.True(StandInFixture.Ok(a));
        var systems = a["systems"]!.AsObject();
        // Both sides are compared as sequences, so the systems must come in the map's order as
        // well as match by name.
        Assert.Equal(Orvantis.StandIn.World.Galaxy.Build()["systems"]!.AsObject().Select(s => s.Key), systems.Select(s => s.Key));
        foreach (var (name, row) in systems)
        {
            Assert.Equal(GalaxyStats.Keys, row!.AsObject().Select(k => k.Key));
            Assert.Equal(row["jumps"]!.GetValue<int>(), a["jumps"]![name]!.GetValue<int>());
        }
        Assert.Equal((1, 24), (a["periods"]!["jumps"]!.GetValue<int>(), a["periods"]!["deaths"]!.GetValue<int>()));
        Assert.Equal(12, systems["Ардена"]!["my_things"]!.GetValue<int>());
    }

    [Fact]
    public void TheNumbersHoldForAMinuteThenChange()
    {
        // Five seconds into a minute: adding 50 gives 12:00:55, still the same minute, while
        // adding 60 gives 12:01:05, the next one.
        var t = new DateTimeOffset(2026, 1, 1, 12, 0, 5, TimeSpan.Zero);
        string first = GalaxyStats.Answer(t).ToJsonString();
        Assert.Equal(first, GalaxyStats.Answer(t.AddSeconds(50)).ToJsonString());
        Assert.NotEqual(first, GalaxyStats.Answer(t.AddSeconds(60)).ToJsonString());
    }
}

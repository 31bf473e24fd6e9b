using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>The stand-in's module menu and drone orders: what they change in the snapshot, and their refusals.</summary>
[Collection(StandInCollection.Name)]
public sealed class GearOrderTests(StandInFixture f)
{
    // The pilot's seats: miners 1 and 2, guns 3 and 4 (в3, в4), booster 5, afterburner 6, plate 7.
    [Theory]
    [InlineData("overheat", """{"key": "в1"}""")]
    [InlineData("overheat", """{"key": "нет"}""")]
    [InlineData("weapons/group", """{"key": "с1"}""")]
    [InlineData("weapons/ungroup", """{"key": "в1"}""")]
    [InlineData("ammo", """{"charge": "Рельсовый снаряд: железо", "index": 1}""")]
    [InlineData("ammo", """{"charge": "Антиматерия", "index": 3}""")]
    [InlineData("ammo", """{"charge": null, "index": 99}""")]
    [InlineData("reload", """{"index": 5}""")]
    [InlineData("lens", """{"lens": "Линза лазера: кварц", "index": 3}""")]
    [InlineData("lens", """{"lens": null, "index": 2}""")]
    [InlineData("drones/recall_one", """{"key": "нет"}""")]
    [InlineData("drones", """{}""")]
    public async Task Impossible_gear_orders_are_refused_in_words(string path, string body)
    {
        var (pid, key) = await f.SignInAsync();
        var b = JsonNode.Parse(body)!.AsObject();
        // The pilot id is known only after sign-in, so it is added here and the rows above hold
        // just the faulty part of the order.
        b["pid"] = pid;
        var a = await f.PostAsync(path, b, key);
        Assert.False(StandInFixture.Ok(a), a.ToJsonString());
        // One lowercase Cyrillic letter is enough to show that the refusal is worded for the
        // player. The ё is listed apart because it lies outside the а-я range.
        Assert.Matches("[а-яё]", a["why"]!.GetValue<string>());
    }

    /// <summary>
    /// Posts an order that must succeed; on refusal the test fails with the path and the whole
    /// reply. It writes the pilot id into the body it is given.
    /// </summary>
    private async Task<JsonObject> Ask(string pid, string key, string path, JsonObject body)
    {
        body["pid"] = pid;
        var a = await f.PostAsync(path, body, key);
        Assert.True(StandInFixture.Ok(a), path + " " + a.ToJsonString());
        return a;
    }

    [Fact]
    public async Task The_menu_orders_show_in_the_next_snapshot()
    {
        var (pid, key) = await f.SignInAsync();
        // A docked ship is left out of the scene's fighters, and the Single lookups below need the
        // pilot's own entry there.
        lock (f.Server.World.Gate) f.Server.World.ShipOf(pid)!.Docked = "";
        var s = await f.StateAsync(pid, key);
        var gun = s["ship"]!["passports"]!["Малая рельсовая пушка I"]!;
        Assert.Equal("оружие", (string)gun["kind"]!);
        Assert.Equal(["Рельсовый снаряд: железо"], gun["charges_in_hold"]!.AsArray().Select(n => (string)n!));
        Assert.Equal("Рельсовый снаряд: железо", (string)s["ship"]!["charges"]!["3"]!);
        Assert.Equal("Линза лазера: кварц", (string)s["pilot"]!["lenses"]!["1"]!["name"]!);

        await Ask(pid, key, "overheat", new JsonObject { ["key"] = "в3" });
        // Naming one gun dissolves the whole group: the order says в4, and no group is left for в3
        // either.
        await Ask(pid, key, "weapons/ungroup", new JsonObject { ["key"] = "в4" });
        // A reload empties the magazine at once and starts a timer, so the snapshot shows 0 rounds
        // together with a time left above zero.
        await Ask(pid, key, "reload", new JsonObject { ["index"] = 3 });
        // A null charge unloads the gun, and a null lens takes the lens out. The same null is
        // refused for index 99 and for a lens at index 2 in the theory above.
        await Ask(pid, key, "ammo", new JsonObject { ["charge"] = null, ["index"] = 4 });
        await Ask(pid, key, "lens", new JsonObject { ["lens"] = null, ["index"] = 1 });
        s = await f.StateAsync(pid, key);
        var me = s["scene"]!["fighters"]!.AsArray().Single(x => (string)x!["key"]! == pid)!;
        Assert.Contains("в3", me["heating"]!.AsArray().Select(n => (string)n!));
        Assert.Empty(s["ship"]!["groups"]!.AsArray());
        Assert.Equal(0, (int)me["magazines"]!["3"]!);
        Assert.True((double)me["reloads"]!["3"]! > 0);
        // The indexer gives null both for a missing key and for a JSON null, so either form counts
        // as unloaded.
        Assert.Null(s["ship"]!["charges"]!["4"]);
        Assert.Null(s["pilot"]!["lenses"]!["1"]);

        // The second round sends the opposite group, charge and lens orders, which also shows that
        // the first round can be undone.
        await Ask(pid, key, "overheat", new JsonObject { ["key"] = "в3" });
        // Grouping by в3 alone brings в4 in as well, as the single group of two below shows.
        await Ask(pid, key, "weapons/group", new JsonObject { ["key"] = "в3" });
        await Ask(pid, key, "ammo", new JsonObject { ["charge"] = "Рельсовый снаряд: железо", ["index"] = 4 });
        await Ask(pid, key, "lens", new JsonObject { ["lens"] = "Линза лазера: кварц", ["index"] = 1 });
        s = await f.StateAsync(pid, key);
        Assert.Equal(["в3", "в4"], s["ship"]!["groups"]!.AsArray().Single()!.AsArray().Select(n => (string)n!));
        // Loading gun 4 from empty gives a full count of 40 straight away, unlike the reload of
        // gun 3, which passed through 0.
        Assert.Equal(40, (int)s["scene"]!["fighters"]!.AsArray().Single(x => (string)x!["key"]! == pid)!["magazines"]!["4"]!);
    }

    [Fact]
    public async Task Drones_fly_out_come_back_one_by_one_and_engage_only_a_target()
    {
        var (pid, key) = await f.SignInAsync();
        lock (f.Server.World.Gate)
        {
            // In space the drones can be launched, and with no target the engage order further
            // down has nothing to attack and must be refused.
            var me = f.Server.World.ShipOf(pid)!;
            (me.Docked, me.Target) = ("", "");
        }
        int bay = (await f.StateAsync(pid, key))["pilot"]!["drones"]!.AsArray().Count;
        // With an empty bay the count comparisons below would hold without a single drone flying.
        Assert.True(bay > 0);
        await Ask(pid, key, "drones", new JsonObject { ["launch"] = true });
        var s = await f.StateAsync(pid, key);
        var wing = s["scene"]!["fighters"]!.AsArray().Single(x => (string)x!["key"]! == pid)!["wing"]!["drones"]!.AsArray();
        Assert.Equal(bay, wing.Count);
        Assert.Empty(s["pilot"]!["drones"]!.AsArray());

        var refused = await f.PostAsync("drones/engage", new JsonObject { ["pid"] = pid }, key);
        Assert.False(StandInFixture.Ok(refused));
        // Drone keys exist in the wing list of the scene; the pilot's own list was just seen
        // empty, so the one entry found afterwards must be the recalled drone.
        await Ask(pid, key, "drones/recall_one", new JsonObject { ["key"] = (string)wing[0]!["key"]! });
        Assert.Single((await f.StateAsync(pid, key))["pilot"]!["drones"]!.AsArray());
        // With one drone already home, this recalls the rest, and the bay must be back at its
        // starting count: none lost, none doubled.
        await Ask(pid, key, "drones", new JsonObject { ["launch"] = false });
        Assert.Equal(bay, (await f.StateAsync(pid, key))["pilot"]!["drones"]!.AsArray().Count);
    }
}

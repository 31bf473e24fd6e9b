/*
 * Walks a pilot down to a planet's surface, into a mine entrance and back up to the station, then
 * checks the switch for the ground rules. Orders go to the server over HTTP, while world flags,
 * docking and the purse are set directly on f.Server.World. The walk is one long test because each
 * order depends on the place the former one left the pilot in; refusals are tried between the
 * steps that succeed. The world is shared with the other tests of the collection, so both tests
 * put their flags back in a finally block.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class SurfaceStandInTests(StandInFixture f)
{
    private async Task<JsonObject> Post(string path, string pid, string key, JsonObject? body = null)
    {
        // The pilot id is written into the caller's own object; without a body, the id alone is
        // sent.
        body ??= new JsonObject();
        body["pid"] = pid;
        return await f.PostAsync(path, body, key);
    }

    /// <summary>
    /// Null when the answer gives no reason, so comparing with a refusal text also fails if the
    /// order was accepted.
    /// </summary>
    private static string? Why(JsonObject a) => a["why"]?.GetValue<string>();

    /// <summary>
    /// Keeps the order of the list, so the Equal checks on names test the order too, and the
    /// indexes used after them rest on it.
    /// </summary>
    private static string[] Names(JsonNode? list, string key) => [.. list!.AsArray().Select(o => o![key]!.GetValue<string>())];

    [Fact]
    public async Task DownToThePlanetAboutItsEntranceAndBackUp()
    {
        var (pid, key) = await f.SignInAsync();
        var w = f.Server.World;
        w.DockPilot(pid);
        try
        {
            // The flag alone decides what the same dock counts as: "станция" with no surface below
            // it, or "планета" from which the descent is accepted.
            w.PlanetDocks = false;
            Assert.Equal("станция", (await f.StateAsync(pid, key))["pilot"]!["place_kind"]!.GetValue<string>());
            Assert.Equal("под этой станцией нет поверхности", Why(await Post("surface/descend", pid, key)));

            w.PlanetDocks = true;
            Assert.Equal("планета", (await f.StateAsync(pid, key))["pilot"]!["place_kind"]!.GetValue<string>());
            Assert.True(StandInFixture.Ok(await Post("surface/descend", pid, key)));
            var snap = await f.StateAsync(pid, key);
            Assert.Equal(("Ардена II", false), (snap["pilot"]!["surface"]!.GetValue<string>(), snap["pilot"]!["docked"]!.GetValue<bool>()));
            Assert.Equal(["база: Ардена II", "Шахта «Глубь»", "Подъёмник верфи", "Рудное поле", "Ретранслятор", "Маяк разведки"], Names(snap["overview"]!["points"], "name"));
            // Index 5 is "Маяк разведки" and, two lines on, fighter 0 is the pilot's own ship,
            // both by the orders just asserted.
            Assert.Equal("#ff5040", snap["overview"]!["points"]![5]!["look"]!["color"]!.GetValue<string>());
            Assert.Equal([pid, "маш:краулер", "маш:тягач", "стр:вышка"], Names(snap["scene"]!["fighters"], "key"));
            Assert.Equal("Вездеход", snap["scene"]!["fighters"]![0]!["hull"]!.GetValue<string>());
            Assert.Empty(snap["scene"]!["rocks"]!.AsArray());
            Assert.Equal(5, snap["rules"]!["turbo_min_km"]!.GetValue<double>());

            Assert.True(StandInFixture.Ok(await Post("order", pid, key, new JsonObject { ["type"] = "курс", ["x"] = 6, ["y"] = 0 })));
            // An accepted course becomes the goal of the ship's stay on the surface. The refused
            // course to x = 900 that follows is a matter of distance, as the body is otherwise the
            // same.
            lock (w.Gate) Assert.Equal((6.0, 0.0, true), (w.StayOf(w.ShipOf(pid)!)!.GoalX, w.StayOf(w.ShipOf(pid)!)!.GoalY, w.StayOf(w.ShipOf(pid)!)!.Driving));
            Assert.Contains("своим ходом не доехать", Why(await Post("order", pid, key, new JsonObject { ["type"] = "курс", ["x"] = 900, ["y"] = 0 })));
            Assert.True(StandInFixture.Ok(await Post("warp", pid, key, new JsonObject { ["point"] = "Рудное поле", ["km"] = 0 })));

            // The pilot has docked at no entrance yet, so going in is refused; docking names its
            // point, and the relay is turned down as not being an entrance.
            Assert.Equal("вы не у входа", Why(await Post("entrance/descend", pid, key)));
            Assert.Equal("Ретранслятор — не вход", Why(await Post("entrance/dock", pid, key, new JsonObject { ["point"] = "Ретранслятор" })));
            Assert.True(StandInFixture.Ok(await Post("entrance/dock", pid, key, new JsonObject { ["point"] = "Шахта «Глубь»" })));
            snap = await f.StateAsync(pid, key);
            var pilot = snap["pilot"]!;
            Assert.Equal(("Шахта «Глубь»", GameWorld.EntranceWord, 1250.0, false),
                (pilot["entrance"]!.GetValue<string>(), pilot["entrance_words"]!["descend"]!.GetValue<string>(),
                 pilot["body_buyback"]!["price"]!.GetValue<double>(), pilot["newbie"]!.GetValue<bool>()));
            // A ship docked at an entrance leaves the scene, and after entrance/undock it is
            // listed there again.
            Assert.DoesNotContain(pid, Names(snap["scene"]!["fighters"], "key"));
            Assert.Equal("шахта закрыта на ремонт", Why(await Post("entrance/descend", pid, key)));

            double kvd;
            // 100 is below the price of 1250, which brings out the refusal. The old sum is put
            // back before the real purchase, so that the check afterwards can expect exactly kvd -
            // 1250.
            lock (w.Gate) { kvd = w.PurseOf(pid).Kvd; w.PurseOf(pid).Kvd = 100; }
            Assert.Equal("не хватает кредитов", Why(await Post("entrance/buyback", pid, key)));
            lock (w.Gate) w.PurseOf(pid).Kvd = kvd;
            Assert.True(StandInFixture.Ok(await Post("entrance/buyback", pid, key)));
            // Once paid for, the buyback offer is gone from the snapshot.
            Assert.Null((await f.StateAsync(pid, key))["pilot"]!["body_buyback"]);
            lock (w.Gate) Assert.Equal(kvd - 1250, w.PurseOf(pid).Kvd, 6);

            Assert.True(StandInFixture.Ok(await Post("entrance/undock", pid, key)));
            snap = await f.StateAsync(pid, key);
            Assert.Null(snap["pilot"]!["entrance"]);
            Assert.Contains(pid, Names(snap["scene"]!["fighters"], "key"));

            Assert.True(StandInFixture.Ok(await Post("surface/ascend", pid, key)));
            snap = await f.StateAsync(pid, key);
            // The ascent ends in the station's dock, not in open space, which is why the undock
            // below is accepted once and refused the second time.
            Assert.Equal((SampleSystem.StationName, ""), (snap["pilot"]!["place"]!.GetValue<string>(), snap["pilot"]!["surface"]!.GetValue<string>()));
            Assert.Equal("вы не на поверхности", Why(await Post("surface/ascend", pid, key)));

            Assert.True(StandInFixture.Ok(await Post("undock", pid, key, new JsonObject { ["point"] = "" })));
            Assert.False((await f.StateAsync(pid, key))["pilot"]!["docked"]!.GetValue<bool>());
            Assert.Equal("вы не в доке", Why(await Post("undock", pid, key, new JsonObject { ["point"] = "" })));
        }
        finally
        {
            // Runs after a failed assertion too; otherwise later tests would find a planet under
            // the station and this pilot still docked.
            w.PlanetDocks = false;
            w.UndockPilot(pid);
        }
    }

    [Fact]
    public async Task TheClientRulesCarryTheGroundUnlessSwitchedOff()
    {
        var (pid, key) = await f.SignInAsync();
        // Asks the server anew on each call, so the second answer reflects the flag changed in
        // between.
        async Task<JsonObject> Rules()
        {
            using var rs = await f.GetAsync("client?pid=" + pid, key);
            return (JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
        }
        Assert.Equal(256, (await Rules())["ground"]!["noise"]!["size"]!.GetValue<int>());
        f.Server.World.GroundRules = false;
        try
        {
            Assert.Null((await Rules())["ground"]);
        }
        finally
        {
            f.Server.World.GroundRules = true;
        }
    }
}

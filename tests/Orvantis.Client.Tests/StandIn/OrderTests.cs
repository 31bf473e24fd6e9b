using Xunit;
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class OrderTests(StandInFixture f)
{
    [Theory]
    [InlineData("order", "это не JSON")]
    [InlineData("order", "[1, 2]")]
    [InlineData("order", "")]
    [InlineData("order", "{}")]
    [InlineData("order", "{\"pid\": \"$pid\"}")]
    [InlineData("order", "{\"pid\": \"$pid\", \"type\": \"прыжок в гиперпространство\"}")]
    [InlineData("order", "{\"pid\": \"$pid\", \"type\": \"курс\", \"x\": \"далеко\"}")]
    [InlineData("order", "{\"pid\": \"$pid\", \"type\": \"тяга\", \"share\": 7}")]
    [InlineData("order", "{\"pid\": \"$pid\", \"type\": \"орбита\", \"target_key\": 12}")]
    [InlineData("warp", "{\"pid\": \"$pid\", \"point\": \"Нигде\"}")]
    [InlineData("lock", "{\"pid\": \"$pid\", \"key\": \"камень0\"}")]
    [InlineData("module", "{\"pid\": \"$pid\", \"key\": [\"в1\"]}")]
    [InlineData("derelict/board", "{\"pid\": \"$pid\", \"index\": 2.5}")]
    [InlineData("derelict/board", "{\"pid\": \"$pid\", \"index\": 99}")]
    [InlineData("tow/derelict/hook", "{\"pid\": \"$pid\", \"index\": 0}")]
    public async Task Bad_or_impossible_orders_are_refused_in_words(string path, string body)
    {
        var (pid, key) = await f.SignInAsync();
        // The id is put in by plain text replacement because some bodies are not valid JSON and
        // could not be edited as objects. Rows without $pid are sent exactly as written.
        var a = await f.PostAsync(path, body.Replace("$pid", pid), key);
        Assert.False(a["ok"]!.GetValue<bool>(), a.ToJsonString());
        // Broken input too must get a reason with Cyrillic text in it, not just a failed flag.
        Assert.Matches("[а-яё]", a["why"]!.GetValue<string>());
    }

    [Fact]
    public async Task Far_targets_are_refused_with_the_distance()
    {
        var (pid, key) = await f.SignInAsync();
        string far;
        lock (f.Server.World.Gate)
        {
            var me = f.Server.World.ShipOf(pid)!;
            // The farthest rock is chosen, and the ship is then moved 100 further along X, so
            // neither the rock nor the station is within range of the orders below.
            far = f.Server.World.Rocks.OrderByDescending(r => GameWorld.Km(me.X, me.Y, r.X, r.Y)).First().Key;
            me.X += 100; // well away from the belt
        }
        var lockA = await f.PostAsync("lock", new JsonObject { ["key"] = far, ["pid"] = pid }, key);
        Assert.Contains("км", lockA["why"]!.GetValue<string>());
        var dock = await f.PostAsync("dock", new JsonObject { ["point"] = "", ["pid"] = pid }, key);
        // An empty point names no station, and the refusal must still quote the docking limit of 8
        // km.
        Assert.Contains("8 км", dock["why"]!.GetValue<string>());
        // The shift is taken back by subtraction rather than by restoring a saved position, so any
        // movement made in between is kept.
        lock (f.Server.World.Gate) f.Server.World.ShipOf(pid)!.X -= 100;
    }

    [Fact]
    public async Task Locking_a_near_rock_then_mining_it_shows_a_beam_and_fills_the_hold()
    {
        var (pid, key) = await f.SignInAsync();
        string rock;
        lock (f.Server.World.Gate)
        {
            var me = f.Server.World.ShipOf(pid)!;
            var r = f.Server.World.Rocks.First();
            (me.X, me.Y, me.Goal, me.Speed) = (r.X + 3, r.Y, Goal.None, 0);
            rock = r.Key;
        }
        Assert.True(StandInFixture.Ok(await f.PostAsync("lock", new JsonObject { ["key"] = rock, ["pid"] = pid }, key)));
        // A lock alone is not enough: mining is refused until the locked rock has also been made
        // the target. The order is lock, target, module.
        Assert.False(StandInFixture.Ok(await f.PostAsync("module", new JsonObject { ["key"] = "добыча", ["pid"] = pid }, key)));
        Assert.True(StandInFixture.Ok(await f.PostAsync("target", new JsonObject { ["key"] = rock, ["pid"] = pid }, key)));
        var on = await f.PostAsync("module", new JsonObject { ["key"] = "добыча", ["pid"] = pid }, key);
        Assert.True(StandInFixture.Ok(on), on.ToJsonString());

        var own = StreamTests.Own(await f.StateAsync(pid, key), pid);
        Assert.Equal(rock, own["target"]!.GetValue<string>());
        Assert.Contains(own["beams"]!.AsArray(), b => b!["at"]!.GetValue<string>() == rock && b["module"]!.GetValue<string>().StartsWith("доб"));
        // One order with the key "добыча" switches on both miners, hence two active modules.
        Assert.Equal(2, own["active"]!.AsArray().Count);

        lock (f.Server.World.Gate) f.Server.World.Step(6.1); // one whole mining cycle at once
        var snap = await f.StateAsync(pid, key);
        Assert.True(snap["pilot"]!["cargo_kg"]!.GetValue<double>() > 0);
        // Ore in the hold and a mining effect on the same rock are both expected from the one
        // cycle just stepped.
        Assert.Contains(snap["scene"]!["effects"]!.AsArray(), e => e!["type"]!.GetValue<string>() == "добыча" && e["on"]!.GetValue<string>() == rock);

        // The order is a toggle: sent a second time, it switches both miners off again.
        Assert.True(StandInFixture.Ok(await f.PostAsync("module", new JsonObject { ["key"] = "добыча", ["pid"] = pid }, key)));
        Assert.Empty(StreamTests.Own(await f.StateAsync(pid, key), pid)["active"]!.AsArray());
    }

    [Fact]
    public async Task Warp_aligns_then_jumps_and_the_overview_shows_the_flight()
    {
        var (pid, key) = await f.SignInAsync();
        var a = await f.PostAsync("warp", new JsonObject { ["point"] = "Ардена IV", ["km"] = 0, ["pid"] = pid }, key);
        Assert.True(StandInFixture.Ok(a), a.ToJsonString());
        // The warp does not leave at once. Read right after the order, the flight is still
        // aligning but already names its destination.
        var flight = (await f.StateAsync(pid, key))["overview"]!["flight"]!;
        Assert.Equal("выравнивание", flight["phase"]!.GetValue<string>());
        Assert.Equal("Ардена IV", flight["to"]!.GetValue<string>());

        var w = f.Server.World;
        // Steps until the ship drops its warp goal. The limit of 400 steps of 0.25 s, or 100 s of
        // world time, keeps a warp that never ends from hanging the test.
        for (int i = 0; i < 400 && w.ShipOf(pid)!.Goal == Goal.Warp; i++) w.Step(0.25);
        var snap = await f.StateAsync(pid, key);
        Assert.Null(snap["overview"]!["flight"]);
        var place = snap["overview"]!["points"]!.AsArray().First(p => p!["name"]!.GetValue<string>() == "Ардена IV")!;
        // The snapshot's own distance to the destination must be under 60 km, which shows that the
        // ship really arrived and did not merely stop flying.
        Assert.True(place["km"]!.GetValue<double>() < 60, place.ToJsonString());

        // Back home for the other tests.
        lock (w.Gate)
        {
            var me = w.ShipOf(pid)!;
            var st = w.Places.First(p => p.Category == "станция");
            (me.X, me.Y, me.Speed) = (st.X + 6, st.Y - 4, 0);
        }
    }

    [Fact]
    public async Task Aligning_readies_a_warp_that_a_bare_warp_starts_and_nothing_else_does()
    {
        var (pid, key) = await f.SignInAsync();
        var w = f.Server.World;
        // An empty point asks to start the warp already prepared. A new object is built per call
        // because a body is used for one request.
        JsonObject Bare() => new() { ["point"] = "", ["pid"] = pid };
        Assert.Equal("нет готового варпа", (await f.PostAsync("warp", Bare(), key))["why"]!.GetValue<string>());

        Assert.True(StandInFixture.Ok(await f.PostAsync("align", new JsonObject { ["point"] = "Ардена IV", ["pid"] = pid }, key)));
        var flight = (await f.StateAsync(pid, key))["overview"]!["flight"]!;
        Assert.Equal(("выравнивание", "Ардена IV"), (flight["phase"]!.GetValue<string>(), flight["to"]!.GetValue<string>()));
        // Still aligning: the bare order gets the same refusal as with no alignment at all, so it
        // cannot cut the wait short.
        Assert.Equal("нет готового варпа", (await f.PostAsync("warp", Bare(), key))["why"]!.GetValue<string>());
        // 20 steps of 0.25 s give 5 s, enough for the alignment to finish.
        for (int i = 0; i < 20; i++) w.Step(0.25);
        flight = (await f.StateAsync(pid, key))["overview"]!["flight"]!;
        Assert.Equal("готов", flight["phase"]!.GetValue<string>());
        // Another 5 s pass without an order: the ship must hold at "готов" and not leave by
        // itself.
        for (int i = 0; i < 20; i++) w.Step(0.25);
        Assert.Equal("готов", (await f.StateAsync(pid, key))["overview"]!["flight"]!["phase"]!.GetValue<string>());

        Assert.True(StandInFixture.Ok(await f.PostAsync("warp", Bare(), key)));
        // One step is enough to move from ready to warp, with no second alignment.
        w.Step(0.25);
        Assert.Equal("варп", (await f.StateAsync(pid, key))["overview"]!["flight"]!["phase"]!.GetValue<string>());
        for (int i = 0; i < 400 && w.ShipOf(pid)!.Goal == Goal.Warp; i++) w.Step(0.25);
        // The flight has used up the prepared warp, so a further bare order is refused until the
        // ship aligns again.
        Assert.Equal("нет готового варпа", (await f.PostAsync("warp", Bare(), key))["why"]!.GetValue<string>());
        lock (w.Gate)
        {
            var me = w.ShipOf(pid)!;
            // Parks the ship near the station again with no goal, since later tests use the same
            // ship.
            var st = w.Places.First(p => p.Category == "станция");
            (me.X, me.Y, me.Speed, me.Goal) = (st.X + 6, st.Y - 4, 0, Goal.None);
        }
    }

    [Fact]
    public async Task Test_controls_show_what_holds_and_jams_the_ship_and_its_route_and_local_has_a_criminal()
    {
        var (pid, key) = await f.SignInAsync();
        // These states are set directly, since the test is about how the snapshot shows them and
        // not about how a ship gets into them.
        f.Server.World.ChangeShip(pid, s =>
        {
            s.Held = 2;
            s.Gear.JammedS = 4.5;
            s.Autopilot = new JsonObject { ["on"] = true, ["to"] = "Сельмар", ["route"] = new JsonArray("Ардена", "Сельмар") };
        });
        var snap = await f.StateAsync(pid, key);
        Assert.Equal(2, snap["overview"]!["held"]!.GetValue<double>());
        // The jamming counts down as the world steps.
        Assert.InRange(StreamTests.Own(snap, pid)["jammed_s"]!.GetValue<double>(), 2, 4.5);
        Assert.Equal("Сельмар", snap["pilot"]!["autopilot"]!["to"]!.GetValue<string>());
        Assert.Contains(snap["local"]!.AsArray(), p => p!["criminal"]!.GetValue<bool>());
        // The hold, the jamming and the route are cleared again because the ship is shared; the
        // check after it shows that a null autopilot disappears from the snapshot.
        f.Server.World.ChangeShip(pid, s => (s.Held, s.Gear.JammedS, s.Autopilot) = (0, 0, null));
        Assert.Null((await f.StateAsync(pid, key))["pilot"]!["autopilot"]);
    }

    [Fact]
    public async Task Docking_hides_the_ship_and_a_flight_order_takes_it_out_again()
    {
        var (pid, key) = await f.SignInAsync();
        var w = f.Server.World;
        lock (w.Gate)
        {
            var me = w.ShipOf(pid)!;
            var st = w.Places.First(p => p.Category == "станция");
            (me.X, me.Y, me.Speed, me.Goal) = (st.X + 5, st.Y, 0, Goal.None);
        }
        Assert.True(StandInFixture.Ok(await f.PostAsync("dock", new JsonObject { ["point"] = "", ["pid"] = pid }, key)));
        // An accepted order only begins the docking. Docked stays empty in flight, so the loop
        // steps until it is filled, for at most 100 s of world time.
        for (int i = 0; i < 400 && w.ShipOf(pid)!.Docked == ""; i++) w.Step(0.25);
        var snap = await f.StateAsync(pid, key);
        Assert.True(snap["pilot"]!["docked"]!.GetValue<bool>());
        // A docked ship is missing from the scene altogether, so code that looks up its own
        // fighter there must allow for finding none.
        Assert.DoesNotContain(snap["scene"]!["fighters"]!.AsArray(), s => s!["key"]!.GetValue<string>() == pid);
        Assert.Equal("вы уже в доке", (await f.PostAsync("dock", new JsonObject { ["point"] = "", ["pid"] = pid }, key))["why"]!.GetValue<string>());
        Assert.False(StandInFixture.Ok(await f.PostAsync("lock", new JsonObject { ["key"] = "npc-1", ["pid"] = pid }, key)));

        // A flight order to an unknown point must be refused before it undocks the ship; the next
        // check makes sure the pilot is still in dock.
        Assert.False(StandInFixture.Ok(await f.PostAsync("fly", new JsonObject { ["point"] = "Нигде", ["pid"] = pid }, key)));
        Assert.True((await f.StateAsync(pid, key))["pilot"]!["docked"]!.GetValue<bool>());

        // A valid flight order undocks as part of its own handling: the snapshot read next,
        // without a step by hand, has the ship back in the scene and a departure line in the feed.
        Assert.True(StandInFixture.Ok(await f.PostAsync("fly", new JsonObject { ["point"] = "Пояс Ардены II", ["pid"] = pid }, key)));
        snap = await f.StateAsync(pid, key);
        Assert.False(snap["pilot"]!["docked"]!.GetValue<bool>());
        Assert.Contains(snap["scene"]!["fighters"]!.AsArray(), s => s!["key"]!.GetValue<string>() == pid);
        Assert.Contains(snap["feed"]!.AsArray(), l => l!["text"]!.GetValue<string>().StartsWith("вылет из дока"));
    }
}

/*
 * Tests picking things up in space and saving bookmarks, through the "scoop", "drones/scoop" and
 * "marks/add" orders. PutBy sets the ship down at an exact spot, first too far away and then
 * within reach, so the refusal and the success differ by distance alone. The pick-ups take things
 * out of the world for good, which is why the class has its own server and each test works on a
 * different kind of object.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>Scooping a wreck, picking up a drone left behind and adding bookmarks, on a stand-in of its own.</summary>
public sealed class PickUpTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>Puts the own ship down at a world offset from a wreck or drone.</summary>
    private void PutBy(string pid, double x, double y, double dx)
    {
        lock (f.Server.World.Gate)
        {
            // Speed and goal are cleared so that the ship stays where it is put, and Docked is
            // emptied so that it counts as being in space.
            var me = f.Server.World.ShipOf(pid)!;
            (me.X, me.Y, me.Speed, me.Goal, me.Docked) = (x + dx, y, 0, Goal.None, "");
        }
    }

    [Fact]
    public async Task A_near_wreck_goes_into_the_hold_and_a_far_or_gone_one_is_refused()
    {
        var (pid, key) = await f.SignInAsync();
        (double x, double y, double mass, int count) w;
        // The values are copied before the order, because a successful scoop removes the wreck and
        // shortens the list.
        lock (f.Server.World.Gate) w = (f.Server.World.Wrecks[0].X, f.Server.World.Wrecks[0].Y, f.Server.World.Wrecks[0].Mass, f.Server.World.Wrecks.Count);
        // At 9 units the wreck is out of reach and at 3 it is within it, so the limit lies
        // somewhere between the two.
        PutBy(pid, w.x, w.y, 9);
        var far = await f.PostAsync("scoop", new JsonObject { ["container_no"] = 0, ["pid"] = pid }, key);
        Assert.Contains("подлетите ближе", (string)far["why"]!);
        PutBy(pid, w.x, w.y, 3);
        double before = f.Server.World.ShipOf(pid)!.CargoKg;
        Assert.True(StandInFixture.Ok(await f.PostAsync("scoop", new JsonObject { ["container_no"] = 0, ["pid"] = pid }, key)));
        lock (f.Server.World.Gate)
        {
            // The cargo must grow by exactly the wreck's mass, and just one wreck may go.
            Assert.Equal(before + w.mass, f.Server.World.ShipOf(pid)!.CargoKg);
            Assert.Equal(w.count - 1, f.Server.World.Wrecks.Count);
        }
        // This was the last valid number before the scoop and is now one past the end: with 5
        // wrecks at first, number 4 is asked for while 0 to 3 remain.
        var gone = await f.PostAsync("scoop", new JsonObject { ["container_no"] = w.count - 1, ["pid"] = pid }, key);
        Assert.Equal("этого контейнера уже нет", (string)gone["why"]!);
    }

    [Fact]
    public async Task A_drone_in_reach_joins_the_pilots_drones_and_a_far_or_gone_one_is_refused()
    {
        var (pid, key) = await f.SignInAsync();
        (double x, double y, string name) d;
        lock (f.Server.World.Gate) d = (f.Server.World.LostDrones[0].X, f.Server.World.LostDrones[0].Y, f.Server.World.LostDrones[0].Name);
        // The same pair of tries as for the wreck, at 20 units and then at 1.
        PutBy(pid, d.x, d.y, 20);
        Assert.Contains("подлетите ближе", (string)(await f.PostAsync("drones/scoop", new JsonObject { ["index"] = 0, ["pid"] = pid }, key))["why"]!);
        PutBy(pid, d.x, d.y, 1);
        Assert.True(StandInFixture.Ok(await f.PostAsync("drones/scoop", new JsonObject { ["index"] = 0, ["pid"] = pid }, key)));
        var state = await f.StateAsync(pid, key);
        Assert.Equal(d.name, (string)state["pilot"]!["drones"]![0]!);
        // Index 0 again: removing the drone left the list empty, so the number no longer points at
        // anything.
        Assert.Equal("этого дрона уже нет", (string)(await f.PostAsync("drones/scoop", new JsonObject { ["index"] = 0, ["pid"] = pid }, key))["why"]!);
    }

    [Fact]
    public async Task Bookmarks_are_added_to_the_pilots_own_list_at_a_point_or_where_the_ship_is()
    {
        var (pid, key) = await f.SignInAsync();
        // A known position, so that the bookmark sent without coordinates can be checked against
        // 500 and 600.
        PutBy(pid, 500, 600, 0);
        Assert.True(StandInFixture.Ok(await f.PostAsync("marks/add", new JsonObject { ["name"] = "обломки Полоз", ["x"] = 1.5, ["y"] = -2, ["pid"] = pid }, key)));
        Assert.True(StandInFixture.Ok(await f.PostAsync("marks/add", new JsonObject { ["name"] = "здесь", ["pid"] = pid }, key)));
        // The quotes are part of the replaced text, so only the placeholder value changes. A name
        // of spaces counts as no name, and an x without a y is refused rather than completed from
        // the ship's position.
        foreach (var (body, why) in new[]
        {
            ("""{"name": "  ", "pid": "P"}""", "у закладки нет имени"),
            ("""{"name": "полточки", "x": 3, "pid": "P"}""", "в закладке нет точки"),
        })
            Assert.Equal(why, (string)(await f.PostAsync("marks/add", body.Replace("\"P\"", "\"" + pid + "\""), key))["why"]!);

        using var rs = await f.GetAsync("marks?pid=" + pid, key);
        var marks = (JsonArray)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!["marks"]!;
        // New bookmarks go to the end in the order they were sent. As the last two are the
        // accepted ones, the refused orders in between added nothing.
        Assert.Equal(("обломки Полоз", 1.5, -2.0), ((string)marks[^2]!["name"]!, (double)marks[^2]!["x"]!, (double)marks[^2]!["y"]!));
        Assert.Equal(("здесь", 500.0, 600.0), ((string)marks[^1]!["name"]!, (double)marks[^1]!["x"]!, (double)marks[^1]!["y"]!));
        // Another pilot's list is untouched: the sample bookmarks only.
        lock (f.Server.World.Gate) Assert.Equal(f.Server.World.Marks.Count, f.Server.World.MarksOf("кто-то другой").Count);
    }
}

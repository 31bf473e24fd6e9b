using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using StandInGalaxy = Orvantis.StandIn.World.Galaxy;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>The stand-in's autopilot, route settings, bookmarks by index and probe scanner, as the client's windows use them.</summary>
[Collection(StandInCollection.Name)]
public sealed class RouteAndScanOrderTests(StandInFixture f)
{
    /// <summary>
    /// Throws on a null node, a non-array or a non-string entry, so a missing list fails the test
    /// instead of passing as empty.
    /// </summary>
    private static string[] Names(JsonNode? a) => a!.AsArray().Select(n => n!.GetValue<string>()).ToArray();

    /// <summary>
    /// Returns the pid and key of a new session. The resets come after the sign-in because they
    /// need the pid.
    /// </summary>
    private async Task<(string pid, string key)> Fresh()
    {
        var (pid, key) = await f.SignInAsync();
        f.Server.World.RouteReset(pid);
        f.Server.World.ScanReset(pid);
        Home(pid);
        return (pid, key);
    }

    /// <summary>Beside the station with no order, where the other tests of the pilot expect it.</summary>
    private void Home(string pid)
    {
        // Docking first gives the undock the same starting point wherever the previous steps left
        // the pilot.
        f.Server.World.DockPilot(pid);
        f.Server.World.UndockPilot(pid);
    }

    /// <summary>
    /// Writes pid into the caller's body, so the tests list only the fields they are about. The
    /// answer must be HTTP 200, which f.PostAsync asserts; refusals are told apart by "ok" and
    /// "why".
    /// </summary>
    private Task<JsonObject> Post(string path, string key, string pid, JsonObject body)
    {
        body["pid"] = pid;
        return f.PostAsync(path, body, key);
    }

    /// <summary>A system several jumps off, to have a route with systems in between.</summary>
    private static string Far => StandInGalaxy.Systems.First(s => s.Value!["region"]!.GetValue<string>() == "Глубокий Разлом").Key;

    [Fact]
    public async Task A_course_goes_gate_by_gate_round_avoided_systems_and_through_waypoints_and_sets_the_autopilot()
    {
        // Every later step works on the course set here: the avoided system is picked from it, the
        // waypoint is added to it, and the last two calls switch it on and clear it.
        var (pid, key) = await Fresh();
        var a = await Post("autopilot", key, pid, new JsonObject { ["dest"] = Far, ["on"] = false });
        Assert.True(StandInFixture.Ok(a), a.ToJsonString());
        var route = Names(a["route"]);
        Assert.Equal("Ардена", route[0]);
        Assert.Equal(Far, route[^1]);
        // The route lists both ends, so it has one name more than it has jumps: five names are
        // four jumps.
        Assert.Equal(route.Length - 1, a["jumps"]!.GetValue<int>());
        Assert.Equal(route.Select(GameWorld.ZoneOf), Names(a["zones"]));
        // Starts at 1 because each system is looked up among the gates of the one before it.
        for (int i = 1; i < route.Length; i++)
            Assert.Contains(route[i], Names(StandInGalaxy.Systems[route[i - 1]]!["gates"]));
        // With "on" false the course is still stored: the state shows the destination and the
        // jumps left, only not under way.
        var ap = (await f.StateAsync(pid, key))["pilot"]!["autopilot"]!;
        Assert.Equal((false, Far, route.Length - 1), (ap["on"]!.GetValue<bool>(), ap["to"]!.GetValue<string>(), ap["jumps_left"]!.GetValue<int>()));

        // Avoiding a system on the way sends the route round it, or there is none.
        string middle = route[route.Length / 2];
        // Length / 2 takes index 2 of five names, a system strictly between the ends. That needs a
        // route of at least three names; with two it would pick the destination itself.
        var avoid = await Post("route/settings", key, pid, new JsonObject { ["avoid"] = middle, ["on"] = true });
        Assert.Contains(middle, Names(avoid["settings"]!["avoid"]));
        var round = await Post("autopilot", key, pid, new JsonObject { ["dest"] = Far, ["on"] = false });
        // Whether a way round exists depends on the galaxy map, so both outcomes are accepted, but
        // a refusal must carry exactly the NoRoute text.
        if (StandInFixture.Ok(round)) Assert.DoesNotContain(middle, Names(round["route"]));
        else Assert.Equal(GameWorld.NoRoute, round["why"]!.GetValue<string>());
        // Lifts the avoidance again so that it does not shape the waypoint route below.
        await Post("route/settings", key, pid, new JsonObject { ["avoid"] = middle, ["on"] = false });

        // A waypoint off the way is on the route, and the answer is the whole route state with the jumps.
        var wp = await Post("route/waypoint", key, pid, new JsonObject { ["action"] = "добавить", ["system"] = "Сельмар" });
        Assert.True(StandInFixture.Ok(wp), wp.ToJsonString());
        Assert.Equal(["короче", "безопаснее", "через опасные"], Names(wp["preferences"]));
        ap = (await f.StateAsync(pid, key))["pilot"]!["autopilot"]!;
        Assert.Contains("Сельмар", Names(ap["route"]));
        // The destination is not listed among the waypoints, though the route itself runs through
        // both.
        Assert.Equal(["Сельмар"], Names(ap["waypoints"]));
        Assert.Equal(Names(ap["route"]).Length - 1, wp["jumps"]!.GetValue<int>());

        // On: the gates stay shut, so the route stays as it is; off: it goes.
        Assert.True(StandInFixture.Ok(await Post("autopilot", key, pid, new JsonObject { ["on"] = true })));
        Assert.True((await f.StateAsync(pid, key))["pilot"]!["autopilot"]!["on"]!.GetValue<bool>());
        // A body with nothing but the pid clears the course, and the state then holds no autopilot
        // at all.
        Assert.True(StandInFixture.Ok(await Post("autopilot", key, pid, new JsonObject())));
        Assert.Null((await f.StateAsync(pid, key))["pilot"]!["autopilot"]);
    }

    [Fact]
    public async Task The_safer_preference_never_crosses_more_unsafe_systems_and_refusals_name_what_is_wrong()
    {
        var (pid, key) = await Fresh();
        // Taken before the preference changes, as the route to compare with. Both requests name
        // the same destination, otherwise the counts below would say nothing.
        var shorter = Names((await Post("autopilot", key, pid, new JsonObject { ["dest"] = Far, ["on"] = false }))["route"]);
        var pref = await Post("route/settings", key, pid, new JsonObject { ["preference"] = "безопаснее" });
        Assert.Equal("безопаснее", pref["settings"]!["prefer"]!.GetValue<string>());
        var safer = Names((await Post("autopilot", key, pid, new JsonObject { ["dest"] = Far, ["on"] = false }))["route"]);
        // Equal counts are allowed, since the shortest way may already cross the fewest systems
        // outside "сейф". The same goes for the lengths on the next check.
        Assert.True(safer.Count(s => GameWorld.ZoneOf(s) != "сейф") <= shorter.Count(s => GameWorld.ZoneOf(s) != "сейф"));
        Assert.True(safer.Length >= shorter.Length);
        // Reads the setting back with a separate request, which shows that it was kept and not
        // just echoed in the answer to the change.
        using (var rs = await f.GetAsync("route?pid=" + pid, key))
            Assert.Equal("безопаснее", JsonNode.Parse(await rs.Content.ReadAsStringAsync())!["settings"]!["prefer"]!.GetValue<string>());

        // Compares the whole "why" text, so a request refused for some other reason fails too.
        async Task Refused(string path, JsonObject body, string why) =>
            Assert.Equal(why, (await Post(path, key, pid, body))["why"]!.GetValue<string>());
        await Refused("autopilot", new JsonObject { ["dest"] = "Нигде", ["on"] = false }, "нет такой системы");
        await Refused("route/settings", new JsonObject { ["preference"] = "как попало" }, "нет такого предпочтения");
        await Refused("route/waypoint", new JsonObject { ["action"] = "добавить", ["system"] = "Нигде" }, "нет такой системы");
        // Clears the course left by the "safer" request; with one still stored, switching on would
        // have something to follow and the refusal below would not come.
        await Post("autopilot", key, pid, new JsonObject());
        await Refused("autopilot", new JsonObject { ["on"] = true }, "маршрут не задан");
        // Avoiding where the pilot is is taken, with a word why it cannot count yet.
        var here = await Post("route/settings", key, pid, new JsonObject { ["avoid"] = "Ардена", ["on"] = true });
        // Here "ok" and "why" come together, so a "why" alone does not mean that a request was
        // refused.
        Assert.True(StandInFixture.Ok(here));
        Assert.NotNull(here["why"]);
    }

    [Fact]
    public async Task Bookmarks_by_index_warp_here_only_and_drop_in_range_and_a_system_is_saved_as_a_place()
    {
        var (pid, key) = await Fresh();
        Assert.True(StandInFixture.Ok(await Post("marks/add", key, pid, new JsonObject { ["system"] = "Сельмар" })));
        // The new bookmark is last in the list. Added by system alone, it takes the system's name
        // as its own.
        var marks = f.Server.World.MarksOf(pid);
        Assert.Equal(("Сельмар", "Сельмар"), (marks[^1].System, marks[^1].Name));
        // The calls take a position in this list, so both are looked up before anything is
        // dropped. FindIndex gives -1 when nothing matches.
        int other = marks.FindIndex(m => m.System != "Ардена"), far = marks.FindIndex(m => m.Name == "У газового гиганта");
        Assert.Equal("закладка в другой системе", (await Post("marks/warp", key, pid, new JsonObject { ["index"] = other }))["why"]!.GetValue<string>());
        // Count is one past the last valid index, the nearest one that must be refused.
        Assert.Equal("нет такой закладки", (await Post("marks/drop", key, pid, new JsonObject { ["index"] = marks.Count }))["why"]!.GetValue<string>());
        Assert.True(StandInFixture.Ok(await Post("marks/warp", key, pid, new JsonObject { ["index"] = far })));
        // Kept as a number, so the check after the drop holds whether or not MarksOf hands out the
        // live list.
        int before = marks.Count;
        // The last index is the bookmark added at the start, so the pilot's list ends as long as
        // it began.
        Assert.True(StandInFixture.Ok(await Post("marks/drop", key, pid, new JsonObject { ["index"] = before - 1 })));
        Assert.Equal(before - 1, f.Server.World.MarksOf(pid).Count);
        // The accepted warp took the pilot off, so the place beside the station is restored for
        // the next test.
        Home(pid);
    }

    [Fact]
    public async Task Probes_launch_analyse_until_a_signature_is_ready_and_are_refused_without_launcher_out_of_dock_or_when_home()
    {
        var (pid, key) = await Fresh();
        async Task<JsonObject> Scan()
        {
            using var rs = await f.GetAsync("scan?pid=" + pid, key);
            return (JsonObject)JsonNode.Parse(await rs.Content.ReadAsStringAsync())!;
        }
        var a = await Scan();
        Assert.Null(a["probes"]);
        Assert.Equal(2, a["probes_in_hold"]!.AsArray().Count);
        // Distinct keeps the order of first appearance, so this checks the order of the groups as
        // well as their names.
        Assert.Equal(["аномалия", "сигнатура", "корабль"], a["results"]!.AsArray().Select(r => r!["группа"]!.GetValue<string>()).Distinct());
        Assert.Equal(NoProbes, (await Post("scan/analyze", key, pid, new JsonObject()))["why"]!.GetValue<string>());

        // Long enough that the scan read right after an analysis still finds it running on a loaded machine.
        lock (f.Server.World.Gate) f.Server.World.ScanOf(pid).AnalyzeS = 1;
        var launch = await Post("scan/launch", key, pid, new JsonObject { ["formation"] = "точечная", ["radius"] = 8, ["count"] = 8, ["probe"] = "Разведочный зонд" });
        Assert.True(StandInFixture.Ok(launch), launch.ToJsonString());
        Assert.Equal("зонды уже в космосе", (await Post("scan/launch", key, pid, new JsonObject { ["formation"] = "точечная", ["count"] = 1 }))["why"]!.GetValue<string>());
        // The radius was 8 at launch: 3 is refused and 4 is taken, which pins the limit between
        // them for this formation.
        Assert.Equal("зонды так не разойдутся", (await Post("scan/move", key, pid, new JsonObject { ["radius"] = 3 }))["why"]!.GetValue<string>());
        Assert.True(StandInFixture.Ok(await Post("scan/move", key, pid, new JsonObject { ["radius"] = 4 })));
        a = await Scan();
        // The move sent only a radius, so the count and the formation must still be those of the
        // launch.
        Assert.Equal((8, 4.0, "точечная"), (a["probes"]!["сколько"]!.GetValue<int>(), a["probes"]!["radius"]!.GetValue<double>(), a["probes"]!["формация"]!.GetValue<string>()));
        // All eight of the kind are out: only the other kind is left in the hold.
        Assert.Equal(["Боевой зонд"], a["probes_in_hold"]!.AsArray().Select(k => k!["name"]!.GetValue<string>()));

        // Single throws when the id is missing or appears twice, so each lookup also checks that
        // the result is listed exactly once.
        JsonObject Sig(JsonObject s, string id) => s["results"]!.AsArray().Single(r => r!["ид"]!.GetValue<string>() == id)!.AsObject();
        Assert.Equal("сигнатура найдена не до конца", (await Post("scan/warp", key, pid, new JsonObject { ["ид"] = "ВЕР-553" }))["why"]!.GetValue<string>());
        // The signature is ready after two analyses. Each is seen running, then waited out: 1100
        // ms against the one second set in AnalyzeS, so the second starts after the first has
        // ended.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(StandInFixture.Ok(await Post("scan/analyze", key, pid, new JsonObject())));
            Assert.NotNull((await Scan())["probes"]!["скан"]);
            await Task.Delay(1100);
        }
        a = await Scan();
        var ore = Sig(a, "ВЕР-553");
        Assert.True(ore["готов"]!.GetValue<bool>());
        Assert.Equal("Жила тёмного кварца", ore["имя"]!.GetValue<string>());
        // The ice vein is reached by the turbo to its entrance, never by a warp.
        Assert.Equal("Ардена — Ледяная гряда", Sig(a, "ДОЛ-907")["точка"]!.GetValue<string>());
        // The same warp that was refused before the analyses is now taken.
        Assert.True(StandInFixture.Ok(await Post("scan/warp", key, pid, new JsonObject { ["ид"] = "ВЕР-553" })));

        // Ignored results stay in the list with a flag, so the check counts the unflagged ones.
        // This call names the signature by "id", while the warp uses "ид".
        Assert.True(StandInFixture.Ok(await Post("scan/ignore", key, pid, new JsonObject { ["id"] = "ВЕР-553", ["all_but"] = true })));
        Assert.Equal(1, (await Scan())["results"]!.AsArray().Count(r => !r!["игнор"]!.GetValue<bool>()));
        Assert.True(StandInFixture.Ok(await Post("scan/ignore", key, pid, new JsonObject { ["reset"] = true })));
        Assert.True(StandInFixture.Ok(await Post("scan/recover", key, pid, new JsonObject())));
        Assert.Equal(NoProbes, (await Post("scan/recover", key, pid, new JsonObject()))["why"]!.GetValue<string>());

        // The world's Gate is held while its scan state is changed from the test thread. The
        // probes were recovered just before, so the refusal below cannot come from probes already
        // out.
        lock (f.Server.World.Gate) f.Server.World.ScanOf(pid).Launcher = false;
        Assert.Equal("нет пусковой установки зондов", (await Post("scan/launch", key, pid, new JsonObject { ["formation"] = "широкая", ["count"] = 1 }))["why"]!.GetValue<string>());
        f.Server.World.DockPilot(pid);
        // The launcher is still missing here, so this answer also shows that being docked is
        // reported ahead of it.
        Assert.Equal("вы в доке — сначала вылетите", (await Post("scan/launch", key, pid, new JsonObject { ["formation"] = "широкая", ["count"] = 1 }))["why"]!.GetValue<string>());
        Home(pid);
        // Called at the end too, because the launcher and the analysis time were changed in a
        // world that later tests share.
        f.Server.World.ScanReset(pid);
    }

    /// <summary>
    /// The same text answers an analysis and a recovery when no probes are out.
    /// </summary>
    private const string NoProbes = "зондов в космосе нет";
}

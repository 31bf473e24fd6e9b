using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

/// <summary>Coupling, consent to a tug and the ore hold at the stand-in, with their refusals.</summary>
public sealed class TowOrderTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    [Fact]
    public async Task ACouplingAConsentAndAnOpenHoldShowInTheSnapshotAndFarOrWrongShipsAreRefused()
    {
        var (pid, key) = await f.SignInAsync();
        var w = f.Server.World;
        string tug, other, far;
        lock (w.Gate)
        {
            // The three others are distinct: the tug is excluded from both searches, and the far
            // ship is the last match that is not the first. Setting them 1, 1 and 50 away from the
            // pilot makes distance the reason for the refusal of the far one.
            var me = w.Ships.First(s => s.Key == pid);
            var t = w.Ships.First(s => w.IsTug(s));
            var o = w.Ships.First(s => !s.Player && !w.IsTug(s) && s.InSpace);
            var x = w.Ships.Last(s => !s.Player && !w.IsTug(s) && s.InSpace && s != o);
            (t.X, t.Y, o.X, o.Y, x.X, x.Y) = (me.X + 1, me.Y, me.X - 1, me.Y, me.X + 50, me.Y);
            (tug, other, far) = (t.Key, o.Key, x.Key);
        }
        // Gives null for an accepted order and the reason for a refused one, so Assert.Null below
        // means success.
        async Task<string?> Post(string path, JsonObject body)
        {
            body["pid"] = pid;
            var a = await f.PostAsync(path, body, key);
            return a["ok"]!.GetValue<bool>() ? null : a["why"]!.ToString();
        }
        Assert.Null(await Post("tow/hook", new JsonObject { ["key"] = other }));
        Assert.Null(await Post("orehold/allow", new JsonObject { ["key"] = other }));
        Assert.Null(await Post("tow/allow", new JsonObject { ["key"] = tug }));
        var pilot = (await f.StateAsync(pid, key))["pilot"]!;
        // Coupling and the open hold both name the ordinary ship, consent names the tug; the three
        // are kept apart.
        Assert.Equal((other, other, tug), (pilot["tow"]!.ToString(), pilot["ore_open"]!.ToString(), pilot["tow_consent"]!.ToString()));

        // The tug is near enough, so it is the coupling already held that stands in the way.
        Assert.StartsWith("на сцепке уже корабль", await Post("tow/hook", new JsonObject { ["key"] = tug }));
        Assert.StartsWith("корабль в", await Post("tow/pump", new JsonObject { ["key"] = far, ["kg"] = 0 }));
        Assert.Equal("это не буксир", await Post("tow/allow", new JsonObject { ["key"] = other }));
        Assert.Equal("это не буксир", await Post("orehold/give", new JsonObject { ["to"] = other }));
        // Zero kilograms is accepted from a ship in reach, which shows that the refusal of the far
        // ship was not about the amount.
        Assert.Null(await Post("tow/pump", new JsonObject { ["key"] = other, ["kg"] = 0 }));
        Assert.Null(await Post("orehold/give", new JsonObject { ["to"] = tug }));
        Assert.Null(await Post("tow/release", new JsonObject()));
        // An empty key withdraws the consent, and likewise closes the hold; the snapshot then
        // shows empty strings, not nulls.
        Assert.Null(await Post("tow/allow", new JsonObject { ["key"] = "" }));
        Assert.Null(await Post("orehold/allow", new JsonObject { ["key"] = "" }));
        pilot = (await f.StateAsync(pid, key))["pilot"]!;
        Assert.Equal(("", "", ""), (pilot["tow"]!.ToString(), pilot["ore_open"]!.ToString(), pilot["tow_consent"]!.ToString()));
        Assert.Equal("вы ни с кем не сцеплены", await Post("tow/release", new JsonObject()));
        // A hull without a fuel bay can neither couple nor pump.
        Hull hull;
        // The right side of the tuple is evaluated first, so hull receives the old hull before
        // me.Hull is overwritten.
        lock (w.Gate) { var me = w.Ships.First(s => s.Key == pid); (hull, me.Hull) = (me.Hull, Hulls.Sokol); }
        Assert.StartsWith("нет топливного отсека", await Post("tow/hook", new JsonObject { ["key"] = other }));
        Assert.StartsWith("нет топливного отсека", await Post("tow/pump", new JsonObject { ["key"] = other, ["kg"] = 0 }));
        lock (w.Gate) w.Ships.First(s => s.Key == pid).Hull = hull;
        var scene = (await f.StateAsync(pid, key))["scene"]!["fighters"]!.AsArray();
        Assert.True(scene.Single(s => s!["key"]!.ToString() == tug)!["tug"]!.GetValue<bool>());
    }

    [Fact]
    public async Task TheGrappleHooksAnAbandonedShipAndPullsALockedOne()
    {
        var (pid, key) = await f.SignInAsync();
        var w = f.Server.World;
        async Task<JsonObject> Post(string path, JsonObject body)
        {
            body["pid"] = pid;
            return await f.PostAsync(path, body, key);
        }
        // The same order is sent before and after FitGrapple, so the fitted module is what makes
        // the difference.
        Assert.StartsWith("нет буксирного захвата", (await Post("tow/derelict/hook", new JsonObject { ["index"] = 0 }))["why"]!.ToString());
        w.FitGrapple(pid);
        Assert.True((await Post("tow/derelict/hook", new JsonObject { ["index"] = 0 }))["ok"]!.GetValue<bool>());
        // Single demands exactly one module of this family; its key "с3" is what the module orders
        // below switch.
        var slot = (await f.StateAsync(pid, key))["ship"]!["slots"]!.AsArray().Single(m => m!["family"]!.ToString() == "буксир")!;
        Assert.Equal(("с3", "корабль"), (slot["key"]!.ToString(), slot["target"]!.ToString()));

        lock (w.Gate)
        {
            var me = w.Ships.First(s => s.Key == pid);
            var other = w.Ships.First(s => !s.Player && s.InSpace);
            (other.X, other.Y) = (me.X + 1, me.Y);
            // The lock and the target are written straight into the ship, so the test need not
            // order a lock and wait for it.
            me.Locks[other.Key] = 1;
            me.Target = other.Key;
        }
        Assert.True((await Post("module", new JsonObject { ["key"] = "с3" }))["ok"]!.GetValue<bool>());
        Assert.True((await f.StateAsync(pid, key))["pilot"]!["pulling"]!.GetValue<bool>());
        // The same order a second time switches the pull off.
        Assert.True((await Post("module", new JsonObject { ["key"] = "с3" }))["ok"]!.GetValue<bool>());
        Assert.False((await f.StateAsync(pid, key))["pilot"]!["pulling"]!.GetValue<bool>());
    }
}

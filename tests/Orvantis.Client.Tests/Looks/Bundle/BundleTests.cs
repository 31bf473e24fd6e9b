using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Orvantis.PackBuilder.Samples;
using Orvantis.StandIn;
using Xunit;
using Path = System.IO.Path;

namespace Orvantis.Client.Tests.Looks.Bundle;

[Collection("looks store")]
public sealed class BundleTests : IAsyncLifetime
{
    private StandInServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts its server here and disposes
    /// it afterwards, and faults queued by one test don't reach the next.
    /// </summary>
    public async Task InitializeAsync() => _server = await LooksRig.Serve();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private const string Hull = "Сокол";
    private static readonly string HullKey = SampleLooks.Hulls[Hull];

    [Fact]
    public void AnIndexAnswering404IsAskedOnceAndEveryShipKeepsItsSprite()
    {
        _server.Faults.FailNext(404, path: "static/looks/index.json");
        using var rig = new LooksRig(_server);
        var ship = rig.Ship();
        // Asking for 2.5 seconds gives the client many chances to repeat the failed request; the
        // single logged request shows that it doesn't.
        rig.For(2.5, () => rig.Client.LooksDress(ship, Hull, null, 0.5f));
        var asked = rig.Asked("/static/looks/");
        var index = Assert.Single(asked);
        Assert.Equal("/static/looks/index.json", index.Path);
        Assert.Matches(@"^\?t=\d{18}$", index.Query);
        Assert.True(rig.Client.looksIndexAsked);
        Assert.Null(rig.Client.looksIndex);
        Assert.Null(ship.look);
        Assert.True(ship.тело.Enabled);
    }

    [Fact]
    public void AShipLookIsPutOverItsSpriteAndAnEntryWithoutThisPlatformsVersionLoadsAsVersion0()
    {
        using var rig = new LooksRig(_server);
        JsonObject index = rig.Index();
        // The version object names only Android, so this platform finds no entry of its own and
        // the pack is cached as 0.pack.
        index["hulls"]![Hull]!["version"] = new JsonObject { ["Android"] = 7 };
        rig.WriteIndex(index);
        var ship = rig.Ship();
        rig.Until(() => rig.Client.LooksDress(ship, Hull, null, 2f), () => ship.look is not null);

        Assert.Equal(Path.Combine(rig.Data, "looks", LooksRig.Platform, HullKey, "0.pack"), Assert.Single(rig.Kept(HullKey)));
        Assert.Equal(Path.Combine(rig.Data, "looks", LooksRig.Platform, SampleLooks.SharedKey, SampleLooks.Version + ".pack"),
            Assert.Single(rig.Kept(SampleLooks.SharedKey)));
        Assert.Same(ship.тело.Object, ship.look!.Parent);
        Assert.Equal(Клиент.LOOKS_TURN, ship.look.Transform.LocalRotation);
        Assert.False(ship.тело.Enabled);
        // The call passed a thrust of 2, and the look ends up with 1.
        Assert.Equal(1f, ship.look.Get<Orvantis.Looks.LooksShip>()!.thrust);
        // Each pack was fetched once, even though the ship asked every frame.
        Assert.Single(rig.Asked("/static/looks/" + LooksRig.Platform + "/" + HullKey));
        Assert.Single(rig.Asked("/static/looks/" + LooksRig.Platform + "/" + SampleLooks.SharedKey));
    }

    [Fact]
    public void ASecondRunLoadsItsPacksFromTheCacheWithoutAskingForThem()
    {
        string data = Path.Combine(Path.GetTempPath(), "orvantis-looks-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first rig is disposed before the second opens the same data folder, so the
            // second can only know the packs from disk. Clearing the request log in between leaves
            // just the second run's requests to check.
            using (var first = new LooksRig(_server, data))
            {
                var ship = first.Ship();
                first.Until(() => first.Client.LooksDress(ship, Hull, null, 0), () => ship.look is not null);
            }
            _server.ClearRequests();
            using var second = new LooksRig(_server, data);
            var again = second.Ship();
            second.Until(() => second.Client.LooksDress(again, Hull, null, 0), () => again.look is not null);
            Assert.Equal(["/static/looks/index.json"], second.Asked("/static/looks/").Select(r => r.Path));
            Assert.False(again.тело.Enabled);
        }
        finally
        {
            // A file that is still held must not turn a passed test into a failed one, so an
            // IOException during clean-up is dropped.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void ATruncatedPackIsNotKeptAndItsShipKeepsItsSpriteForTheRun()
    {
        using var rig = new LooksRig(_server);
        string file = Path.Combine(rig.StaticLooks, LooksRig.Platform, HullKey);
        byte[] whole = File.ReadAllBytes(file);
        // Half of the bytes are served as a complete answer, so the download itself succeeds and
        // the damage has to be noticed in the pack's content.
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        var lines = new List<string>();
        var ship = rig.Ship();
        // The capture covers both loops, so a warning repeated after the pack was marked missing
        // would break the count of one.
        using (Log.Capture(lines.Add))
        {
            rig.Until(() => rig.Client.LooksDress(ship, Hull, null, 0), () => rig.Client.looksMissing.Contains(HullKey));
            rig.For(0.5, () => rig.Client.LooksDress(ship, Hull, null, 0));
        }
        Assert.Empty(rig.Kept(HullKey));
        Assert.Null(ship.look);
        Assert.True(ship.тело.Enabled);
        Assert.Single(rig.Asked("/static/looks/" + LooksRig.Platform + "/" + HullKey));
        Assert.Single(lines, l => l.Contains("[Looks] " + HullKey + ": "));
    }

    [Theory]
    [InlineData("../" + "looks_shared")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void AKeyThatIsNotAPlainFileNameIsAMissingPackWithOneWarning(string key)
    {
        using var rig = new LooksRig(_server);
        JsonObject index = rig.Index();
        // The bad key comes from the index, which is server data, and would otherwise become part
        // of both a request path and a cache path.
        index["hulls"]![Hull]!["key"] = key;
        rig.WriteIndex(index);
        var lines = new List<string>();
        var ship = rig.Ship();
        using (Log.Capture(lines.Add))
        {
            rig.Until(() => rig.Client.LooksDress(ship, Hull, null, 0), () => rig.Client.looksMissing.Contains(key));
            rig.For(0.5, () => rig.Client.LooksDress(ship, Hull, null, 0));
        }
        // The warning quotes the key as it stands, so the empty key is looked for as "[Looks] : ".
        Assert.Single(lines, l => l.Contains("[Looks] " + key + ": "));
        Assert.Null(ship.look);
        Assert.True(ship.тело.Enabled);
        string[] others = ["/static/looks/index.json", "/static/looks/" + LooksRig.Platform + "/" + SampleLooks.SharedKey,
            "/static/looks/" + LooksRig.Platform + "/" + SampleLooks.ModulesKey];
        // Lists the requests that are allowed, so one built from the bad key in any form fails the
        // test.
        Assert.All(rig.Asked("/static/looks/"), r => Assert.Contains(r.Path, others));
        // "../looks_shared" would have landed beside the platform folder.
        Assert.False(Directory.Exists(Path.Combine(rig.Data, "looks", "looks_shared")));
    }

    [Fact]
    public void TheLookKeyGainsTheModulesWhenTheGearArrivesAndTheShipLookIsRebuiltOnce()
    {
        // The gear is held back so the hull look is made first.
        _server.Faults.DelayNext(TimeSpan.FromSeconds(2), path: "static/looks/" + LooksRig.Platform + "/" + SampleLooks.ModulesKey);
        using var rig = new LooksRig(_server);
        var modules = new JsonArray(new JsonObject { ["style"] = "x" }, new JsonObject { ["kind"] = "пушка", ["size"] = "S" });
        var look = new JsonObject { ["modules"] = modules, ["record"] = new JsonObject { ["subsystems"] = new JsonObject { ["core"] = "a" } } };
        // The key is the modules, a bar and the subsystems. Until the modules pack has loaded, the
        // first part stays empty, so gear that can't be shown yet doesn't count as a difference.
        Assert.Equal("|{\"core\":\"a\"}", rig.Client.ShipLookKey(look));
        // With no subsystems either, the bar is left out and the key is an empty string.
        Assert.Equal("", rig.Client.ShipLookKey(new JsonObject { ["record"] = new JsonObject { ["subsystems"] = new JsonObject() } }));

        var ship = rig.Ship();
        // Collects every look object the ship has worn. It is filled after each call, so an extra
        // rebuild would show up as a third entry.
        var seen = new HashSet<SceneObject>();
        rig.Until(() =>
        {
            rig.Client.LooksDress(ship, Hull, look, 0);
            if (ship.look is not null) seen.Add(ship.look);
        }, () => ship.look is not null);
        Assert.Equal("|{\"core\":\"a\"}", ship.lookModules);
        var before = ship.look!;

        rig.Until(() =>
        {
            rig.Client.LooksDress(ship, Hull, look, 0);
            seen.Add(ship.look!);
        }, () => rig.Client.looksModules);
        // Keeps dressing the ship after the modules pack has arrived, so the rebuild has time to
        // happen and any needless second one would be seen.
        rig.For(0.3, () =>
        {
            rig.Client.LooksDress(ship, Hull, look, 0);
            seen.Add(ship.look!);
        });
        Assert.Equal(modules.ToJsonString() + "|{\"core\":\"a\"}", ship.lookModules);
        Assert.Equal(modules.ToJsonString() + "|{\"core\":\"a\"}", rig.Client.ShipLookKey(look));
        Assert.Equal(2, seen.Count);
        // Destruction may be put off, so the old look counts as gone when it is either destroyed
        // or waiting for it.
        Assert.True(before.IsDestroyed || before.DestroyPending);
        // Once the modules pack is loaded, a ship without look data has an empty module list as
        // its key, not an empty string.
        Assert.Equal("[]", rig.Client.ShipLookKey(null));
    }
}

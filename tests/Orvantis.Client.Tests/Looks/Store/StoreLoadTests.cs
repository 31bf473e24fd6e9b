/*
 * Covers how LooksStore takes in packs and answers look-ups: shared materials, the flip, module
 * gear, drones, and loading over HTTP. Most look-ups return null until the matching pack has been
 * handed over with SharedFrom, ModulesFrom or DronesFrom, so those calls come first. The loading
 * test runs a local server and a headless host, and waits for callbacks by running the host until
 * a flag is set. The store is static, so it and its cache are cleared before and after each test.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.StandIn;
using Xunit;
using Path = System.IO.Path;
using static Orvantis.Client.Tests.Looks.Store.StorePacks;

namespace Orvantis.Client.Tests.Looks.Store;

[Collection("looks store")]
public sealed class StoreLoadTests : IDisposable
{
    /// <summary>
    /// The loading test counts exact requests, so a pack kept from an earlier test would make it
    /// fail.
    /// </summary>
    public StoreLoadTests()
    {
        LooksStore.Reset();
        LooksStore.ResetCache();
    }

    public void Dispose()
    {
        LooksStore.Reset();
        LooksStore.ResetCache();
    }

    /// <summary>
    /// SharedFrom returns the fire material and also fills the store's other material slots as a
    /// side effect.
    /// </summary>
    [Fact]
    public void The_shared_pack_gives_the_fire_and_the_quad_materials_and_carries_the_effect_book()
    {
        ArtPack shared = Sample("looks_shared");
        Material fire = LooksStore.SharedFrom(shared)!;
        Assert.Equal("fire", fire.Name);
        Assert.Same(fire, LooksStore.Fire);
        Assert.All(new[] { LooksStore.Puff, LooksStore.PuffLit, LooksStore.Glow, LooksStore.Finish, LooksStore.Ground }, Assert.NotNull);
        FxBook book = LooksFx.ReadBook(shared.Text("assets/looks/baked/fx/fx.json")!);
        Assert.Contains(book.recipes, r => r.name == "flash");
        // A base names its texture only by a suffix, so a base whose image is absent from the same
        // pack would show up here.
        Assert.All(book.bases, b => Assert.NotNull(shared.Texture("assets/looks/baked/fx/fx_" + b.tex + ".png")));
    }

    /// <summary>
    /// The hull's material carries its own flip, while a bare Lit material has none and yields the
    /// store's default. Dir returns a path without extension, which is why ".mat" is added to it.
    /// </summary>
    [Fact]
    public void Flip_comes_from_the_main_material_and_falls_back_when_it_is_missing()
    {
        ArtPack hull = Sample("hull_sokol");
        Assert.Equal(new Vector3(-1, 1, 1), LooksStore.FlipOf(hull.Material(LooksStore.Dir(hull) + ".mat")));
        Assert.Equal(LooksStore.Flip, LooksStore.FlipOf(new Material(BuiltinShaders.Lit)));
        Assert.Equal("assets/looks/baked/hull_sokol/hull_sokol", LooksStore.Dir(hull));
    }

    [Fact]
    public void Module_gear_is_picked_by_school_style_and_size()
    {
        // Before a module pack is handed over there is no gear to pick, and the answer is null,
        // not an exception.
        Assert.Null(LooksStore.GearFor("mining_laser", "Кордонская", "малый"));
        LooksStore.ModulesFrom(Sample("looks_modules"));

        // The body is the mesh named key.school, the size is the factor listed for the size name
        // (1.5 here), and the shot is the one listed for that same size.
        GearChoice own = LooksStore.GearFor("mining_laser", "Кордонская", "средний")!;
        Assert.Equal(("mining_laser.Кордонская", 1.5f, "средний"), (own.Body.Name, own.Size, own.Shot!.size));
        // A school without styles of its own wears the plain gear.
        Assert.Equal("mining_laser.none", LooksStore.GearFor("mining_laser", "Бездненская", "малый")!.Body.Name);
        // A size the pack does not list gives no gear, though the mesh exists.
        Assert.Null(LooksStore.GearFor("mining_laser", "Кордонская", "огромный"));
        Assert.Null(LooksStore.GearFor("warp_core", "Бездненская", "малый"));
        Assert.NotNull(LooksStore.ModuleStuff);
    }

    [Fact]
    public void A_listed_school_without_that_gear_gets_none_not_the_plain_gear()
    {
        // School A is listed but the pack holds only "gun.none", so A gets null: being listed
        // rules out the plain gear. B is not listed and falls back to it. The module lists no
        // shots, so the gear comes without one.
        var p = new Orvantis.PackBuilder.PackWriter("mods");
        var mesh = new Orvantis.PackBuilder.MeshMaker("gun.none");
        mesh.Box(Vector3.Zero, Vector3.One);
        p.Model(p.Stem + ".obj", mesh.Mesh);
        p.Text(p.Stem + ".json", """{"sizes":[{"name":"s","k":1}],"schools":["A"],"modules":[{"key":"gun.none"}]}""");
        LooksStore.ModulesFrom(ArtPack.Open(p.Build()));
        Assert.Null(LooksStore.GearFor("gun", "A", "s"));
        GearChoice plain = LooksStore.GearFor("gun", "B", "s")!;
        Assert.Null(plain.Shot);
    }

    [Fact]
    public void Drone_looks_are_found_by_name_and_the_first_listing_wins()
    {
        Assert.Null(LooksStore.DroneFor("Пчела I"));
        LooksStore.DronesFrom(Sample("looks_drones"));
        Assert.Equal("bee", LooksStore.DroneFor("Пчела II")!.key);
        Assert.Null(LooksStore.DroneFor("Шмель"));
        Assert.Equal(["bee", "wasp"], LooksStore.DroneBodies.Select(m => m.Name));

        // Two drones claim the name "X"; the look-up must return "one", the earlier entry, so the
        // order in the description matters.
        var p = new Orvantis.PackBuilder.PackWriter("twice");
        p.Text(p.Stem + ".json", """{"drones":[{"key":"one","names":["X"]},{"key":"two","names":["X"]}]}""");
        LooksStore.DronesFrom(ArtPack.Open(p.Build()));
        Assert.Equal("one", LooksStore.DroneFor("X")!.key);
    }

    [Fact]
    public async Task Loading_fetches_the_shared_pack_first_then_the_pack_and_reports_a_failure_once()
    {
        await using var server = await StandInServer.StartAsync(0);
        // A fresh folder for each run keeps packs saved on disk by an earlier run from replacing
        // the requests counted below.
        string data = Path.Combine(Path.GetTempPath(), "orvantis-looks-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dataFolder: data);
        var lines = new List<string>();
        // Loading may log from another thread, hence the lock around the list.
        void Take(string l) { lock (lines) if (l.Contains("[Looks]")) lines.Add(l); }
        Log.ToStandardError = false;
        Log.Line += Take;
        try
        {
            string baseUrl = server.BaseAddress + "/static/looks/" + LooksStore.PlatformOf(host.Engine.App);
            ArtPack? got = null;
            bool done = false;
            // A separate flag marks completion because null is a valid result: it is what a failed
            // load delivers.
            LooksStore.LoadPack(host.Engine, baseUrl, "hull_burlak", 1, p => { got = p; done = true; });
            host.RunUntil(() => done, 20);
            Assert.Equal("hull_burlak", got?.Name);
            Assert.NotNull(LooksStore.Fire);
            // The order matters here: the shared pack is requested before the hull.
            Assert.Equal(["/static/looks/StandaloneWindows64/looks_shared", "/static/looks/StandaloneWindows64/hull_burlak"],
                server.Requests.Select(r => r.Path).Where(p => p.StartsWith("/static/looks/")));
            // The saved file is named after the version, 1, inside a folder for the platform and
            // the pack.
            Assert.True(File.Exists(Path.Combine(data, "looks", "StandaloneWindows64", "hull_burlak", "1.pack")));

            done = false;
            // The variable still holds the burlak pack, so the null below proves that the callback
            // ran with null.
            LooksStore.LoadPack(host.Engine, baseUrl, "hull_nobody", 1, p => { got = p; done = true; });
            host.RunUntil(() => done, 20);
            Assert.Null(got);
            // Two requests came from the first load and one from this one, so the shared pack was
            // not fetched again.
            Assert.Equal(3, server.Requests.Count(r => r.Path.StartsWith("/static/looks/")));
            Assert.Single(lines, l => l.StartsWith("warn [Looks] hull_nobody: HTTP 404"));

            // The ship loader hands over the look built from the hull pack.
            var world = new SceneWorld(host.Engine);
            SceneObject? look = null;
            done = false;
            LooksStore.Load(host.Engine, world, baseUrl, "hull_burlak", 1, o => { look = o; done = true; });
            host.RunUntil(() => done, 20);
            Assert.NotNull(look?.Get<LooksShip>());
            done = false;
            // As above, look still holds the ship from the load before, so null can only come from
            // this callback.
            LooksStore.Load(host.Engine, world, baseUrl, "hull_nobody", 1, o => { look = o; done = true; });
            host.RunUntil(() => done, 20);
            Assert.Null(look);
        }
        finally
        {
            Log.Line -= Take;
            // Removing the folder is best effort: an IOException, such as from a file still open,
            // must not hide the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/*
 * Drives the client's dock step with hand-made snapshots and checks the hall, camera, fog, ambient
 * light, post volume and cradle ship it leaves behind. xUnit makes a new instance for each test,
 * so each gets its own server and rig from InitializeAsync, torn down in DisposeAsync. A test
 * waits in Loaded for the bundles it needs, runs Step over a Snap, then reads the client's fields.
 * That order matters: a Step whose bundle has not arrived takes the waiting path and keeps what
 * stands, which some tests use on purpose.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Looks.Bundle;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>Docking against the stand-in's looks: the hall built and torn down, the space view put back, the cradle ship.</summary>
[Collection("looks store")]
public sealed class DockTests : IAsyncLifetime
{
    private Orvantis.StandIn.StandInServer _server = null!;
    private LooksRig _rig = null!;
    private Клиент C => _rig.Client;

    public async Task InitializeAsync()
    {
        _server = await LooksRig.Serve();
        _rig = new LooksRig(_server);
    }

    public async Task DisposeAsync()
    {
        // The rig holds the client that talks to the server, so it goes first.
        _rig.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// A null argument leaves its key out: docked null gives a pilot without "docked", while false
    /// writes the key. The "pilot" and "ship" objects are there either way, even when empty.
    /// </summary>
    private static JsonObject Snap(bool? docked, string? style = null, string? hull = null, JsonObject? look = null)
    {
        var pilot = new JsonObject();
        if (docked is { } d) pilot["docked"] = d;
        if (style is not null) pilot["station_style"] = style;
        var ship = new JsonObject();
        if (hull is not null) ship["hull"] = hull;
        if (look is not null) ship["look"] = look;
        return new JsonObject { ["pilot"] = pilot, ["ship"] = ship };
    }

    /// <summary>One dock step over a snapshot, as the frame runs it.</summary>
    private void Step(JsonObject snap)
    {
        // The snapshot is held only for this one call. Left in place, it would let frames run
        // later by the rig take dock steps of their own, so it is cleared even when the step
        // throws.
        C.срез = snap;
        try { C.DockUpdate(); }
        finally { C.срез = null; }
    }

    /// <summary>
    /// Polls LooksBundle until it gives something. No snapshot is set meanwhile, so the hall can't
    /// change during the wait and the test's next Step is the one that acts on the bundle.
    /// </summary>
    private void Loaded(string section, string name) => _rig.Until(() => { }, () => C.LooksBundle(section, name) is not null);

    [Theory]
    [InlineData(null, "free")]
    [InlineData("", "free")]
    [InlineData("train", "free")]
    [InlineData("Кордонская", "Кордонская")]
    public void TheStyleFallsBackToFree(string? style, string expected)
    {
        // With a null style Snap omits the key, so that row covers a missing key; the next line
        // covers a key that is present but null, and the last one a missing pilot.
        Assert.Equal(expected, Клиент.DockStyle(Snap(true, style)["pilot"] as JsonObject));
        Assert.Equal("free", Клиент.DockStyle(new JsonObject { ["station_style"] = null }));
        Assert.Equal("free", Клиент.DockStyle(null));
    }

    [Fact]
    public void EnteringAndLeavingPutsTheSpaceViewBackExactly()
    {
        // The bundle is waited for first so that the single docked Step below can build the hall
        // at once.
        Loaded("hangars", "free");
        SceneEnvironment env = C.сцена.Environment;
        // Each value differs from what the hall sets (fog off against on, linear against
        // exponential-squared, light against flat), so a setting that leaving fails to put back
        // shows up in the final comparison.
        env.Fog = false;
        env.FogMode = FogMode.Linear;
        env.FogColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        env.FogDensity = 0.25f;
        env.AmbientMode = AmbientMode.Light;
        env.AmbientColor = new Color(0.5f, 0.6f, 0.7f, 1);
        var before = env.Save();

        // Not docked: a missing key, null and false all leave space alone.
        Step(Snap(null));
        Step(Snap(false));
        Assert.Null(C.dockHall);

        // "train" resolves to "free", whose bundle is loaded, so the hall is built in this step.
        Step(Snap(true, "train"));
        LooksHangar hall = C.dockHall!;
        Assert.Equal("free", C.dockStyle);
        Assert.False(C.камера.Enabled);
        Camera cam = C.dockCamera!;
        Assert.True(cam is { Enabled: true, Orthographic: false, FieldOfView: 48, NearClip: 0.3f, FarClip: 9000, Hdr: true, PostProcessing: true });
        // The mask has a single bit set, so the dock camera draws the hall's layer and nothing
        // else. Whatever should be seen in the hall must be on that layer.
        Assert.Equal(1 << LooksHangar.LAYER, cam.CullingMask);
        Vector3 root = Клиент.DOCK_AT;
        // DOCK_EYE and DOCK_LOOK are offsets from DOCK_AT, so the root is added to both. The view
        // is compared by the dot product of unit vectors: above 0.9999 means less than about 0.8
        // degrees off.
        Assert.True(Vector3.Distance(root + Клиент.DOCK_EYE, cam.Position) < 0.01f);
        Vector3 toLook = Vector3.Normalize(root + Клиент.DOCK_LOOK - cam.Position);
        Assert.True(Vector3.Dot(toLook, cam.Forward) > 0.9999f);
        // The hall's air: its haze as exponential-squared fog, taken as written; flat black ambient.
        Assert.True(env is { Fog: true, FogMode: FogMode.ExponentialSquared, AmbientMode: AmbientMode.Flat });
        // Haze channels are written in 0 to 255 and scaled to 0 to 1, so 51 becomes 0.2; alpha is
        // fixed at 1.
        float[] haze = hall.Look.haze.colour;
        Assert.Equal(new Color(haze[0] / 255f, haze[1] / 255f, haze[2] / 255f, 1), env.FogColor);
        Assert.Equal(hall.Look.haze.density, env.FogDensity);
        Assert.Equal(new Color(0, 0, 0, 1), env.AmbientColor);
        // Exposure in stops and the bloom reach the volume; the probe was rendered once, at the cradle.
        PostProfile profile = C.dockVolume!.Profile!;
        Assert.Equal(ToneMapping.Aces, profile.ToneMapping);
        Assert.Equal(hall.Look.exposure, profile.ExposureScale, 3);
        // The look's first bloom figure is multiplied by 36: 0.5 would give an intensity of 18.
        Assert.Equal(hall.Look.bloom[0] * 36, profile.Bloom.Intensity, 3);
        Assert.Equal(1, hall.probe!.Renders);
        Assert.True(Vector3.Distance(hall.Cradle, hall.probe.Transform.Position) < 0.01f);

        Step(Snap(false));
        Assert.Null(C.dockHall);
        Assert.Null(C.dockCamera);
        // The locals taken while docked are what makes this check possible, as the client's own
        // fields are already null.
        Assert.True(hall.Object.IsDestroyed && cam.IsDestroyed);
        Assert.Null(C.сцена.Find("dock"));
        Assert.Equal(before, env.Save());
        Assert.True(C.камера.Enabled);
    }

    [Theory]
    [InlineData("low", false)]
    [InlineData("medium", true)]
    [InlineData("high", true)]
    public void TheDockCameraTakesTheQualitysShadowsAndPostChainWhenMadeAndAtEveryApplication(string quality, bool on)
    {
        // Set before the step, because the camera reads the quality when it is made.
        C.Host.Prefs.SetString(Клиент.PREF_GFX_QUALITY, quality);
        Loaded("hangars", "free");
        Step(Snap(true, "free"));
        Camera cam = C.dockCamera!;
        // The first pass sees the camera as the dock step made it, the second after GraphicsApply
        // has run over it.
        for (int applied = 0; applied < 2; applied++)
        {
            Assert.Equal(on, cam.Shadows);
            Assert.Equal(on, cam.PostProcessing);
            // What the frame then draws: the hall's key spot with its shadow map, and the volume's chain.
            C.сцена.Draw();
            ScenePass pass = C.сцена.LastFrame.Passes.Single(p => p.Camera == cam);
            // A lamp with a shadow map has an index of 0 or more in Shadow. On low no lamp may
            // have one; otherwise exactly one does.
            Assert.Equal(on ? 1 : 0, pass.Lamps.ToArray().Count(l => l.Shadow >= 0));
            Assert.Equal(on ? C.dockVolume!.Profile : null, pass.Post);
            C.GraphicsApply();
        }
    }

    [Fact]
    public void AStyleMissingFromTheIndexKeepsSpace()
    {
        Loaded("hangars", "free");
        // The free bundle is loaded, so a fallback to it would build a hall at once and fail the
        // test: an unknown style is not replaced the way "train" is. Repeating the step shows that
        // later tries do not change the outcome.
        for (int i = 0; i < 5; i++) Step(Snap(true, "нет такого"));
        Assert.Null(C.dockHall);
        Assert.True(C.камера.Enabled);
        Assert.False(C.сцена.Environment.Fog);
    }

    [Fact]
    public void ANewStyleStillLoadingKeepsTheOldHallThenSwapsInOneStep()
    {
        // Only "free" is waited for, so the first step that asks for the other style finds its
        // bundle still on the way.
        Loaded("hangars", "free");
        Step(Snap(true, "free"));
        LooksHangar old = C.dockHall!;
        Step(Snap(true, "Кордонская"));
        Assert.Same(old, C.dockHall);
        // dockStyle names the hall that stands, not the one the snapshot asks for.
        Assert.Equal("free", C.dockStyle);
        // Still animated: its clock moved on with the step.
        Assert.True(old.t > 0);
        Loaded("hangars", "Кордонская");
        Step(Snap(true, "Кордонская"));
        Assert.NotSame(old, C.dockHall);
        Assert.Equal("Кордонская", C.dockStyle);
        Assert.True(old.Object.IsDestroyed);
        // Destroyed roots are filtered out, so this counts live halls: the old one must be gone in
        // the same step that brings the new one.
        Assert.Single(C.сцена.Roots, r => r.Name == "dock" && !r.IsDestroyed);
        Assert.False(C.камера.Enabled);
    }

    [Fact]
    public void TheCradleShipIsKeptUntilANewOneCanBeBuilt()
    {
        Loaded("hangars", "free");
        Loaded("hulls", "Кондор");
        Step(Snap(true, "free", "Кондор"));
        SceneObject first = C.dockShipLook!;
        // The key is the hull, a bar and the look's own key. The snapshot has no look, hence
        // ShipLookKey(null). An unchanged key is what lets the next step keep the ship.
        Assert.Equal("Кондор|" + C.ShipLookKey(null), C.dockShip);
        // On another layer the ship would be invisible, as the dock camera draws only this one.
        Assert.Equal(LooksHangar.LAYER, first.Layer);
        Assert.True(Vector3.Distance(C.dockHall!.Cradle, first.Transform.Position) < 0.01f);
        Assert.Equal(47, Footprint(first), 1);

        // The same ship again builds nothing new.
        Step(Snap(true, "free", "Кондор"));
        Assert.Same(first, C.dockShipLook);

        // A hull whose pack is still loading: the old ship stays until the new one can be built.
        Step(Snap(true, "free", "Скат"));
        Assert.Same(first, C.dockShipLook);
        Loaded("hulls", "Скат");
        // The pack's arrival alone swaps nothing; it takes another step to build the new ship and
        // destroy the old.
        Step(Snap(true, "free", "Скат"));
        Assert.NotSame(first, C.dockShipLook);
        Assert.True(first.IsDestroyed);
        Assert.StartsWith("Скат|", C.dockShip);

        // Leaving takes the cradle ship too, though it stands outside the dock root.
        SceneObject second = C.dockShipLook!;
        Step(Snap(false));
        Assert.True(second.IsDestroyed);
        Assert.Null(C.dockShipLook);
    }

    /// <summary>
    /// Joins the world boxes of the renderers, inactive ones included, and takes the longer
    /// horizontal side; height is ignored. The box starts from the first renderer, since one
    /// starting at the origin would stretch to reach it. The model must therefore have at least one
    /// renderer.
    /// </summary>
    private static float Footprint(SceneObject model)
    {
        var all = model.GetAllInChildren<Renderer>(includeInactive: true);
        Bounds b = all[0].WorldBounds;
        foreach (Renderer r in all) b.Encapsulate(r.WorldBounds);
        return MathF.Max(b.Size.X, b.Size.Z);
    }

    [Fact]
    public void TheFootprintScalesTheLongerSideTo47AndAnEmptyModelKeepsItsScale()
    {
        SceneObject ship = C.сцена.Create("ship");
        var body = C.сцена.Create("body", ship).Add<MeshRenderer>();
        body.Mesh = Meshes.Box(Vector3.One);
        // The unit box becomes 100 by 5 by 20, so the longer horizontal side is 100 and the ship's
        // scale must be 47 / 100 = 0.47.
        body.Transform.LocalScale = new Vector3(100, 5, 20);
        Клиент.DockFit(ship);
        Assert.Equal(0.47f, ship.Transform.LocalScale.X, 4);
        Assert.Equal(47, Footprint(ship), 2);

        SceneObject empty = C.сцена.Create("empty");
        empty.Transform.Position = new Vector3(3, 4, 5);
        // Without a renderer there is no size to divide 47 by, so the scale stays at one.
        Клиент.DockFit(empty);
        Assert.Equal(Vector3.One, empty.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void TrafficTakesHullsOfTheStationsOwnStyleAtTheRulesShare(double share, bool own)
    {
        Loaded("hangars", "free");
        Step(Snap(true, "free"));
        C.clientRules = new JsonObject { ["dock"] = new JsonObject { ["traffic_own_share"] = share } };
        var styles = (JsonObject)C.looksIndex!["hulls"]!;
        var seen = new HashSet<string>();
        _rig.Until(() => { }, () =>
        {
            // DockTraffic can give null, so it is asked again until one model comes. Each model is
            // destroyed at once to keep the scene from filling up.
            if (C.DockTraffic(false) is { } model)
            {
                seen.Add(model.Name);
                model.DestroyNow();
            }
            return seen.Count > 0;
        });
        foreach (string key in seen)
        {
            // A model is named after its hull's "key" value, so the index is searched by that
            // value and not by property name.
            var entry = styles.Select(p => (JsonObject)p.Value!).First(e => (string)e["key"]! == key);
            Assert.False((bool)entry["big"]!);
            // At share 1 the hull must be of the station's style, "free"; at share 0 it must be of
            // another.
            Assert.Equal(own, (string)entry["style"]! == "free");
        }
        // Without the rule, or without an index, there is no traffic.
        C.clientRules = new JsonObject { ["dock"] = new JsonObject() };
        Assert.Null(C.DockTraffic(false));
    }

    [Fact]
    public void EachFrameDockedAdvancesTheHallByTwoFrameTimes()
    {
        Loaded("hangars", "free");
        Step(Snap(true, "free"));
        LooksHangar hall = C.dockHall!;
        // Read after the building step, so only the time of the frames below is measured: 2/60
        // after the first and 3/60 after the second.
        float t0 = hall.t;
        // A frame with a snapshot: the client's dock step and the hall's own, each 1/60 s.
        C.срез = Snap(true, "free");
        try { _rig.Host.Frames(1); }
        finally { C.срез = null; }
        Assert.Equal(2f / 60, hall.t - t0, 4);
        // Without a snapshot the dock step does not run: the hall stays and only its own step moves it.
        _rig.Host.Frames(1);
        Assert.Same(hall, C.dockHall);
        Assert.Equal(3f / 60, hall.t - t0, 4);
    }
}

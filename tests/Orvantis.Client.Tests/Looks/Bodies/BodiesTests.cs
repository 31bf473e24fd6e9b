/*
 * Tests how LooksBody builds, sizes and animates planets and stars. LooksStore and LooksBody hold
 * static state, so the test class resets both before and after each test, and most tests load a
 * book through LooksBody.From before they make a body. A BodyClient supplies a scene with a main
 * camera; a test creates a body in it, runs frames, then reads the result from the body's look or
 * from the property block on its sphere renderer.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;
using static Orvantis.Client.Tests.Looks.Store.StorePacks;

namespace Orvantis.Client.Tests.Looks.Bodies;

/// <summary>One client: a headless host, its scene and the space camera.</summary>
internal sealed class BodyClient : IDisposable
{
    public BodyClient()
    {
        // Property initialisers run before the constructor body, so Host already exists here. The
        // half height of 100 set below shows 200 units over the host's 800 pixels, which gives the
        // 4 pixels per unit that the radius check relies on.
        World = new SceneWorld(Host.Engine);
        var cam = World.Create("Камера");
        Camera = cam.Add<Camera>();
        Camera.IsMain = true;
        Camera.OrthographicSize = 100;
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public HeadlessHost Host { get; } = new(1000, 800);
    public SceneWorld World { get; }
    public Camera Camera { get; }

    public void Dispose() => Host.Dispose();
}

[Collection("looks store")]
public sealed class BodiesTests : IDisposable
{
    private readonly BodyClient _a = new();

    public BodiesTests()
    {
        // xUnit makes a new instance for each test, so this clears the book and pictures an
        // earlier test left in the static classes. The test of a body made before the book depends
        // on starting without one.
        LooksStore.Reset();
        LooksBody.Reset();
    }

    public void Dispose()
    {
        LooksBody.Reset();
        LooksStore.Reset();
        _a.Dispose();
    }

    /// <summary>
    /// Parses the sample pack's book anew on each call, so an edit made through change lives only
    /// in the returned JSON text and can't leak into another test.
    /// </summary>
    private static string Book(Action<JsonObject>? change = null)
    {
        var o = (JsonObject)JsonNode.Parse(Sample(SampleLooks.BodiesKey).Text("assets/looks/baked/looks_bodies/looks_bodies.json")!)!;
        change?.Invoke(o);
        return o.ToJsonString();
    }

    private static readonly Texture Map = SceneTexture("map");

    private static Texture SceneTexture(string name)
    {
        var t = new Texture(8, 4, name);
        Array.Fill(t.Pixels, (byte)200);
        t.Apply();
        return t;
    }

    /// <summary>
    /// With NaN as the fallback, a value that was never set fails a comparison with a number; a
    /// fallback of 0 would let a missing _HasClouds pass as "no clouds".
    /// </summary>
    private static float F(LooksBody b, string name) => b.look.GetFloat(name, float.NaN);

    [Fact]
    public void Two_clients_with_the_same_book_show_a_planet_at_the_same_angles_at_the_same_moment()
    {
        using var b = new BodyClient();
        LooksBody.From(Book(), null, null, null);
        // The first client made its planet long before the second one did: the real clock decides, not the look's age.
        LooksBody early = LooksBody.Planet(_a.World, "океан", Map, Map, 19, moon: false);
        // Both hosts run 91 frames in all, 90 + 1 here and 30 + 60 + 1 for the second, so their
        // clocks agree at the end. The planets' ages don't: the early one has lived 91 frames and
        // the late one 61.
        _a.Host.Frames(90);
        b.Host.Frames(30);
        LooksBody late = LooksBody.Planet(b.World, "океан", Map, Map, 19, moon: false);
        b.Host.Frames(60);
        _a.Host.Frames(1);
        b.Host.Frames(1);
        Assert.Equal(_a.World.Time.UtcTicks, b.World.Time.UtcTicks);
        Assert.Equal(F(early, "_AngPlanet"), F(late, "_AngPlanet"), 5);
        Assert.Equal(F(early, "_AngClouds"), F(late, "_AngClouds"), 5);
        // And it does turn: clouds ahead of the ground, both within one turn.
        Assert.InRange(F(early, "_AngPlanet"), 0, MathF.Tau);
        Assert.NotEqual(F(early, "_AngPlanet"), F(early, "_AngClouds"));
    }

    [Fact]
    public void A_planet_takes_its_kind_its_glow_room_and_its_layers_from_the_book()
    {
        LooksBody.From(Book(), null, null, null);
        LooksBody p = LooksBody.Planet(_a.World, "нет такого", Map, null, 19, moon: false);
        // The object is named after the kind that was asked for, even though its settings come
        // from the fallback kind.
        Assert.Equal("body нет такого", p.Object.Name);
        Assert.Equal("камень", p.kind!.kind); // the first kind is the fallback
        Assert.Equal(1.3f, F(p, "_Square"), 5);
        // The square is wider than the radius by the kind's glow room: 19 * 1.3 = 24.7 units.
        Assert.Equal(new Vector3(19 * 1.3f), p.sphere!.Transform.LocalScale);
        Assert.Equal(0, F(p, "_HasClouds"));
        Assert.NotNull(p.look.GetTexture("_Clouds")); // a black map, never an unset sampler
        Assert.Same(Map, p.look.GetTexture("_Surface"));
        Assert.Equal(0.55f, p.look.GetVector("_GlowTint").W, 5);

        LooksBody moon = LooksBody.Planet(_a.World, "луна", Map, Map, 7, moon: true);
        Assert.Equal(1, F(moon, "_HasClouds"));
        Assert.Equal(0.3f, moon.look.GetVector("_GlowTint").W, 5);
        _a.Host.Frames(2);
        // Reading the block back from the renderer shows that the values worked out during the
        // frames got as far as what is drawn, not just into look.
        var seen = new PropertyBlock();
        moon.sphere!.GetPropertyBlock(seen);
        Assert.True(seen.HasFloat("_AngPlanet"));
        // Radius 7 on a camera 200 units high over 800 pixels.
        Assert.Equal(28, seen.GetFloat("_RadiusPx"), 2);
    }

    [Fact]
    public void A_star_without_a_companion_is_single_and_one_with_a_companion_carries_it_beside_it()
    {
        LooksBody.From(Book(), null, null, null);
        LooksBody single = LooksBody.Star(_a.World, Map, 22, new Color(1, 0.8f, 0.5f));
        Assert.Null(single.pair);
        Assert.Null(single.Object.Find("star"));

        LooksBody pair = LooksBody.Star(_a.World, Map, 22, Color.White, Map, new Color(0.6f, 0.7f, 1), 0.4f, new Vector2(2, 1));
        // The star is moved after it was made, so the check below also proves that the companion
        // follows. With a radius of 22 and an offset of (2, 1) it lands at 100 + 2 * 22 = 144 and
        // 50 - 1 * 22 = 28, because a positive second number means down.
        pair.Transform.Position = new Vector3(100, 50, 0);
        _a.Host.Frames(1);
        Assert.NotNull(pair.pair);
        Assert.Same(pair.pair!.Object, pair.Object.Find("star")!);
        Assert.Equal(22 * 0.4f, pair.pair.radius, 5);
        // Right and down on screen, in radii of the main star.
        Assert.Equal(new Vector3(100 + 44, 50 - 22, 0), pair.pair.Transform.Position);
        Assert.True(pair.pair.look.HasFloat("_AngPlanet"));
        Assert.Equal(0.6f, pair.pair.look.GetVector("_Tint").X, 5);
    }

    // A mid-grey texel decoded as sRGB would come out at about a fifth of its value: the maps go in as stored.
    [Fact]
    public void Body_maps_reach_the_drawn_square_as_stored_and_the_glow_as_art()
    {
        LooksBody.From(Book(), SceneTexture("glow"), null, null);
        LooksBody planet = LooksBody.Planet(_a.World, "океан", Map, SceneTexture("clouds"), 19, moon: false);
        // This moon has no cloud map, so its _Clouds entry below is the black substitute, which
        // must be linear as well.
        LooksBody bare = LooksBody.Planet(_a.World, "луна", Map, null, 7, moon: true);
        LooksBody star = LooksBody.Star(_a.World, Map, 22, Color.White, Map, Color.White, 0.4f, new Vector2(2, 1));
        _a.Host.Frames(1);
        // Looks at the renderer's own block, so a frame has to run first. Single throws when the
        // texture is missing or listed twice, which fails the test too.
        TextureSpace Drawn(LooksBody b, string name)
        {
            var seen = new PropertyBlock();
            b.sphere!.GetPropertyBlock(seen);
            return seen.TextureValues.Single(t => t.Key == name).Value.Space;
        }
        foreach (var (b, name) in new[] { (planet, "_Surface"), (planet, "_Clouds"), (bare, "_Clouds"), (star, "_Surface"), (star.pair!, "_Surface") })
            Assert.True(Drawn(b, name) == TextureSpace.Linear, $"{b.Object.Name} {name}");
        Assert.Equal(TextureSpace.Srgb, Drawn(planet, "_Glow"));
    }

    [Theory]
    [InlineData(0.55, 0.55f)]
    [InlineData(0.0, 1f)]
    [InlineData(-2.0, 1f)]
    [InlineData(null, 1f)]
    public void A_star_fills_its_square_by_the_core_share_and_a_missing_or_empty_share_counts_as_whole(double? share, float core)
    {
        LooksBody.From(Book(o =>
        {
            // The key is removed first, so the null case leaves a book with no share at all
            // instead of the sample's own value.
            o.Remove("core_frac");
            if (share is double s) o["core_frac"] = s;
        }), null, null, null);
        LooksBody star = LooksBody.Star(_a.World, Map, 22, Color.White);
        Assert.Equal(core, star.core, 5);
        Assert.Equal(core, F(star, "_CoreFrac"), 5);
        // The square grows so that the core keeps the star's radius: 22 / 0.55 = 40, and 22 / 1 =
        // 22 when the share counts as whole. Dividing by a share of 0 would give an infinite
        // scale, and -2 a mirrored one.
        Assert.Equal(22 / core, star.sphere!.Transform.LocalScale.X, 3);
        Assert.True(float.IsFinite(star.sphere.Transform.LocalScale.X));
    }

    [Fact]
    public void A_body_without_a_camera_or_before_the_book_stays_as_made()
    {
        // No book is loaded yet, so the planet is made without one, and the two frames must pass
        // without setting an angle.
        LooksBody early = LooksBody.Planet(_a.World, "океан", Map, null, 19, moon: false);
        _a.Host.Frames(2);
        Assert.False(early.look.HasFloat("_AngPlanet"));

        // The second case has the book but a world in which no camera was created, so the missing
        // camera alone keeps the angles unset.
        using var bare = new HeadlessHost();
        var world = new SceneWorld(bare.Engine);
        LooksBody.From(Book(), null, null, null);
        LooksBody lost = LooksBody.Planet(world, "океан", Map, null, 19, moon: false);
        bare.Frames(2);
        Assert.False(lost.look.HasFloat("_AngPlanet"));
    }

    [Fact]
    public void The_bodies_pack_brings_the_book_the_glow_and_the_body_and_star_programs()
    {
        LooksStore.SharedFrom(Sample(SampleLooks.SharedKey));
        Assert.True(LooksStore.BodiesFrom(Sample(SampleLooks.BodiesKey)));
        Assert.Equal(7, LooksBody.Book!.kinds.Count);
        Assert.NotNull(LooksBody.GlowPicture);
        Assert.Equal(BodyShaders.Body, LooksBody.PlanetStuff!.Shader.Name);
        Assert.Equal(BodyShaders.Star, LooksBody.StarStuff!.Shader.Name);
        LooksBody p = LooksBody.Planet(_a.World, "лёд", Map, null, 19, moon: false);
        // The planet uses the shared material instance itself, so a change to that material would
        // show on other planets too; values that belong to one body go in its look.
        Assert.Same(LooksBody.PlanetStuff, p.sphere!.Material);
        Assert.Same(LooksBody.GlowPicture, p.look.GetTexture("_Glow"));
    }
}

/*
 * Checks the ground shown under the pilot on a planet's surface, in its two forms: a flat sprite
 * of the body's map, and a generated ground used when a material and valid rules are present. Land
 * writes the snapshot and puts the map into looksMaps, Generated adds what the second form needs,
 * and the frames that follow let the client choose and place one of them. The tests also cover the
 * waiting states, the hiding of the starry sky, and the fallback from unusable rules to the flat
 * map.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.StandIn.Snapshot;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

// The shared ground material and the shared noise are class-wide: these run alone with the other shared-looks tests.
[Collection("looks store")]
public sealed class SurfaceTests : IDisposable
{
    private readonly Offline _o = new();
    private Клиент C => _o.Client;

    public SurfaceTests()
    {
        // The store is static, so it is cleared before each test as well as after it; leftover
        // material would switch a flat-map test to the generated ground.
        LooksStore.Reset();
        C.pid = "я";
    }

    public void Dispose()
    {
        LooksStore.Reset();
        _o.Dispose();
    }

    /// <summary>On the surface of the body, the own machine at (10, 20), the base at (40, 30), the body's map at hand.</summary>
    private Texture Land(string body = "Ардена II", bool own = true, bool basePoint = true, string? entrance = null)
    {
        var pilot = new JsonObject { ["system"] = "Ардена", ["surface"] = body };
        // The entrance is matched by name to the point "Шахта" at (5, 6) below, which can then
        // stand in for the own machine as origin.
        if (entrance != null) pilot["entrance"] = entrance;
        var points = new JsonArray(new JsonObject { ["name"] = "Шахта", ["category"] = "вход", ["x"] = 5, ["y"] = 6 });
        if (basePoint) points.Add(new JsonObject { ["name"] = "база: " + body, ["category"] = "база", ["x"] = 40, ["y"] = 30 });
        C.срез = new JsonObject
        {
            ["pilot"] = pilot,
            ["overview"] = new JsonObject { ["points"] = points },
            ["scene"] = new JsonObject
            {
                ["fighters"] = own ? new JsonArray(new JsonObject { ["key"] = "я", ["hull"] = "Вездеход", ["x"] = 10, ["y"] = 20 }) : new JsonArray(),
            },
        };
        return Map(body);
    }

    private Texture Map(string body)
    {
        var map = new Texture(8, 4, "карта " + body);
        // The key is system, body and "surface". A second call for the same body replaces the
        // texture under that key, which is how tests deliver a new map.
        C.looksMaps["Ардена|" + body + "|surface"] = map;
        return map;
    }

    private void Generated(JsonNode? rules = null)
    {
        // Both parts are set before the first frame: the shared material here and the rules below,
        // valid ones unless the test passes its own.
        LooksStore.Ground = new Material(GroundShader.Name);
        C.clientRules = new JsonObject { ["ground"] = rules ?? ClientRules.Ground() };
    }

    /// <summary>
    /// False both when the flat ground was never created and when it exists but is switched off.
    /// </summary>
    private bool FlatShown => C.ground is { } g && g.Object.ActiveInHierarchy;

    /// <summary>
    /// The base at (40, 30) seen from the machine at (10, 20) with y flipped is (30, -10). Without
    /// a base the map is centred on the scene's origin. The "-луна" body uses radius 900 instead of
    /// 3000, so its map is about 5655 wide instead of 18850.
    /// </summary>
    [Theory]
    [InlineData("Ардена II", true, 3000, 30, -10)]
    [InlineData("Ардена II-луна", true, 900, 30, -10)]
    [InlineData("Ардена II", false, 3000, 0, 0)]
    public void TheFlatMapIsTheCircumferenceWideOnTheBaseOrTheOrigin(string body, bool basePoint, float radius, float x, float y)
    {
        var map = Land(body, basePoint: basePoint);
        _o.Host.Frames(2);
        Assert.True(FlatShown);
        var t = C.ground!.Transform;
        Assert.Equal(new Vector3(x, y, Клиент.GROUND_Z), t.LocalPosition);
        // Compared to one decimal, because a float near 18850 has only a few digits left after the
        // point.
        Assert.Equal(2 * MathF.PI * radius, t.LocalScale.X, 1);
        Assert.Same(map, C.ground.Sprite!.Texture);
        Assert.Equal((Клиент.GROUND_TINT, -50), (C.ground.Color, C.ground.SortingOrder));
        Assert.Null(C.looksGround);
    }

    [Fact]
    public void WithoutTheOwnMachineTheEntranceGivesTheOriginAndWithoutEitherTheGroundWaits()
    {
        // With no own machine and no entrance there is nothing to measure positions from, so no
        // ground may be placed even though the map is at hand.
        Land(own: false);
        _o.Host.Frames(2);
        Assert.False(C.опораЕсть);
        Assert.False(FlatShown);

        Land(own: false, entrance: "Шахта");
        _o.Host.Frames(1);
        Assert.True(C.опораЕсть);
        // The origin is kept in scene coordinates, so the entrance's y of 6 appears as -6.
        Assert.Equal((5.0, -6.0), (C.опора.x, C.опора.y));
        Assert.True(FlatShown);
    }

    [Fact]
    public void TheGroundStaysHiddenUntilTheMapComesAndFollowsANewMap()
    {
        Land();
        C.looksMaps.Clear();
        // Marked as already asked for, so the map stays missing until the test supplies one.
        C.looksMapsAsked.Add("Ардена|Ардена II|surface");
        _o.Host.Frames(3);
        Assert.False(FlatShown);

        var first = Map("Ардена II");
        _o.Host.Frames(1);
        Assert.True(FlatShown);
        var second = Map("Ардена II");
        _o.Host.Frames(1);
        // The flat ground compares textures and takes the newer one for the same body, unlike the
        // generated ground.
        Assert.Same(second, C.ground!.Sprite!.Texture);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void TheGeneratedGroundTakesAMapOncePerBody()
    {
        Generated();
        var first = Land();
        _o.Host.Frames(2);
        var g = C.looksGround!;
        Assert.True(g.Object.ActiveInHierarchy);
        // The two forms exclude each other: while the generated ground is active the flat one must
        // not show.
        Assert.False(FlatShown);
        Assert.Equal("Ардена|Ардена II", C.groundBody);
        Assert.Same(first, g.stuff.GetTexture(LooksGround.MAP));
        Assert.Equal(new Vector3(30, -10, Клиент.GROUND_Z), g.Transform.LocalPosition);
        Assert.Equal(1, g.stuff.GetFloat(LooksGround.ALPHA));

        // Another map for the same body is not taken: the body key did not change.
        Map("Ардена II");
        _o.Host.Frames(1);
        Assert.Same(first, g.stuff.GetTexture(LooksGround.MAP));

        var moon = Land("Ардена II-a");
        _o.Host.Frames(1);
        // A new body reuses the same ground object and changes only what its material holds.
        Assert.Same(g, C.looksGround);
        Assert.Same(moon, g.stuff.GetTexture(LooksGround.MAP));
        // The body's size is its circumference by half of it, about 18850 by 9425. The suffix "-a"
        // does not shrink the radius as "-луна" does.
        Assert.Equal(new Vector4(2 * MathF.PI * 3000, MathF.PI * 3000, 0, 0), g.stuff.GetVector(LooksGround.BODY));
    }

    [Fact]
    public void TheSkyGoesOnTheSurfaceAndComesBackInSpace()
    {
        Land();
        _o.Host.Frames(1);
        Assert.True(C.spaceHidden);
        Assert.False(C.фонР.Object.ActiveSelf);
        Assert.All(C.звёзды, s => Assert.False(s.т.ActiveSelf));

        // An empty surface name counts as being in space, so the backdrop and every star must be
        // switched on again.
        C.срез!["pilot"]!["surface"] = "";
        _o.Host.Frames(1);
        Assert.False(C.spaceHidden);
        Assert.True(C.фонР.Object.ActiveSelf);
        Assert.All(C.звёзды, s => Assert.True(s.т.ActiveSelf));
        Assert.False(FlatShown);
    }

    /// <summary>
    /// Each row but the last breaks one entry of otherwise valid rules, so a failure points at the
    /// check for that entry; the last is not an object at all.
    /// </summary>
    public static TheoryData<string, JsonNode> Malformed() => new()
    {
        { "cells 0", Edit(o => o["noise"]!["cells"] = new JsonArray(0, 4)) },
        { "short shift", Edit(o => o["wave"]!["shift"] = new JsonArray(1, 2)) },
        { "no colour", Edit(o => o.Remove("colour")) },
        { "size 5000", Edit(o => o["noise"]!["size"] = 5000) },
        { "not an object", JsonValue.Create("земля")! },
    };

    private static JsonObject Edit(Action<JsonObject> change)
    {
        var o = ClientRules.Ground();
        change(o);
        return o;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void RulesTheGeneratorCannotUseShowTheFlatMapWithOneWarning(string what, JsonNode rules)
    {
        var lines = new List<string>();
        // The capture spans the setup and four frames. A single line therefore shows that the
        // refused rules are not parsed and reported again on each frame.
        using (Log.Capture(lines.Add))
        {
            Generated(rules);
            Land();
            _o.Host.Frames(4);
        }
        Assert.True(FlatShown, what);
        Assert.Null(C.looksGround);
        // No rules are kept after the refusal, which leaves the flat map as the ground.
        Assert.Null(C.groundRules);
        Assert.Single(lines, l => l.Contains("[Looks] ground"));
    }
}

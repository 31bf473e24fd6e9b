/*
 * Checks how the client draws the "points" of a snapshot's overview: stars, planets, moons,
 * stations, gates and other sites. Sky builds an offline client with a manifest and a snapshot,
 * and a frame then makes one object per named point within range, kept in прочее under "т:" plus
 * its name. Such an object has a child "тело" for the body and "свет" for the glow; a body dressed
 * as a globe is renamed "шар:" plus its set. Tests put art straight into the client's caches
 * before the frame, because the choice of picture or globe shows once the art is at hand.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

/// <summary>
/// The own ship stands at world (0, 0), so a point at (x, y) is expected at (x, −y) in the scene.
/// No test here raises срезN: edits to the points take effect with the next frame anyway.
/// </summary>
public class PointsTests
{
    /// <summary>
    /// File names begin with letters that tell their group, so a test can read the chosen group off
    /// a path. The group sizes matter too, since a hash is reduced by the length of the list.
    /// </summary>
    private const string Manifest = """
        {"suns": ["a.png", "b.png", "c.png", "d.png", "e.png"],
         "planets": {"земные": ["з1.png", "з2.png"], "океан": ["о1.png"], "пустыни": ["п1.png"], "мёртвые": ["м1.png", "м2.png", "м3.png"],
                     "лёд": ["л1.png"], "лава": ["лв1.png"], "ядовитые": ["я1.png"], "луны": ["лу1.png", "лу2.png"], "газовые": ["г1.png", "г2.png"]}}
        """;

    /// <summary>A client without a server, the own ship at world (0, 0) of the system given, with the points given.</summary>
    public static Offline Sky(string system = "Ардена", string manifest = Manifest, params JsonObject[] points)
    {
        var o = new Offline();
        o.Client.pid = "я";
        o.Client.манифест = JsonNode.Parse(manifest)!.AsObject();
        o.Client.срез = new JsonObject
        {
            ["pilot"] = new JsonObject { ["system"] = system },
            ["scene"] = new JsonObject { ["fighters"] = new JsonArray(new JsonObject { ["key"] = "я", ["x"] = 0, ["y"] = 0 }) },
            ["overview"] = new JsonObject { ["points"] = new JsonArray(points.Select(p => (JsonNode)p).ToArray()) },
        };
        return o;
    }

    public static JsonObject Point(string name, string category, double x = 100, double y = 0, string label = "") =>
        new() { ["name"] = name, ["category"] = category, ["x"] = x, ["y"] = y, ["label"] = label };

    /// <summary>
    /// This is the live array inside the snapshot, so an edit through it is what the client reads
    /// on its next frame.
    /// </summary>
    private static JsonArray Points(Offline o) => (JsonArray)o.Client.срез!["overview"]!["points"]!;

    /// <summary>
    /// Looks the path up backwards from the sprite. It gives null for a renderer without a sprite,
    /// and First throws if the sprite did not come from the cache.
    /// </summary>
    private static string? Picture(Offline o, SpriteRenderer r) =>
        r.Sprite is { } s ? o.Client.кэшСпрайтов.First(p => p.Value == s).Key : null;

    /// <summary>Every art path asked for is cached at once, so the choice shows without a server.</summary>
    private static void CacheArt(Offline o, IEnumerable<string> paths)
    {
        // One texture serves every path, but each path gets its own sprite: with a shared one,
        // Picture would answer the first path whatever was chosen.
        var t = new Texture(4, 4, "арт");
        foreach (string p in paths) o.Client.кэшСпрайтов[p] = Sprite.UnitHigh(t);
    }

    /// <summary>
    /// These names have to follow Manifest. A picture added there but not here would be missing
    /// from the cache, and Picture would give null for a point that chose it. The two station
    /// pictures are not in the manifest.
    /// </summary>
    private static readonly string[] AllArt =
        "abcde".Select(c => $"art/suns/{c}.png")
            .Concat(new[] { "з1", "з2", "о1", "п1", "м1", "м2", "м3", "л1", "лв1", "я1", "лу1", "лу2", "г1", "г2" }.Select(n => $"art/planets/{n}.png"))
            .Concat(new[] { "art/stations/крепость.png", "art/stations/врата.png" }).ToArray();

    /// <summary>
    /// The limit is inclusive and taken for each axis by itself: x = 5000 is drawn, while (−3,
    /// 5000.01) is not, because one axis over the limit is enough.
    /// </summary>
    [Theory]
    [InlineData(5000, 0, true)]
    [InlineData(0, -5000, true)]
    [InlineData(5000.01, 0, false)]
    [InlineData(-3, 5000.01, false)]
    public void APointIsDrawnUpTo5000KmOnEitherAxisAndRemovedBeyond(double x, double y, bool drawn)
    {
        // The point starts close by so that its object exists before it is moved; the far cases
        // then test removal and not merely that nothing was made.
        using var o = Sky(points: Point("Врата", "гейт", 10, 10));
        o.Host.Frames(1);
        var first = o.Client.прочее["т:Врата"];
        Points(o)[0]!["x"] = x;
        Points(o)[0]!["y"] = y;
        o.Host.Frames(2);
        Assert.Equal(drawn, o.Client.прочее.ContainsKey("т:Врата"));
        // For a point still in range the very same object must live on: it is moved, not made
        // again.
        Assert.Equal(drawn, SceneObject.Alive(first));
        if (drawn) Assert.Equal(new Vector3((float)x, (float)-y, 5), first.Transform.Position);
    }

    [Fact]
    public void AJumpSweepsThePointsOfTheOldSystemEvenNearTheArrival()
    {
        using var o = Sky(points: Point("Крепость", "станция", 20, 0));
        o.Host.Frames(1);
        var old = o.Client.прочее["т:Крепость"];
        // The new system happens to have a place of the same name, and the old one is still listed.
        o.Client.срез!["pilot"]!["system"] = "Сельмар";
        // One frame has to do both, destroy the old system's object and make a new one under the
        // same key.
        o.Host.Frames(1);
        Assert.False(SceneObject.Alive(old));
        Assert.True(o.Client.прочее.TryGetValue("т:Крепость", out var fresh) && fresh != old);
        // With the list empty and the system changed again, nothing may be left under the "т:"
        // keys.
        Points(o).Clear();
        o.Client.срез!["pilot"]!["system"] = "Ардена";
        o.Host.Frames(1);
        Assert.DoesNotContain(o.Client.прочее.Keys, k => k.StartsWith("т:"));
    }

    [Theory]
    [InlineData("Ардена")]
    [InlineData("Сельмар")]
    [InlineData("Q")]
    public void AStarsPictureDependsOnTheSystemOnlyAndAPlanetsOnSystemAndName(string system)
    {
        // "Мир" stands in both skies at different places and list positions, so an equal picture
        // shows that neither has a say in the choice.
        using var a = Sky(system, points: [Point("Первая", "звезда"), Point("Вторая", "звезда", 200), Point("Мир", "планета", 300)]);
        using var b = Sky(system, points: [Point("Мир", "планета", 900, 40), Point("Другой мир", "планета", 300)]);
        CacheArt(a, AllArt);
        CacheArt(b, AllArt);
        a.Host.Frames(1);
        b.Host.Frames(1);
        string? Body(Offline o, string n) => Picture(o, o.Client.прочее["т:" + n].Find("тело")!.Get<SpriteRenderer>()!);
        string star = Body(a, "Первая")!;
        Assert.Equal(star, Body(a, "Вторая"));
        // The hash of the system name modulo 5 is the index into the manifest's suns: a remainder
        // of 2 gives "c.png".
        Assert.Equal("art/suns/" + "abcde"[(int)(Клиент.Хэш(system) % 5)] + ".png", star);
        Assert.Equal(Body(a, "Мир"), Body(b, "Мир"));
        Assert.Equal(Body(b, "Другой мир"), b.Client.КартинкаПланеты(system, "Другой мир", false, ""));
        // Over many names the planet pictures spread over more than one picture.
        var many = Enumerable.Range(0, 40).Select(i => a.Client.КартинкаПланеты(system, "мир " + i, false, "")).Distinct().Count();
        // With a spread this wide, a choice that ignored the name could not pass.
        Assert.True(many > 3);
    }

    /// <summary>
    /// An empty list and a value that is no list both count as having no gas pictures, and the
    /// choice then falls to the "мёртвые" group, whose files begin with "м".
    /// </summary>
    [Theory]
    [InlineData("""["г1.png", "г2.png"]""", "г")]
    [InlineData("[]", "м")]
    [InlineData("7", "м")]
    public void AGasGiantTakesTheGasGroupOrFallsBackToTheDeadOnes(string gas, string prefix)
    {
        var manifest = JsonNode.Parse(Manifest)!.AsObject();
        manifest["planets"]!["газовые"] = JsonNode.Parse(gas);
        using var o = Sky(manifest: manifest.ToJsonString());
        for (int i = 0; i < 20; i++)
            Assert.StartsWith("art/planets/" + prefix, o.Client.КартинкаПланеты("Ардена", "Гигант " + i, false, "газовый гигант"));
        // The moon flag outranks the label: "газовая" in it does not lead to the gas group.
        Assert.StartsWith("art/planets/лу", o.Client.КартинкаПланеты("Ардена", "Луна", true, "газовая луна"));
    }

    /// <summary>
    /// The index has gaps on purpose of the cases below: "вид" names a kind for "дюны_2" but an
    /// empty one for "газ_2", "наличие" leaves out "газ_2", and "дымка" has no entry for "луна".
    /// </summary>
    private const string Globes = """
        {"тела": {"газовый": ["газ_1", "газ_2"], "луна": ["луна_5"], "океан": ["океан_1"], "камень": ["камень"], "пустыня": ["дюны_2"],
                  "лёд": ["лёд_1"], "лава": ["лава_3"]},
         "вид": {"дюны_2": "пустыня", "газ_2": ""},
         "наличие": {"газ_1": {"облака": true, "огни": false}, "океан_1": {"облака": true, "огни": true}},
         "дымка": {"газовый": [0.9, 0.8, 0.6], "океан": [0.1, 0.2], "пустыня": [1, 0.5, 0.25, 9]}}
        """;

    /// <summary>
    /// An empty kind in the index counts as none, so "газ_2" falls back to its name and gives
    /// "газ". A name without an underscore is its own kind, and "a_b_c" is cut at the last one,
    /// giving "a_b".
    /// </summary>
    [Theory]
    [InlineData("лава_3", "лава", 14)]
    [InlineData("газ_2", "газ", 24)]
    [InlineData("дюны_2", "пустыня", 25.5)]
    [InlineData("камень", "камень", 24.6)]
    [InlineData("a_b_c", "a_b", 24)]
    [InlineData("луна_5", "луна", 655.7)]
    public void ASetsKindComesFromTheIndexElseItsNameUpToTheLastUnderscore(string set, string kind, double hours)
    {
        using var o = Sky();
        o.Client.описьШаров = JsonNode.Parse(Globes)!.AsObject();
        Assert.Equal(kind, o.Client.ВидТела(set));
        var body = o.Client.сцена.Create("тело");
        var mr = body.Add<MeshRenderer>();
        mr.Material = new Material(GlobeShader.Name);
        o.Client.КрутитьШар(body, set, 3);
        double T = o.Client.ЧасыСейчас();
        // The angle is the fraction of the current turn in radians: at T = 35 with 14 hours, 35 /
        // 14 = 2.5, the fraction is 0.5 and the angle π.
        double turn = (T / hours - Math.Floor(T / hours)) * 2 * Math.PI;
        Assert.Equal(turn, mr.Material.GetFloat("_AngPlanet"), 2);
        // The size passed in is 3, yet the radius comes out as 8, the same value the moon gets in
        // the next test.
        Assert.Equal(8, mr.Material.GetFloat("_RadiusPx"));
    }

    /// <summary>
    /// The glow is 0.6 of the body: 14 gives 8.4 and 38 gives 22.8. The radius is half the body for
    /// the giant, 19, but 8 and not 7 for the moon.
    /// </summary>
    [Theory]
    [InlineData("луна", "луна", 14f, 8.4f, 8f, 0f)]
    [InlineData("планета", "газовый гигант", 38f, 22.8f, 19f, 1f)]
    public void APlanetOrMoonWithItsSurfaceAtHandBecomesAGlobe(string category, string label, float body, float glow, float radiusPx, float hazePower)
    {
        using var o = Sky(points: Point("Шар", category, label: label));
        o.Client.описьШаров = JsonNode.Parse(Globes)!.AsObject();
        var surface = new Texture(8, 4, "поверхность");
        // Which of the two gas sets "Шар" gets depends on its name, so both need their surface in
        // the cache.
        foreach (string set in new[] { "газ_1", "газ_2", "луна_5" }) o.Client.кэшКарт[$"art/шары/{set}/поверхность.png"] = surface;
        o.Host.Frames(1);
        var root = o.Client.прочее["т:Шар"];
        // A dressed body no longer answers to "тело", so it is found by the prefix of its new
        // name.
        var globe = root.Children.Single(c => c.Name.StartsWith("шар:"));
        Assert.Null(globe.Get<SpriteRenderer>());
        var mr = globe.Get<MeshRenderer>()!;
        Assert.Equal((GlobeShader.Name, 3), (mr.Material.ShaderName, mr.SortingOrder));
        Assert.Equal(new Vector3(body, body, 1), globe.Transform.LocalScale);
        Assert.Equal(glow, root.Find("свет")!.Transform.LocalScale.X, 3);
        Assert.Equal(radiusPx, mr.Material.GetFloat("_RadiusPx"));
        Assert.Equal(hazePower, mr.Material.GetFloat("_HazePower"));
        Assert.Same(surface, mr.Material.GetTexture("_Surface"));
        Assert.Equal(0.31f, mr.Material.GetFloat("_Tilt"));
        // No label on a globe.
        Assert.Null(root.GetInChildren<SceneText>());
        if (category == "луна")
        {
            // "дымка" has no entry for the moon, so this colour does not come from the index.
            Assert.Equal(new Color(0.5f, 0.6f, 0.8f, 1), mr.Material.GetColor("_Haze"));
            Assert.Equal(new Color(0.53f, 0.6f, 0.67f, 0.1f), root.Find("свет")!.Get<SpriteRenderer>()!.Color);
        }
    }

    [Fact]
    public void AGlobeWithoutItsSurfaceStaysAPictureAndMissingLayersAreSwitchedOff()
    {
        using var o = Sky(points: [Point("Мир", "планета", label: "газовый гигант"), Point("Море", "планета", 300)]);
        o.Client.описьШаров = JsonNode.Parse(Globes)!.AsObject();
        o.Host.Frames(1);
        var root = o.Client.прочее["т:Мир"];
        Assert.NotNull(root.Find("тело")!.Get<SpriteRenderer>());
        // The picture of a gas giant is 19 across, half the 38 of its globe.
        Assert.Equal(19, root.Find("тело")!.Transform.LocalScale.X);
        // Asked for: still on its way, or already refused by the closed port (which can answer within the frame).
        Assert.Contains(o.Client.картыВПути.Concat(o.Client.картыЖдут.Keys), p => p.EndsWith("/поверхность.png"));
        // Made again with its surface at hand but its cloud map still missing: clouds off.
        var set = o.Client.НаборШара("Ардена", "Мир", "планета", "газовый гигант")!;
        // The surface alone is enough to dress the body. The clouds that the index promises for
        // "газ_1" are not in the cache.
        o.Client.кэшКарт[$"art/шары/{set}/поверхность.png"] = new Texture(8, 4, "п");
        var body = o.Client.сцена.Create("тело");
        Assert.True(o.Client.ОдетьШаром(body, set));
        var m = body.Get<MeshRenderer>()!.Material;
        // The fallback of −1 tells a switch that was set to 0 from one that was never set.
        Assert.Equal((0f, 0f), (m.GetFloat("_HasClouds", -1), m.GetFloat("_HasLights", -1)));
        Assert.Equal("шар:" + set, body.Name);
    }

    /// <summary>
    /// "сейф", an unknown zone and a missing zone end in the same tint; the zone is read from the
    /// top level of the snapshot.
    /// </summary>
    [Theory]
    [InlineData("погран", 0.62f, 0.82f, 1f)]
    [InlineData("глубина", 1f, 0.62f, 0.48f)]
    [InlineData("сейф", 1f, 0.88f, 0.54f)]
    [InlineData("нечто", 1f, 0.88f, 0.54f)]
    [InlineData(null, 1f, 0.88f, 0.54f)]
    public void AStationsGlowTakesItsZonesTintAndAnUnlistedZoneTheSafeOne(string? zone, float r, float g, float b)
    {
        using var o = Sky(points: Point("Крепость", "станция"));
        if (zone != null) o.Client.срез!["zone"] = zone;
        o.Host.Frames(1);
        var root = o.Client.прочее["т:Крепость"];
        Assert.Equal(new Color(r, g, b, 0.22f), root.Find("свет")!.Get<SpriteRenderer>()!.Color);
        Assert.Equal((13f, 20f), (root.Find("тело")!.Transform.LocalScale.X, root.Find("свет")!.Transform.LocalScale.X));
        Assert.Equal("Крепость", root.GetInChildren<SceneText>()!.Text);
        // The label hangs below the body by 0.62 of its size and 0.8 more: −0.62 × 13 − 0.8 =
        // −8.86.
        Assert.Equal(-0.62f * 13 - 0.8f, root.GetInChildren<SceneText>()!.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void AGateTurnsClockwiseThreeDegreesASecondAndOtherSitesAreSoftDots()
    {
        // The third point has no name and therefore no key, so it must be passed over; the count
        // of two at the end checks that.
        using var o = Sky(points: [Point("Врата", "гейт"), Point("Полигон", "полигон", 200), new JsonObject { ["category"] = "гейт" }]);
        o.Host.Frames(1);
        var gate = o.Client.прочее["т:Врата"];
        var before = gate.Transform.LocalRotation;
        o.Host.AdvanceSeconds(2);
        // Undoing the earlier rotation leaves just the turn made in the two seconds, whatever
        // angle the gate began with.
        var turn = Quaternion.Inverse(before) * gate.Transform.LocalRotation;
        // The angle is twice the arc cosine of W: 6° has W = cos 3° ≈ 0.9986. Rounding can push W
        // slightly past 1, where Acos gives NaN, hence the clamp. The sign is lost here, so the
        // direction is read from Z.
        float degrees = 2 * MathF.Acos(Math.Clamp(turn.W, -1, 1)) * 180 / MathF.PI;
        Assert.Equal(6, degrees, 0.3);
        Assert.True(turn.Z < 0, "clockwise seen from the camera");
        var site = o.Client.прочее["т:Полигон"];
        Assert.False(site.Find("свет")!.ActiveSelf);
        Assert.Equal(2.2f, site.Find("тело")!.Transform.LocalScale.X);
        Assert.Equal(2, o.Client.прочее.Keys.Count(k => k.StartsWith("т:")));
    }
}

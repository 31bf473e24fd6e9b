/*
 * Checks the route, jump and fleet overlays of the galaxy window, and the statistic it reads for a
 * system. Kit puts a snapshot into срез and begins the map, after which a test calls one overlay
 * directly with P as the projection. Expected positions are therefore twice the model's
 * coordinates. The snapshots mix in names the model lacks and entries of the wrong type, which the
 * overlays must pass over.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The galaxy window's route, jump and fleet overlays over a small model, and its statistics per system.</summary>
public class GalaxyGameOverlayTests
{
    // Five systems on a line 10 apart and one off it, projected at twice their coordinates.
    private const string Model = """
        {"span": 300, "systems": {
          "A": {"x": 0, "y": 0}, "B": {"x": 10, "y": 0}, "C": {"x": 20, "y": 0}, "D": {"x": 30, "y": 0}, "E": {"x": 40, "y": 0},
          "Edge": {"x": 12, "y": 16}, "Past": {"x": 12, "y": 16.5}}}
        """;

    /// <summary>
    /// Stands in for the real projection with a fixed factor of 2 and no offset, so C at (20, 0)
    /// lands on (40, 0).
    /// </summary>
    private static Vector2 P(JsonObject s) => 2 * new Vector2((float)Клиент.Dbl(s["x"], 0), (float)Клиент.Dbl(s["y"], 0));

    /// <summary>
    /// The overlays are called here without the full map draw, so Begin has to be called first.
    /// </summary>
    private static GalaxyKit Kit(string snapshot)
    {
        var kit = new GalaxyKit(Model);
        kit.Client.срез = JsonNode.Parse(snapshot)!.AsObject();
        kit.Map.Begin();
        return kit;
    }

    private static List<(Vector2 a, Vector2 b, float w)> Lines(GalaxyKit kit) =>
        kit.Of(UiStarMap.Kind.Line).Select(p => (p.a, p.b, p.w)).ToList();

    [Fact]
    public void TheRouteRunsAcrossNamesTheModelLacks()
    {
        using var kit = Kit("""{"pilot": {"autopilot": {"route": ["A", "B", "Нет", "D", "E"]}}}""");
        // "Нет" is not in the model, so it is dropped and B is joined straight to D, giving the
        // segment from 20 to 60.
        kit.Client.GalaxyGameRoute(kit.Map, P);
        var lines = Lines(kit);
        Assert.Equal([(0f, 20f), (20f, 60f), (60f, 80f)], lines.Where(l => l.w == 2).Select(l => (l.a.X, l.b.X)));
        // Each segment is its glow first, then its line.
        Assert.Equal([8f, 2f, 8f, 2f, 8f, 2f], lines.Select(l => l.w));
    }

    /// <summary>
    /// An unknown name or a non-string entry is skipped. The flag belongs to the last place in the
    /// list: when that entry is unknown nobody gets it, and B before it keeps its number 2.
    /// </summary>
    [Theory]
    [InlineData("\"A\", \"Нет\", \"C\"", new[] { "1" }, "C")]
    [InlineData("\"A\", \"B\", \"Нет\"", new[] { "1", "2" }, null)]
    [InlineData("\"A\", 7, \"C\"", new[] { "1" }, "C")]
    public void WaypointsAreNumberedByTheirPlaceInTheListAndTheLastHasTheFlag(string waypoints, string[] numbers, string? flagged)
    {
        using var kit = Kit("""{"pilot": {"autopilot": {"waypoints": [""" + waypoints + "]}}}");
        kit.Client.GalaxyGameRoute(kit.Map, P);
        Assert.Equal(numbers, kit.Labels(kit.Map));
        // The flag is recognised by its line width of 1.2 and consists of three lines, with the
        // pole first.
        var flag = Lines(kit).Where(l => l.w == 1.2f).ToList();
        if (flagged == null) Assert.Empty(flag);
        else
        {
            // The flag's pole stands just left of the marker, 3 units above the system.
            var c = P((JsonObject)kit.Client.галКарта!["systems"]![flagged]!) + new Vector2(0, -3);
            Assert.Equal(3, flag.Count);
            Assert.Equal((c + new Vector2(-1.5f, 3.5f), c + new Vector2(-1.5f, -3.5f)), (flag[0].a, flag[0].b));
        }
        // Each waypoint drawn has one disc, and the flagged one has it in place of a number.
        Assert.Equal(numbers.Length + (flagged != null ? 1 : 0), kit.Of(UiStarMap.Kind.Disc).Count());
    }

    [Fact]
    public void TheJumpRingReachesItsEdgeAndTheFieldsShowByTheirWordAndReach()
    {
        // The four fields cover the choices: one in reach, one out of reach, one with an empty
        // map_word that must stay hidden, and one in a system the model lacks.
        using var kit = Kit("""
            {"overview": {"system": "A"},
             "jump": {"range_ly": 2.5, "ly_map_units": 8, "fields": [
               {"system": "B", "name": "Искра", "kind": "covert", "in_range": true, "map_word": "поле флота"},
               {"system": "D", "name": "Вал", "kind": "industrial", "in_range": false, "map_word": "маяк"},
               {"system": "C", "name": "Тайное", "in_range": true, "map_word": ""},
               {"system": "Нет", "name": "Далеко", "in_range": true, "map_word": "поле"}]}}
            """);
        kit.Client.GalaxyGameJump(kit.Map, P);
        // The reach is 2.5 × 8 = 20 galaxy units, and P doubles it.
        var ring = kit.Of(UiStarMap.Kind.Ring).First();
        // A reach of 20 galaxy units, 40 map units at this projection.
        Assert.Equal((Vector2.Zero, 40f, 6f, 5f), (ring.a, ring.r, ring.dash, ring.gap));
        Assert.Equal(["дальность привода · 2,5 св. года", "поле флота · Искра", "маяк · Вал"], kit.Labels(kit.Map));

        // B and C within 20, Edge exactly at it; Past, D and E beyond.
        var reach = new Color(0.8627451f, 0.9411765f, 1, 0.18f);
        // Edge lies at √(12² + 16²) = 20 and counts as reached, while Past at about 20.4 does not.
        // The starting system A gets no mark, though its distance is 0.
        Assert.Equal(new[] { "B", "C", "Edge" }.Select(n => P((JsonObject)kit.Client.галКарта!["systems"]![n]!)),
            kit.Of(UiStarMap.Kind.Disc).Where(d => d.c1 == reach).Select(d => d.a));

        var covert = Клиент.UiHex("#b888ff");
        var dim = Клиент.UiHex("#60e8c8");
        // D is out of reach, so its colour channels are scaled by 0.48. The alpha of the glow
        // stays 0.67 for both fields.
        dim = new Color(dim.R * 0.48f, dim.G * 0.48f, dim.B * 0.48f, 1);
        var glows = kit.Of(UiStarMap.Kind.Disc).Where(d => d.r == 26).ToList();
        Assert.Equal([(new Vector2(20, 0), covert with { A = 0.67f }), (new Vector2(60, 0), dim with { A = 0.67f })], glows.Select(g => (g.a, g.c1)));
        // Each of the two visible fields has eight lines of width 1.6.
        Assert.Equal(2 * 8, Lines(kit).Count(l => l.w == 1.6f));
        Assert.Contains(kit.Of(UiStarMap.Kind.Ring), r => r.a == new Vector2(60, 0) && r.r == 8 && r.c1 == dim);
    }

    /// <summary>
    /// The route case has a string where an object is expected, the jump case starts from a system
    /// the model lacks, and the fleet case has no fleet. Data for another overlay is present in two
    /// of them and must not be drawn.
    /// </summary>
    [Theory]
    [InlineData("route", """{"pilot": {"autopilot": "on"}, "fleet": {"members": [{"system": "A"}]}}""")]
    [InlineData("jump", """{"overview": {"system": "Нет"}, "jump": {"range_ly": 5, "ly_map_units": 1}}""")]
    [InlineData("fleet", """{"pilot": {"autopilot": {"route": ["A", "B"]}}}""")]
    public void AnOverlayWithoutItsInputsDrawsNothing(string overlay, string snapshot)
    {
        using var kit = Kit(snapshot);
        var c = kit.Client;
        Action<UiStarMap, Func<JsonObject, Vector2>> draw = overlay switch
        {
            "route" => c.GalaxyGameRoute,
            "jump" => c.GalaxyGameJump,
            _ => c.GalaxyGameFleet,
        };
        draw(kit.Map, P);
        Assert.Empty(kit.Map.prims);
    }

    [Fact]
    public void FleetBadgesCountTheMembersOfEachSystemAndWidenForTwoDigits()
    {
        var members = string.Join(", ", Enumerable.Repeat("""{"system": "C"}""", 12));
        // Besides one member in A and twelve in C, the list holds an empty system, a missing one,
        // an unknown one and a bare number, none of which may count.
        using var kit = Kit("""{"fleet": {"members": [{"system": "A"}, """ + members + """, {"system": ""}, {"pid": "x"}, {"system": "Нет"}, 5]}}""");
        kit.Client.GalaxyGameFleet(kit.Map, P);
        // A badge is centred on its system: 16 wide for one digit, so it starts at -8, and 23 wide
        // for two digits, so it starts 11.5 left of 40.
        Assert.Equal([(-8f, 16f), (40 - 11.5f, 23f)], kit.Of(UiStarMap.Kind.Box).Select(b => (b.a.X, b.b.X)));
        Assert.Equal(["1", "12"], kit.Labels(kit.Map));
        Assert.Equal(2 * (4 + 2), Lines(kit).Count);
    }

    /// <summary>
    /// System A has my_things but no entry for ships, which reads as 0, so "mine" comes to 2. A
    /// system absent from the statistics gives 0 for any key tried here.
    /// </summary>
    [Theory]
    [InlineData("A", "mine", 2)]
    [InlineData("A", "ships", 0)]
    [InlineData("A", "jumps", 7)]
    [InlineData("Нет", "mine", 0)]
    [InlineData("Нет", "jumps", 0)]
    public void AStatisticIsTheSystemsOwnAndMineAddsThingsAndShips(string system, string key, double expected)
    {
        using var kit = new GalaxyKit(Model);
        kit.Client.galaxyGameStats = JsonNode.Parse("""{"ok": true, "systems": {"A": {"my_things": 2, "jumps": 7}}}""")!.AsObject();
        Assert.Equal(expected, kit.Client.GalaxyGameValue(system, key));
    }
}

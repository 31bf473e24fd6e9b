/*
 * Drives the client's system map through a headless host, with real pointer, wheel and key events,
 * and checks what was drawn, selected or posted. Open builds a rig with the Sky snapshot, opens
 * the map and runs frames, so that the client's list of drawn places is filled before At reads it.
 * Tests then act at those positions and run further frames where the result needs a drawing pass.
 * Requests are told apart from earlier ones by taking g.Mark before the action, because the
 * fixture's server is shared by the tests of the class. The expected pixels assume a 1280 by 720
 * view, centred on (640, 360).
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Flight;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The system map on the headless host, its orders posted to the stand-in.</summary>
public class SystemMapTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// These colours identify what was drawn, since the recorded quads and line segments are
    /// matched by exact colour equality. If the map's own colours change, these must change with
    /// them.
    /// </summary>
    private static readonly Color Back = new(0.01f, 0.02f, 0.04f, 0.985f);
    private static readonly Color Orbit = new(0.12f, 0.2f, 0.32f, 0.65f), Gate = new(0.31f, 0.76f, 0.97f, 1);

    /// <summary>
    /// The star; two planets on one orbit; "Тень" on Альфа's very spot; a moon a little farther out;
    /// a gate, the farthest place, straight below the star; a belt. The ship is at Альфа.
    /// </summary>
    public static JsonObject Sky(string points = """
        {"name": "Ардена", "category": "звезда", "x": 0, "y": 0},
        {"name": "Альфа", "category": "планета", "x": 1000, "y": 0, "km": 3},
        {"name": "Тень", "category": "аномалия", "x": 1000, "y": 0, "km": 3},
        {"name": "Бета", "category": "планета", "x": -1000, "y": 0, "km": 2000},
        {"name": "Луна", "category": "луна", "x": 1000, "y": 100, "km": 100},
        {"name": "Врата", "category": "гейт", "x": 0, "y": 2000, "km": 2236},
        {"name": "Пояс", "category": "пояс", "x": -700, "y": -700, "km": 1900}
        """) => JsonNode.Parse("""
        {"pilot": {"system": "Ардена"}, "scene": {"fighters": []},
         "overview": {"system": "Ардена", "at_point": "Альфа", "x": 1000, "y": 0, "points": [
        """ + points + "]}}")!.AsObject();

    /// <summary>
    /// The caller owns the rig and must dispose it. The frames run here matter: At reads positions
    /// left by the last pass and throws if the place was not drawn.
    /// </summary>
    private static MenuRig Open(StandInFixture f, JsonObject? sky = null, params string[] args)
    {
        var g = new MenuRig(f, sky ?? Sky(), 1280, args);
        g.Client.картаОткрыта = true;
        g.Host.Frames(2);
        return g;
    }

    /// <summary>Where the last pass drew a place.</summary>
    public static Vector2 At(MenuRig g, string name) => g.Client.точкиКарты.First(p => (string)p.Point["name"]! == name).At;

    /// <summary>
    /// Counts line segments rather than shapes, so a circle contributes as many as it has sides.
    /// </summary>
    private static int Segments(MenuRig g, Color c) => g.Client.матЛиний!.отрезки.Count(s => s.Colour == c);

    [Fact]
    public void AnEmptySystemDrawsNothingAndTakesNoInputWhileMAndEscapeStillWork()
    {
        // An empty string leaves the points array empty, so there is neither a place to pick nor a
        // radius to fit.
        using var g = Open(f, Sky(""));
        Assert.DoesNotContain("к галактике →", g.Host.Backend.Texts);
        Assert.DoesNotContain(g.Host.Backend.Drawn, d => d.Color == Back);
        g.Host.Wheel(-1);
        g.Click(new Vector2(640, 360), MouseButton.Right);
        // A notch of -1 on a working map would have given 0.92, so a zoom of exactly 1 shows the
        // wheel was ignored.
        Assert.Equal(1, g.Client.картаЗум);
        Assert.Equal("", g.Client.менюКлюч);
        g.Host.Press(Key.Escape);
        Assert.False(g.Client.картаОткрыта);
        g.Host.Press(Key.M);
        Assert.True(g.Client.картаОткрыта);
    }

    [Fact]
    public void TheMapFitsTheFarthestPlaceAndDrawsEachOrbitOnceWithTheGateRings()
    {
        using var g = Open(f);
        Assert.Contains(g.Host.Backend.Drawn, d => d.Color == Back && d.Bounds.Width >= 1280);
        var c = new Vector2(640, 360);
        // Half the height less a margin of 70 is shared out over the farthest distance plus 15
        // percent: 290 / 2300 is about 0.126 pixels a unit. Альфа thus lands about 126 pixels
        // right of the centre and the gate about 252 below it.
        float m = (360 - 70) / (2000 * 1.15f);
        Assert.Equal(c + new Vector2(1000 * m, 0), At(g, "Альфа"));
        Assert.Equal(c + new Vector2(0, 2000 * m), At(g, "Врата"));
        // The star is no pick; Альфа, Тень and Бета share one orbit, the moon and the belt and the gate have their own.
        Assert.DoesNotContain(g.Client.точкиКарты, p => (string)p.Point["name"]! == "Ардена");
        // Four distinct radii remain: 1000 for three places, about 1005 for the moon, about 990
        // for the belt and 2000 for the gate. Each circle has 96 sides.
        Assert.Equal(4 * 96, Segments(g, Orbit));
        // The gate is marked by two rings, one of 24 segments and one of 18.
        Assert.Equal(24 + 18, Segments(g, Gate));
        var texts = g.Host.Backend.Texts;
        Assert.Contains("карта системы Ардена   ·   колесо — зум, ПКМ — меню, Esc — назад", texts);
        // A moon and a belt are named only where the ship is; the distance speaks Russian.
        Assert.Contains("Альфа", texts);
        // The digit group separator may be a no-break or a narrow no-break space, depending on the
        // culture data, so both are turned into plain spaces before comparing.
        Assert.Contains("2 000 км", texts.Select(t => t.Replace('\u00a0', ' ').Replace('\u202f', ' ')));
        Assert.DoesNotContain("Луна", texts);
        Assert.DoesNotContain("Пояс", texts);
    }

    /// <summary>
    /// "А" has no coordinates at all and "Б" has explicit zeros; both count as lying at the star.
    /// The farthest distance is then 0, and a radius of 1 stands in for it, which keeps the scale
    /// finite at 290 / 1.15, about 252.
    /// </summary>
    [Fact]
    public void EverythingAtTheStarFitsARadiusOfOneAndDrawsNoOrbit()
    {
        using var g = Open(f, Sky("""
            {"name": "А", "category": "планета"}, {"name": "Б", "category": "станция", "x": 0, "y": 0}
            """));
        Assert.Equal(new Vector2(640, 360), At(g, "А"));
        Assert.Equal(0, Segments(g, Orbit));
        Assert.Equal((360 - 70) / 1.15f, g.Client.МасштабКарты((JsonArray)g.Client.срез!["overview"]!["points"]!), 3);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: radii of 3 and 6000 are still drawn, 2.99 and
    /// 6000.5 are not.
    /// </summary>
    [Theory]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 12)]
    [InlineData(6000f, 12)]
    [InlineData(6000.5f, 0)]
    public void ACircleTooSmallOrTooLargeIsNotDrawn(float r, int segments)
    {
        using var g = Open(f);
        var lines = g.Client.МатериалЛиний();
        // Begin empties the segment list, which still holds the lines of the map drawn by Open;
        // without it the count would include them.
        lines.Begin(720);
        g.Client.КругЛиниями(new Vector2(10, 10), r, Color.White, 12);
        Assert.Equal(segments, lines.отрезки.Count);
    }

    /// <summary>
    /// The offsets go up and left because the moon is drawn about 13 pixels below Альфа. A click 26
    /// pixels below would be within reach of the moon and select that instead. The limit itself is
    /// excluded: 25.9 picks, 26 does not.
    /// </summary>
    [Theory]
    // Pointer offset from Альфа → what a left click selects: Тень stands on Альфа and comes later; 26 away is too far.
    [InlineData(0, 0, "т:Альфа")]
    [InlineData(0, -25.9f, "т:Альфа")]
    [InlineData(0, -26, "")]
    [InlineData(-26, 0, "")]
    public void APickTakesTheNearestWithinTwentySixAndTheEarlierOfATie(float dx, float dy, string chosen)
    {
        using var g = Open(f);
        g.Click(At(g, "Альфа") + new Vector2(dx, dy));
        Assert.Equal(chosen, g.Client.выбор);
    }

    [Fact]
    public void AClickSelectsADoubleClickWarpsARightClickOpensTheMenuAndOnEmptySpaceClosesIt()
    {
        using var g = Open(f);
        var beta = At(g, "Бета");
        // The mark is taken before the first click, so the check after it covers requests caused
        // by that click alone.
        int mark = g.Mark;
        g.Click(beta);
        Assert.Equal("т:Бета", g.Client.выбор);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/warp");
        g.Click(beta);
        Assert.Equal("""{"point":"Бета","pid":"PID"}""", g.Received("warp", mark));

        g.Click(At(g, "Врата"), MouseButton.Right);
        Assert.Equal("т:Врата", g.Client.менюКлюч);
        // The right click opens a menu for the gate without moving the selection, which stays on
        // the place clicked before.
        Assert.Equal("т:Бета", g.Client.выбор);
        g.Client.ОткрытьМеню("т:Врата");
        g.Click(new Vector2(200, 650), MouseButton.Right);
        Assert.Equal("", g.Client.менюКлюч);
    }

    /// <summary>
    /// Selection and click time are shared with the rest of the client. Setting both by hand, as if
    /// the place had just been chosen in space, makes a single map click count as the second of a
    /// pair.
    /// </summary>
    [Fact]
    public void AFirstClickOnWhatSpaceJustSelectedWarpsAtOnce()
    {
        using var g = Open(f);
        g.Client.выбор = "т:Бета";
        g.Client.последнийКлик = (float)g.Host.Engine.Time.Time;
        int mark = g.Mark;
        g.Click(At(g, "Бета"));
        Assert.Equal("""{"point":"Бета","pid":"PID"}""", g.Received("warp", mark));
    }

    /// <summary>
    /// A notch multiplies the zoom by 1.08 or 0.92 and the result is clamped to 0.4 to 12. From
    /// 0.41 a notch inwards would give 0.377, so it stops at 0.4.
    /// </summary>
    [Theory]
    // Wheel notches (away from the player is positive) from a zoom → the zoom after.
    [InlineData(1f, -1, 0.92f)]
    [InlineData(1f, 1, 1.08f)]
    [InlineData(12f, 1, 12f)]
    [InlineData(0.41f, -1, 0.4f)]
    public void TheWheelZoomsAboutTheStarWithinItsLimits(float from, int notch, float to)
    {
        using var g = Open(f);
        g.Client.сдвигКарты = new Vector2(30, -20);
        g.Client.картаЗум = from;
        g.Host.Frames(1);
        var alpha = At(g, "Альфа");
        // The pointer is put far from the star on purpose: if zooming were about the pointer,
        // Альфа would end up elsewhere.
        g.Host.MoveMouse(900, 100);
        g.Host.Wheel(notch);
        g.Host.Frames(1);
        Assert.Equal(to, g.Client.картаЗум, 4);
        // The star's place on screen is the view centre plus the pan: 640 + 30 and 360 - 20.
        // Альфа's distance from it must grow by the ratio of the zooms, so at 0.92 it goes from
        // about 126 to 116 pixels.
        var c = new Vector2(670, 340);
        Assert.Equal(c.X + (alpha.X - c.X) * to / from, At(g, "Альфа").X, 2);
    }

    /// <summary>
    /// The drag starts right on Альфа, so a press mistaken for a click would show up as a selection
    /// or an open menu.
    /// </summary>
    [Theory]
    [InlineData(MouseButton.Middle, Modifiers.None)]
    [InlineData(MouseButton.Right, Modifiers.Alt)]
    public void MiddleAndAltRightDragsPanAndOpenNoMenu(MouseButton button, Modifiers mods)
    {
        using var g = Open(f);
        var from = At(g, "Альфа");
        g.Host.MoveMouse(from.X, from.Y);
        g.Host.Inject(new InputEvent(InputEventKind.MouseDown, from, button, Modifiers: mods));
        // Press, move and release each get their own frame, so that the pan is measured between
        // separate passes.
        g.Host.Frames(1);
        g.Host.MoveMouse(from.X + 30, from.Y + 20);
        g.Host.Frames(1);
        g.Host.Inject(new InputEvent(InputEventKind.MouseUp, from + new Vector2(30, 20), button, Modifiers: mods));
        g.Host.Frames(1);
        Assert.Equal(new Vector2(30, 20), g.Client.сдвигКарты);
        Assert.False(g.Client.тянемКарту);
        Assert.Equal("", g.Client.менюКлюч);
        Assert.Equal("", g.Client.выбор);
        Assert.Equal(from + new Vector2(30, 20), At(g, "Альфа"));
    }

    [Fact]
    public void TheGalaxyButtonHandsTheMapOverAndAsksForTheGalaxy()
    {
        using var g = Open(f);
        int mark = g.Mark;
        g.Press("к галактике →");
        Assert.True(g.Client.галактика);
        // The request is posted asynchronously, so the host keeps running until the server has
        // seen it or the limit is reached.
        Assert.True(g.Host.RunUntil(() => f.Server.Requests.Skip(mark).Any(r => r.Path == "/api/galaxy_map"), 10));
        g.Host.Frames(1);
        Assert.DoesNotContain("к галактике →", g.Host.Backend.Texts);
    }
}

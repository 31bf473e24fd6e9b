using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Galaxy;
using Orvantis.Client.Tests.Windows;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The directional scanner's window, key and beam, against the stand-in's rules and scans.</summary>
public class DscanTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// The windows have to be made before any test reaches into uiWindows["dscan"], and the one
    /// frame lets the client run once with them.
    /// </summary>
    private static MenuRig Rig(StandInFixture f)
    {
        var g = new MenuRig(f, SystemMapTests.Sky());
        g.Client.UiWindowsMake();
        g.Host.Frames(1);
        return g;
    }

    /// <summary>Opens the window and waits for its rules.</summary>
    private static MenuRig Opened(StandInFixture f)
    {
        var g = Rig(f);
        g.Client.ShowUiWindow("dscan", true);
        // Both conditions matter: the rules are the server's answer, the label exists only once
        // the controls are built. Tests that touch the slider or the label would otherwise meet a
        // null.
        Assert.True(g.Host.RunUntil(() => g.Client.dscanRules != null && g.Client.dscanAuLabel != null, 10));
        return g;
    }

    private static List<string> Texts(MenuRig g) => WinKit.Texts(g.Client.uiWindows["dscan"].body!).Select(t => t.Value).ToList();

    private static T Find<T>(MenuRig g) where T : class => Walk(g.Client.uiWindows["dscan"].body!).Select(e => e.GetComponent<T>()).First(c => c != null)!;

    /// <summary>
    /// Prepend puts an element ahead of its descendants, so the walk is in tree order and Find
    /// returns the first match from the top; it throws when there is none.
    /// </summary>
    private static IEnumerable<UiElement> Walk(UiElement e) => e.Children.SelectMany(Walk).Prepend(e);

    [Fact]
    public void TheRulesGiveTheConeButtonsTheLongestRangeAndTheWidestConeAndPullBackWhatTheyNoLongerOffer()
    {
        using var g = Opened(f);
        var texts = Texts(g);
        string[] cones = ["круговой", "180°", "90°", "60°", "30°", "15°", "5°"];
        // Filtering keeps the window's order, so this equality fails on a missing, repeated or
        // misplaced cone button.
        Assert.Equal(cones, texts.Where(cones.Contains));
        Assert.Contains("14,3 АУ", texts);
        Assert.Contains("нажмите «скан»", texts);
        Assert.Equal((14.3f, 360), (g.Client.dscanAu, g.Client.dscanAngle));

        (g.Client.dscanAu, g.Client.dscanAngle) = (20, 45);
        // 45° is not among the cones and 20 is beyond 14.3, so both values must be pulled back.
        // The angle turning 360 also serves as the sign that the load has ended.
        g.Host.Engine.StartStep(() => g.Client.DscanRulesLoad(false));
        Assert.True(g.Host.RunUntil(() => g.Client.dscanAngle == 360, 10));
        Assert.Equal(14.3f, g.Client.dscanAu);

        (g.Client.dscanAu, g.Client.dscanAngle) = (3, 15);
        // 3 and 15° are allowed, so no field will change to show that the load is over; the task
        // itself is kept and awaited instead.
        var load = g.Client.DscanRulesLoad(false);
        Assert.True(g.Host.RunUntil(() => load.IsCompleted, 10));
        Assert.Equal((3f, 15), (g.Client.dscanAu, g.Client.dscanAngle));

        // The null is dropped, 60.9 is cut to 60, the rest is sorted from wide to narrow, and the
        // full circle stands first although the rules do not list it.
        g.Client.dscanRules = JsonNode.Parse("""{"ok": true, "cone_angles": [5, null, 60.9, 15]}""")!.AsObject();
        Assert.Equal([360, 60, 15, 5], g.Client.DscanCones());
    }

    [Theory]
    [InlineData(null, "читаю правило сканера…")]
    [InlineData("""{"ok": false, "why": "сканер снят"}""", "сканер снят")]
    public void WithoutRulesTheWindowSaysWhyAndOffersNoScan(string? rules, string said)
    {
        using var g = Rig(f);
        g.Client.UiShow("dscan", true);
        // The rules are replaced after the window is shown and rendered at once by hand. Comparing
        // the whole text list proves that no cone or scan button is left beside the message.
        g.Client.dscanRules = rules == null ? null : JsonNode.Parse(rules)!.AsObject();
        g.Client.DscanRender();
        Assert.Equal([said], Texts(g));
    }

    [Theory]
    // Slider value → range and its label: the nearest half unit, halves to even, no farther than the rules.
    [InlineData(2.3f, 2.5f, "2,5 АУ")]
    [InlineData(2.25f, 2f, "2 АУ")]
    [InlineData(2.75f, 3f, "3 АУ")]
    [InlineData(14.3f, 14.3f, "14,3 АУ")]
    public void TheSliderSetsTheRangeInHalfUnits(float value, float au, string label)
    {
        // Traced: 2.25 doubled is 4.5, which rounds to 4 and gives 2; 2.75 doubled is 5.5, which
        // rounds to 6 and gives 3. 14.3 would round up to 14.5, so the rules' limit brings it back
        // to 14.3.
        using var g = Opened(f);
        Find<Slider>(g).Value = value;
        Assert.Equal(au, g.Client.dscanAu);
        Assert.Equal(label, g.Client.dscanAuLabel!.Value);
    }

    [Theory]
    [InlineData("370", 10)]
    [InlineData("-30", 330)]
    [InlineData("720", 0)]
    [InlineData("курс", 0)]
    [InlineData("", 0)]
    public void ATypedHeadingWrapsIntoACircleAndUnreadableTextIsZero(string typed, float heading)
    {
        using var g = Opened(f);
        // A starting heading of 45 differs from every expected result, so the rows that end in 0
        // prove a real change.
        g.Client.dscanHeading = 45;
        var field = g.Client.dscanHeadingField!;
        field.Text = typed;
        // Changing the text alone leaves the heading as it was; only the end of editing commits
        // it. Then 370 loses a turn to become 10, and -30 gains one to become 330.
        Assert.Equal(45, g.Client.dscanHeading);
        field.OnEndEdit.Invoke(typed);
        Assert.Equal(heading, g.Client.dscanHeading);
    }

    /// <summary>
    /// The expected arcs fit one segment per 3°, cut down, with at least 8: 60° gives 20, 359°
    /// gives 119, 15° would give 5 and gets 8. The full circle has its own count, 96. Dashing draws
    /// every other arc segment, so 20 becomes 10, while the fill and both edges stay whole.
    /// </summary>
    [Theory]
    // Cone, following → arc segments drawn (dashed while following), edges; the full circle has none and never follows.
    [InlineData(15, false, 8, 8, 2)]
    [InlineData(60, false, 20, 20, 2)]
    [InlineData(359, false, 119, 119, 2)]
    [InlineData(360, true, 96, 96, 0)]
    [InlineData(60, true, 20, 10, 2)]
    [InlineData(15, true, 8, 4, 2)]
    public void TheBeamIsAFilledConeWithItsArcDashedWhileItFollows(int angle, bool follow, int fill, int arc, int edges)
    {
        using var g = Rig(f);
        var c = g.Client;
        (c.dscanBeam, c.dscanAngle, c.dscanAu, c.dscanFollow, c.dscanHeading) = (true, angle, 0.5f, follow, 30);
        var lines = c.МатериалЛиний();
        lines.Begin(720);
        c.DscanBeamLines(640, 360, 1e-6f);
        Assert.Equal(fill, lines.треугольники.Count(t => t.Colour == Клиент.DSCAN_FILL));
        // The full circle keeps the fixed colour even with following switched on, which the 360
        // row checks.
        bool dashed = follow && angle < 360;
        Assert.Equal(arc + edges, lines.отрезки.Count(s => s.Colour == (dashed ? Клиент.DSCAN_FREE : Клиент.DSCAN_FIXED)));
        // Together with the count by colour above, this equal total shows that no segment has the
        // other colour.
        Assert.Equal(arc + edges, lines.отрезки.Count);
        // The apex is the ship: overview (1000, 0) km at 1e-6 units a kilometre from (640, 360), in y-up pixels.
        var apex = new Vector2(640 + 1000 * 1e-6f, 720 - 360);
        Assert.All(lines.треугольники, t => Assert.Equal(apex, t.A));
        // Arc segments do not start at the ship, so those whose first end is the apex are exactly
        // the cone's two edges.
        Assert.Equal(edges, lines.отрезки.Count(s => s.A == apex));
    }

    /// <summary>
    /// Each row takes away one of the three conditions and leaves the other two fit for drawing, so
    /// each condition is tested alone.
    /// </summary>
    [Theory]
    [InlineData(false, 60, 0.5f)]
    [InlineData(true, 0, 0.5f)]
    [InlineData(true, 60, 0f)]
    public void NoBeamWithoutTheSwitchAConeAndARange(bool beam, int angle, float au)
    {
        using var g = Rig(f);
        var c = g.Client;
        (c.dscanBeam, c.dscanAngle, c.dscanAu) = (beam, angle, au);
        var lines = c.МатериалЛиний();
        lines.Begin(720);
        c.DscanBeamLines(640, 360, 1e-6f);
        Assert.Empty(lines.отрезки);
        Assert.Empty(lines.треугольники);
    }

    [Fact]
    public void OnTheMapTheHeadingFollowsThePointerAndTheInputShowsItUnlessThePlayerTypesThere()
    {
        using var g = Opened(f);
        var c = g.Client;
        (c.dscanBeam, c.dscanAngle, c.dscanAu) = (true, 60, 1);
        c.картаОткрыта = true;
        g.Host.Frames(1);
        var ship = SystemMapTests.At(g, "Альфа");
        // Screen y grows upwards here, so a pointer 100 pixels above the ship means heading 90,
        // and one to its left means 180.
        g.Move(ship.X, ship.Y + 100);
        Assert.Equal(90, c.dscanHeading, 3);
        Assert.Equal("90", c.dscanHeadingField!.Text);
        // With the field focused the heading still follows the pointer to 180, but the text must
        // stay "90", or it would overwrite what the player is typing.
        c.dscanHeadingField.ActivateInputField();
        g.Move(ship.X - 100, ship.Y);
        Assert.Equal(180, c.dscanHeading, 3);
        Assert.Equal("90", c.dscanHeadingField.Text);
    }

    [Theory]
    // Beam, cone → whether a click on empty map space frees or fixes the heading.
    [InlineData(true, 60, true)]
    [InlineData(true, 360, false)]
    [InlineData(false, 60, false)]
    public void AClickOnEmptyMapSpaceTogglesFollowingOnlyForAShownCone(bool beam, int angle, bool toggles)
    {
        using var g = Rig(f);
        var c = g.Client;
        (c.dscanBeam, c.dscanAngle, c.dscanAu) = (beam, angle, 1);
        c.картаОткрыта = true;
        g.Host.Frames(1);
        // Following is on from the start, so the first click turns it off where toggling applies
        // and the second turns it on again. In the other rows it stays on through both.
        g.Click(new Vector2(200, 650));
        Assert.Equal(!toggles, c.dscanFollow);
        g.Click(new Vector2(200, 650));
        Assert.True(c.dscanFollow);
        Assert.Equal("", c.выбор);
    }

    [Fact]
    public void VWhileTypingDoesNothingAndVWithTheWindowClosedOpensItAndScans()
    {
        using var g = Opened(f);
        g.Client.dscanHeadingField!.ActivateInputField();
        int mark = g.Mark;
        g.Host.Press(Key.V);
        // The extra frames give a wrongly sent scan time to reach the server before its absence is
        // checked.
        g.Host.Frames(20);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/dscan");

        g.Client.UiShow("dscan", false);
        // The focus has to leave the heading field, otherwise V would still count as typing.
        g.Client.uiSystem!.Events.SetSelected(null);
        g.Host.Frames(1);
        g.Host.Press(Key.V);
        // The earlier mark can be reused because no scan was sent since. The body carries the
        // settings taken from the rules, the longest range and the full circle, with heading 0.
        Assert.Equal("""{"au":14.3,"angle":360,"heading":0,"pid":"PID"}""", g.Received("dscan", mark));
        Assert.True(g.Client.WinOpen("dscan"));
        Assert.True(g.Host.RunUntil(() => Texts(g).Contains("Ардена II"), 10));
        Assert.Contains("планета", Texts(g));
    }

    [Theory]
    [InlineData("""{"ok": true, "found": [], "au": 2.5, "angle": 360}""", "чисто: в радиусе 2,5 АУ никого")]
    [InlineData("""{"ok": true, "found": [], "au": 14.3, "angle": 60}""", "чисто: в луче 60° на 14,3 АУ никого")]
    [InlineData("""{"ok": true}""", "чисто: в радиусе 0 АУ никого")]
    [InlineData("""{"ok": false, "why": "вы в доке — сначала вылетите"}""", "вы в доке — сначала вылетите")]
    [InlineData("""{"ok": false}""", "сканер молчит")]
    [InlineData("""{"ok": true, "found": [{"тип": "планета", "имя": "Ардена II"}, {"имя": "Некто"}, 7]}""", "планета|Ардена II||Некто")]
    public void TheResultRowsSayWhatWasFoundOrWhyNot(string answer, string said)
    {
        using var g = Opened(f);
        g.Client.dscanResult = JsonNode.Parse(answer)!.AsObject();
        g.Client.DscanRender();
        // The hint line anchors the comparison: everything after it must be exactly the expected
        // rows. An entry without a type leaves an empty cell, the bare 7 is skipped, and a missing
        // range reads as 0.
        Assert.EndsWith("узкий луч говорит, в какой стороне цель|" + said, string.Join("|", Texts(g)));
    }

    [Fact]
    public void TheStandInScansByRangeAndConeAndRefusesWhileDocked()
    {
        using var g = Opened(f);
        var c = g.Client;
        // Posts straight to the server, past the window's own limits, so that a 45° cone or a
        // range of 20 reaches it and is refused there.
        async Task<JsonObject> Scan(float au, int angle, float heading)
        {
            (c.dscanAu, c.dscanAngle, c.dscanHeading) = (au, angle, heading);
            var answer = new JsonObject();
            await c.UiCall("dscan", new JsonObject { ["au"] = au, ["angle"] = angle, ["heading"] = heading }, answer);
            return answer;
        }
        JsonObject Run(float au, int angle, float heading)
        {
            var t = Scan(au, angle, heading);
            // Frames have to run while the call is pending, so the task is polled by the host
            // rather than blocked on.
            Assert.True(g.Host.RunUntil(() => t.IsCompleted, 10));
            return t.Result;
        }
        string[] Names(JsonObject a) => ((JsonArray)a["found"]!).Select(x => (string)x!["имя"]!).ToArray();

        var all = Run(1, 360, 0);
        Assert.Equal((true, 1.0, 360), ((bool)all["ok"]!, (double)all["au"]!, (int)all["angle"]!));
        Assert.Contains("Ардена II", Names(all));
        Assert.Contains(Names(all), n => n != "Ардена II" && f.Server.World.Ships.Any(s => s.Name == n));
        // The star lies one way from the station: a narrow cone there sees it, the opposite one does not.
        var me = f.Server.World.ShipOf(f.Pid)!;
        // The star is at the origin, so its direction from the ship is the negated position. Atan2
        // gives -180 to 180, and adding 360 before the remainder brings it into 0 to 360: for a
        // ship straight above the star, -90 becomes 270.
        float toStar = (float)(Math.Atan2(-me.Y, -me.X) * 180 / Math.PI + 360) % 360;
        Assert.Contains("Ардена", Names(Run(1, 5, toStar)));
        Assert.DoesNotContain("Ардена", Names(Run(1, 5, (toStar + 180) % 360)));

        Assert.Equal("такого конуса у сканера нет", (string)Run(1, 45, 0)["why"]!);
        Assert.Equal("сканер видит не дальше 14,3 АУ", (string)Run(20, 360, 0)["why"]!);
        lock (f.Server.World.Gate) me.Docked = Orvantis.StandIn.World.SampleSystem.StationName;
        try
        {
            Assert.Equal("вы в доке — сначала вылетите", (string)Run(1, 360, 0)["why"]!);
        }
        finally
        {
            // The world is shared by the tests of this class, so the ship must be undocked even
            // after a failed assertion, or later scans would be refused.
            lock (f.Server.World.Gate) me.Docked = "";
        }
    }
}

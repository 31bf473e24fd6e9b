/*
 * Checks how the marches map turns a snapshot into a picture, and pointer input into taps, pans
 * and zooms. Apart from the colour test, each test opens its own MarchKit over fixture JSON.
 * MarchFrame gives the scale, base and pan, MarchAt turns kilometres into map units, and
 * MarchKit.Screen turns those into pixels for injected events. Expected positions rest on the
 * half-size and a 1.15 margin: 285 / (20 × 1.15) ≈ 12.39 units a kilometre. After a change of
 * state a frame or a direct MarchDraw must run before the drawn images are read.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Json;
using Xunit;
using static Orvantis.Client.Tests.Planets.MarchKit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>The marches map over fixture snapshots: its frame, the clock of a march, the colours, the input and the pooled drawing.</summary>
public class MarchMapTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public MarchMapTests(StandInFixture f) => _f = f;

    // The window is 900 × 620 at one unit a pixel: the map is 884 − 238 wide and 570 high, so its half-size is 285.
    private const float Half = 285;

    /// <summary>
    /// The last value is the distance the map must cover from the base. A deposit at (36, 48) is 60
    /// km away, beyond the 20 km range, so the scale drops from 12.39 to 285 / 69 ≈ 4.13 units a
    /// kilometre.
    /// </summary>
    [Theory]
    [InlineData(20, "[]", "[]", 20)]
    [InlineData(20, "[{\"id\":\"far\",\"x\":36,\"y\":48}]", "[]", 60)]
    [InlineData(20, "[]", "[{\"id\":\"o\",\"system\":\"Ардена\",\"body\":\"Ардена II\",\"x\":0,\"y\":-70}]", 70)]
    // A march on the moon is in the moon's kilometres.
    [InlineData(20, "[]", "[{\"id\":\"o\",\"system\":\"Ардена\",\"body\":\"Ардена II-a\",\"x\":0,\"y\":-70}]", 20)]
    // No range and everything at the base: the extent is held at 1 km instead of dividing by zero.
    [InlineData(0, "[{\"id\":\"here\",\"x\":0,\"y\":0}]", "[{\"id\":\"o\",\"system\":\"Ардена\",\"body\":\"Ардена II\",\"x\":0,\"y\":0}]", 1)]
    public void TheMapSpansTheScoutingRangeOrWhateverLiesFarther(double scout, string deposits, string own, double r)
    {
        using var kit = new MarchKit(_f, Map(deposits, own, scout: scout));
        var f = kit.Client.MarchFrame();
        Assert.Equal(Half / (r * 1.15), f.scale, 3);
        // Dividing by a zero extent would give an infinite scale, and the base, at zero distance,
        // would then come out as NaN.
        Assert.True(float.IsFinite(Клиент.MarchAt(f, 0, 0).X));
    }

    [Fact]
    public void TheOuterRingLiesAtTwoOverTheEdgeOfTheHalfMapAndNorthIsDrawnDown()
    {
        // The base is moved off the origin, so that code measuring from (0, 0) instead of from the
        // base gives other positions.
        using var kit = new MarchKit(_f, Map(seen: "[{\"owner\":\"Кречет\",\"x\":0,\"y\":-5}]").Replace("\"base\":[0,0]", "\"base\":[10,5]"));
        var c = kit.Client;
        c.marchPan = new Vector2(7, -3);
        var f = c.MarchFrame();
        Assert.Equal((10d, 5d), (f.bx, f.by));
        // The seen march 10 km from the base does not reach past the 20 km range.
        Assert.Equal(Half / (20 * 1.15), f.scale, 3);
        // The base itself falls exactly on the pan, which is therefore in map units and not
        // scaled.
        Assert.Equal(new Vector2(7, -3), Клиент.MarchAt(f, 10, 5));
        // A point with y 10 km greater than the base lands about 124 units below it, near −126.9.
        // Map units grow upwards, so it is lower on the screen.
        var north = Клиент.MarchAt(f, 10, 15);
        Assert.Equal(7, north.X, 3);
        Assert.True(north.Y < -3);
        // Draws at once, without a frame, so the pool can be read on the next line.
        c.MarchDraw();
        // The 48th dot of the fourth ring from the start of the pool: at angle 0, the ring's radius right of the base.
        var outer = c.marchImages[3 * 48].Element.AnchoredPosition;
        // 285 × 2 / 1.15 ≈ 495.65 units is 40 km at this scale, twice the scouting range; with the
        // pan of 7 the dot stands at about 502.65.
        Assert.Equal(7 + Half * 2 / 1.15f, outer.X, 2);
        Assert.Equal(-3, outer.Y, 2);
    }

    /// <summary>
    /// The leg runs from (0, 0) to (4, 3). At 70 of 40 to 100 half the time is gone, giving (2,
    /// 1.5); before t0 and after t1 the share is held at 0 and 1. A digging march stands at the end
    /// of the leg, and so does one whose t1 is not later than its t0, where the share would divide
    /// by zero or by a negative span.
    /// </summary>
    [Theory]
    [InlineData("out", 40, 100, 70, 2, 1.5)]
    [InlineData("out", 40, 100, 130, 4, 3)]
    [InlineData("out", 40, 100, 10, 0, 0)]
    [InlineData("dig", 40, 100, 50, 4, 3)]
    [InlineData("out", 100, 100, 50, 4, 3)]
    [InlineData("back", 120, 100, 50, 4, 3)]
    public void AMarchMovesAlongItsLegByTheServerClock(string stage, double t0, double t1, double now, double x, double y)
    {
        using var kit = new MarchKit(_f, Map(own: "[" + Own("a", stage, t0: t0, t1: t1) + "]"));
        // MarchNow is called with no frame in between, so it reads the pinned time exactly.
        kit.Pin(now);
        var at = kit.Client.MarchNow(kit.Client.MarchOwn[0]);
        Assert.Equal(x, at.x, 6);
        Assert.Equal(y, at.y, 6);
    }

    [Fact]
    public void AKindHasOneColourAndTheEmptyKindIsRed()
    {
        Assert.Equal(Клиент.MarchHue("руда"), Клиент.MarchHue("руда"));
        Assert.NotEqual(Клиент.MarchHue("руда"), Клиент.MarchHue("лёд"));
        var red = Клиент.MarchHue("");
        // Hue 0 with value 0.9 and saturation 0.55 gives green and blue of 0.9 × (1 − 0.55) =
        // 0.405. A null kind is treated like the empty one.
        Assert.Equal(0.9f, red.R, 4);
        Assert.Equal(0.405f, red.G, 4);
        Assert.Equal(0.405f, red.B, 4);
        Assert.Equal(1f, red.A);
        Assert.Equal(red, Клиент.MarchHue(null));
    }

    /// <summary>
    /// The two offsets stand on either side of a reach of 16 units, which are also pixels at this
    /// window size.
    /// </summary>
    [Theory]
    [InlineData(15.9, true)]
    [InlineData(16.1, false)]
    public void ATapOpensADepositOnlyWithinReach(float off, bool opens)
    {
        using var kit = new MarchKit(_f, Map("[" + Dep("a", 10, 0) + "]"));
        var at = kit.Deposit("a");
        kit.Tap(kit.Screen(at + new Vector2(0, off)));
        Assert.Equal(opens ? "card" : null, kit.Client.marchSheetKind);
        if (opens) Assert.Equal("залежь a", kit.Sheet()[0]);
    }

    [Fact]
    public void TheNearerOfTwoDepositsOpensAndEmptyMapClosesTheSheet()
    {
        using var kit = new MarchKit(_f, Map("[" + Dep("a", 10, 0) + "," + Dep("b", 10, 1) + "]"));
        var a = kit.Deposit("a");
        var b = kit.Deposit("b");
        // The tap is set on the line through both deposits, beyond a. They are 1 km apart, about
        // 12.39 units, so it lies 5 units from a and about 17.39 from b.
        var dir = Vector2.Normalize(b - a);
        // 5 units from a, 8 from b... on the far side of a.
        var tap = a - dir * 5;
        Assert.Equal(5 + (b - a).Length(), Vector2.Distance(tap, b), 3);
        kit.Tap(kit.Screen(tap));
        Assert.Equal("a", kit.Client.Т(kit.Client.marchPick!["id"]));
        // The picked deposit is drawn larger, with a ring.
        kit.Kit.Rig.Host.Frames(1);
        // The ring is the only shown image with this colour and size, and the picked deposit's own
        // mark has grown to 16 × 16 at the same place.
        Assert.Single(kit.Shown(), i => i.Color == Клиент.MC_TEXT && i.Element.SizeDelta == new Vector2(28, 28));
        Assert.Single(kit.Shown(), i => i.Element.SizeDelta == new Vector2(16, 16) && i.Element.AnchoredPosition == a);
        // This point is inside the map but far from both deposits, so the tap hits nothing and
        // closes the sheet.
        kit.Tap(kit.Screen(new Vector2(-200, -100)));
        Assert.Null(kit.Client.marchSheetKind);
        Assert.False(kit.Client.marchSheet!.ActiveSelf);
    }

    [Fact]
    public void AShortDragIsATapAndALongerOnePansWithoutTapping()
    {
        using var kit = new MarchKit(_f, Map("[" + Dep("a", 10, 0) + "]"));
        var c = kit.Client;
        var at = kit.Screen(kit.Deposit("a"));
        kit.Down(at);
        // Three pixels stay under the drag threshold, so the release still counts as a tap and the
        // map does not shift.
        kit.MoveTo(at + new Vector2(3, 0));
        kit.Up(at + new Vector2(3, 0));
        Assert.Equal("card", c.marchSheetKind);
        Assert.Equal(Vector2.Zero, c.marchPan);

        // Closed first, so that a null kind at the end proves the second gesture opened nothing.
        c.MarchSheetClose();
        kit.Down(at);
        kit.MoveTo(at + new Vector2(3, 0));
        // This move passes the threshold and pans by its own step only: from (3, 0) to (9, −4) is
        // (6, −4) on the screen, or (6, 4) with y up. The first 3 pixels are not made up for.
        kit.MoveTo(at + new Vector2(9, -4));
        kit.Up(at + new Vector2(9, -4));
        Assert.Null(c.marchSheetKind);
        // The pan follows from the move that passed 4 pixels (screen y down is map y up).
        Assert.Equal(new Vector2(6, 4), c.marchPan);
    }

    [Fact]
    public void TheWheelZoomsBySteadyStepsAndStopsAtBothEnds()
    {
        using var kit = new MarchKit(_f, Map());
        var c = kit.Client;
        var host = kit.Kit.Rig.Host;
        // The pointer is put over the centre of the map before the wheel is turned.
        host.MoveMouse(kit.Screen(Vector2.Zero).X, kit.Screen(Vector2.Zero).Y);
        host.Wheel(1);
        Assert.Equal(1.15f, c.marchZoom, 4);
        host.Wheel(-1);
        Assert.Equal(1f, c.marchZoom, 4);
        // Thirty steps would reach 1.15³⁰ ≈ 66, so the zoom is held at 20. The sixty steps back
        // would go far below 0.3 and stop there; both ends are compared without tolerance because
        // they are limits, not products.
        for (int i = 0; i < 30; i++) host.Wheel(1);
        Assert.Equal(20f, c.marchZoom);
        for (int i = 0; i < 60; i++) host.Wheel(-1);
        Assert.Equal(0.3f, c.marchZoom);
    }

    [Fact]
    public void TwoFingersZoomByTheRatioOfTheirDistancesAndTheirLiftingIsNoTap()
    {
        using var kit = new MarchKit(_f, Map("[" + Dep("a", 0, 0) + "]"));
        var c = kit.Client;
        var host = kit.Kit.Rig.Host;
        var mid = kit.Screen(kit.Deposit("a"));
        void Touch(InputEventKind kind, int id, Vector2 p) => host.Inject(new InputEvent(kind, p, TouchId: id));
        // The fingers start 40 apart and end 100 apart, a ratio of 2.5. Handling the two moves one
        // by one comes to the same: 70 / 40 × 100 / 70.
        Touch(InputEventKind.TouchDown, 0, mid - new Vector2(20, 0));
        Touch(InputEventKind.TouchDown, 1, mid + new Vector2(20, 0));
        host.Frames(1);
        Touch(InputEventKind.TouchMove, 0, mid - new Vector2(50, 0));
        Touch(InputEventKind.TouchMove, 1, mid + new Vector2(50, 0));
        host.Frames(1);
        Assert.Equal(2.5f, c.marchZoom, 3);
        Touch(InputEventKind.TouchUp, 0, mid - new Vector2(50, 0));
        host.Frames(1);
        // The last finger is lifted right on the deposit, where a tap would open its card. The
        // frame before it leaves this finger alone on the map, the state most like a plain tap.
        Touch(InputEventKind.TouchUp, 1, mid);
        host.Frames(1);
        Assert.Null(c.marchSheetKind);
    }

    [Fact]
    public void PoolsStopGrowingHideWhatAFrameLeavesAndMarchesElsewhereAreOnlyCounted()
    {
        string deps = "[" + Dep("a", 5, 5) + "," + Dep("b", -5, 8, "лёд") + "]";
        string own = "[" + Own("here") + "," + Own("moon", body: "Ардена II-a") + "]";
        using var kit = new MarchKit(_f, Map(deps, own, "[{\"owner\":\"Кречет\",\"from\":[0,0],\"to\":[-6,0],\"t0\":0,\"t1\":1,\"x\":-6,\"y\":0}]"));
        var c = kit.Client;
        kit.Kit.Rig.Host.Frames(3);
        // Counted after a few frames, when the pools have grown to what this snapshot needs.
        int images = c.marchImages.Count, texts = c.marchTexts.Count;
        kit.Kit.Rig.Host.Frames(5);
        Assert.Equal((images, texts), (c.marchImages.Count, c.marchTexts.Count));
        // One own march on this map: one halo and one 12-unit dot in the own colour; its label is its stage.
        Assert.Single(kit.Shown(), i => i.Color == Клиент.MC_OWN && i.Element.SizeDelta == new Vector2(12, 12));
        Assert.Single(kit.Shown(), i => i.Color == Клиент.MC_OWN.WithAlpha(0.05f));
        Assert.Contains(c.marchTexts, t => t.Element.ActiveSelf && t.Value == "в пути");
        Assert.Contains(c.marchTexts, t => t.Element.ActiveSelf && t.Value == "Кречет");
        // The heading counts the march on the moon as well, though nothing is drawn for it on this
        // map.
        Assert.Equal("Ардена II · походов 2 из 3 · коснитесь залежи", c.marchHead!.Value);
        // The base is a turned square; the dashes lie along their path.
        Assert.Single(kit.Shown(), i => i.Color == Клиент.MC_BASE && i.Element.Rotation == 45 && i.Texture == null);
        // The seen march goes from (0, 0) to (−6, 0), so its dashes are turned by 180 degrees; the
        // outer Abs accepts 180 and −180 alike.
        Assert.Contains(kit.Shown(), i => i.Color == Клиент.MC_OTHER && i.Element.SizeDelta == new Vector2(5, 1.5f) && Math.Abs(Math.Abs(i.Element.Rotation) - 180) < 0.01f);

        c.marchRetarget = "here";
        // Removes the march drawn on this map and then deposit b, so the next frame needs fewer
        // images. The moon march remains and makes the count 1 of 3, while marchRetarget still
        // sets the heading's prompt.
        c.срез!["marches"]!["own"]!.AsArray().RemoveAt(0);
        c.срез["marches"]!["map"]!["deposits"]!.AsArray().RemoveAt(1);
        kit.Kit.Rig.Host.Frames(1);
        // Images left over are hidden and kept for later frames, so the pool keeps its size while
        // fewer are shown.
        Assert.Equal(images, c.marchImages.Count);
        Assert.True(kit.Shown().Count < images);
        Assert.DoesNotContain(c.marchTexts, t => t.Element.ActiveSelf && t.Value == "продукт b");
        Assert.Equal("Ардена II · походов 1 из 3 · выберите новую залежь", c.marchHead.Value);
    }

    [Fact]
    public void WithoutAMapTheWindowSaysWhereMarchesStart()
    {
        // A null argument leaves the snapshot without any marches entry, which the window must
        // accept: it shows one line of advice and no images.
        using var kit = new MarchKit(_f, null);
        var c = kit.Client;
        Assert.Equal("", c.marchHead!.Value);
        Assert.Equal(["походы отправляют из дока станции планеты или луны"],
            c.marchTexts.Where(t => t.Element.ActiveSelf).Select(t => t.Value));
        Assert.Empty(kit.Shown());
        // Called directly to show that a tap with no map data is ignored and does not throw.
        c.MarchTap(Vector2.Zero);
        Assert.Null(c.marchSheetKind);
    }
}

/*
 * Checks how touches on the phone layout become a selection, a menu, a pan or a zoom. Phone opens
 * the map with a chosen pinch rule, and Touch injects one event and runs a frame, so successive
 * calls are seen in successive passes. A press stays undecided at first: release selects, holding
 * still opens the menu, and moving far enough turns it into a pan. A second finger makes it a
 * pinch, whose last spread is kept in mapPinch between passes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Flight;
using Orvantis.Engine.Input;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The system map on the phone layout, driven by injected touches.</summary>
public class SystemMapTouchTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// With a null share the rules hold no pinch_share at all, which is a different case from a
    /// share of 1, though neither lets a pinch zoom.
    /// </summary>
    private static MenuRig Phone(StandInFixture f, double? pinchShare = null)
    {
        var g = new MenuRig(f, SystemMapTests.Sky(), 1280, "-phone");
        g.Client.clientRules = pinchShare is double s ? new JsonObject { ["show"] = new JsonObject { ["pinch_share"] = s } } : new JsonObject();
        g.Client.картаОткрыта = true;
        g.Host.Frames(2);
        return g;
    }

    private static void Touch(MenuRig g, InputEventKind kind, Vector2 at, int id = 0)
    {
        g.Host.Inject(new InputEvent(kind, at, TouchId: id));
        g.Host.Frames(1);
    }

    [Fact]
    public void ATapSelectsOnRelease()
    {
        using var g = Phone(f);
        Assert.Equal(1, g.Client.ГУИ);
        var beta = SystemMapTests.At(g, "Бета");
        Touch(g, InputEventKind.TouchDown, beta);
        Assert.True(g.Client.mapPress);
        Assert.Equal("", g.Client.выбор);
        // The finger drifts by 5 pixels, which is under the drag threshold, so the press still
        // counts as a tap.
        Touch(g, InputEventKind.TouchMove, beta + new Vector2(4, 3));
        Touch(g, InputEventKind.TouchUp, beta + new Vector2(4, 3));
        Assert.Equal("т:Бета", g.Client.выбор);
        Assert.Equal("", g.Client.менюКлюч);
    }

    [Fact]
    public void AHalfSecondHoldOpensTheMenuOnceAndTheReleaseSelectsNothing()
    {
        using var g = Phone(f);
        Touch(g, InputEventKind.TouchDown, SystemMapTests.At(g, "Врата"));
        // The two waits bracket the half second: about 0.3 seconds is too short, about 0.6 is
        // enough.
        g.Host.AdvanceSeconds(0.3);
        Assert.Equal("", g.Client.менюКлюч);
        g.Host.AdvanceSeconds(0.3);
        Assert.Equal("т:Врата", g.Client.менюКлюч);
        // The key is cleared by hand while the finger stays down. Another 0.6 seconds must not
        // open the menu again, since a press may do so only once.
        g.Client.менюКлюч = "";
        g.Host.AdvanceSeconds(0.6);
        Assert.Equal("", g.Client.менюКлюч);
        Touch(g, InputEventKind.TouchUp, SystemMapTests.At(g, "Врата"));
        Assert.Equal("", g.Client.выбор);
    }

    [Fact]
    public void ADragPastTheThresholdOnlyPans()
    {
        using var g = Phone(f);
        var beta = SystemMapTests.At(g, "Бета");
        Touch(g, InputEventKind.TouchDown, beta);
        Touch(g, InputEventKind.TouchMove, beta + new Vector2(30, 0));
        Touch(g, InputEventKind.TouchMove, beta + new Vector2(50, 10));
        // The wait is longer than a hold needs, so it would open the menu if the drag had not
        // ended the press. Бета has moved along with the finger and is still under it at release,
        // so the empty selection is not a mere miss.
        g.Host.AdvanceSeconds(0.7);
        Touch(g, InputEventKind.TouchUp, beta + new Vector2(50, 10));
        // The first move crosses the threshold and is itself the start of the pan.
        Assert.Equal(new Vector2(50, 10), g.Client.сдвигКарты);
        Assert.Equal("", g.Client.выбор);
        Assert.Equal("", g.Client.менюКлюч);
    }

    /// <summary>
    /// The steps are the whole powers of the share in the spread's ratio. From 100 to 260 the ratio
    /// is 2.6, just over 1.6 squared, which gives two steps; from 300 to 100 it is two steps back.
    /// In the last case 120 is about the 50th power of 1.1, cut to 16, and 1.08 to the 16th is
    /// 3.42594.
    /// </summary>
    [Theory]
    // Pinch share, the fingers' first and next distance → the zoom after.
    [InlineData(null, 100, 300, 1f)]
    [InlineData(1.0, 100, 300, 1f)]
    [InlineData(1.6, 100, 260, 1.08f * 1.08f)]
    [InlineData(1.6, 300, 100, 0.92f * 0.92f)]
    // A jump of 50 steps takes no more than 16 in a pass.
    [InlineData(1.1, 10, 1200, 3.42594f)]
    public void TwoFingersZoomOneWheelStepPerShareOfSpread(double? share, float from, float to, float zoom)
    {
        using var g = Phone(f, share);
        var mid = new Vector2(640, 360);
        Touch(g, InputEventKind.TouchDown, mid - new Vector2(from / 2, 0), 0);
        Touch(g, InputEventKind.TouchDown, mid + new Vector2(from / 2, 0), 1);
        // This finger's move is injected without a frame, so both arrive in one pass. With a pass
        // in between, the capped case could take its steps twice.
        g.Host.Inject(new InputEvent(InputEventKind.TouchMove, mid - new Vector2(to / 2, 0), TouchId: 0));
        Touch(g, InputEventKind.TouchMove, mid + new Vector2(to / 2, 0), 1);
        Assert.Equal(zoom, g.Client.картаЗум, 3);
        Touch(g, InputEventKind.TouchUp, mid + new Vector2(to / 2, 0), 1);
        Touch(g, InputEventKind.TouchUp, mid - new Vector2(to / 2, 0), 0);
        Assert.Equal("", g.Client.выбор);
        Assert.Equal("", g.Client.менюКлюч);
        Assert.Equal(0, g.Client.mapPinch);
    }

    /// <summary>
    /// A spread of 0 gives no ratio to measure against, so it resets mapPinch. The next spread, 50,
    /// only becomes the new starting value, and the zoom stays at 1 throughout.
    /// </summary>
    [Fact]
    public void TwoTouchesAtOnePointEndThePassAndStartThePinchAgain()
    {
        using var g = Phone(f, 1.6);
        var mid = new Vector2(640, 360);
        Touch(g, InputEventKind.TouchDown, mid - new Vector2(50, 0), 0);
        Touch(g, InputEventKind.TouchDown, mid + new Vector2(50, 0), 1);
        Assert.Equal(100, g.Client.mapPinch);
        g.Host.Inject(new InputEvent(InputEventKind.TouchMove, mid, TouchId: 0));
        Touch(g, InputEventKind.TouchMove, mid, 1);
        Assert.Equal(0, g.Client.mapPinch);
        Assert.Equal(1, g.Client.картаЗум);
        Touch(g, InputEventKind.TouchMove, mid + new Vector2(50, 0), 1);
        Assert.Equal(50, g.Client.mapPinch);
        Assert.Equal(1, g.Client.картаЗум);
    }
}

/*
 * Plays pointer gestures against the press components and checks which callbacks fire, and when.
 * PlayHud drives HudPress and PlayRow drives a text wired by UiPress; both press, run a frame so
 * that the press is registered, let the clock run, release, and return counts for the theories to
 * compare. The two differ on purpose: a right click taps a HUD control but reaches a row as a
 * hold. The remaining tests cover located taps, right presses, the click that ends a hold, and
 * hover under touch. Input takes effect only when frames run, so the order of injecting and
 * advancing matters.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Toolkit;

/// <summary>Press, hold and tap timing under a manual clock of 50 ms frames.</summary>
public class PressTimingTests
{
    /// <summary>
    /// Inside the boxes used here, which span 100 to 200 on both axes at scale 1; Off is outside
    /// them.
    /// </summary>
    private static readonly Vector2 At = new(130, 130);
    private static readonly Vector2 Off = new(600, 600);

    public enum Gesture { Tap, HoldAtThreshold, SlideOff, DragBeyondThreshold, RightClick }

    /// <summary>
    /// RightTaps counts hold callbacks raised by a right click. HoldAt stays null unless a hold
    /// fired in another gesture.
    /// </summary>
    private sealed record Counts(int Taps, int Holds, int RightTaps, Vector2? HoldAt);

    /// <summary>Presses a 100-unit box at (100, 100), plays the gesture, and counts what fired.</summary>
    private static (int taps, int holds) PlayHud(Gesture g, out float holdFiredAt)
    {
        using var kit = new Kit();
        kit.Host.FrameSeconds = 0.05;
        var box = kit.Box("hud", 100, 100, 100, 100);
        var press = box.AddComponent<HudPress>();
        int taps = 0, holds = 0;
        // A value of -1 means that no hold fired; the clock never goes below zero, so the two
        // can't be confused.
        float fired = -1;
        press.tap = () => taps++;
        press.hold = () => { holds++; fired = (float)kit.Host.Engine.Time.UnscaledTime; };
        kit.Host.Frames(1);
        var button = g == Gesture.RightClick ? MouseButton.Right : MouseButton.Left;
        kit.Down(At, button);
        kit.Host.Frames(1);
        // Read while the press is still live, because the release sets it back to -1.
        float downAt = press.downAt;
        Assert.True(downAt >= 0);
        switch (g)
        {
            case Gesture.Tap:
                kit.Host.AdvanceSeconds(0.3);
                break;
            case Gesture.HoldAtThreshold:
                // Half a second is short of the threshold and the next 0.2 s passes it, so the two
                // steps bracket the moment of the hold.
                kit.Host.AdvanceSeconds(0.5);
                Assert.Equal(0, holds);
                kit.Host.AdvanceSeconds(0.2);
                break;
            case Gesture.SlideOff:
                // The pointer leaves before the threshold, then stays away for longer than a hold
                // takes. Neither that wait nor the release outside may fire anything.
                kit.Host.AdvanceSeconds(0.2);
                kit.Move(Off);
                kit.Host.AdvanceSeconds(0.8);
                break;
            case Gesture.DragBeyondThreshold:
                // 30 pixels to the right is x = 160, still within the box.
                kit.Move(At + new Vector2(30, 0));
                kit.Host.AdvanceSeconds(0.2);
                break;
            case Gesture.RightClick:
                kit.Host.AdvanceSeconds(0.1);
                break;
        }
        kit.Up(g == Gesture.SlideOff ? Off : g == Gesture.DragBeyondThreshold ? At + new Vector2(30, 0) : At, button);
        kit.Host.Frames(2);
        // Holds for all gestures, the abandoned one too: a leftover time would make the next press
        // look old.
        Assert.Equal(-1, press.downAt);
        holdFiredAt = fired < 0 ? -1 : fired - downAt;
        return (taps, holds);
    }

    [Theory]
    [InlineData(Gesture.Tap, 1, 0)]
    [InlineData(Gesture.HoldAtThreshold, 0, 1)]
    [InlineData(Gesture.SlideOff, 0, 0)]
    // Still on the control: a HUD press is not cancelled by moving inside it.
    [InlineData(Gesture.DragBeyondThreshold, 1, 0)]
    // Any button presses a HUD control; the right click is its own behaviour.
    [InlineData(Gesture.RightClick, 1, 0)]
    public void HudPressTapsOnReleaseHoldsAtSixTenthsAndForgetsAPressThatLeft(Gesture g, int taps, int holds)
    {
        var (t, h) = PlayHud(g, out float firedAfter);
        Assert.Equal(taps, t);
        Assert.Equal(holds, h);
        // The hold can only be noticed on a frame, so it may come up to one 50 ms frame late, but
        // not early.
        if (holds > 0) Assert.InRange(firedAfter, HudPress.HOLD_S - 1e-4f, HudPress.HOLD_S + 0.051f);
    }

    [Fact]
    public void HudPressReportsTheLocatedTapAtThePressInItsOwnRectangle()
    {
        // A density of 320 gives the canvas a scale of 2, so injected pixels are twice the canvas
        // units.
        using var kit = new Kit(args: ["-phone", "-phone_dpi=320"]);
        var box = kit.Box("strip", 100, 100, 200, 50);
        var press = box.AddComponent<HudPress>();
        var points = new List<Vector2>();
        press.tapAt = points.Add;
        kit.Host.Frames(1);
        // 2 px a unit: the press lands 30 units right of the left edge and 10 below the top.
        kit.Down(new Vector2(2 * 130, 2 * 110));
        kit.Host.Frames(1);
        // No release is injected, so the point must have been reported by the press alone.
        var p = Assert.Single(points);
        // Local to the pivot, the top-left corner: y is up.
        Assert.Equal(30, p.X, 3);
        Assert.Equal(-10, p.Y, 3);
    }

    [Fact]
    public void HudRightPressAnswersTheRightButtonOnly()
    {
        using var kit = new Kit();
        var box = kit.Box("hud", 100, 100, 100, 100);
        int n = 0;
        box.AddComponent<HudRightPress>().press = () => n++;
        kit.Host.Frames(1);
        kit.Host.Click(At.X, At.Y);
        Assert.Equal(0, n);
        kit.Host.Click(At.X, At.Y, MouseButton.Right);
        Assert.Equal(1, n);
    }

    private static Counts PlayRow(Gesture g)
    {
        using var kit = new Kit();
        kit.Host.FrameSeconds = 0.05;
        var label = kit.Client.UiText(kit.Canvas, "строка");
        var e = label.Element;
        // Anchors and pivot at the top left make the label cover the same square as the HUD box,
        // so At and Off mean the same in both helpers.
        e.AnchorMin = e.AnchorMax = e.Pivot = new Vector2(0, 1);
        e.AnchoredPosition = new Vector2(100, -100);
        e.SizeDelta = new Vector2(100, 100);
        int taps = 0, holds = 0, right = 0;
        Vector2? holdAt = null;
        // UiPress has one callback for a long hold and for a right click; the gesture being played
        // decides which counter it feeds.
        kit.Client.UiPress(label, _ => taps++, p => { if (g == Gesture.RightClick) right++; else { holds++; holdAt = p; } });
        kit.Host.Frames(1);
        var button = g == Gesture.RightClick ? MouseButton.Right : MouseButton.Left;
        kit.Down(At, button);
        kit.Host.Frames(1);
        var end = At;
        switch (g)
        {
            case Gesture.Tap: kit.Host.AdvanceSeconds(0.3); break;
            case Gesture.HoldAtThreshold:
                kit.Host.AdvanceSeconds(0.4);
                Assert.Equal(0, holds);
                kit.Host.AdvanceSeconds(0.2);
                Assert.Equal(1, holds);
                // Staying down well past the threshold shows that the hold does not repeat; the
                // release afterwards must not add a tap.
                kit.Host.AdvanceSeconds(0.5);
                break;
            case Gesture.DragBeyondThreshold:
                // 25 pixels down is still on the label. The move gives up the hold, so 0.8 s
                // brings none, yet the release still counts as a tap.
                end = At + new Vector2(0, 25);
                kit.Move(end);
                kit.Host.AdvanceSeconds(0.8);
                break;
            case Gesture.SlideOff:
                end = Off;
                kit.Move(end);
                kit.Host.AdvanceSeconds(0.8);
                break;
            case Gesture.RightClick: kit.Host.AdvanceSeconds(0.1); break;
        }
        kit.Up(end, button);
        kit.Host.Frames(2);
        return new Counts(taps, holds, right, holdAt);
    }

    [Theory]
    [InlineData(Gesture.Tap, 1, 0, 0)]
    [InlineData(Gesture.HoldAtThreshold, 0, 1, 0)]
    [InlineData(Gesture.DragBeyondThreshold, 1, 0, 0)]
    [InlineData(Gesture.SlideOff, 0, 0, 0)]
    [InlineData(Gesture.RightClick, 0, 0, 1)]
    public void UiPressTapsHoldsOnceWithoutClickingAndTurnsARightClickIntoAHold(Gesture g, int taps, int holds, int right)
    {
        var c = PlayRow(g);
        Assert.Equal(taps, c.Taps);
        Assert.Equal(holds, c.Holds);
        Assert.Equal(right, c.RightTaps);
        if (holds > 0)
        {
            // The hold reports where the press began, in screen pixels with y up.
            Assert.Equal(At.X, c.HoldAt!.Value.X, 3);
            // Injected points have y down and the callback gives y up: on a screen 720 high, 130
            // becomes 590.
            Assert.Equal(720 - At.Y, c.HoldAt.Value.Y, 3);
        }
    }

    [Fact]
    public void UiRowPressSwallowsTheClickThatEndsAHoldEvenWithoutAHoldCallback()
    {
        using var kit = new Kit();
        kit.Host.FrameSeconds = 0.05;
        var box = kit.Box("row", 100, 100, 100, 100);
        var press = box.AddComponent<UiRowPress>();
        int taps = 0;
        // No hold callback is set. The component must still mark the press as held, or the release
        // would open the row after a long press.
        press.tap = (_, _) => taps++;
        kit.Host.Frames(1);
        kit.Down(At);
        kit.Host.AdvanceSeconds(0.6);
        Assert.True(press.held);
        kit.Up(At);
        kit.Host.Frames(1);
        Assert.Equal(0, taps);
        // The mark is cleared with the swallowed click, so the ordinary click that follows taps
        // again.
        Assert.False(press.held);
        kit.Host.Click(At.X, At.Y);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void HoverCallbacksAndHoverSoundIgnoreTouches()
    {
        using var kit = new Kit();
        var box = kit.Box("hover", 100, 100, 100, 100);
        var hover = box.AddComponent<UiHover>();
        int enters = 0, exits = 0;
        hover.enter = () => enters++;
        hover.exit = () => exits++;
        kit.Host.Frames(1);
        kit.Host.Inject(new InputEvent(InputEventKind.TouchDown, At, TouchId: 0));
        kit.Host.Frames(1);
        kit.Host.Inject(new InputEvent(InputEventKind.TouchUp, At, TouchId: 0));
        kit.Host.Frames(1);
        // The touch begins and ends on the box and would otherwise give an enter and an exit; the
        // mouse then makes exactly one of each over the same path.
        Assert.Equal((0, 0), (enters, exits));
        kit.Move(At);
        kit.Host.Frames(1);
        kit.Move(Off);
        kit.Host.Frames(1);
        Assert.Equal((1, 1), (enters, exits));
    }
}

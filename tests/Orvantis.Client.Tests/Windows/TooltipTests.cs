/*
 * Checks the tooltip box: where it sits beside its element, how it sizes to its text, how often it
 * rereads live content, and what shows or hides it with a mouse or a finger. Target builds an
 * element and registers its content through UiTip; Hover then moves the pointer to its centre and
 * returns the box's bounds. One box, client.uiTipBox, serves the different elements, and uiTipFrom
 * is null once nothing is shown. Phone behaviour depends on the arguments given to WinKit, and
 * time passes only as the tests run frames or advance seconds.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Windows;

public class TooltipTests
{
    /// <summary>A button-like element placed by its top-left corner (screen pixels, one unit a pixel), with a tooltip.</summary>
    private static (UiElement E, Button B) Target(WinKit kit, float x, float y, float w, float h, Func<(string, string)> content, bool menu = false)
    {
        // Anchors and pivot sit at the top-left corner, and y is negated because canvas y points
        // up while callers give pixels from the top.
        var e = new UiElement("target", kit.Canvas)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y), SizeDelta = new Vector2(w, h),
        };
        e.AddComponent<Image>().Color = Color.White;
        var b = e.AddComponent<Button>();
        kit.Client.UiTip(e, content, menu);
        kit.Host.Frames(1);
        return (e, b);
    }

    private static (Vector2 Min, Vector2 Max) Hover(WinKit kit, UiElement e)
    {
        var r = kit.Screen(e);
        kit.Move(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        kit.Host.Frames(2);
        // Without this check a hidden box could still yield bounds, and the callers would compare
        // stale positions.
        Assert.True(kit.Client.uiTipBox!.ActiveSelf);
        return kit.Units(kit.Client.uiTipBox);
    }

    [Fact]
    public void AHoverShowsTheBoxAboveLeftAlignedBelowNearTheTopAndShiftedLeftNearTheRightEdge()
    {
        using var kit = new WinKit();
        // y up: the element's top is at 720 − 300 = 420.
        var (mid, _) = Target(kit, 100, 300, 120, 40, () => ("Лазер", "урон 10"));
        var (min, max) = Hover(kit, mid);
        Assert.Equal(100, min.X, 3);
        // The box stands 8 units above the element's top: 420 + 8 = 428.
        Assert.Equal(428, min.Y, 3);
        Assert.True(max.X - min.X < 230);

        // This element's top is at 720 − 4 = 716, so a box 8 above it would start at 724, past the
        // screen's edge, and has to go below.
        var (top, _) = Target(kit, 300, 4, 120, 40, () => ("Лазер", "урон 10"));
        (min, max) = Hover(kit, top);
        // Below it: its bottom is at 720 − 44 = 676.
        Assert.Equal(676 - 8, max.Y, 3);

        // The element starts at x = 1250, leaving 30 units to the edge, so the long title forces
        // the box to move left.
        var (right, _) = Target(kit, 1250, 300, 30, 40, () => ("Очень длинное название модуля", "урон 10"));
        (min, max) = Hover(kit, right);
        Assert.Equal(1280 - 8, max.X, 3);

        // None of the three elements covers (640, 700), so the pointer leaves the last one and the
        // box must hide and forget its source.
        kit.Move(new Vector2(640, 700));
        kit.Host.Frames(1);
        Assert.False(kit.Client.uiTipBox!.ActiveSelf);
        Assert.Null(kit.Client.uiTipFrom);
    }

    [Fact]
    public void TheBoxIsSnugForShortTextsWrapsLongOnesAtTheCapAndShowsOnlyTheLinesThatHaveText()
    {
        using var kit = new WinKit();
        var (shortOne, _) = Target(kit, 100, 300, 120, 40, () => ("", "коротко"));
        var (min, max) = Hover(kit, shortOne);
        var text = kit.Client.uiTipText!;
        // An empty head is switched off, so it takes no line in the box.
        Assert.False(kit.Client.uiTipHead!.Element.ActiveSelf);
        // A short text is not wrapped: its measured width is rounded up, and the box adds 20 units
        // around it.
        Assert.Equal(MathF.Ceiling(text.MeasureUnconstrainedWidth("коротко")) + 20, max.X - min.X, 3);

        var (longOne, _) = Target(kit, 400, 300, 120, 40, () => ("Заголовок", string.Join(" ", Enumerable.Repeat("слово", 30))));
        (min, max) = Hover(kit, longOne);
        Assert.Equal(230, max.X - min.X, 3);
        Assert.True(max.Y - min.Y > 60, "the long text wraps to several lines");
    }

    [Fact]
    public void ALiveContentShowsItsNewTextWithinAFifthOfASecondAndIsNotLaidOutAgainWhileTheSame()
    {
        using var kit = new WinKit();
        int left = 5, asked = 0;
        // The content reads the captured variable each time it is asked, so changing left below
        // alters the next read, and asked counts the reads.
        var (e, _) = Target(kit, 100, 300, 120, 40, () => { asked++; return ("Откат", left + " с"); });
        Hover(kit, e);
        Assert.Equal("5 с", kit.Client.uiTipText!.Value);
        // Counting layout runs shows that rereading the same text does not cause another layout.
        int runs = kit.Client.uiSystem!.LayoutRuns;
        int askedBefore = asked;
        kit.Host.AdvanceSeconds(0.5);
        // About 0.5 / 0.2 reads, no more, and nothing to lay out.
        Assert.InRange(asked - askedBefore, 2, 3);
        Assert.Equal(runs, kit.Client.uiSystem.LayoutRuns);
        left = 4;
        // A quarter second is longer than the 0.2 between reads, so at least one read picks up the
        // new value.
        kit.Host.AdvanceSeconds(0.25);
        Assert.Equal("4 с", kit.Client.uiTipText.Value);

        // Between reads the box only follows its element.
        e.AnchoredPosition += new Vector2(50, 0);
        kit.Host.Frames(1);
        Assert.Equal(150, kit.Units(kit.Client.uiTipBox!).Min.X, 3);
    }

    [Fact]
    public void DeactivatingTheElementsWindowHidesTheBoxAndALateHideFromAnotherSourceDoesNothing()
    {
        using var kit = new WinKit();
        var (a, _) = Target(kit, 100, 300, 120, 40, () => ("А", ""));
        var (b, _) = Target(kit, 400, 300, 120, 40, () => ("Б", ""));
        Hover(kit, a);
        kit.Client.UiTipShow(b.GetComponent<UiTipSource>());
        // The box already belongs to the second element, so a hide from the first must not take it
        // down.
        kit.Client.UiTipHide(a.GetComponent<UiTipSource>());
        Assert.True(kit.Client.uiTipBox!.ActiveSelf);
        Assert.Equal("Б", kit.Client.uiTipHead!.Value);
        b.SetActive(false);
        Assert.False(kit.Client.uiTipBox.ActiveSelf);
        Assert.Null(kit.Client.UiTipOf(new UiElement("bare", kit.Canvas)));
        Assert.Null(kit.Client.UiTipOf(null));
        // UiTipOf asks the element's own content, so it answers even when no box is showing.
        Assert.Equal(("А", ""), kit.Client.UiTipOf(a));
    }

    /// <summary>
    /// The fixed touch id makes a press and its release belong to the same finger.
    /// </summary>
    private static void Touch(WinKit kit, InputEventKind kind, Vector2 p) => kit.Host.Inject(new InputEvent(kind, p, TouchId: 0));

    [Fact]
    public void OnAPhoneAHalfSecondPressShowsTheTipWithoutClickingAndAShortPressClicksWithoutATip()
    {
        using var kit = new WinKit(1280, 720, ["-phone", "-phone_dpi=160"]);
        int clicks = 0;
        var (e, button) = Target(kit, 100, 300, 120, 40, () => ("Лазер", "урон 10"));
        button.OnClick.AddListener(() => clicks++);
        var p = new Vector2(160, 320);

        Touch(kit, InputEventKind.TouchDown, p);
        // 0.6 seconds passes the half-second hold, so the tip appears while the finger is still
        // down.
        kit.Host.AdvanceSeconds(0.6);
        Assert.True(kit.Client.uiTipBox!.ActiveSelf);
        Touch(kit, InputEventKind.TouchUp, p);
        kit.Host.Frames(1);
        Assert.False(kit.Client.uiTipBox.ActiveSelf);
        // A press that showed the tip must not also count as a click when it is released.
        Assert.Equal(0, clicks);

        Touch(kit, InputEventKind.TouchDown, p);
        kit.Host.AdvanceSeconds(0.2);
        Touch(kit, InputEventKind.TouchUp, p);
        // Waiting on after the release shows that the hold does not fire late once the finger is
        // up.
        kit.Host.AdvanceSeconds(0.6);
        Assert.Equal(1, clicks);
        Assert.False(kit.Client.uiTipBox.ActiveSelf);
    }

    [Fact]
    public void OnADesktopATouchShowsNoTipAndAMenuElementOnAPhoneGetsNoLongPress()
    {
        using var desk = new WinKit();
        var (e, _) = Target(desk, 100, 300, 120, 40, () => ("Лазер", ""));
        Touch(desk, InputEventKind.TouchDown, new Vector2(160, 320));
        desk.Host.AdvanceSeconds(0.7);
        // The box may not exist when no tip has ever been shown; the pattern accepts both a null
        // box and an inactive one.
        Assert.False(desk.Client.uiTipBox is { ActiveSelf: true });
        Assert.Null(e.GetComponent<UiTipHold>());

        using var phone = new WinKit(1280, 720, ["-phone", "-phone_dpi=160"]);
        // With the menu flag set, UiTip adds no hold component even on a phone.
        var (m, _) = Target(phone, 100, 300, 120, 40, () => ("Лазер", ""), menu: true);
        Assert.Null(m.GetComponent<UiTipHold>());
    }
}

/*
 * Checks how pointer input finds its element and which handlers then hear of it: clicks, hover,
 * drags, masks and pointer ids. The tests lay out boxes in a UiFixture, inject mouse or touch
 * events, and read the logs that recorder components keep. Injected positions count y down from
 * the top, while Events.Raycast takes y up, hence the 720 - y in its arguments.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class PointerEventTests
{
    [Fact]
    public void ClickOnALabelInsideAButtonReachesTheButton()
    {
        using var f = new UiFixture();
        var b = f.Box(f.Canvas, "button", 100, 100, 200, 48);
        var button = b.AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("action"));
        button.OnClick.AddListener(() => calls.Add("sound"));
        var label = new UiElement("label", b);
        label.Stretch();
        label.AddComponent<Text>().Value = "Жми";
        f.Host.Frames();
        // The label lies over the button and is what the ray hits; it handles no click, so the
        // click goes up to its parent, which also becomes the selected element.
        Assert.Equal(label, f.Ui.Events.Raycast(new Vector2(200, 720 - 124)));
        f.Click(200, 124);
        Assert.Equal(["action", "sound"], calls);
        Assert.Equal(b, f.Ui.Events.CurrentSelected);
    }

    [Fact]
    public void NearlyInvisibleBlockerStillCatchesThePointer()
    {
        using var f = new UiFixture();
        var under = f.Box(f.Canvas, "under", 0, 0, 300, 300);
        var rec = under.AddComponent<Recorder>();
        var blocker = new UiElement("blocker", f.Canvas);
        blocker.Stretch();
        // With an alpha of 0.001 the image is left out of drawing but still counts as a raycast
        // target.
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        blocker.AddComponent<Button>();
        f.Host.Frames();
        // Invisible: nothing drawn for it.
        Assert.Single(f.Host.Backend.Drawn);
        f.Click(50, 50);
        Assert.DoesNotContain("click under", rec.Log);
        Assert.Equal(blocker, f.Ui.Events.Raycast(new Vector2(50, 670)));

        // The Button stays, but without a raycast target the blocker has nothing to be hit by, and
        // the click falls through to "under".
        blocker.GetComponent<Image>()!.RaycastTarget = false;
        f.Click(50, 50);
        Assert.Contains("click under", rec.Log);
    }

    [Fact]
    public void MaskClipsRaycastsAndDrawing()
    {
        using var f = new UiFixture();
        var view = f.Box(f.Canvas, "view", 100, 100, 100, 100);
        view.AddComponent<RectMask2D>();
        var inside = f.Box(view, "inside", 0, 0, 100, 300);
        // Starts at y = 100 + 150 = 250, wholly below the mask, which ends at 200.
        var below = f.Box(view, "below", 0, 150, 100, 100);
        f.Host.Frames();
        Assert.Equal(inside, f.Ui.Events.Raycast(new Vector2(150, 720 - 150)));
        // Outside the mask the child is not hit even though its rectangle is there.
        Assert.Null(f.Ui.Events.Raycast(new Vector2(150, 720 - 250)));
        var drawn = f.Host.Backend.Drawn;
        // Only "view" and "inside" are drawn; "below" is skipped although it still exists.
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new Rect(100, 100, 100, 100), drawn[1].Clip);
        Assert.DoesNotContain(drawn, d => d.Bounds.Y >= 250);
        Assert.True(UiElement.Exists(below));
    }

    [Fact]
    public void HoverStackKeepsTheParentEnteredWhileOverItsChild()
    {
        using var f = new UiFixture();
        // One log for the three recorders, because the order of events between elements is what is
        // tested.
        var log = new List<string>();
        var outer = f.Box(f.Canvas, "outer", 0, 0, 400, 400);
        outer.AddComponent<Recorder>().Log = log;
        var inner = f.Box(outer, "inner", 100, 100, 100, 100);
        inner.AddComponent<Recorder>().Log = log;
        var other = f.Box(f.Canvas, "other", 500, 0, 100, 100);
        other.AddComponent<Recorder>().Log = log;
        f.Host.Frames();

        f.Move(50, 50);
        // (150, 150) lies in "inner", which spans 100 to 200 both ways. "outer" gets no exit,
        // since its child is under the pointer, and on the way back only "inner" is left.
        f.Move(150, 150);
        f.Move(60, 60);
        f.Move(550, 50);
        f.Move(900, 600);
        Assert.Equal(["enter outer", "enter inner", "exit inner", "exit outer", "enter other", "exit other"], log);
    }

    [Fact]
    public void HoverFollowsAnElementThatAppearsUnderAStillMouse()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        f.Move(50, 50);
        var pop = f.Box(f.Canvas, "pop", 0, 0, 100, 100);
        pop.AddComponent<Recorder>().Log = log;
        // No mouse event follows the move above, so the frame itself has to look again at what
        // lies under the pointer.
        f.Host.Frames();
        Assert.Equal(["enter pop"], log);
        Assert.True(f.Ui.Events.IsPointerOverElement());
        pop.SetActive(false);
        f.Host.Frames();
        Assert.False(f.Ui.Events.IsPointerOverElement());
    }

    /// <summary>
    /// The limit lies between the two distances. The button spans y from 50 to 98, so even 70 + 11
    /// = 81 is still on it: the length of the move, not leaving the button, is what cancels the
    /// click.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(11, false)]
    public void DragThresholdDecidesBetweenClickAndDrag(float distance, bool clicks)
    {
        using var f = new UiFixture();
        var scroll = f.Box(f.Canvas, "scroll", 0, 0, 400, 400);
        var drags = scroll.AddComponent<DragRecorder>();
        var b = f.Box(scroll, "button", 50, 50, 200, 48);
        int clicked = 0;
        b.AddComponent<Button>().OnClick.AddListener(() => clicked++);
        f.Host.Frames();

        var h = f.Host;
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(100, 70)));
        h.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(100, 70)));
        h.Frames();
        h.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(100, 70 + distance)));
        h.Frames();
        h.Inject(new InputEvent(InputEventKind.MouseUp, new Vector2(100, 70 + distance)));
        h.Frames();
        Assert.Equal(clicks ? 1 : 0, clicked);
        // The drag goes to the parent "scroll", because the pressed button does not take drags;
        // below the limit the parent hears nothing.
        Assert.Equal(clicks ? [] : ["begin", "drag", "end"], drags.Log);
    }

    [Fact]
    public void ABehaviourCanTakeTheClickAwayFromAPress()
    {
        using var f = new UiFixture();
        var b = f.Box(f.Canvas, "button", 0, 0, 100, 100);
        int clicked = 0;
        b.AddComponent<Button>().OnClick.AddListener(() => clicked++);
        // Sits on the same element as the Button, so both take part in the press; the cleared flag
        // then holds back the click on release.
        b.AddComponent<Swallow>();
        f.Click(50, 50);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void TouchesHaveIdsFromZeroAndMouseIsNegative()
    {
        using var f = new UiFixture();
        var e = f.Box(f.Canvas, "e", 0, 0, 100, 100);
        var ids = e.AddComponent<IdRecorder>();
        f.Host.Frames();
        f.Host.Inject(new InputEvent(InputEventKind.TouchDown, new Vector2(50, 50), TouchId: 0));
        f.Host.Inject(new InputEvent(InputEventKind.TouchUp, new Vector2(50, 50), TouchId: 0));
        f.Host.Frames();
        f.Click(50, 50);
        f.Click(50, 50);
        f.Host.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(50, 50), MouseButton.Right));
        f.Host.Inject(new InputEvent(InputEventKind.MouseUp, new Vector2(50, 50), MouseButton.Right));
        f.Host.Frames();
        // The touch keeps its id 0, the left button reports -1 and the right one -2. Click counts
        // run per pointer: the second left click gives 2, while the first left click after the
        // touch and the right click each start at 1.
        Assert.Equal([(0, 1), (-1, 1), (-1, 2), (-2, 1)], ids.Clicks);
    }

    private sealed class Swallow : UiComponent, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => e.EligibleForClick = false;
    }

    private sealed class IdRecorder : UiComponent, IPointerClickHandler
    {
        public List<(int, int)> Clicks { get; } = new();
        public void OnPointerClick(PointerEventData e) => Clicks.Add((e.PointerId, e.ClickCount));
    }
}

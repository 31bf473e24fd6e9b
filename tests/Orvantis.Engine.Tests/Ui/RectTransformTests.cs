/*
 * Checks the geometry of elements and what follows from it: rectangles, anchors, corners, point
 * conversion, and which element is drawn last or hit by the pointer. Three spaces meet here:
 * canvas units, which are pixels divided by the scale; ScreenRect and drawn bounds in pixels with
 * y down; world corners and raycast points in pixels with y up. Boxes are placed by their top-left
 * corner, whereas a plain new element sits centred in its parent.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class RectTransformTests
{
    [Fact]
    public void NewElementIsHundredSquareCentredInItsParent()
    {
        using var f = new UiFixture(1280, 720, scale: 2);
        var e = new UiElement("e", f.Canvas);
        Assert.Equal(new Vector2(640, 360), f.Canvas.Size);
        Assert.Equal(new Rect(-50, -50, 100, 100), e.Rect);
        var corners = new Vector3[4];
        // Read without running a frame. The centre is at pixel (640, 360), and 50 units at scale 2
        // are 100 pixels, which gives 540 to 740 across and 260 to 460 up.
        e.GetWorldCorners(corners);
        // Screen pixels, y up: bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(new Vector3(540, 260, 0), corners[0]);
        Assert.Equal(new Vector3(540, 460, 0), corners[1]);
        Assert.Equal(new Vector3(740, 460, 0), corners[2]);
        Assert.Equal(new Vector3(740, 260, 0), corners[3]);
    }

    [Fact]
    public void InsetsStretchOverTheParentAndTheLayoutPlacesThem()
    {
        using var f = new UiFixture(1280, 720, scale: 2);
        var bar = f.Box(f.Canvas, "bar", 10, 20, 300, 36);
        // The offsets are measured from the parent's corners, so the right inset has to be
        // negative: 300 - 12 - 48 = 240 units wide.
        var title = new UiElement("title", bar) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(12, 0), OffsetMax = new Vector2(-48, 0) };
        title.AddComponent<Image>();
        Assert.Equal(new Vector2(240, 36), title.RectSize);
        f.Host.Frames();
        // Units times 2: x = (10 + 12) * 2 = 44, y = 20 * 2 = 40, and 240 x 36 becomes 480 x 72.
        Assert.Equal(new Rect(44, 40, 480, 72), title.ScreenRect);
        Assert.Contains(f.Host.Backend.Drawn, d => d.Bounds == new Rect(44, 40, 480, 72));
    }

    [Fact]
    public void ScreenPointBecomesALocalPointAroundThePivot()
    {
        using var f = new UiFixture(800, 600, scale: 2);
        var e = f.Box(f.Canvas, "e", 100, 50, 80, 40);
        // The pivot is the top-left corner at (100, 50) units from the top: screen (200, 600 - 100) y up.
        Assert.True(e.ScreenPointToLocal(new Vector2(220, 480), out var local));
        Assert.Equal(new Vector2(10, -10), local);
        Assert.True(f.Canvas.ScreenPointToLocal(new Vector2(400, 300), out var centre));
        Assert.Equal(Vector2.Zero, centre);
    }

    [Fact]
    public void SiblingOrderDecidesWhatDrawsOnTopAndWhatThePointerHits()
    {
        using var f = new UiFixture();
        var a = f.Box(f.Canvas, "a", 0, 0, 100, 100, new Color(1, 0, 0));
        var b = f.Box(f.Canvas, "b", 50, 50, 100, 100, new Color(0, 0, 1));
        f.Host.Frames();
        // (75, 75) lies in the overlap of both boxes, so only the sibling order can decide.
        Assert.Equal(b, f.Ui.Events.Raycast(new Vector2(75, 720 - 75)));
        a.SetAsLastSibling();
        f.Host.Frames();
        Assert.Equal(a, f.Ui.Events.Raycast(new Vector2(75, 720 - 75)));
        // The last item drawn is the topmost one, now the red "a".
        Assert.Equal(new Color(1, 0, 0), f.Host.Backend.Drawn[^1].Color);
    }

    [Fact]
    public void InactiveAndDestroyedElementsLeaveDrawingAndRaycastsAtOnce()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "panel", 0, 0, 200, 200);
        var child = f.Box(panel, "child", 10, 10, 50, 50);
        f.Host.Frames();
        Assert.Equal(2, f.Host.Backend.Drawn.Count);

        panel.SetActive(false);
        // A hidden parent leaves the child's own flag alone; only the state in the hierarchy
        // changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        f.Host.Frames();
        Assert.Empty(f.Host.Backend.Drawn);
        panel.SetActive(true);

        // Destroy() works in two steps. At once the child no longer exists for Exists() and
        // raycasts, so the point (20, 20) from the top hits the panel behind it; IsDestroyed and
        // the child count change only when the frame ends.
        child.Destroy();
        Assert.False(UiElement.Exists(child));
        Assert.False(child.IsDestroyed);
        Assert.Equal(1, panel.ChildCount);
        Assert.Equal(panel, f.Ui.Events.Raycast(new Vector2(20, 700)));
        f.Host.Frames();
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, panel.ChildCount);
        Assert.Single(f.Host.Backend.Drawn);
    }

    [Fact]
    public void DisabledCanvasDrawsNothingAndTakesNoPointer()
    {
        using var f = new UiFixture();
        f.Box(f.Canvas, "a", 0, 0, 100, 100);
        f.Canvas.Enabled = false;
        f.Host.Frames();
        Assert.Empty(f.Host.Backend.Drawn);
        Assert.Null(f.Ui.Events.Raycast(new Vector2(50, 670)));
    }

    [Fact]
    public void HigherCanvasTakesThePointerFirst()
    {
        using var f = new UiFixture();
        var over = f.Ui.CreateCanvas("over", 20);
        var low = f.Box(f.Canvas, "low", 0, 0, 100, 100);
        var high = f.Box(over, "high", 0, 0, 100, 100);
        f.Host.Frames();
        Assert.Equal(high, f.Ui.Events.Raycast(new Vector2(50, 670)));
        // No frame runs after this, so raycasts have to follow the new order at once.
        over.SortingOrder = 0;
        Assert.Equal(low, f.Ui.Events.Raycast(new Vector2(50, 670)));
    }
}

/// <summary>
/// Covers an element moved out of its parent's area, and the drawing of a RawImage.
/// </summary>
public class MovedElementTests
{
    [Fact]
    public void MovedElementIsDrawnAndHitAtItsNewPlaceEvenOutsideItsParent()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "panel", 0, 0, 200, 200);
        var tip = f.Box(panel, "tip", 10, 10, 50, 20);
        f.Host.Frames();
        tip.AnchoredPosition = new Vector2(600, -400);
        f.Host.Frames();
        Assert.Equal(new Rect(600, 400, 50, 20), tip.ScreenRect);
        // The point is far outside the 200 x 200 panel, so the hit search must not skip children
        // because their parent was missed.
        Assert.Equal(tip, f.Ui.Events.Raycast(new Vector2(610, 720 - 410)));
        // (20, 20) was inside "tip" before the move; the old place now belongs to the panel.
        Assert.Equal(panel, f.Ui.Events.Raycast(new Vector2(20, 720 - 20)));
        Assert.Contains(f.Host.Backend.Drawn, d => d.Bounds == new Rect(600, 400, 50, 20));
    }

    [Fact]
    public void RawImageDrawsItsTextureTinted()
    {
        using var f = new UiFixture();
        var e = new UiElement("pic", f.Canvas);
        var raw = e.AddComponent<RawImage>();
        raw.Texture = new Texture(2, 2, "icon");
        raw.Color = new Color(1, 0, 0, 0.5f);
        raw.RaycastTarget = false;
        f.Host.Frames();
        var d = Assert.Single(f.Host.Backend.Drawn);
        Assert.Equal("icon", d.Texture);
        Assert.Equal(new Color(1, 0, 0, 0.5f), d.Color);
        // The element keeps its default 100 x 100 size, centred on 1280 x 720; the 2 x 2 texture
        // is stretched over it.
        Assert.Equal(new Rect(590, 310, 100, 100), d.Bounds);
        Assert.Null(f.Ui.Events.Raycast(new Vector2(640, 360)));
    }
}

/*
 * Checks the life of UI elements and their components: callback order, subtree teardown, deferred
 * removal of children, reparenting and canvas size. Each test builds its own tree in a UiFixture
 * and moves it on with Host.Frames(), so an assertion before that call sees what takes effect at
 * once, and one after it sees what waits for a frame. Hooks turns the callbacks into a log that is
 * compared whole, order included.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class LifecycleTests
{
    private sealed class Hooks : UiComponent
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Starts at -1, which is no real width, so a late step that did not run cannot pass for a
        /// measured one.
        /// </summary>
        public float WidthAfterLayout = -1;
        public override void OnEnable() => Log.Add("enable");
        public override void OnDisable() => Log.Add("disable");
        public override void OnDestroy() => Log.Add("destroy");
        public override void Update() => Log.Add("update");
        public override void LateLayout()
        {
            Log.Add("late");
            WidthAfterLayout = Element.RectSize.X;
        }
    }

    [Fact]
    public void ComponentsGetEnableUpdatePostLayoutDisableAndDestroy()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "panel", 0, 0, 300, 100);
        var child = new UiElement("child", panel);
        var hooks = child.AddComponent<Hooks>();
        f.Host.Frames();
        Assert.Equal(["enable", "update", "late"], hooks.Log);
        Assert.Same(hooks, child.GetComponent<Hooks>());

        // Stretched in the same frame: the post-layout step sees the new size.
        hooks.Log.Clear();
        child.Stretch();
        f.Host.Frames();
        Assert.Equal(300, hooks.WidthAfterLayout);

        // Hiding the panel gives "disable" and showing it "enable"; the component's own switch
        // then gives the second pair, and Destroy() ends with "disable", "destroy". No "update"
        // appears, because each frame here runs while the component is hidden, switched off or
        // already marked for destruction.
        hooks.Log.Clear();
        panel.SetActive(false);
        f.Host.Frames();
        panel.SetActive(true);
        hooks.Enabled = false;
        f.Host.Frames();
        hooks.Enabled = true;
        hooks.Destroy();
        f.Host.Frames();
        Assert.Equal(["disable", "enable", "disable", "enable", "disable", "destroy"], hooks.Log);
        Assert.Null(child.GetComponent<Hooks>());
        Assert.True(hooks.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParentTearsDownItsSubtreeAndOneGraphicPerElement()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "panel", 0, 0, 300, 100);
        var hooks = new UiElement("deep", new UiElement("mid", panel)).AddComponent<Hooks>();
        // The box already carries a graphic, so a Text, being a second one, is refused.
        Assert.Throws<InvalidOperationException>(() => panel.AddComponent<Text>());
        panel.DestroyImmediate();
        Assert.True(panel.IsDestroyed);
        // No frame has run, hence no "update": enabling and immediate destruction both work
        // without one, and the teardown reaches a component two levels down.
        Assert.Equal(["enable", "disable", "destroy"], hooks.Log);
        Assert.Empty(f.Canvas.Children);
    }

    [Fact]
    public void ClearedBodyIsOutOfLayoutAtOnceAndGoneAtTheFrameEnd()
    {
        using var f = new UiFixture();
        var body = f.Box(f.Canvas, "body", 0, 0, 300, 0);
        var g = body.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        body.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UiElement Row(string n)
        {
            var r = new UiElement(n, body);
            r.AddComponent<Image>();
            r.AddComponent<LayoutElement>().PreferredHeight = 30;
            return r;
        }
        Row("a"); Row("b");
        f.Host.Frames();
        Assert.Equal(60, body.RectSize.Y);
        // The old rows leave the layout now but stay in the child list until the frame ends. So
        // the rebuild gives 30, the height of "c" alone, while ChildCount is still 3: "a", "b" and
        // "c".
        body.DestroyChildren();
        var c = Row("c");
        LayoutRebuilder.ForceRebuildLayoutImmediate(body);
        Assert.Equal(30, body.RectSize.Y);
        Assert.Equal(new Rect(0, 0, 300, 30), c.ScreenRect);
        Assert.Equal(3, body.ChildCount);
        f.Host.Frames();
        Assert.Equal(1, body.ChildCount);
    }

    [Fact]
    public void ReparentingKeepsLocalPlacementOrWorldPlace()
    {
        using var f = new UiFixture();
        var a = f.Box(f.Canvas, "a", 100, 100, 200, 200);
        var b = f.Box(f.Canvas, "b", 500, 300, 200, 200);
        var e = f.Box(a, "e", 10, 10, 50, 50);
        // By default the local offset is kept: (10, 10) inside "b" at (500, 300) lands on (510,
        // 310).
        e.SetParent(b);
        f.Host.Frames();
        Assert.Equal(new Rect(510, 310, 50, 50), e.ScreenRect);
        e.SetParent(a, worldPositionStays: true);
        f.Host.Frames();
        Assert.Equal(new Rect(510, 310, 50, 50), e.ScreenRect);
        // Keeping the world place means a new offset from "a": 510 - 100 = 410 across and 310 -
        // 100 = 210 down, negative because anchored y points up.
        Assert.Equal(new Vector2(410, -210), e.AnchoredPosition);
        // "e" is a child of "a" by now, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(e));
    }

    [Fact]
    public void CanvasSizeIsScreenOverScaleAndFollowsTheScreen()
    {
        using var f = new UiFixture(1920, 1080, 1.5f);
        var full = new UiElement("full", f.Canvas);
        full.Stretch();
        full.AddComponent<Image>();
        f.Host.Frames();
        Assert.Equal(new Vector2(1280, 720), full.RectSize);
        // The canvas becomes 1000 x 600 units; times the scale of 1.5 the stretched element covers
        // the whole 1500 x 900 pixels again.
        f.Host.Backend.ScreenWidth = 1500;
        f.Host.Backend.ScreenHeight = 900;
        f.Host.Frames();
        Assert.Equal(new Rect(0, 0, 1500, 900), full.ScreenRect);
    }
}

/*
 * Checks a ScrollRect that moves sideways only, with content wider and narrower than its view.
 * Strip() builds the view and collects each reported position in a list, and Drag() plays a whole
 * press, move and release. The tests then compare the content's place on screen with the
 * normalized position and the list.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class ScrollViewTests
{
    private static (UiFixture f, ScrollRect s, UiElement content, List<Vector2> seen) Strip(float contentWidth)
    {
        var f = new UiFixture();
        var view = f.Box(f.Canvas, "view", 100, 100, 200, 50);
        view.AddComponent<RectMask2D>();
        var s = view.AddComponent<ScrollRect>();
        s.Horizontal = true;
        s.Vertical = false;
        var content = f.Box(view, "content", 0, 0, contentWidth, 50);
        s.Content = content;
        var seen = new List<Vector2>();
        // Attached before the first frame, so an empty list also proves that the first layout
        // reports nothing.
        s.OnValueChanged.AddListener(seen.Add);
        f.Host.Frames();
        return (f, s, content, seen);
    }

    private static void Drag(UiFixture f, Vector2 from, Vector2 to)
    {
        // Press, movement and release each get a frame of their own, and the movement passes
        // through the midpoint.
        f.Host.Inject(new InputEvent(InputEventKind.MouseMove, from));
        f.Host.Inject(new InputEvent(InputEventKind.MouseDown, from, MouseButton.Left));
        f.Host.Frames();
        f.Host.Inject(new InputEvent(InputEventKind.MouseMove, (from + to) / 2));
        f.Host.Inject(new InputEvent(InputEventKind.MouseMove, to));
        f.Host.Frames();
        f.Host.Inject(new InputEvent(InputEventKind.MouseUp, to, MouseButton.Left));
        f.Host.Frames();
    }

    [Fact]
    public void AStripScrollsSidewaysOnlyClampedAndReportsWhereItIs()
    {
        var (f, s, content, seen) = Strip(500);
        using var _ = f;
        Assert.Equal(0, s.HorizontalNormalizedPosition);
        Assert.Empty(seen);

        f.Host.MoveMouse(150, 120);
        f.Host.Wheel(-1);
        // The content can travel 500 - 200 = 300. One wheel step moves it by 30, from 100 to 70,
        // which is 0.1 of that.
        Assert.Equal(70, content.ScreenRect.X);
        Assert.Equal(0.1f, s.HorizontalNormalizedPosition, 4);
        Assert.Equal(new Vector2(0.1f, 1), seen[^1]);

        // Far past the end, and up and down too: only sideways, no further than the end.
        Drag(f, new Vector2(250, 120), new Vector2(-900, 400));
        Assert.Equal(-200, content.ScreenRect.X);
        Assert.Equal(100, content.ScreenRect.Y);
        Assert.Equal(1, s.HorizontalNormalizedPosition);

        s.HorizontalNormalizedPosition = 0.5f;
        // Half of the travel is 150, and 100 - 150 = -50.
        Assert.Equal(-50, content.ScreenRect.X);
        // 7 is clamped to 1, and the vertical part is ignored.
        s.NormalizedPosition = new Vector2(7, 0);
        Assert.Equal(-200, content.ScreenRect.X);
        Assert.Equal(100, content.ScreenRect.Y);
        // The long drag adds a single entry: its midpoint is already past the end, so the second
        // move changes nothing.
        Assert.Equal([0.1f, 1, 0.5f, 1], seen.Select(v => MathF.Round(v.X, 4)));
    }

    [Fact]
    public void ContentNarrowerThanTheViewStaysAtItsStart()
    {
        var (f, s, content, seen) = Strip(120);
        using var _ = f;
        Drag(f, new Vector2(150, 120), new Vector2(280, 120));
        f.Host.MoveMouse(150, 120);
        f.Host.Wheel(3);
        // With 120 in a view of 200 there is no travel, so neither drag nor wheel moves it, and
        // the position reads 0.
        Assert.Equal(100, content.ScreenRect.X);
        Assert.Equal(0, s.HorizontalNormalizedPosition);
        Assert.Empty(seen);
    }
}

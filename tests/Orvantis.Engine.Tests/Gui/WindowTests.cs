/*
 * Checks how GUI windows are dragged, stacked, clipped and closed, and which code gets to see a
 * mouse event. Each test sets an OnGui callback that calls Imgui.Window, feeds pointer input
 * through the simulated host, and reads the window order, the events seen or the drawn items.
 * Window bodies work in coordinates relative to the window, while clicks and drawn bounds use
 * screen units, so most expected numbers are a window origin plus a local offset.
 */
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class WindowTests
{
    [Fact]
    public void WindowDragsByItsTitleBarAndTheCallersClampHolds()
    {
        using var g = new GuiHost();
        var rect = new Rect(100, 100, 300, 200);
        g.OnGui = () =>
        {
            rect = Imgui.Window(101, rect, _ => Imgui.DragWindow(new Rect(0, 0, 300, 24)), "Окно");
            // The caller's rule: at least 60 units stay on the 800-wide screen.
            rect = rect with { X = Math.Clamp(rect.X, 60 - rect.Width, Imgui.ScreenWidth - 60) };
        };
        g.Frames();
        g.Drag(150, 110, 250, 160);
        Assert.Equal(new Rect(200, 150, 300, 200), rect);

        // A drag below the title bar does not move it.
        g.Drag(250, 250, 300, 300);
        Assert.Equal(new Rect(200, 150, 300, 200), rect);

        // Far to the right the clamp stops it, and the window comes back with the pointer.
        g.Down(210, 160);
        g.Move(1000, 160);
        Assert.Equal(740, rect.X);
        g.Move(300, 160);
        g.Up(300, 160);
        Assert.Equal(290, rect.X);
    }

    [Fact]
    public void ClickOnABackWindowBringsItToFrontAndTheFrontButtonUnderTheClickWins()
    {
        using var g = new GuiHost();
        var pressed = new List<string>();
        g.OnGui = () =>
        {
            Imgui.Window(1, new Rect(50, 50, 200, 150), _ => { if (Imgui.Button(new Rect(10, 30, 180, 40), "задняя")) pressed.Add("back"); }, "A");
            Imgui.Window(2, new Rect(100, 60, 200, 150), _ => { if (Imgui.Button(new Rect(10, 20, 180, 40), "передняя")) pressed.Add("front"); }, "B");
        };
        g.Frames();
        // WindowOrder lists the front window first, and here the window called later starts in
        // front.
        Assert.Equal([2, 1], g.Gui.WindowOrder);

        // (120, 90) lies on both buttons: the front one takes it.
        g.Click(120, 90);
        Assert.Equal(["front"], pressed);
        Assert.Equal([2, 1], g.Gui.WindowOrder);

        // A click on the part of window 1 that 2 does not cover brings 1 forward; then its button wins there.
        g.Click(70, 180);
        Assert.Equal([1, 2], g.Gui.WindowOrder);
        Assert.Equal(1, g.Gui.FocusedWindowId);
        g.Click(120, 90);
        Assert.Equal(["front", "back"], pressed);

        // Drawn back to front: window 2's text comes before window 1's.
        var texts = g.Backend.Texts.ToList();
        Assert.True(texts.IndexOf("передняя") < texts.IndexOf("задняя"));

        Imgui_BringToFront(g, 2);
        Assert.Equal([2, 1], g.Gui.WindowOrder);
    }

    /// <summary>
    /// Wraps the current callback so that the request is made inside a GUI pass, then puts the
    /// callback back, or later frames would go on raising the window.
    /// </summary>
    private static void Imgui_BringToFront(GuiHost g, int id)
    {
        var body = g.OnGui;
        g.OnGui = () => { body!(); Imgui.BringWindowToFront(id); };
        g.Frames();
        g.OnGui = body;
    }

    [Fact]
    public void WindowsSeeInputBeforeTheCodeOutsideThemWhichSeesItOnlyWhenUnused()
    {
        using var g = new GuiHost();
        var outside = new List<string>();
        var order = new List<string>();
        int presses = 0;
        g.OnGui = () =>
        {
            // Read before the Window call below, so an empty outside list shows that the window
            // got the press ahead of the surrounding code, not just earlier in the callback.
            var e = GuiEvent.Current!;
            if (e.Type == GuiEventType.MouseDown) { outside.Add($"{e.MousePosition.X},{e.MousePosition.Y}"); order.Add("outside"); }
            // PassType still says MouseDown when Type no longer does because a window took the
            // press.
            if (e.PassType == GuiEventType.MouseDown) presses++;
            Imgui.Window(7, new Rect(100, 100, 200, 100), _ =>
            {
                // The body only records the press and does not use it; lying over the window is
                // enough to keep it from outside code. The position is local: (150, 130) minus
                // (100, 100).
                if (GuiEvent.Current!.Type == GuiEventType.MouseDown) order.Add("window " + GuiEvent.Current.MousePosition);
            }, "");
        };
        g.Frames();
        g.Click(150, 130);
        Assert.Empty(outside);
        Assert.Equal(["window <50, 30>"], order);
        Assert.Equal(1, presses);
        g.Click(400, 300);
        Assert.Equal(["400,300"], outside);
        Assert.True(g.Gui.IsOverWindow(new System.Numerics.Vector2(150, 130)));
        Assert.False(g.Gui.IsOverWindow(new System.Numerics.Vector2(400, 300)));
    }

    [Fact]
    public void BodyIsClippedToTheWindowAndAWindowNotCalledIsGone()
    {
        using var g = new GuiHost();
        bool show = true;
        g.OnGui = () =>
        {
            if (show) Imgui.Window(3, new Rect(10, 10, 100, 80), _ => Imgui.Label(new Rect(5, 30, 300, 20), "длинная строка за край окна"), "", GuiStyle.None);
        };
        g.Frames();
        var label = g.Backend.Drawn.Single(r => r.Text == "длинная строка за край окна");
        // Cut at the window's right edge (and to the label's own rectangle by its style).
        Assert.Equal(new Rect(15, 40, 95, 20), label.Clip);
        Assert.Equal(17, label.Bounds.X, 1);
        Assert.True(g.Gui.PointerOverWindow == false);
        show = false;
        g.Frames();
        Assert.DoesNotContain("длинная строка за край окна", g.Backend.Texts);
        Assert.False(g.Gui.IsOverWindow(new System.Numerics.Vector2(50, 50)));
    }

    [Fact]
    public void AWindowClosedByAnEarlierClickOfTheFrameNoLongerTakesInput()
    {
        using var g = new GuiHost();
        bool open = true;
        int outside = 0, under = 0;
        g.OnGui = () =>
        {
            if (GuiEvent.Current!.Type == GuiEventType.MouseDown) outside++;
            if (Imgui.Button(new Rect(60, 80, 100, 30), "под окном")) under++;
            // The close button lands on screen at (60, 80, 100, 30), exactly over the button
            // beneath.
            if (open) Imgui.Window(4, new Rect(50, 50, 200, 100), _ => { if (Imgui.Button(new Rect(10, 30, 100, 30), "×")) open = false; }, "");
        };
        g.Frames();
        var at = new System.Numerics.Vector2(70, 90);
        // Both clicks are queued before Frames is called. The first closes the window, so the
        // second must reach the button beneath, and outside code counts one press, not two.
        foreach (var kind in new[] { InputEventKind.MouseDown, InputEventKind.MouseUp, InputEventKind.MouseDown, InputEventKind.MouseUp })
            g.Host.Inject(new InputEvent(kind, at));
        g.Frames();
        Assert.False(open);
        Assert.Equal(1, outside);
        Assert.Equal(1, under);
    }
}

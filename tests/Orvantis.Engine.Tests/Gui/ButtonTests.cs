/*
 * Tests buttons and the pointer input behind them, using a GuiHost whose OnGui body draws the
 * controls while the test injects mouse or touch events and runs frames. Results come back through
 * captured locals such as a click count, or from the draw records of the headless backend. Since
 * the body runs once per GUI pass, a count of exactly one also shows that a click is reported in a
 * single pass.
 */
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class ButtonTests
{
    [Theory]
    [InlineData(50, 30, 60, 35, 1)]   // press and release inside
    [InlineData(50, 30, 300, 300, 0)] // released outside
    [InlineData(300, 300, 50, 30, 0)] // pressed outside, released inside
    public void ButtonFiresOnceOnPressAndReleaseInsideIt(float downX, float downY, float upX, float upY, int expected)
    {
        using var g = new GuiHost();
        int clicks = 0;
        g.OnGui = () => { if (Imgui.Button(new Rect(20, 20, 120, 30), "Пуск")) clicks++; };
        g.Frames();
        g.Down(downX, downY);
        // The pointer passes through the midpoint while pressed; in the second case that is (175,
        // 165), already off the button, which spans 20 to 140 by 20 to 50.
        g.Move((downX + upX) / 2, (downY + upY) / 2);
        g.Up(upX, upY);
        // The further frames would reveal a click that is reported again after the release.
        g.Frames(2);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void ClickWithinOneFrameCountsAndTheButtonDrawsItsTextAndHover()
    {
        using var g = new GuiHost();
        int clicks = 0;
        bool toggle = false;
        g.OnGui = () =>
        {
            if (Imgui.Button(new Rect(20, 20, 120, 30), "Пуск")) clicks++;
            // Toggle returns the new state and keeps none itself, so the result has to be stored
            // and passed in again.
            toggle = Imgui.Toggle(new Rect(20, 60, 120, 24), toggle, "Галка");
        };
        g.Click(60, 30);
        Assert.Equal(1, clicks);
        g.Click(30, 70);
        Assert.True(toggle);
        g.Click(30, 70);
        Assert.False(toggle);

        // The hover image is drawn only with the pointer over the button, and the last click left
        // it on the toggle.
        g.Host.MoveMouse(60, 30);
        g.Frames();
        Assert.Contains("Пуск", g.Backend.Texts);
        Assert.Contains(g.Backend.Drawn, r => r.Texture == "gui.button.hover");
        var text = g.TextBounds("Пуск");
        // The button's centre is (80, 35), and the text must be centred on it to within 5 units.
        Assert.InRange(text.Center.X, 75, 85);
        Assert.InRange(text.Center.Y, 30, 40);
    }

    [Fact]
    public void DisabledButtonIgnoresClicksAndColourTintsDrawing()
    {
        using var g = new GuiHost();
        int clicks = 0;
        g.OnGui = () =>
        {
            // Enabled and Color act on the calls that follow them, so the button is drawn disabled
            // and untinted, the texture enabled and red.
            Imgui.Enabled = false;
            if (Imgui.Button(new Rect(20, 20, 120, 30), "нет")) clicks++;
            Imgui.Enabled = true;
            Imgui.Color = new Color(1, 0, 0, 1);
            Imgui.DrawTexture(new Rect(200, 20, 10, 10), Texture.White);
        };
        g.Click(60, 30);
        Assert.Equal(0, clicks);
        var tex = g.Backend.Drawn.Single(r => r.Texture == "white");
        Assert.Equal(new Color(1, 0, 0, 1), tex.Color);
        // A disabled button is still drawn, but faded.
        Assert.True(g.Backend.Drawn.First(r => r.Texture == "gui.button").Color.A < 0.6f);
    }

    [Fact]
    public void FirstFingerActsAsTheMouseAndASecondOneIsIgnored()
    {
        using var g = new GuiHost();
        int clicks = 0;
        g.OnGui = () => { if (Imgui.Button(new Rect(20, 20, 120, 30), "Пуск")) clicks++; };
        g.Frames();
        var at = new System.Numerics.Vector2(60, 30);
        // Finger 3 presses the button, then finger 4 taps far away in the same frame. If finger 4
        // also drove the mouse, its release at (500, 500) would end the press outside the button
        // and the later lift of finger 3 would not click.
        g.Host.Inject(new Orvantis.Engine.Input.InputEvent(Orvantis.Engine.Input.InputEventKind.TouchDown, at, TouchId: 3));
        g.Host.Inject(new Orvantis.Engine.Input.InputEvent(Orvantis.Engine.Input.InputEventKind.TouchDown, new(500, 500), TouchId: 4));
        g.Host.Inject(new Orvantis.Engine.Input.InputEvent(Orvantis.Engine.Input.InputEventKind.TouchUp, new(500, 500), TouchId: 4));
        g.Frames();
        Assert.Equal(0, clicks);
        g.Host.Inject(new Orvantis.Engine.Input.InputEvent(Orvantis.Engine.Input.InputEventKind.TouchUp, at, TouchId: 3));
        g.Frames();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AFingersDragMovesByItsOwnStepsAcrossFramesWhateverTheMouseDoes()
    {
        using var g = new GuiHost();
        var moved = new List<System.Numerics.Vector2>();
        g.OnGui = () =>
        {
            if (GuiEvent.Current is { Type: GuiEventType.MouseDrag } e) moved.Add(e.Delta);
        };
        g.Frames();
        // One frame per event makes every step span a frame boundary. The mouse is never moved, so
        // a delta measured from the mouse's position would differ from 30 and 20.
        void Finger(Orvantis.Engine.Input.InputEventKind kind, float x)
        {
            g.Host.Inject(new Orvantis.Engine.Input.InputEvent(kind, new(x, 200), TouchId: 1));
            g.Frames();
        }
        Finger(Orvantis.Engine.Input.InputEventKind.TouchDown, 300);
        Finger(Orvantis.Engine.Input.InputEventKind.TouchMove, 330);
        Finger(Orvantis.Engine.Input.InputEventKind.TouchMove, 350);
        Assert.Equal([new(30, 0), new(20, 0)], moved);
    }

    [Fact]
    public void ABodyThatLeavesAGroupOpenOrThrowsDoesNotSpoilTheOthers()
    {
        using var g = new GuiHost();
        using var log = new LogCapture();
        int clicks = 0;
        g.OnGui = () =>
        {
            // This body leaves both a clip group and a layout row open. Were they to outlast the
            // window, the button below would be shifted and clipped to a 10 by 10 area.
            Imgui.Window(1, new Rect(0, 0, 200, 100), _ => { Imgui.BeginGroup(new Rect(50, 50, 10, 10)); ImguiLayout.BeginHorizontal(); }, "");
            // The exception must end only this window's body and be logged with the window's id,
            // so that the rest of OnGui still runs.
            Imgui.Window(2, new Rect(300, 0, 200, 100), _ => throw new InvalidOperationException("сбой"), "");
            if (Imgui.Button(new Rect(20, 300, 120, 30), "Пуск")) clicks++;
        };
        g.Frames();
        g.Click(60, 310);
        Assert.Equal(1, clicks);
        Assert.Contains("Пуск", g.Backend.Texts);
        Assert.Contains(log.Lines, l => l.Contains("окно 2 упало"));
    }
}

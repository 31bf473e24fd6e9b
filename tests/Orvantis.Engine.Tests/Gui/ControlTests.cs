/*
 * Checks a slider, a repeat button and the rewriting of the current event from GUI code. Each test
 * keeps the control's state in a local that the OnGui body reads and updates, then drives it
 * through GuiHost with pointer moves or simulated time.
 */
using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Gui;

public class ControlTests
{
    [Fact]
    public void SliderFollowsTheDragWithinItsEnds()
    {
        using var g = new GuiHost();
        float value = 0;
        g.OnGui = () => value = Imgui.HorizontalSlider(new Rect(100, 100, 212, 16), value, 0, 10);
        g.Frames();
        // The thumb is 12 wide: the track's usable length is 200.
        g.Drag(106, 108, 206, 108);
        // The thumb's centre runs from 106 to 306, so a drag of 100 covers half the track: 5 out
        // of 10.
        Assert.Equal(5, value, 0.01);
        // The pointer goes far past the end, and the value must stop at 10.
        g.Drag(206, 108, 900, 108);
        Assert.Equal(10, value, 0.01);
        g.Click(106, 108);
        Assert.Equal(0, value, 0.01);
    }

    [Fact]
    public void RepeatButtonFiresOnPressThenRepeatsWhileHeldInside()
    {
        using var g = new GuiHost();
        int fired = 0;
        g.OnGui = () => { if (Imgui.RepeatButton(new Rect(10, 10, 40, 40), "+")) fired++; };
        g.Frames();
        g.Down(20, 20);
        Assert.Equal(1, fired);
        // After 0.3 s the first repeat is not yet due; by 0.6 s several have fired. The range 3 to
        // 6 leaves the exact interval open.
        g.Host.AdvanceSeconds(0.3);
        Assert.Equal(1, fired);
        g.Host.AdvanceSeconds(0.3);
        Assert.InRange(fired, 3, 6);
        g.Up(20, 20);
        // Taken after the release, so any later increase means that the button goes on repeating
        // by itself.
        int after = fired;
        g.Host.AdvanceSeconds(0.5);
        Assert.Equal(after, fired);
    }

    [Fact]
    public void CodeMayRewriteTheEventAndRunItsInputHandlingAgain()
    {
        using var g = new GuiHost();
        var picks = new List<string>();
        var outside = Vector2.Zero;
        void Handle()
        {
            var e = GuiEvent.Current!;
            if (e.Type == GuiEventType.MouseDown) picks.Add($"{e.Button} {e.MousePosition}");
        }
        g.OnGui = () =>
        {
            Imgui.Window(9, new Rect(100, 100, 300, 200), _ =>
            {
                var e = GuiEvent.Current!;
                // One pass per frame gets through, so Handle records a single pick for the one
                // frame run below.
                if (e.Type != GuiEventType.Repaint) return;
                // A long press becomes a right-button press at a chosen window-local point.
                var (type, pos, button) = (e.Type, e.MousePosition, e.Button);
                e.Type = GuiEventType.MouseDown;
                e.Button = MouseButton.Right;
                e.MousePosition = new Vector2(30, 40);
                Handle();
                (e.Type, e.MousePosition, e.Button) = (type, pos, button);
            }, "", GuiStyle.None);
            // After the window restored the event, code outside sees the pointer where it really is.
            if (GuiEvent.Current!.Type == GuiEventType.Repaint) outside = GuiEvent.Current.MousePosition;
        };
        g.Host.MoveMouse(130, 140);
        g.Frames();
        Assert.Equal(["Right <30, 40>"], picks);
        // A position left in window-local terms would read (30, 40) here, as the window sits at
        // (100, 100).
        Assert.Equal(new Vector2(130, 140), outside);
    }
}

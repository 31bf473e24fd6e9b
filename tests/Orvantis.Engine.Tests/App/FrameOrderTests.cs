/*
 * Pins the order of the engine's calls within a frame, and how simulated input reaches Input and
 * the GUI events. Click, Press and Type on the HeadlessHost run a frame themselves, so a test can
 * read the state straight after them. Recorder serves as both a behaviour and a frame system,
 * which puts the calls of both kinds into one list.
 */
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Xunit;

namespace Orvantis.Engine.Tests.App;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour, IFrameSystem
    {
        public List<string> Calls { get; } = new();
        public override void Awake() => Calls.Add("awake");
        public override void Start() => Calls.Add("start");
        public override void Update() => Calls.Add("update");
        public override void LateUpdate() => Calls.Add("late");
        public override void OnGui() => Calls.Add("gui " + GuiEvent.Current!.Type);
        public override void OnQuit() => Calls.Add("quit");
        void IFrameSystem.Dispatch() => Calls.Add("dispatch");
        void IFrameSystem.Draw() => Calls.Add("draw");
    }

    [Fact]
    public void FrameRunsInTheFixedOrderWithOneGuiPassPerEvent()
    {
        var host = new HeadlessHost();
        var r = host.Add(new Recorder());
        host.Engine.AddSystem(r);
        // Started before the first frame, so its wait ends within that frame, after update and
        // before dispatch.
        host.Engine.StartStep(async () => { await Step.NextFrame(); r.Calls.Add("step"); });
        host.Click(10, 10);
        // Disposed by hand rather than with using, because "quit" has to be in the list before the
        // comparison.
        host.Dispose();
        Assert.Equal(
            ["awake", "start", "update", "step", "dispatch", "late", "draw",
             "gui Layout", "gui MouseMove", "gui MouseDown", "gui MouseUp", "gui Repaint", "quit"],
            r.Calls);
    }

    [Fact]
    public void PressAndReleaseInOneFrameBothCount()
    {
        using var host = new HeadlessHost();
        host.Click(100, 200);
        var input = host.Engine.Input;
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        // The Y axis is flipped: 200 down from the top of a 720 high window is 520 up from the
        // bottom.
        Assert.Equal(new System.Numerics.Vector2(100, 720 - 200), input.MousePositionBottomLeft);
        // A frame without input clears the press and release, which last for one frame.
        host.Frames(1);
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.False(input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void TypedCyrillicAndKeysArriveInOrder()
    {
        using var host = new HeadlessHost();
        host.Type("Пилот 7");
        Assert.Equal("Пилот 7", host.Engine.Input.TypedText);
        host.Press(Key.Escape);
        Assert.True(host.Engine.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void SecondClickInPlaceCountsAsDoubleClick()
    {
        using var host = new HeadlessHost();
        var counts = new List<int>();
        host.Add(new GuiProbe(counts));
        host.Click(50, 50);
        host.Click(51, 50);
        host.AdvanceSeconds(1);
        host.Click(51, 50);
        // The second click, one pixel away, still counts as 2; the third is in the same place but
        // a second later, so counting restarts at 1.
        Assert.Equal([1, 2, 1], counts);
    }

    private sealed class GuiProbe(List<int> counts) : Behaviour
    {
        public override void OnGui()
        {
            // OnGui also runs for Layout, Repaint and other events, so without this test one click
            // would add several entries.
            if (GuiEvent.Current!.Type == GuiEventType.MouseDown) counts.Add(GuiEvent.Current.ClickCount);
        }
    }

    [Fact]
    public void RenderIntervalSkipsDrawingButNotUpdates()
    {
        using var host = new HeadlessHost();
        var r = host.Add(new Recorder());
        host.Engine.RenderFrameInterval = 2;
        host.Frames(4);
        Assert.Equal(4, r.Calls.Count(c => c == "update"));
        Assert.Equal(2, host.Backend.FramesPresented);
        Assert.Equal(2, r.Calls.Count(c => c == "gui Repaint"));
    }
}

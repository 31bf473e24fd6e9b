/*
 * Checks what the engine does when the backend asks to close: CloseRequested handlers run, and the
 * loop quits unless one calls Take. ShouldClose is set before Run, which returns once the engine
 * has quit, and then the Counter's totals are read.
 */
using Orvantis.Engine.App;

namespace Orvantis.Engine.Tests.App;

public class CloseRequestTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames, Quits;
        public Action<int>? OnFrame;
        public override void Update() => OnFrame?.Invoke(++Frames);
        public override void OnQuit() => Quits++;
    }

    [Fact]
    public void NothingTakingTheRequestQuits()
    {
        using var host = new HeadlessHost();
        var c = host.Add(new Counter());
        host.Engine.CloseRequested += _ => { };
        // A handler that throws must neither count as taking the request nor prevent the quit.
        host.Engine.CloseRequested += _ => throw new InvalidOperationException("a broken handler");
        host.Backend.ShouldClose = true;
        host.Engine.Run();
        Assert.Equal((0, 1), (c.Frames, c.Quits));
    }

    [Fact]
    public void ATakenRequestKeepsTheWindowUntilTheNextOneIsLetThrough()
    {
        using var host = new HeadlessHost();
        var c = host.Add(new Counter());
        int asked = 0;
        host.Engine.CloseRequested += r =>
        {
            if (++asked == 1) r.Take();
        };
        host.Backend.ShouldClose = true;
        // The first request is taken, so frames go on; the third frame asks again and, with asked
        // at 2, nobody takes it.
        c.OnFrame = n => { if (n == 3) host.Backend.ShouldClose = true; };
        host.Engine.Run();
        Assert.Equal(2, asked);
        Assert.Equal((3, 1), (c.Frames, c.Quits));
    }
}

using Orvantis.Bench.Client;
using Xunit;

namespace Orvantis.Client.Tests.Client;

/// <summary>The garbage of a steady frame of a busy system: counted on the thread, over a few frames.</summary>
public class SteadyFrameTests
{
    [Fact]
    public void ASteadyFrameOfABusySystemAllocatesNothing()
    {
        using var world = FrameWorld.Crowded(ships: 200);
        var c = world.Client;
        Assert.Equal(200, world.Ships);
        // What the frame reads is all there: ships, rocks and points made, the windows open.
        Assert.True(c.корабли.Count >= 200);
        Assert.True(c.камни.Count >= 400);
        Assert.All(c.окна.Values, о => Assert.True(о.открыто));
        for (int i = 0; i < 3; i++) world.Steady();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) c.Update();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
    }
}

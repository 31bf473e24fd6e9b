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
        Assert.Equal(4, (c.мойУч!["locks"] as System.Text.Json.Nodes.JsonObject)!.Count);
        for (int i = 0; i < 3; i++) world.Steady();

        // The client's frame itself, every ship, rock and point read and placed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) c.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The whole engine frame: input, scene, GUI pass, drawing. The long-running loops and the
        // failures of the absent server land in a frame now and then; a frame's own garbage would
        // be in every run of frames.
        var runs = new List<long>();
        for (int attempt = 0; attempt < 10 && !runs.Contains(0); attempt++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 5; i++) world.Steady();
            runs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(runs.Contains(0), "bytes made by runs of five frames: " + string.Join(", ", runs));
    }
}

/// <summary>What a frame that takes a new snapshot of a busy system builds of it.</summary>
public class NewSnapshotFrameTests
{
    [Fact]
    public void ANewSnapshotLeavesTheOtherShipsAndThePilotsInLocalAsTheirParsedText()
    {
        using var world = FrameWorld.Crowded(ships: 200);
        world.TakeNext();
        world.Steady();
        var c = world.Client;
        var snap = c.срез!;
        var fighters = (System.Text.Json.Nodes.JsonArray)snap["scene"]!["fighters"]!;
        var built = fighters.OfType<System.Text.Json.Nodes.JsonObject>()
            .Where(f => !Orvantis.Engine.Json.JsonUnread.TryElement(f, out _)).ToList();
        // The own ship is read through by the features that show its modules and locks, and a ship
        // that fires by the beams drawn from it; every other one stays as it was parsed.
        Assert.Contains(built, f => f["key"]!.ToString() == FrameWorld.Pid);
        Assert.All(built, f => Assert.True(f["key"]!.ToString() == FrameWorld.Pid || f["beams"]!.AsArray().Count > 0));
        Assert.True(built.Count <= 10, built.Count + " ships built");
        Assert.True(c.корабли.Count >= 200);
        var local = (System.Text.Json.Nodes.JsonArray)snap["local"]!;
        Assert.All(local, p => Assert.True(Orvantis.Engine.Json.JsonUnread.TryElement(p, out _)));
    }
}

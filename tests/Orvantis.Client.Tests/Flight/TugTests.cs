using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The grapple against the stand-in: what is sent, in what order, and when nothing is.</summary>
public class TugTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Replace is case-sensitive, so the upper-case placeholders are filled while the keys "active"
    /// and "locks" stay. In locks, a ship's key maps to the progress of its lock, and 1 is
    /// complete.
    /// </summary>
    private JsonObject Sky(bool grapple, string active, string locks) => JsonNode.Parse("""
    {"pilot": {},
     "ship": {"slots": GRAPPLE},
     "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "active": ACTIVE, "locks": LOCKS}]}}
    """.Replace("GRAPPLE", grapple ? """[{"key": "с3", "family": "буксир", "target": "корабль"}]""" : "[]")
       .Replace("ACTIVE", active).Replace("LOCKS", locks).Replace("PID", f.Pid))!.AsObject();

    /// <summary>
    /// Keeps just the three paths a grab uses, so that other traffic after the mark cannot upset
    /// the comparison of order.
    /// </summary>
    private string[] Sent(int mark) =>
        f.Server.Requests.Skip(mark).Select(r => r.Path).Where(p => p is "/api/lock" or "/api/target" or "/api/module").ToArray();

    [Fact]
    public void WithoutAGrappleNothingIsSentAndTheRefusalShows()
    {
        using var rig = new MenuRig(f, Sky(false, "[]", "{}"));
        int mark = rig.Mark;
        var run = rig.Host.Engine.Steps.Start(() => rig.Client.TugGrab("брошенный"));
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 5));
        Assert.Equal("нет буксирного захвата", rig.Client.ошибка);
        Assert.Empty(Sent(mark));
    }

    [Fact]
    public void ALockCompleteAtTheFirstReadingStartsTheGrappleRightAfterTheTarget()
    {
        string other = PlaceOther(1);
        using var rig = new MenuRig(f, Sky(true, "[]", $$"""{"{{other}}": 1}"""));
        int mark = rig.Mark;
        var run = rig.Host.Engine.Steps.Start(() => rig.Client.TugGrab(other));
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 10));
        Assert.Equal(["/api/lock", "/api/target", "/api/module"], Sent(mark));
    }

    /// <summary>
    /// Puts the first non-player ship in space at the given offset along x from the pilot and
    /// returns its key. The world's Gate is held while its ships are read and moved.
    /// </summary>
    private string PlaceOther(double km)
    {
        lock (f.Server.World.Gate)
        {
            var me = f.Server.World.Ships.First(s => s.Key == f.Pid);
            var o = f.Server.World.Ships.First(s => !s.Player && s.InSpace);
            (o.X, o.Y) = (me.X + km, me.Y);
            return o.Key;
        }
    }

    [Fact]
    public void ARefusedLockEndsTheGrabWithTheServersReason()
    {
        // The distance makes the server refuse the lock, so the sequence must stop before the
        // target and module requests.
        string other = PlaceOther(50_000);
        using var rig = new MenuRig(f, Sky(true, "[]", "{}"));
        int mark = rig.Mark;
        var run = rig.Host.Engine.Steps.Start(() => rig.Client.TugGrab(other));
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 10));
        Assert.Equal(["/api/lock"], Sent(mark));
        Assert.StartsWith("цель в", rig.Client.ошибка);
    }

    [Fact]
    public void ALockThatNeverCompletesStartsTheGrappleAfterAllTheWaits()
    {
        string other = PlaceOther(1);
        using var rig = new MenuRig(f, Sky(true, "[]", "{}"));
        // The locks stay empty, so each try has to run out. Time is taken from the host's clock,
        // and 1e-6 allows for rounding in the summed frames.
        rig.Host.FrameSeconds = 0.05;
        int mark = rig.Mark;
        double start = rig.Host.Clock.Seconds;
        var run = rig.Host.Engine.Steps.Start(() => rig.Client.TugGrab(other));
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 30));
        Assert.Equal(["/api/lock", "/api/target", "/api/module"], Sent(mark));
        Assert.True(rig.Host.Clock.Seconds - start >= Клиент.TUG_LOCK_TRIES * Клиент.TUG_LOCK_WAIT_S - 1e-6);
    }

    [Theory]
    [InlineData("""["с3"]""", true)]
    [InlineData("[]", false)]
    public void TheReleaseSwitchesOnlyAWorkingGrappleOff(string active, bool sent)
    {
        using var rig = new MenuRig(f, Sky(true, active, "{}"));
        int mark = rig.Mark;
        rig.Client.TugRelease();
        rig.Host.Frames(5);
        if (sent) Assert.Equal("""{"key":"с3","pid":"PID"}""", rig.Received("module", mark));
        else
        {
            // The condition is never true, so this just lets half a second pass in which an
            // unwanted request could still show up.
            rig.Host.RunUntil(() => false, 0.5);
            Assert.Empty(Sent(mark));
        }
    }
}

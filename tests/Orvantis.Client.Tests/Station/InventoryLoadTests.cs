using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The inventory's load against the stand-in: the catalogue first, then the stations; a failure keeps the last list.</summary>
public class InventoryLoadTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public InventoryLoadTests(StandInFixture f) => _f = f;

    private List<string> Asked(int since) =>
        _f.Server.Requests.Skip(since).Select(r => r.Path).Where(p => p is "/api/kinds" or "/api/assets").ToList();

    [Fact]
    public void TheLoadWaitsForTheCatalogueThenShowsTheOtherStationsAndAFailureKeepsThem()
    {
        using var rig = new InvRig(f: _f).Opened(catalogue: false);
        var c = rig.Client;
        // The opening frames may have asked for the catalogue already (the ship's sounds want it):
        // that load is let finish and forgotten, so the one below is the load under test.
        Assert.True(rig.Host.RunUntil(() => !c.kindsLoading, 10));
        c.kinds = null;
        _f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(400), 1, "kinds");
        int mark = _f.Server.Requests.Count;
        var run = rig.Host.Engine.Steps.Start(c.InventoryLoad);
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 10));
        Assert.Equal(["/api/kinds", "/api/assets"], Asked(mark));
        // The stations are asked only once the slow catalogue has come.
        var at = _f.Server.Requests.Skip(mark).Where(r => r.Path is "/api/kinds" or "/api/assets").Select(r => r.At).ToList();
        Assert.True(at[1] - at[0] >= TimeSpan.FromMilliseconds(350), $"assets asked {(at[1] - at[0]).TotalMilliseconds} ms after kinds");
        Assert.NotNull(c.kinds);
        var far = c.InvNodes().Where(n => n.group == "far").Select(n => n.name).ToList();
        Assert.Equal(3, far.Count);
        Assert.Contains("▸ В ДРУГИХ МЕСТАХ (3)", InvRig.Texts(rig.Window.body));

        // A catalogue on its way is waited for, not asked again.
        c.kinds = null;
        mark = _f.Server.Requests.Count;
        var second = rig.Host.Engine.Steps.Start(c.LoadKinds);
        run = rig.Host.Engine.Steps.Start(c.InventoryLoad);
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted && second.IsCompleted, 10));
        Assert.Equal(["/api/kinds", "/api/assets"], Asked(mark));

        var held = c.invAssets;
        foreach (var fail in new Action[] { () => _f.Server.Faults.FailNext(500, 1, "assets"), () => _f.Server.Faults.GarbleNext(1, "assets") })
        {
            fail();
            c.invPrint = "";
            run = rig.Host.Engine.Steps.Start(c.InventoryLoad);
            Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 10));
            Assert.Same(held, c.invAssets);
            // The window is drawn all the same.
            Assert.NotEqual("", c.invPrint);
        }
    }

    [Theory]
    [InlineData("""{"ok": true}""")]
    [InlineData("""{"ok": true, "places": {"станция": "Сельмар IV"}}""")]
    [InlineData("""{"ok": false, "why": "склады закрыты"}""")]
    public void AnAnswerWithoutAListOfPlacesLeavesNoOtherStations(string answer)
    {
        using var rig = new InvRig(f: _f).Opened();
        var c = rig.Client;
        c.invAssets = InvRig.Assets();
        _f.Server.Faults.AnswerNext("assets", answer);
        var run = rig.Host.Engine.Steps.Start(c.InventoryLoad);
        Assert.True(rig.Host.RunUntil(() => run.IsCompleted, 10));
        Assert.Null(c.invAssets);
        Assert.DoesNotContain(c.InvNodes(), n => n.group == "far");
    }
}

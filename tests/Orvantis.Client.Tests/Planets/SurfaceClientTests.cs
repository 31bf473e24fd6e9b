using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>The client on a surface of the stand-in: the place column's orders and the turbo's threshold.</summary>
public sealed class SurfaceClientTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public SurfaceClientTests(StandInFixture f) => _f = f;

    /// <summary>
    /// The mark is the request count taken earlier, so requests sent before it are left out. The
    /// path is given without its "/api/" prefix.
    /// </summary>
    private List<Orvantis.StandIn.Hosting.RecordedRequest> Since(int mark, string path) =>
        [.. _f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/" + path)];

    [Fact]
    public void TheColumnTakesThePilotDownAndTheTurboWaitsForItsThreshold()
    {
        var w = _f.Server.World;
        // The world belongs to the fixture the class shares, which is why the last line of the
        // test switches this back.
        w.PlanetDocks = true;
        w.DockPilot(_f.Pid);
        using var rig = new ClientRig(_f);
        var c = rig.Client;
        // Waits for the column's signature before reaching for a button; until the column is
        // built, First would find nothing and throw.
        rig.Until(() => c.placeShown.StartsWith("1|0|0|планета", StringComparison.Ordinal));
        var descend = c.placeColumn!.Children.Select(e => e.GetComponent<Orvantis.Engine.Ui.Button>()).OfType<Orvantis.Engine.Ui.Button>()
            .First(b => Клиент.ButtonText(b)!.Value == "спуститься на поверхность");
        descend.OnClick.Invoke();
        rig.Until(() => c.SurfaceBody == "Ардена II" && c.SurfacePoint("Рудное поле") != null);

        int mark = _f.Server.Requests.Count;
        var items = new Dictionary<string, Action>();
        // Works on a copy, so that changing km does not alter the client's own snapshot.
        var near = c.SurfacePoint("Рудное поле")!.DeepClone().AsObject();
        near["km"] = 3;
        c.SurfacePointItems(near, "Рудное поле", (label, act) => items[label] = act);
        items["турбо"]();
        // At 3 km the action stops with a message on the client.
        Assert.Equal("турбо: ближе 5 км не включают — езжайте своим ходом", c.ошибка);

        // Exactly 5 km is allowed, so the threshold is inclusive. The items are built again after
        // the change, and the same labels overwrite the earlier actions.
        near["km"] = 5;
        c.SurfacePointItems(near, "Рудное поле", (label, act) => items[label] = act);
        items["турбо"]();
        rig.Until(() => Since(mark, "warp").Count == 1);
        var sent = JsonNode.Parse(Since(mark, "warp")[0].Body)!;
        Assert.Equal(("Рудное поле", 0), (sent["point"]!.GetValue<string>(), sent["km"]!.GetValue<int>()));

        c.SurfacePointItems(near, "Рудное поле", (label, act) => items[label] = act);
        items["подняться на станцию"]();
        // The lift has finished when no surface body is left and the signature starts with the
        // docked flag again.
        rig.Until(() => c.SurfaceBody == null && c.placeShown.StartsWith("1|", StringComparison.Ordinal));
        w.PlanetDocks = false;
    }
}

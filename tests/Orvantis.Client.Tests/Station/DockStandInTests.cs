using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The demo pilot docked and undocked through the stand-in's control, with the client signed in.</summary>
[Collection("looks store")]
public sealed class DockStandInTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    [Fact]
    public void DockingAtTheStandInsStationShowsItsHallAndUndockingTheSpaceView()
    {
        using var rig = new ClientRig(f);
        rig.Until(() => rig.Client.срез is not null, 20);
        f.Server.World.DockPilot(f.Pid);
        try
        {
            rig.Until(() => rig.Client.dockHall is not null && rig.Client.dockShipLook is not null, 60);
            Клиент c = rig.Client;
            Assert.Equal("free", c.dockStyle);
            Assert.False(c.камера.Enabled);
            Assert.StartsWith("Буревестник|", c.dockShip);
            // The stand-in's rules give traffic a share of the station's own style: ships come onto the lanes.
            rig.Until(() => c.dockHall!.out_.Count > 0, 60);
            Assert.Equal(1f, c.dockHall!.out_[0].ship.Get<Orvantis.Looks.LooksShip>()!.thrust);
        }
        finally
        {
            f.Server.World.UndockPilot(f.Pid);
        }
        rig.Until(() => rig.Client.dockHall is null, 20);
        Assert.True(rig.Client.камера.Enabled);
        Assert.False(rig.Client.сцена.Environment.Fog);
    }
}

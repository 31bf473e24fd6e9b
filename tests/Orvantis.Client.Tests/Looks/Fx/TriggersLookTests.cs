/*
 * Checks how ships and drones set off effects through Shot, Fire, Net, Hit and Death. TriggersRig
 * supplies the player, the ships and Of, which finds the live particles by recipe name. Bursts and
 * charged nets are spread over time, so those tests advance the rig before they look.
 */
using System.Numerics;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class TriggersLookTests
{
    private static readonly Vector3 Target = new(20, 0, 0);

    [Fact]
    public void AShipLookShotUsesTheMountsMuzzleAndTheBooksUnitTimesTheLooksScale()
    {
        using var rig = new TriggersRig();
        LooksShip ship = rig.Ship(new ShotInfo { kind = "rail" }, new Vector3(0, 0, 3));
        // The scale counts twice: sc becomes 0.5 × 4 = 2, and the muzzle at z = 3 moves out to 12.
        // The second call names mount 5 and adds no shot, so Single still holds.
        ship.Transform.LocalScale = new Vector3(4, 4, 4);
        rig.Fx.Shot(ship, 0, Target, 1);
        rig.Fx.Shot(ship, 5, Target, 1);
        LooksFx.Part rail = rig.Of("rail").Single();
        Assert.Equal(0.5f * 4, rail.W["sc"]);
        Assert.Equal(12f, rail.A.Z, 4);
    }

    [Fact]
    public void ADroneFiresOnlyTheShotsOfItsAbFromItsGunsRoundTheirCountOrFromItselfForGunMinusOne()
    {
        using var rig = new TriggersRig();
        LooksShip drone = rig.Ship(null, Vector3.Zero);
        drone.Transform.Position = new Vector3(5, 0, 5);
        drone.guns = [new Spot { x = 1 }, new Spot { x = 2 }, new Spot { x = 3 }];
        // The first entry starts at gun index 1 and goes round 2 guns, so its burst of 3 uses
        // indices 1, 2, 1. From the drone at x = 5, the guns at 2 and 3 come out at 5 − 2 = 3 and
        // 5 − 3 = 2.
        drone.I.own_shots =
        [
            new DroneShot { ab = "a", gun = 1, count = 2, shot = new ShotInfo { kind = "gun", burst = 3 } },
            new DroneShot { ab = "", gun = -1, shot = new ShotInfo { kind = "rail" } },
        ];
        rig.Fx.Fire(drone, "a", Target, 1);
        rig.Run(0.1f);
        // guns 1, 2, 1 (the look's x is turned round: its nose is −x)
        Assert.Equal([3f, 2f, 3f], rig.Of("gunShot").Select(p => p.A.X));
        // π and −π are the same heading, so the sign is dropped.
        Assert.All(rig.Of("gunShot"), p => Assert.Equal(MathF.PI, MathF.Abs(p.W["a"]), 4));
        Assert.Empty(rig.Of("rail"));

        // Passing null fires the entry whose ab is empty. Gun −1 places it at the drone itself,
        // and the gun shots stay at three.
        rig.Fx.Fire(drone, null, Target, 1);
        Assert.Equal(new Vector3(5, 0, 5), rig.Of("rail").Single().A);
        Assert.Equal(3, rig.Of("gunShot").Count);
    }

    [Fact]
    public void ANetIsThrownFromItsGunAfterTheChargeAndNotAtAllWithoutASize()
    {
        using var rig = new TriggersRig();
        LooksShip drone = rig.Ship(null, Vector3.Zero);
        drone.guns = [new Spot { x = 1 }];
        rig.Fx.Net(drone, Target);
        Assert.Empty(rig.Fx.timed);

        // With a charge of 0.3 s nothing is out after 0.2 s, and the net is there after 0.4 s.
        drone.I.net = new DroneNet { size = 2.5f, charge = 0.3f, scatter = 2 };
        rig.Fx.Net(drone, Target);
        rig.Run(0.2f);
        Assert.Empty(rig.Of("net"));
        rig.Run(0.2f);
        LooksFx.Part net = rig.Of("net").Single();
        Assert.Equal((new Vector3(-1, 0, 0), 2.5f), (net.A, net.W["netSize"]));
        // The net has a scatter, so its end is checked as a range and not as a point.
        Assert.InRange(net.B.X, 19.5f, 20.5f);
    }

    [Theory]
    [InlineData(false, new[] { "spark" })]
    [InlineData(true, new[] { "spark", "shield" })]
    public void AHitSparksSizedToTheTargetAndGlowsOnlyOnAShield(bool shield, string[] played)
    {
        using var rig = new TriggersRig();
        rig.Fx.Hit(Target, shield, 6);
        // The names come out in the order of TriggersRig.Names, so the expected arrays must follow
        // that order.
        Assert.Equal(played, TriggersRig.Names.Where(n => rig.Of(n).Count > 0));
        // sc is half the size given: 6 gives 3 here, and 10 gives 5 for the death below.
        Assert.All(rig.Fx.parts, p => Assert.Equal(3f, p.W["sc"]));

        rig.Fx.Death(Target, 10);
        Assert.Equal(5f, rig.Of("death").Single().W["sc"]);
    }
}

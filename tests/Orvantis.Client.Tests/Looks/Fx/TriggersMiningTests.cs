/*
 * Checks the effects that last until they are switched off: the mining beam and the gas intake.
 * Mine and Gas start or stop one through their last argument and keep the running ones in fx.mines
 * and fx.gases; Step then redraws their items and spawns chips or puffs at an interval. The
 * recipes here are handed to the rig as extra text. Their lets are read when the beam starts,
 * while their items are evaluated on each step, so a bad recipe can fail at either point.
 */
using System.Numerics;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class TriggersMiningTests
{
    private static readonly Vector3 Rock = new(20, 2, 0);

    /// <summary>
    /// beamW is 99 so that it cannot be mistaken for the ship's own 2. The sweep values are 0 to
    /// hold the beam still, which lets the test compare exact positions.
    /// </summary>
    private const string Mine = """
    { "name": "mine", "lets": [ { "k": "sweepRate", "v": "0" }, { "k": "sweep", "v": "0" }, { "k": "back", "v": "1" },
        { "k": "points", "v": "3" }, { "k": "chipEvery", "v": "0.25" }, { "k": "beamW", "v": "99" } ],
      "items": [
        { "tex": "dot", "way": "hold", "vals": [ { "k": "width", "v": "beamW" }, { "k": "alpha", "v": "1" } ] },
        { "tex": "dot", "way": "contact", "add": 1, "vals": [ { "k": "size", "v": "sc" }, { "k": "alpha", "v": "0.5" } ] },
        { "tex": "dot", "way": "stay" } ] }
    """;

    /// <summary>
    /// "intake" does not compile, yet the gas beam must start: it does not take that entry into its
    /// table.
    /// </summary>
    private const string Gas = """
    { "name": "gas", "lets": [ { "k": "intake", "v": "1+" }, { "k": "edge", "v": "0.5" }, { "k": "every", "v": "0.4" }, { "k": "gasTint", "v": "255" } ],
      "items": [ { "tex": "dot", "way": "hold", "add": 1, "vals": [ { "k": "width", "v": "2" }, { "k": "alpha", "v": "1" } ] } ] }
    """;

    private static TriggersRig Rig(string extra) => new(extra);

    [Fact]
    public void AMiningBeamHoldsOnTheRocksNearFaceAndChipsOnItsInterval()
    {
        using var rig = Rig(Mine);
        LooksShip ship = rig.Ship(new ShotInfo { kind = "beam", beamW = 2 }, Vector3.Zero);
        Assert.True(rig.Fx.Mine(ship, 0, Rock, 4, true));
        // Calling again for a mount that already has a beam returns true and leaves a single
        // entry, so a caller may repeat the call.
        Assert.True(rig.Fx.Mine(ship, 0, Rock, 4, true));
        LooksFx.Mining b = Assert.Single(rig.Fx.mines);
        // the shot's own beam width is kept over the recipe's
        Assert.Equal(2f, b.V["beamW"]);

        rig.Fx.Step(0.01f);
        // chipped at once, at the spot a radius short of the centre, aimed along the beam
        LooksFx.Part chip = rig.Of("chip").Single();
        // The rock's centre is at x = 20 and its radius is 4, so the near face is at 16. The
        // height of 2 is kept.
        Assert.Equal(new Vector3(16, 2, 0), chip.pos);
        Assert.Equal(0f, chip.W["a"], 3);
        // one ribbon of width beamW × sc, and one square of side points × sc
        LooksFx.Layer hold = rig.Fx.layers["dot"], contact = rig.Fx.layers["dot+"];
        Assert.Equal(4, hold.v.Count);
        // The vertex nearest to the first one is across the ribbon, not along it, so this distance
        // is the width: 2 × 0.5 = 1.
        Assert.Equal(1f, hold.v.Skip(1).Min(v => Vector3.Distance(hold.v[0], v)), 3);
        Assert.Equal(4, contact.v.Count);
        float side = contact.v.Max(v => v.X) - contact.v.Min(v => v.X);
        Assert.Equal(3 * 0.5f, side, 3);

        rig.Run(0.5f);
        // Chips come at the start and then every 0.25 s, so about 0.51 s holds three.
        Assert.Equal(3, rig.Of("chip").Count);

        rig.Fx.Mine(ship, 0, Rock, 4, false);
        Assert.Empty(rig.Fx.mines);
    }

    [Fact]
    public void SwitchingOffAMountThatHasNoBeamChangesNothingAndAMountWithoutAShotStartsNone()
    {
        using var rig = Rig(Mine);
        LooksShip ship = rig.Ship(new ShotInfo { kind = "beam" }, Vector3.Zero);
        LooksShip other = rig.Ship(null, Vector3.Zero);
        rig.Fx.Mine(ship, 0, Rock, 4, true);
        LooksFx.Mining running = rig.Fx.mines[0];
        // Neither the ship's other mount nor the other ship has a beam, so both calls leave the
        // running one alone. The Same check below shows that it was not restarted either.
        rig.Fx.Mine(ship, 1, Rock, 4, false);
        rig.Fx.Mine(other, 0, Rock, 4, false);
        Assert.False(rig.Fx.Mine(other, 0, Rock, 4, true));
        Assert.Same(running, Assert.Single(rig.Fx.mines));
    }

    [Fact]
    public void AGasIntakeDrawsFromTheCloudsEdgeToTheMuzzleAndPuffsTowardsTheLiveMuzzle()
    {
        using var rig = Rig(Gas);
        LooksShip ship = rig.Ship(new ShotInfo { kind = "gas" }, Vector3.Zero);
        Assert.True(rig.Fx.Gas(ship, 0, Rock, 4, true));
        LooksFx.Gassing g = Assert.Single(rig.Fx.gases);
        Assert.False(g.V.ContainsKey("intake"));

        rig.Fx.Step(0.01f);
        LooksFx.Part puff = rig.Of("gasPuff").Single();
        // The puff starts at the cloud's centre, and its "rad" is 4 / 0.5 = 8.
        Assert.Equal((Rock, 4 / 0.5f, 255f), (puff.pos, puff.W["rad"], puff.W["gasTint"]));
        Assert.Equal(MathF.PI, MathF.Abs(puff.W["ua"]), 4);
        // The mount moves after the puff was spawned. The target is a function, so it returns the
        // new place.
        ship.mounts[0].Position = new Vector3(0, 0, 9);
        Assert.Equal(new Vector3(0, 0, 9), puff.to!());
        LooksFx.Layer hold = rig.Fx.layers["dot+"];
        Assert.Equal(4, hold.v.Count);
        // The ribbon begins at the cloud's edge: 0.5 of the radius 4 is 2, and 20 − 2 = 18.
        Assert.Contains(hold.v, v => MathF.Abs(v.X - 18) < 0.6f);

        rig.Run(1);
        // At one puff every 0.4 s, about 1.01 s holds those at 0, 0.4 and 0.8.
        Assert.Equal(3, rig.Of("gasPuff").Count);
        rig.Fx.Gas(ship, 0, Rock, 4, false);
        Assert.Empty(rig.Fx.gases);
    }

    /// <summary>
    /// The rows cover a recipe with entries missing, one whose entry does not compile, no recipe at
    /// all, and a gas recipe without gasTint. Each must return false and leave nothing behind for
    /// the next Step to trip over.
    /// </summary>
    [Theory]
    [InlineData("mine", """{ "name": "mine", "lets": [ { "k": "sweep", "v": "1" } ] }""")]
    [InlineData("mine", """{ "name": "mine", "lets": [ { "k": "sweepRate", "v": "1+" } ] }""")]
    [InlineData("mine", "")]
    [InlineData("gas", """{ "name": "gas", "lets": [ { "k": "edge", "v": "1" }, { "k": "every", "v": "1" } ] }""")]
    public void ARecipeThatDoesNotDefineWhatTheBeamReadsRefusesToStart(string which, string recipe)
    {
        using var rig = Rig(recipe);
        LooksShip ship = rig.Ship(new ShotInfo { kind = "beam" }, Vector3.Zero);
        bool on = which == "mine" ? rig.Fx.Mine(ship, 0, Rock, 4, true) : rig.Fx.Gas(ship, 0, Rock, 4, true);
        Assert.False(on);
        Assert.Empty(rig.Fx.mines);
        Assert.Empty(rig.Fx.gases);
        rig.Fx.Step(0.01f);
    }

    [Fact]
    public void ABeamWhoseItemFailsStopsAloneAndThePlayerStepsOn()
    {
        // Only the first item has an alpha of "1", so the replacement breaks that one. The lets
        // stay whole, and the fault shows when Step evaluates the item.
        string bad = Mine.Replace("\"alpha\", \"v\": \"1\"", "\"alpha\", \"v\": \"nothing(\"");
        using var rig = Rig(bad);
        LooksShip a = rig.Ship(new ShotInfo { kind = "beam" }, Vector3.Zero);
        rig.Fx.Mine(a, 0, Rock, 4, true);
        rig.Fx.Hit(Rock, false, 2);
        rig.Fx.Step(0.01f);
        Assert.Empty(rig.Fx.mines);
        // The spark played beside the beam survives, so the failure took the beam alone and did
        // not cut the step short.
        Assert.Single(rig.Of("spark"));
        rig.Run(0.1f);
    }
}

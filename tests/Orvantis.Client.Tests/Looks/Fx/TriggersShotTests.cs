/*
 * Checks when and with what values a shot starts its recipes, by kind: gun, missile, beam and
 * rail. Each test fires through Shoot, steps the rig's clock and counts the dots that the tagged
 * recipes left. Those dots live 100 seconds, so within a test their number only grows and a rise
 * means a new play. What the shot passed on is read from a part's W values and its end points A
 * and B.
 */
using System.Numerics;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class TriggersShotTests
{
    /// <summary>
    /// Shots from near the origin stop short of this point by the last argument of Shoot: with 2
    /// they end at x = 18, with 3 at x = 17, and y stays 1.
    /// </summary>
    private static readonly Vector3 Target = new(20, 1, 0);

    /// <summary>Steps in hundredths and notes the clock each time a play of <paramref name="name"/> appeared.</summary>
    private static List<float> Times(TriggersRig rig, string name, float seconds)
    {
        // Counting starts from the plays already there, so one made at once by Shoot is not noted;
        // the beam test relies on this for its first heat.
        var times = new List<float>();
        int seen = rig.Of(name).Count;
        for (int i = 0; i < seconds * 100; i++)
        {
            rig.Fx.Step(0.01f);
            int n = rig.Of(name).Count;
            // Adds one entry per new play, so two in the same step give the same time twice.
            for (; seen < n; seen++) times.Add(rig.Fx.now);
        }
        return times;
    }

    /// <summary>Times seen in steps of a hundredth: each within one step of its due time.</summary>
    internal static void Near(float[] due, List<float> seen)
    {
        // Equal lengths come first, which makes the index below valid and catches extra or missing
        // plays. A play shows only after the step that reaches it, hence the wider upper side: due
        // 0.5 may be seen from 0.499 to 0.511.
        Assert.Equal(due.Length, seen.Count);
        for (int i = 0; i < due.Length; i++) Assert.InRange(seen[i], due[i] - 0.001f, due[i] + 0.011f);
    }

    [Fact]
    public void AGunShotFiresItsVolleysAfterTheChargeEachWithItsPelletsAndOneMuzzleFlash()
    {
        using var rig = new TriggersRig();
        var s = new ShotInfo
        {
            kind = "gun", chargeTime = 0.5f, burst = 3, gap = 0.2f, pellets = 2, scatter = 4, flashSize = 1.5f, casings = true,
            bullet = new FxBullet { tint = 0xFF8000, speed = 30, w = 2, len = 5, boom = 0 },
        };
        // The muzzle function returns its index as x, so a part's A.X tells which muzzle was used.
        rig.Fx.Shoot(s, 1, k => new Vector3(k, 0, 0), () => new Vector3(0, 0, -1), Target, 3);
        var shells = new List<float>();
        var flashes = new List<float>();
        int seenShell = 0, seenFlash = 0;
        // 120 steps reach 1.2 s, past the last volley at 0.5 + 2 × 0.2 = 0.9, so a fourth volley
        // would be caught too.
        for (int i = 0; i < 120; i++)
        {
            rig.Fx.Step(0.01f);
            for (; seenShell < rig.Of("shell").Count; seenShell++) shells.Add(rig.Fx.now);
            for (; seenFlash < rig.Of("gunShot").Count; seenFlash++) flashes.Add(rig.Fx.now);
        }
        Near([0.5f, 0.5f, 0.7f, 0.7f, 0.9f, 0.9f], shells);
        Near([0.5f, 0.7f, 0.9f], flashes);
        Assert.Empty(rig.Of("flight"));

        List<LooksFx.Part> sh = rig.Of("shell");
        // volley r fires from muzzle r; each pellet flies to a spot of its own on the near face
        Assert.Equal([0f, 0f, 1f, 1f, 2f, 2f], sh.Select(p => p.A.X));
        // Pellets of one volley share a muzzle but not an end point.
        Assert.NotEqual(sh[0].B, sh[1].B);
        // The near face is at 20 - 3 = 17, and the spread allowed is half the scatter of 4 to
        // either side; y is not scattered.
        Assert.All(sh, p => Assert.InRange(p.B.X, 17 - 2, 17 + 2));
        Assert.All(sh, p => Assert.Equal(1f, p.B.Y));
        Assert.Equal(((float)0xFF8000, 30f, 2f, 5f, 1f), (sh[0].W["tint"], sh[0].W["speed"], sh[0].W["w"], sh[0].W["len"], sh[0].W["hit"]));
        // A boom of 0 is left out of the values altogether, while the 2 in the next test is passed
        // on.
        Assert.False(sh[0].W.ContainsKey("boom"));

        LooksFx.Part flash = rig.Of("gunShot")[0];
        // The direction (0, 0, -1) is an angle of a quarter turn, so angles grow from +x towards
        // -z. The casings flag arrives as the number 1.
        Assert.Equal((MathF.PI / 2, 1f, 1.5f, (float)0xFF8000), (flash.W["a"], flash.W["casings"], flash.W["flashSize"], flash.W["tint"]));
    }

    /// <summary>
    /// Fractions are cut off, not rounded, and the result is raised to 1: 1.9 pellets are 1, and a
    /// burst of 2.9 with 3 pellets gives 2 × 3 = 6 shells.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.9f, 1, 1)]
    [InlineData(0.7f, 1f, 1, 1)]
    [InlineData(2.9f, 3f, 2, 6)]
    public void BurstAndPelletsCountWholeNumbersAndAtLeastOne(float burst, float pellets, int volleys, int shells)
    {
        using var rig = new TriggersRig();
        var s = new ShotInfo { kind = "gun", burst = burst, pellets = pellets, gap = 0.1f, bullet = new FxBullet { boom = 2 } };
        rig.Fx.Shoot(s, 1, _ => Vector3.Zero, () => Vector3.UnitX, Target, 1);
        rig.Run(1);
        Assert.Equal(volleys, rig.Of("gunShot").Count);
        Assert.Equal(shells, rig.Of("shell").Count);
        Assert.All(rig.Of("shell"), p => Assert.Equal(2f, p.W["boom"]));
        // A flash size that the shot does not set is absent from the values, not 0.
        Assert.All(rig.Of("gunShot"), p => Assert.False(p.W.ContainsKey("flashSize")));
    }

    [Fact]
    public void MissileVolleysAlternateTheirSideStartingLeftAndShowNoMuzzleFlash()
    {
        using var rig = new TriggersRig();
        var s = new ShotInfo { kind = "missile", burst = 4, gap = 0.1f, missileSpeed = 12 };
        rig.Fx.Shoot(s, 2, k => new Vector3(0, 0, k), () => Vector3.UnitX, Target, 1);
        // Without a charge time the volleys fall at 0, 0.1, 0.2 and 0.3 s, so half a second holds
        // them all.
        rig.Run(0.5f);
        List<LooksFx.Part> f = rig.Of("flight");
        Assert.Equal([-1f, 1f, -1f, 1f], f.Select(p => p.W["side"]));
        Assert.Equal([0f, 1f, 2f, 3f], f.Select(p => p.A.Z));
        // The scale 2 is the second argument of Shoot.
        Assert.All(f, p => Assert.Equal((1f, 12f, 1f, 2f), (p.W["ms"], p.W["speed"], p.W["launch"], p.W["sc"])));
        Assert.Empty(rig.Of("gunShot"));
        Assert.Empty(rig.Of("shell"));
    }

    [Fact]
    public void ABeamHeatsItsSpotAtEachIntervalBelowItsTimeAndFollowsTheLiveMuzzle()
    {
        using var rig = new TriggersRig();
        Vector3 muzzle = Vector3.Zero;
        var s = new ShotInfo { kind = "beam", beamTime = 1, beamW = 3, beamCol = 0x00FF00 };
        rig.Fx.Shoot(s, 1, _ => muzzle, () => Vector3.UnitX, Target, 2);
        // no charge time: the beam and its first heat are played at once
        Assert.Single(rig.Of("beam"));
        Assert.Single(rig.Of("beamHeat"));
        // The next heat would fall at 1.2 s, within the 1.5 s watched but past the beam time of 1,
        // so it must not appear.
        Near([0.3f, 0.6f, 0.9f], Times(rig, "beamHeat", 1.5f));

        LooksFx.Part beam = rig.Of("beam")[0];
        Assert.Equal((3f, (float)0x00FF00, 1f, 0f), (beam.W["beamW"], beam.W["beamCol"], beam.W["beamTime"], beam.W["noSparks"]));
        Assert.Equal(new Vector3(18, 1, 0), beam.B);
        Assert.All(rig.Of("beamHeat"), p => Assert.Equal(new Vector3(18, 1, 0), p.pos));
        muzzle = new Vector3(0, 0, 7);
        // The lambda given to Shoot reads the local variable, so moving it after the shot shows
        // that the beam asks for its muzzle anew and keeps no fixed start.
        Assert.Equal(muzzle, beam.from!());
    }

    /// <summary>
    /// With 5 s of beam an interval of 0.0001 would mean about 50,000 heats, so the count stops at
    /// MostHeat. The noSparks case has a normal interval and still gives none.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1)]
    [InlineData(-1f, false, 1)]
    [InlineData(0.3f, true, 0)]
    [InlineData(0.0001f, false, LooksFx.MostHeat)]
    public void AnIntervalOfZeroOrLessHeatsOnceAndNoneNeverHangs(float every, bool noSparks, int heats)
    {
        using var rig = new TriggersRig(heatEvery: every);
        var s = new ShotInfo { kind = "beam", beamTime = 5, noSparks = noSparks };
        rig.Fx.Shoot(s, 1, _ => Vector3.Zero, () => Vector3.UnitX, Target, 2);
        rig.Run(1.2f, 0.1f);
        Assert.Equal(heats, rig.Of("beamHeat").Count);
        // Only 1.2 s of the 5 s beam have passed, so an empty list shows that the heats ended by
        // their own limit and not by the beam's end.
        Assert.Empty(rig.Fx.timed);
    }

    [Fact]
    public void ARailShotAndItsFireRecipeGoFromMuzzleZeroToTheHitSpotAndAMissingFireRecipeKeepsTheShot()
    {
        using var rig = new TriggersRig();
        var s = new ShotInfo
        {
            kind = "rail", chargeTime = 0.2f, beamW = 4, fire = "boom",
            fire_vals = [new FxNum { k = "sc", v = 5 }, new FxNum { k = "heat", v = 2 }],
        };
        // Muzzle k sits at z = k, so a start at the origin proves that muzzle 0 was taken.
        rig.Fx.Shoot(s, 1, k => new Vector3(0, 0, k), () => Vector3.UnitX, Target, 2);
        rig.Run(0.1f);
        // 0.1 s is still inside the charge time of 0.2; the next run takes the clock past it.
        Assert.Empty(rig.Of("rail"));
        rig.Run(0.2f);
        LooksFx.Part rail = rig.Of("rail").Single(), boom = rig.Of("boom").Single();
        Assert.Equal((Vector3.Zero, new Vector3(18, 1, 0)), (rail.A, rail.B));
        Assert.Equal((Vector3.Zero, rail.B, 5f, 2f), (boom.A, boom.B, boom.W["sc"], boom.W["heat"]));

        s.fire = "nowhere";
        rig.Fx.Shoot(s, 1, _ => Vector3.Zero, () => Vector3.UnitX, Target, 2);
        rig.Run(0.3f);
        // The first rail's dot is still alive, so 2 means that the second shot played although the
        // book has no recipe of that name.
        Assert.Equal(2, rig.Of("rail").Count);
    }

    [Fact]
    public void NoShotOrAShotWithoutAKindDoesNothing()
    {
        using var rig = new TriggersRig();
        rig.Fx.Shoot(null, 1, _ => Vector3.Zero, () => Vector3.UnitX, Target, 1);
        rig.Fx.Shoot(new ShotInfo { kind = "" }, 1, _ => Vector3.Zero, () => Vector3.UnitX, Target, 1);
        rig.Run(1);
        Assert.Empty(rig.Fx.parts);
        // Checked besides the parts, since a shot that was merely put off would leave an entry
        // here.
        Assert.Empty(rig.Fx.timed);
    }
}

using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Looks;

namespace Orvantis.E2E.FxDemo;

// The series itself: each effect started the way the looks start it, photographed while it shows best,
// and left to die out before the next one starts.
internal sealed partial class Series
{
    private async Task Run()
    {
        // A series that breaks off still writes what it saw and ends, so the test reads the fault rather than waiting.
        try
        {
            await Effects();
        }
        catch (Exception e)
        {
            lock (faults) faults.Add("the series stopped: " + e.Message);
        }
        Save();
        Host.Quit();
    }

    private async Task Effects()
    {
        await Frames(30);
        await Picture("idle", MarkScene);

        ShotInfo laser = _shooter.ShotOf(Laser) ?? throw new InvalidOperationException("the laser has no shot");
        Play(() => _fx.Shot(_shooter, Laser, TargetAt, TargetRadius));
        await Seconds(laser.chargeTime + 0.2f);
        await Picture("beam", () =>
        {
            LooksFx.Part ray = _fx.parts.First(p => p.q.way == "ray");
            Mark("beam.from", ray.from!());
            Mark("beam.to", ray.to!());
        });
        await Quiet();

        // The rail shot from the laser's muzzle: a hard blue-white line where the laser burns orange.
        var rail = new ShotInfo
        {
            kind = "rail", chargeTime = laser.chargeTime, beamW = laser.beamW * 1.6f, beamCol = 0x9FDCFF, scatter = laser.scatter,
        };
        Play(() => _fx.Shoot(rail, _fx.ScaleOf(_shooter), k => _shooter.Muzzle(Laser, k), () => _shooter.Facing(Laser), TargetAt, TargetRadius));
        await Seconds(rail.chargeTime + 0.1f);
        await Picture("rail", () =>
        {
            LooksFx.Part line = _fx.parts.First(p => p.q.way == "line");
            Mark("rail.from", line.A);
            Mark("rail.to", line.B);
        });
        await Quiet();

        ShotInfo gun = _shooter.ShotOf(Gun) ?? throw new InvalidOperationException("the gun has no shot");
        Play(() => _fx.Shot(_shooter, Gun, TargetAt, TargetRadius));
        await Seconds(gun.chargeTime + gun.gap * (Math.Max(1, (int)gun.burst) - 1) + 0.04f);
        await Picture("volley", () =>
        {
            Mark("volley.shells", Live("fly").Select(p => p.A + (p.B - p.A) * p.W["t"]));
            Mark("volley.muzzles", [_shooter.Muzzle(Gun, 0), _shooter.Muzzle(Gun, 1)]);
        });
        await Quiet();

        ShotInfo missile = _shooter.ShotOf(Launcher) ?? throw new InvalidOperationException("the launcher has no shot");
        Play(() => _fx.Shot(_shooter, Launcher, TargetAt, TargetRadius));
        await Seconds(missile.chargeTime + 0.05f);
        // Photographed past half way, well clear of both ships.
        for (int i = 0; i < 600 && !Live("curve").Any(p => p.W["t"] >= 0.7f); i++) await Step.NextFrame();
        await Picture("missile", () =>
        {
            LooksFx.Part m = Live("curve").First();
            _fx.TryEv(m.q, "ease", m.W, 0, out float e);
            Mark("missile.at", (1 - e) * (1 - e) * m.A + 2 * (1 - e) * e * m.ctrl + e * e * m.B);
            Mark("missile.from", m.A);
            Mark("missile.to", m.B);
        });
        await Quiet();

        Play(() => _fx.Hit(TargetAt, true, TargetRadius));
        await Seconds(0.1f);
        await Picture("shield", null);
        await Quiet();

        // The target goes as it dies.
        Play(() => _fx.Death(TargetAt, TargetRadius));
        _targetPlace.SetActive(false);
        await Seconds(0.15f);
        await Picture("death", null);
        await Quiet();

        Play(() => Expect(_fx.Mine(_shooter, Miner, RockAt, RockRadius, true), "no mining beam"));
        await Seconds(0.6f);
        await Picture("mine", () => MarkMine("mine"));
        // A quarter and a half of a sweep later: however the sweep was phased, the three spots are not all one.
        float quarter = MathF.PI / 2 / _fx.mines[0].V["sweepRate"];
        await Seconds(quarter);
        await Step.EndOfFrame();
        MarkMine("mineq");
        await Seconds(quarter);
        await Picture("mine2", () => MarkMine("mine2"));
        Play(() => _fx.Mine(_shooter, Miner, RockAt, RockRadius, false));
        await Quiet();

        _aim[Miner] = CloudAt;
        await Frames(2);
        Play(() => Expect(_fx.Gas(_shooter, Miner, CloudAt, CloudRadius, true), "no gas intake"));
        await Seconds(1f);
        await Picture("gas", () =>
        {
            LooksFx.Gassing g = _fx.gases[0];
            Vector3 M = _shooter.Muzzle(Miner, 0);
            Mark("gas.muzzle", M);
            Mark("gas.edge", g.cloud + LooksFx.Plan(M - g.cloud) * g.radius * g.V["edge"]);
        });
        Play(() => _fx.Gas(_shooter, Miner, CloudAt, CloudRadius, false));
        await Quiet();
    }

    private void Expect(bool ok, string fault)
    {
        if (!ok) lock (faults) faults.Add(fault);
    }

    /// <summary>The particles of a way that are being drawn this frame.</summary>
    private IEnumerable<LooksFx.Part> Live(string way) =>
        _fx.parts.Where(p => p.q.way == way && p.W.TryGetValue("t", out float t) && t is >= 0 and < 1);

    private void MarkScene()
    {
        Mark("shooter", ShooterAt);
        Mark("target", TargetAt);
        Mark("target.right", TargetAt + new Vector3(TargetRadius, 0, 0));
        Mark("target.up", TargetAt + new Vector3(0, 0, TargetRadius));
        Mark("rock", RockAt);
        Mark("rock.right", RockAt + new Vector3(RockRadius, 0, 0));
        Mark("cloud", CloudAt);
        Mark("laser.muzzle", _shooter.Muzzle(Laser, 0));
    }

    /// <summary>Where the beam of the running mining laser touches the rock this frame, and its muzzle.</summary>
    private void MarkMine(string name)
    {
        LooksFx.Mining b = _fx.mines[0];
        Vector3 M = _shooter.Muzzle(Miner, 0);
        Vector3 u = LooksFx.Plan(b.rock - M);
        float sweep = b.radius * MathF.Sin(_fx.now * b.V["sweepRate"] + b.ph) * b.V["sweep"];
        Mark(name + ".spot", b.rock - u * b.radius * b.V["back"] + new Vector3(u.Z, 0, -u.X) * sweep);
        Mark(name + ".muzzle", M);
    }
}

using System.Numerics;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    /// <summary>Heat plays of one beam shot stop after this many, however short the book makes their interval.</summary>
    public const int MostHeat = 10000;

    /// <summary>The effect scale of a look: the book's unit times the look's world scale along x.</summary>
    public float ScaleOf(LooksShip look) => Unit * look.Transform.LossyScale.X;

    /// <summary>Fires the module on <paramref name="mount"/> of <paramref name="ship"/> at <paramref name="target"/>, a target of world radius <paramref name="radius"/>.</summary>
    public void Shot(LooksShip ship, int mount, Vector3 target, float radius) =>
        Shoot(ship.ShotOf(mount), ScaleOf(ship), k => ship.Muzzle(mount, k), () => ship.Facing(mount), target, radius);

    /// <summary>Fires the drone look's own shots whose ab is <paramref name="ab"/> (a missing ab counts as empty text).</summary>
    public void Fire(LooksShip drone, string? ab, Vector3 target, float radius)
    {
        if (drone.OwnShots is not { } own) return;
        float sc = ScaleOf(drone);
        string want = ab ?? "";
        foreach (DroneShot d in own)
        {
            if ((d.ab ?? "") != want) continue;
            int gun = d.gun, count = Math.Max(1, d.count);
            Func<int, Vector3> muzzle = gun < 0 ? _ => drone.Transform.Position : k => drone.Gun(gun + k % count);
            Shoot(d.shot, sc, muzzle, () => drone.Ahead, target, radius);
        }
    }

    /// <summary>Throws the drone look's net at <paramref name="target"/> once its charge time has passed.</summary>
    public void Net(LooksShip drone, Vector3 target)
    {
        if (drone.Net is not { size: > 0 } net) return;
        float sc = ScaleOf(drone);
        At(net.charge, () =>
        {
            Vector3 M = drone.Gun(net.gun);
            float r1 = rng.NextSingle(), r2 = rng.NextSingle();
            float scatter = net.scatter > 0 ? net.scatter : Let("hit", "scatter", null);
            Vector3 H = target + new Vector3(r1 - 0.5f, 0, r2 - 0.5f) * scatter * sc;
            Play("net", new() { ["sc"] = sc, ["netSize"] = net.size }, M, () => M, () => H);
        });
    }

    /// <summary>
    /// The common shot: after the shot's charge time, its beam, rail shot or volleys from the muzzles
    /// <paramref name="muzzle"/> towards <paramref name="target"/>, then its own fire recipe. Nothing for no shot.
    /// </summary>
    public void Shoot(ShotInfo? s, float sc, Func<int, Vector3> muzzle, Func<Vector3> facing, Vector3 target, float radius)
    {
        if (s is null || string.IsNullOrEmpty(s.kind)) return;
        At(s.chargeTime, () => Discharge(s, sc, muzzle, facing, target, radius));
        if (s.kind is not ("gun" or "missile")) return;
        // Timed from now rather than from the charge's own step, so that a frame's length does not stretch the gaps.
        int bursts = Math.Max(1, (int)s.burst);
        for (int r = 0; r < bursts; r++)
        {
            int v = r;
            At(s.chargeTime + s.gap * r, () => Volley(s, sc, v, muzzle, facing, target, radius));
        }
    }

    /// <summary>Plays <paramref name="name"/> at <paramref name="at"/> along the fixed line to <paramref name="to"/>, with sc and then the listed variables.</summary>
    public void Named(string name, List<FxNum> vals, float sc, Vector3 at, Vector3 to)
    {
        var V = new Dictionary<string, float> { ["sc"] = sc };
        foreach (FxNum v in vals) V[v.k] = v.v;
        Play(name, V, at, () => at, () => to);
    }

    /// <summary>Runs <paramref name="act"/> now when <paramref name="after"/> is not above 0, else once the clock has advanced that far; a fault of the book ends only that action.</summary>
    private void At(float after, Action act)
    {
        if (after > 0) Later(after, act);
        else Guarded(act);
    }

    private void Discharge(ShotInfo s, float sc, Func<int, Vector3> muzzle, Func<Vector3> facing, Vector3 target, float radius)
    {
        Vector3 end = target;
        switch (s.kind)
        {
            case "beam":
            {
                Vector3 M = muzzle(0);
                Vector3 H = HitSpot(s, sc, M, target, radius);
                Play("beam", new()
                {
                    ["sc"] = sc, ["beamCol"] = s.beamCol, ["beamW"] = s.beamW, ["beamTime"] = s.beamTime, ["noSparks"] = s.noSparks ? 1 : 0,
                }, H, () => muzzle(0), () => H);
                if (!s.noSparks) Heat(s, sc, H);
                end = H;
                break;
            }
            case "rail":
            {
                Vector3 M = muzzle(0);
                Vector3 H = HitSpot(s, sc, M, target, radius);
                Play("rail", new() { ["sc"] = sc, ["beamCol"] = s.beamCol, ["beamW"] = s.beamW }, M, () => M, () => H);
                end = H;
                break;
            }
        }
        if (!string.IsNullOrEmpty(s.fire)) Named(s.fire, s.fire_vals, sc, muzzle(0), end);
    }

    // An interval of 0 or less would schedule without end: the heat then plays once.
    private void Heat(ShotInfo s, float sc, Vector3 H)
    {
        float every = Let("beamHeat", "every", null);
        int col = s.beamCol;
        for (int i = 0; i < MostHeat; i++)
        {
            float delay = every > 0 ? every * i : 0;
            if (delay >= s.beamTime) break;
            At(delay, () => Play("beamHeat", new() { ["sc"] = sc, ["beamCol"] = col }, H));
            if (every <= 0) break;
        }
    }

    private void Volley(ShotInfo s, float sc, int r, Func<int, Vector3> muzzle, Func<Vector3> facing, Vector3 target, float radius)
    {
        Vector3 M = muzzle(r);
        float a = AngleOf(facing());
        if (s.kind == "missile")
        {
            Vector3 H = HitSpot(s, sc, M, target, radius);
            Play("flight", new()
            {
                ["sc"] = sc, ["ms"] = s.missileSize > 0 ? s.missileSize : 1, ["speed"] = s.missileSpeed,
                ["side"] = r % 2 == 1 ? 1 : -1, ["launch"] = 1,
            }, M, () => M, () => H);
            return;
        }
        FxBullet b = s.bullet;
        int pellets = Math.Max(1, (int)s.pellets);
        for (int j = 0; j < pellets; j++)
        {
            Vector3 H = HitSpot(s, sc, M, target, radius);
            var P = new Dictionary<string, float>
            {
                ["sc"] = sc, ["tint"] = b.tint, ["speed"] = b.speed, ["w"] = b.w, ["len"] = b.len, ["hit"] = 1,
            };
            if (b.boom > 0) P["boom"] = b.boom;
            Play("shell", P, M, () => M, () => H);
        }
        var G = new Dictionary<string, float> { ["sc"] = sc, ["a"] = a, ["tint"] = b.tint, ["casings"] = s.casings ? 1 : 0 };
        if (s.flashSize > 0) G["flashSize"] = s.flashSize;
        Play("gunShot", G, M);
    }

    /// <summary>A spot on the near side of the target's surface as seen from <paramref name="F"/>, scattered in the plan, at the target's height.</summary>
    public Vector3 HitSpot(ShotInfo s, float sc, Vector3 F, Vector3 target, float radius)
    {
        float scatter = s.scatter > 0 ? s.scatter : Let("hit", "scatter", null);
        float surface = Let("hit", "surface", null);
        float r1 = rng.NextSingle(), r2 = rng.NextSingle();
        Vector3 u = Plan(target - F);
        return target - u * radius * surface + new Vector3((r1 - 0.5f) * scatter * sc, 0, (r2 - 0.5f) * scatter * sc);
    }

    /// <summary>The horizontal unit direction of <paramref name="d"/> (its length taken as at least 0.0001).</summary>
    public static Vector3 Plan(Vector3 d)
    {
        var h = new Vector3(d.X, 0, d.Z);
        return h / MathF.Max(h.Length(), 0.0001f);
    }
}

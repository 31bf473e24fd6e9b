using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    /// <summary>A running mining beam of a ship look's mount on a rock.</summary>
    public sealed class Mining
    {
        public required LooksShip ship;
        public int mount;
        public Vector3 rock;
        public float radius;
        /// <summary>Seconds to the next chip; 0 at start.</summary>
        public float chipT;
        /// <summary>The sweep's phase.</summary>
        public float ph;
        public required Dictionary<string, float> V;
    }

    /// <summary>A running gas intake of a ship look's mount from a cloud.</summary>
    public sealed class Gassing
    {
        public required LooksShip ship;
        public int mount;
        public Vector3 cloud;
        public float radius;
        /// <summary>Seconds to the next puff; 0 at start.</summary>
        public float puffT;
        public required Dictionary<string, float> V;
    }

    /// <summary>The variables the "mine" recipe's lets must define.</summary>
    public static readonly string[] MineNeeds = ["sweepRate", "sweep", "back", "points", "chipEvery"];
    /// <summary>The variables the "gas" recipe's lets must define.</summary>
    public static readonly string[] GasNeeds = ["edge", "every", "gasTint"];

    public readonly List<Mining> mines = [];
    public readonly List<Gassing> gases = [];

    /// <summary>
    /// Switches the mining beam of <paramref name="ship"/>'s <paramref name="mount"/> on <paramref name="rock"/>
    /// on (replacing a running one) or off. False when no beam runs afterwards: switched off, no shot on the
    /// mount, or a "mine" recipe that is missing or does not define what the beam reads (logged once).
    /// </summary>
    public bool Mine(LooksShip ship, int mount, Vector3 rock, float radius, bool on)
    {
        mines.RemoveAll(b => b.ship == ship && b.mount == mount);
        if (!on || ship.ShotOf(mount) is not { } s) return false;
        var V = new Dictionary<string, float>
        {
            ["sc"] = ScaleOf(ship), ["beamW"] = s.beamW, ["beamCol"] = s.beamCol, ["strip"] = s.strip ? 1 : 0,
        };
        if (!Lets("mine", V, null, MineNeeds)) return false;
        mines.Add(new Mining { ship = ship, mount = mount, rock = rock, radius = radius, ph = rng.NextSingle() * MathF.Tau, V = V });
        return true;
    }

    /// <summary>Switches the gas intake of <paramref name="ship"/>'s <paramref name="mount"/> from <paramref name="cloud"/> on or off; false as for <see cref="Mine"/>.</summary>
    public bool Gas(LooksShip ship, int mount, Vector3 cloud, float radius, bool on)
    {
        gases.RemoveAll(g => g.ship == ship && g.mount == mount);
        if (!on || ship.ShotOf(mount) is null) return false;
        var V = new Dictionary<string, float> { ["sc"] = ScaleOf(ship) };
        if (!Lets("gas", V, "intake", GasNeeds)) return false;
        gases.Add(new Gassing { ship = ship, mount = mount, cloud = cloud, radius = radius, V = V });
        return true;
    }

    // Checked once at switch-on, so that a frame step never meets a variable the recipe left out.
    private bool Lets(string name, Dictionary<string, float> V, string? skip, string[] needs)
    {
        try
        {
            if (!recipes.TryGetValue(name, out FxRecipe? r))
                throw new FxException("an effect recipe that the book does not hold: " + name);
            foreach (FxPair let in r.lets)
                if (let.k != skip && !V.ContainsKey(let.k)) V[let.k] = Eval(let.v, V);
            foreach (string k in needs)
                if (!V.ContainsKey(k)) throw new FxException("the effect " + name + " does not define " + k);
            return true;
        }
        catch (FxException e)
        {
            Fault(e);
            return false;
        }
    }

    private void Fault(FxException e)
    {
        if (faults.Add(e.Message)) Log.Warn("effect: " + e.Message);
    }

    /// <summary>One frame step of every running beam and intake: drawn, and their chips and puffs deferred; a fault stops only its own.</summary>
    private void StepBeams(float dt)
    {
        for (int j = mines.Count - 1; j >= 0; j--)
        {
            try
            {
                StepMine(mines[j], dt);
            }
            catch (FxException e)
            {
                Fault(e);
                mines.RemoveAt(j);
            }
        }
        for (int j = gases.Count - 1; j >= 0; j--)
        {
            try
            {
                StepGas(gases[j], dt);
            }
            catch (FxException e)
            {
                Fault(e);
                gases.RemoveAt(j);
            }
        }
    }

    private void StepMine(Mining b, float dt)
    {
        Dictionary<string, float> V = b.V;
        V["time"] = now;
        float sc = V["sc"];
        Vector3 M = b.ship.Muzzle(b.mount, 0);
        Vector3 u = Plan(b.rock - M);
        float sweep = b.radius * MathF.Sin(now * V["sweepRate"] + b.ph) * V["sweep"];
        Vector3 S = b.rock - u * b.radius * V["back"] + new Vector3(u.Z, 0, -u.X) * sweep;
        S.Y = b.rock.Y;

        foreach (FxItem q in Recipe("mine").items)
        {
            if (q.way != "hold" && q.way != "contact") continue;
            FxBase x = BaseOf(q, "mine");
            Color tint = TintOf(q, V);
            float alpha = Ev(q, "alpha", V, 0);
            if (q.way == "hold")
                Ribbon(q.tex, q.add != 0, M, S, Ev(q, "width", V, 0) * sc * x.py / x.k, tint, alpha);
            else
            {
                var P = new Dictionary<string, float>(V) { ["sc"] = V["points"] };
                float side = Ev(q, "size", P, 0) * sc * x.px / x.k;
                Quad(q.tex, q.add != 0, S, 0, side, side, tint, alpha);
            }
        }

        b.chipT -= dt;
        if (b.chipT <= 0)
        {
            b.chipT = V["chipEvery"];
            float a = AngleOf(S - M);
            later.Add(() => Play("chip", new() { ["sc"] = sc, ["a"] = a }, S));
        }
    }

    private void StepGas(Gassing g, float dt)
    {
        Dictionary<string, float> V = g.V;
        V["time"] = now;
        float sc = V["sc"];
        Vector3 C = g.cloud;
        Vector3 M = g.ship.Muzzle(g.mount, 0);
        Vector3 u = Plan(M - C);
        Vector3 E = C + u * g.radius * V["edge"];
        E.Y = C.Y;

        foreach (FxItem q in Recipe("gas").items)
        {
            if (q.way != "hold") continue;
            FxBase x = BaseOf(q, "gas");
            Ribbon(q.tex, q.add != 0, E, M, sc * Ev(q, "width", V, 0) * x.py / x.k, TintOf(q, V), Ev(q, "alpha", V, 0));
        }

        g.puffT -= dt;
        if (g.puffT <= 0)
        {
            g.puffT = V["every"];
            LooksShip ship = g.ship;
            int mount = g.mount;
            var P = new Dictionary<string, float>
            {
                ["sc"] = sc, ["rad"] = g.radius / sc, ["ua"] = MathF.Atan2(-u.Z, u.X), ["gasTint"] = V["gasTint"],
            };
            later.Add(() => Play("gasPuff", P, C, () => C, () => ship.Muzzle(mount, 0)));
        }
    }

    private FxRecipe Recipe(string name) =>
        recipes.TryGetValue(name, out FxRecipe? r) ? r : throw new FxException("an effect recipe that the book does not hold: " + name);

    private FxBase BaseOf(FxItem q, string name) =>
        bases.TryGetValue(q.tex, out FxBase? x) ? x : throw new FxException("an effect texture that the book does not hold: " + q.tex + " (in " + name + ")");
}

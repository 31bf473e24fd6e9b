using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksFx : SceneBehaviour
{
    /// <summary>The folder of the effect book and its textures in a pack.</summary>
    public const string FOLDER = "assets/looks/baked/fx/";

    /// <summary>A walk along a line stops after this many points, whatever its start and step.</summary>
    public const int MostAlong = 10000;

    /// <summary>The player loaded last; ship and node looks play through it.</summary>
    public static LooksFx? Main { get; private set; }

    /// <summary>Two materials per base, by <see cref="Key"/>.</summary>
    public readonly Dictionary<string, Material> stuffs = [];
    /// <summary>One draw layer per <see cref="Key"/>, made on first use.</summary>
    public readonly Dictionary<string, Layer> layers = [];
    /// <summary>Live particles in emission order.</summary>
    public readonly List<Part> parts = [];
    /// <summary>Actions deferred to the end of the current frame step.</summary>
    public readonly List<Action> later = [];
    /// <summary>Actions due at a time of the player's clock.</summary>
    public readonly List<(float time, Action act)> timed = [];
    /// <summary>The player's clock in seconds, advanced by every frame step.</summary>
    public float now;

    private readonly Random rng = new();

    /// <summary>
    /// Loads the book and its textures from the pack <paramref name="b"/> into a new player on a new root
    /// object "looks fx" of <paramref name="world"/>; <paramref name="puff"/> is the shared puff material
    /// every base's two materials copy. The new player becomes <see cref="Main"/>.
    /// </summary>
    public static LooksFx From(SceneWorld world, ArtPack b, Material puff)
    {
        string json = b.Text(FOLDER + "fx.json") ?? throw new FxException("the pack holds no effect book: " + FOLDER + "fx.json");
        FxBook book = ReadBook(json);
        LooksFx fx = world.Create("looks fx").Add<LooksFx>();
        fx.Load(book);
        foreach (FxBase x in book.bases)
        {
            // A missing texture leaves the two materials without one; the rest of the effect still plays.
            Texture? tex = b.Texture(FOLDER + "fx_" + x.tex + ".png");
            foreach (bool add in (ReadOnlySpan<bool>)[false, true])
            {
                string key = Key(x.tex, add);
                Material m = puff.Copy("fx " + key);
                m.SetTexture("_MainTex", tex);
                m.SetFloat("_Flat", 1);
                m.SetFloat("_Thick", 0);
                m.SetFloat("_Thin", 1);
                // engine blend factors: 1 is one (additive), 10 is one minus source alpha
                m.SetFloat("_Dst", add ? 1 : 10);
                fx.stuffs[key] = m;
            }
        }
        Main = fx;
        return fx;
    }

    public override void Update() => Step(World.Time.DeltaTime);

    /// <summary>Runs <paramref name="act"/> once the player's clock has advanced <paramref name="after"/> seconds.</summary>
    public void Later(float after, Action act) => timed.Add((now + after, act));

    /// <summary>
    /// Plays the recipe <paramref name="name"/> with the caller's variables <paramref name="P"/> (must hold
    /// "sc") at <paramref name="at"/>, along the line <paramref name="from"/>–<paramref name="to"/> when both
    /// are given. Throws <see cref="FxException"/> on a fault of the book; particles of earlier items stay.
    /// </summary>
    public void Play(string name, Dictionary<string, float> P, Vector3 at,
        Func<Vector3>? from = null, Func<Vector3>? to = null, Action<Vector3>? onEnd = null)
    {
        if (!recipes.TryGetValue(name, out FxRecipe? r))
            throw new FxException("an effect recipe that the book does not hold: " + name);
        var V = new Dictionary<string, float>(P);
        foreach (FxPair let in r.lets)
            if (!V.ContainsKey(let.k)) V[let.k] = Eval(let.v, V);
        if (!V.TryGetValue("sc", out float sc))
            throw new FxException("the effect " + name + " was played without sc");

        Vector3 A = at, B = at, ctrl = at, d = Vector3.Zero;
        float len = 0;
        bool line = from is not null && to is not null;
        if (line)
        {
            A = from!();
            B = to!();
            d = B - A;
            len = MathF.Max(d.Length(), 0.0001f);
            V["L"] = len / sc;
            V["wa"] = MathF.Atan2(-d.Z, d.X);
            if (V.TryGetValue("bendAt", out float bendAt))
            {
                float bt = Math.Clamp(bendAt, 0, 1);
                float bend = len * Get(V, "bend");
                ctrl = A + d * bt + new Vector3(d.Z / len, 0, -d.X / len) * bend;
                V["ca"] = MathF.Atan2(-(ctrl.Z - A.Z), ctrl.X - A.X);
            }
            else ctrl = at;
        }

        foreach (FxItem q in r.items)
        {
            if (q.ifv.Length > 0 && Get(V, q.ifv) == 0) continue;
            if (q.unless.Length > 0 && Get(V, q.unless) != 0) continue;
            Vector3 p = q.at == "from" ? A : q.at == "to" ? B : at;
            if (q.fx.Length > 0)
            {
                Play(q.fx, Sub(q.vals, V, sc), p);
                continue;
            }
            if (!bases.TryGetValue(q.tex, out FxBase? x))
                throw new FxException("an effect texture that the book does not hold: " + q.tex + " (in " + name + ")");
            if (q.along.Count == 2)
            {
                if (!V.TryGetValue("L", out float L))
                    throw new FxException("the effect " + name + " walks along a line but was played without one");
                float start = q.along[0], step = q.along[1];
                // A step of 0 or less would never reach the end: it stands for the single point at the start.
                int count = 0;
                for (float s = start; s < L && count < MostAlong; s = start + step * ++count)
                {
                    float f = s / L;
                    Emit(q, x, V, count, A + d * Math.Clamp(f, 0, 1), f, sc, A, B, ctrl, from, to, onEnd);
                    if (step <= 0) break;
                }
            }
            else
            {
                float n = MathF.Round(Ev(q, "n", V, 1), MidpointRounding.ToEven);
                for (int i = 0; i < n; i++)
                    Emit(q, x, V, i, p, null, sc, A, B, ctrl, from, to, onEnd);
            }
        }
    }

    private void Emit(FxItem q, FxBase x, Dictionary<string, float> V, int i, Vector3 point, float? frac, float sc,
        Vector3 A, Vector3 B, Vector3 ctrl, Func<Vector3>? from, Func<Vector3>? to, Action<Vector3>? onEnd)
    {
        var W = new Dictionary<string, float>(V) { ["i"] = i };
        W["r1"] = rng.NextSingle();
        W["r2"] = rng.NextSingle();
        W["r3"] = rng.NextSingle();
        W["r4"] = rng.NextSingle();
        W["r5"] = rng.NextSingle();
        W["r6"] = rng.NextSingle();
        if (frac is float f)
        {
            W["d"] = f;
            W["k"] = i;
        }
        var pt = new Part { q = q, W = W, tex = q.tex, add = q.add != 0, A = A, B = B, ctrl = ctrl, sc = sc, from = from, to = to, onEnd = onEnd };
        if (q.way == "home") pt.A += new Vector3(sc * Ev(q, "ox", W, 0), 0, -sc * Ev(q, "oy", W, 0));
        pt.tint = TintOf(q, W);
        pt.life = Ev(q, "life", W, 0);
        pt.delay = Ev(q, "delay", W, 0);
        float ox = Ev(q, "ox", W, 0), oy = Ev(q, "oy", W, 0);
        pt.pos = point + new Vector3(sc * ox, 0, -sc * oy);
        pt.a0 = Ev(q, "a0", W, 1);
        pt.a1 = Ev(q, "a1", W, 0);
        pt.sx = Ev(q, "sx", W, 1);
        pt.rot = Ev(q, "rot", W, 0);
        pt.vr = Ev(q, "vr", W, 0);
        pt.damp = Ev(q, "damp", W, 0);
        pt.lin = Ev(q, "lin", W, 0) != 0;
        float unitLen = sc * x.px / x.k;
        pt.s0 = unitLen * Ev(q, "s0", W, 1);
        pt.s1 = unitLen * Ev(q, "s1", W, 1);
        if (Field(q, "speed") is not null)
        {
            float dir = Ev(q, "dir", W, 0), speed = Ev(q, "speed", W, 0);
            pt.vel = new Vector3(MathF.Cos(dir), 0, -MathF.Sin(dir)) * speed * sc;
        }
        parts.Add(pt);
    }
}

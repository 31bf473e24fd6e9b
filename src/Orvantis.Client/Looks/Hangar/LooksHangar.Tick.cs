/*
 * Poses the hall's machinery, lamps and glows from key tables sampled at one running clock, t.
 * Update passes the frame time to Tick, which advances the clock and reads the tables through At,
 * Ang, Step and PodAt; these wrap time with Repeat, and At and Ang share the row lookup in Row.
 * Sparks, steam and rings work differently: they are added to lists as time passes, and Draw ages
 * them at the end of the tick. Without motion data Tick returns at once, so the clock stands still
 * as well.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

// The hall at work: machinery along its key tables, flickering welds, pulsing coils and pools, the field's sheen,
// rings and steam, and the traffic, all from the hall's own clock.
public sealed partial class LooksHangar
{
    /// <summary>The hall's clock, seconds since it was built.</summary>
    public float t;
    /// <summary>
    /// Sparks owed and seconds since the last ring beat; what is left over carries into the next
    /// step.
    /// </summary>
    public float sparkAcc, ringAcc;
    /// <summary>Columns of tables, made once per table.</summary>
    public readonly Dictionary<float[], float[]> rows = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Movers by track index, looked up on the first tick and then kept. The motion lists must not
    /// grow afterwards, because the loops index these arrays by the lists' counts.
    /// </summary>
    private Set?[]? _loaders, _pods, _torches;

    /// <summary>The hall's own step; while docked the dock step adds a second one every frame.</summary>
    public override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>
    /// Wraps t into 0..p, also for negative t: Repeat(-1, 4) is -1 + 4 = 3. A period that is zero,
    /// negative, NaN or infinite gives 0.
    /// </summary>
    public static float Repeat(float t, float p)
    {
        if (!(p > 0) || float.IsInfinity(p)) return 0;
        return Math.Clamp(t - p * MathF.Floor(t / p), 0, p);
    }

    /// <summary>
    /// A given period wins; otherwise the table lasts its n rows at the given rate. With neither
    /// above 0 the result is 0, which makes Repeat return 0 and holds the first row.
    /// </summary>
    private static float Period(int n, float rate, float period) => period > 0 ? period : rate > 0 ? n / rate : 0;

    /// <summary>Column <paramref name="k"/> of rows of <paramref name="stride"/> read at <paramref name="rate"/> rows a second, wrapping, interpolated.</summary>
    public static float At(float[] keys, int stride, int k, float rate, float period, float t)
    {
        Row(keys, stride, k, rate, period, t, out float a, out float b, out float w);
        return a + (b - a) * w;
    }

    /// <summary>As <see cref="At"/> for radians, in degrees, along the shorter arc.</summary>
    public static float Ang(float[] keys, int stride, int k, float rate, float period, float t)
    {
        Row(keys, stride, k, rate, period, t, out float a, out float b, out float w);
        a *= 57.29578f;
        b *= 57.29578f;
        // The difference is wrapped to 0..360 and then to -180..180. From 350 to 10 it is -340,
        // wrapped to 20, so halfway gives 360 and not 180; the result may therefore leave 0..360.
        float d = Repeat(b - a, 360);
        if (d > 180) d -= 360;
        return a + d * w;
    }

    /// <summary>
    /// Finds the two neighbouring values and the weight between them. With 3 rows at rate 2 and no
    /// period, the loop is 1.5 s; t = 2.75 wraps to 1.25, which is row 2.5, so a comes from row 2,
    /// b from row 0 and w is 0.5.
    /// </summary>
    private static void Row(float[] keys, int stride, int k, float rate, float period, float t, out float a, out float b, out float w)
    {
        int n = stride > 0 ? keys.Length / stride : 0;
        if (n == 0 || k < 0 || k >= stride)
        {
            a = b = w = 0;
            return;
        }
        float tau = Repeat(t, Period(n, rate, period));
        float f = MathF.Floor(tau * rate);
        // The remainder matters when the period outlasts the rows: the table then starts over
        // within the period.
        int i = (int)(f % n), j = (i + 1) % n;
        w = Math.Clamp(tau * rate - f, 0, 1);
        a = keys[k + stride * i];
        b = keys[k + stride * j];
    }

    /// <summary>Each value held for 1/<paramref name="rate"/> seconds, cycling; 0 for an empty table.</summary>
    public static float Step(float[] keys, float rate, float t)
    {
        int n = keys.Length;
        if (n == 0) return 0;
        // The last remainder turns n, which Repeat can return as its upper bound, into index 0.
        // Four values at rate 2 and t = 2.6 give 5.2, wrapped to 1.2, so index 1.
        int i = (int)MathF.Floor(Repeat(rate * t, n)) % n;
        return keys[i];
    }

    /// <summary>Column <paramref name="k"/> of rows of <paramref name="stride"/>, made once per table.</summary>
    public float[] Every(float[] keys, int stride, int k)
    {
        // Tables are told apart by reference, so a table changed in place would still give its old
        // column.
        if (rows.TryGetValue(keys, out float[]? column)) return column;
        int n = stride > 0 ? keys.Length / stride : 0;
        column = new float[n];
        for (int i = 0; i < n; i++) column[i] = keys[k + stride * i];
        rows[keys] = column;
        return column;
    }

    /// <summary>
    /// Plan pixels to hall units, with PAD as the origin.
    /// </summary>
    public float X(float px) => (px - Info.frame.PAD[0]) * Info.frame.PX;

    /// <summary>
    /// The sign is turned: a larger plan y lies at a smaller z.
    /// </summary>
    public float Zu(float py) => -(py - Info.frame.PAD[1]) * Info.frame.PX;

    /// <summary>The part's glow: its base times <paramref name="k"/>.</summary>
    public static void Power(Set set, float k)
    {
        // Scales the stored base and not the current glow, so repeated calls do not build up.
        set.b.SetFloat(PowerId, set.power * k);
        set.r.SetPropertyBlock(set.b);
    }

    /// <summary>
    /// Each call advances the shared sequence, so adding, dropping or reordering calls changes the
    /// random values that follow.
    /// </summary>
    public float R() => rnd.Value();

    /// <summary>
    /// Null for an index outside the list, which lets Steam pass over that puff.
    /// </summary>
    public Vector3? Grate(int i) => i >= 0 && i < grates.Count ? grates[i] : null;

    public void Tick(float dt)
    {
        if (Info.motion is not { } m) return;
        float r = m.rate, t0 = t;
        t = t0 + dt;

        // Crane rows hold plan x, plan y, heading in radians and glow. The crane follows only x,
        // while trolley and box also take y and the heading.
        HangarTrack crane = m.crane;
        if (crane.keys.Length >= 4)
        {
            float px = At(crane.keys, 4, 0, r, crane.period, t), py = At(crane.keys, 4, 1, r, crane.period, t);
            float a = Ang(crane.keys, 4, 2, r, crane.period, t), h = At(crane.keys, 4, 3, r, crane.period, t);
            Quaternion turn = SceneMath.Euler(0, a, 0);
            if (movers.TryGetValue("crane", out Set? c)) c.t.LocalPosition = new Vector3(X(px), c.home.Y, c.home.Z);
            if (movers.TryGetValue("trolley", out Set? tr))
            {
                tr.t.LocalPosition = new Vector3(X(px), tr.home.Y, Zu(py));
                tr.t.LocalRotation = turn;
                Power(tr, h);
            }
            if (movers.TryGetValue("box", out Set? box))
            {
                box.t.LocalPosition = new Vector3(X(px), box.home.Y, Zu(py));
                box.t.LocalRotation = turn;
            }
        }

        _loaders ??= Movers("loader", m.loaders.Count);
        for (int i = 0; i < m.loaders.Count; i++)
        {
            HangarTrack k = m.loaders[i];
            if (_loaders[i] is not { } l || k.keys.Length < 3) continue;
            l.t.LocalPosition = new Vector3(X(At(k.keys, 3, 0, r, k.period, t)), l.home.Y, Zu(At(k.keys, 3, 1, r, k.period, t)));
            l.t.LocalRotation = SceneMath.Euler(0, Ang(k.keys, 3, 2, r, k.period, t), 0);
            // Blinking has its own rate. A table value of 0.9 gives the base glow, 0.45 half of
            // it.
            if (k.blink_keys.Length > 0) Power(l, Step(k.blink_keys, m.blink, t) / 0.9f);
        }

        _pods ??= Movers("pod", m.pods.Count);
        for (int i = 0; i < m.pods.Count; i++)
        {
            HangarTrack k = m.pods[i];
            if (_pods[i] is not { } pod || k.keys.Length == 0) continue;
            pod.t.LocalPosition = new Vector3(X(PodAt(k.keys, r, k.period, t)), pod.home.Y, pod.home.Z);
        }

        Welds(m, dt);

        // Coils, their tables and their lights are paired by index, and a coil without a light
        // still glows.
        for (int i = 0; i < coils.Count && i < m.coils.Count; i++)
        {
            if (m.coils[i].keys.Length == 0) continue;
            float g = Step(m.coils[i].keys, r, t) / 0.45f;
            Power(coils[i], g);
            if (i < coilLights.Count) coilLights[i].light.Intensity = g * coilLights[i].power;
        }

        if (pad is not null && m.pad.Length > 0) Power(pad, Step(m.pad, r, t) / 0.12f);

        for (int i = 0; i < pools.Count && i < m.pools.Count; i++)
            if (m.pools[i].keys.Length > 0) pools[i].light.Intensity = Step(m.pools[i].keys, r, t) * pools[i].power / 0.14f;

        if (poolQuads is not null)
        {
            // The quads are rebuilt each tick because their alpha is the table value itself; an
            // empty table gives alpha 0.
            poolQuads.Clear();
            for (int i = 0; i < flatPools.Count && i < m.pools.Count; i++)
            {
                var (p, c) = flatPools[i];
                float s = Step(m.pools[i].keys, r, t);
                poolQuads.AddFlat(p + new Vector3(0, 0.03f, 0), POOL, POOL, 0, c with { A = s }, Vector3.One);
            }
            poolQuads.Done();
        }

        if (field is not null && m.sheen.Length > 0)
        {
            float z = Zu(Step(m.sheen, r, t));
            float span = Info.frame.ZS - Info.frame.ZN;
            // Places the sheen as a fraction between ZN and ZS. With ZN = -10, ZS = 30 and z = -10
            // it is (10 + 10) / 40 = 0.5; a zero span would divide by zero, so it gives 0.
            field.SetFloat(SheenId, span == 0 ? 0 : Math.Clamp((-z - Info.frame.ZN) / span, 0, 1));
        }

        // A beat that is not above 0 never comes.
        float beat = m.rings.beat;
        ringAcc += dt;
        if (beat > 0)
            while (ringAcc >= beat)
            {
                // Subtracting the beat, not resetting to 0, keeps the rhythm independent of frame
                // length: 2.2 s against a beat of 2 gives one ring per coil and leaves 0.2.
                ringAcc -= beat;
                foreach (Set coil in coils) _rings.Add(new Ring { p = coil.t.LocalPosition + new Vector3(0, 6.6f, 0) });
            }

        // Steam and traffic repeat on the same loop of events_s seconds, and neither runs without
        // one.
        if (m.events_s > 0)
        {
            Steam(m, t0);
            Pass(m.events_s);
        }
        // Comes last, so that particles born in this tick are drawn in it too.
        Draw(dt);
    }

    /// <summary>A pod's place: it only moves towards larger values, holding where the next is smaller, then jumping.</summary>
    public static float PodAt(float[] keys, float rate, float period, float t)
    {
        int n = keys.Length;
        if (n == 0) return 0;
        float tau = Repeat(t, Period(n, rate, period));
        float f = MathF.Floor(tau * rate);
        int i = (int)(f % n);
        float k0 = keys[i], k1 = keys[(i + 1) % n];
        float w = Math.Clamp(tau * rate - f, 0, 1);
        // Keys 10, 20, 5 glide from 10 to 20, hold 20 for the next interval, then jump to 5, so
        // the pod does not slide backwards when its track restarts.
        return k0 + (MathF.Max(k0, k1) - k0) * w;
    }

    /// <summary>
    /// Looks up name plus index, such as "loader0"; a missing mover stays null, so the later
    /// indices keep their places.
    /// </summary>
    private Set?[] Movers(string name, int count)
    {
        var found = new Set?[count];
        for (int i = 0; i < count; i++) found[i] = movers.GetValueOrDefault(name + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return found;
    }

    /// <summary>
    /// Rows hold a lit flag, held between rows, and a plan x, interpolated. The light flickers with
    /// its torch at 0.5 to 1 of its power, and only a lit torch that exists throws sparks.
    /// </summary>
    private void Welds(HangarMotion m, float dt)
    {
        _torches ??= Movers("torch", m.welds.Count);
        for (int i = 0; i < m.welds.Count; i++)
        {
            float[] keys = m.welds[i].keys;
            if (keys.Length < 2) continue;
            float on = Step(Every(keys, 2, 0), m.rate, t);
            float x = At(keys, 2, 1, m.rate, m.events_s, t);
            // Only a lit torch draws from the generator, so an idle one leaves the sequence as it was.
            float d = on > 0.5f ? 0.5f + 0.5f * R() : 0;
            Set? torch = _torches[i];
            if (torch is not null)
            {
                torch.t.LocalPosition = new Vector3(X(x), torch.home.Y, torch.home.Z);
                Power(torch, d);
            }
            if (i < welds.Count)
            {
                welds[i].light.Intensity = d * welds[i].power;
                if (torch is not null) welds[i].light.Transform.LocalPosition = torch.t.LocalPosition + new Vector3(0, 0.4f, 0.6f);
            }
            if (on <= 0.5f || torch is null) continue;
            // All torches pay into one account: rate 10, n 3 and dt 0.05 add 1.5, so one spark
            // flies and 0.5 is left for the next lit torch or tick.
            sparkAcc += m.sparks.rate * dt * m.sparks.n;
            while (sparkAcc >= 1)
            {
                sparkAcc -= 1;
                float a = R(), b = R(), c = R();
                var dir = new Vector3(a - 0.5f, 0.8f * b + 0.2f, c - 0.5f);
                dir = dir.Length() > 0.00001f ? Vector3.Normalize(dir) : Vector3.Zero;
                float f = R() + 0.5f;
                _sparks.Add(new Spark { p = torch.t.LocalPosition, v = dir * Info.look.sparks.speed * f });
            }
        }
    }

    private void Steam(HangarMotion m, float t0)
    {
        HangarPuffs puffs = m.puffs;
        int stride = puffs.stride;
        if (stride < 5) return;
        float P = m.events_s, a = Repeat(t0, P), b = Repeat(t, P);
        int n = puffs.keys.Length / stride;
        HangarPuffSame same = puffs.same;
        float px = Info.frame.PX;
        for (int i = 0; i < n; i++)
        {
            float[] row = puffs.keys;
            int o = i * stride;
            float T = row[o];
            // Fires events in the half-open span from a, excluded, to b, included, so neighbouring
            // steps do not fire one twice. Across the loop's end, a = 9.9 and b = 0.1 catch T
            // above 9.9 or up to 0.1. This relies on steps shorter than the loop.
            bool fires = b < a ? T > a || T <= b : a < T && T <= b;
            if (!fires || Grate((int)row[o + 1]) is not { } g) continue;
            _puffs.Add(new Puff
            {
                p = g + new Vector3(0, 0.3f, 0),
                v = new Vector3(row[o + 2] * px, Info.look.steam_rise, -row[o + 3] * px),
                life = same.life,
                s0 = same.s0 * puffs.px * px,
                s1 = same.s1 * puffs.px * px,
                a0 = same.a0, a1 = same.a1, vr = same.vr,
                rot = row[o + 4],
                c = Tint(same.tint),
            });
        }
    }
}

/*
 * Computes and draws one frame of a station's animation. Play moves the clock, lets lamps, spins,
 * waves and chases write into the per-node, per-glow and per-picture lists, then pushes those
 * lists to transforms, the shared property block and the quad batches. Later writers win, so a
 * wave overrides a lamp on the same glow and a chase overrides both. Node transforms must be set
 * before the quads, because Place reads them. Make calls Play(0) for the first pose, and Update
 * calls it each frame.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksStation
{
    /// <summary>Advances the animation by <paramref name="dt"/> seconds and redraws glows and pictures.</summary>
    public void Play(float dt)
    {
        t += dt;
        // A pulse of 0 burns steadily. Otherwise the lamp is at full strength while the sine
        // exceeds 0.1, a little under half of each cycle, and at 20% for the rest.
        foreach (StationLamp l in info.lamps)
            glowA[l.glow] = l.@base * (l.pulse == 0 || MathF.Sin(l.pulse * t + l.ph) > 0.1f ? 1 : 0.2f);
        if (info.surge_fade > 0) surge = MathF.Max(0, surge - info.surge_fade * dt);
        foreach (StationSpin sp in info.spins)
        {
            // Spins add to the stored angle, unlike waves, which replace it. With rate 0.2, spin
            // surge 1, current surge 0.5 and dt 0.1 the step is 0.07 radians.
            float by = (sp.rate + sp.surge * surge) * dt;
            if (sp.target == "node") nodeRot[sp.index] += by;
            else if (sp.target == "picture") picRot[sp.index] += by;
        }
        foreach (StationWave w in info.waves) Store(w, Wave(w));
        foreach (StationChase c in info.chases)
        {
            // A remainder by zero would be NaN and spread into the glow alphas.
            if (c.n <= 0) continue;
            float a = Fmod(t * c.speed, c.n);
            for (int j = 0; j < c.glows.Count; j++)
            {
                // Distance of this light behind the head, wrapped to the row; adding n keeps it
                // from going negative for orders up to n. With n 8, head 1 and order 7 it is 2, so
                // tail 3 and fade 1 give an alpha of about 0.33. A tail of 0 always takes lo, so
                // nothing divides by it.
                float b = Fmod(c.n + a - c.order[j], c.n);
                glowA[c.glows[j]] = b < c.tail ? 1 - b * c.fade / c.tail : c.lo;
            }
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            Transform tr = nodes[i].Transform;
            tr.LocalPosition = new Vector3(nodeX[i] * info.unit * flip.X, 0, nodeY[i] * info.unit * flip.Z);
            tr.LocalRotation = Turn(nodeRot[i]);
            tr.LocalScale = new Vector3(nodeS[i]);
        }
        if (info.groups > 0)
        {
            block.SetVector("_GlowK0", K[0]);
            block.SetVector("_GlowK1", K[1]);
            foreach (MeshRenderer r in lit) r.SetPropertyBlock(block);
        }
        if (glows is not null)
        {
            glows.Clear();
            for (int i = 0; i < info.glows.Count; i++)
            {
                StationGlow g = info.glows[i];
                glows.Add(Place(g.node, g.x, g.y, g.z), glowD[i] * info.unit, 0, new Color(g.colour.r, g.colour.g, g.colour.b, glowA[i]));
            }
            glows.Done();
        }
        // Pictures with the same image share a batch, so all batches are cleared before the first
        // add and finished only after the last.
        foreach (LooksQuads q in pics) q.Clear();
        for (int i = 0; i < info.pictures.Count; i++)
        {
            StationPicture p = info.pictures[i];
            // Make stores the scales as w / size[0] and h / size[1], so the product starts out as
            // the described width and height until a wave replaces the scale.
            pics[picQuads[i]].AddFlat(Place(p.node, p.x, p.y, p.z), p.size[0] * picSx[i] * info.unit, p.size[1] * picSy[i] * info.unit,
                picRot[i] + TurnOf(p.node), new Color(p.colour.r, p.colour.g, p.colour.b, picA[i]), flip);
        }
        foreach (LooksQuads q in pics) q.Done();
    }

    /// <summary>
    /// Sum of base, sawtooth, noise, surge and sines. The noise is drawn anew on each call and only
    /// adds, from 0 up to w.noise; the sawtooth with rate 0.5 and period 1 stands at 0.5 when t is
    /// 3.
    /// </summary>
    private float Wave(StationWave w)
    {
        float saw = w.saw_period > 0 ? Fmod(t * w.saw_rate, w.saw_period) : 0;
        float v = w.@base + saw + w.noise * (float)_random.NextDouble() + w.surge * surge;
        for (int j = 0; j < w.amp.Count; j++) v += w.amp[j] * MathF.Sin(t * w.w[j] + w.ph[j]);
        return v;
    }

    // Any target or property not listed is left alone.
    private void Store(StationWave w, float v)
    {
        int i = w.index;
        switch (w.target, w.prop)
        {
            case ("node", "x"): nodeX[i] = v; break;
            case ("node", "y"): nodeY[i] = v; break;
            case ("node", "rotation"): nodeRot[i] = v; break;
            case ("node", "scale"): nodeS[i] = v; break;
            case ("glow", "alpha"): glowA[i] = v; break;
            case ("glow", "scale"): glowD[i] = v * 128; break;
            case ("picture", "alpha"): picA[i] = v; break;
            case ("picture", "rotation"): picRot[i] = v; break;
            case ("picture", "scale"): picSx[i] = picSy[i] = v; break;
            // Squash is relative to the current width scale, so it must come after a "scale" wave
            // on the same picture, which would overwrite it.
            case ("picture", "squash"): picSy[i] = v * picSx[i]; break;
            case ("group", _):
                // Vector4 is a value type, so the copy is changed and written back. Index 5
                // reaches K[1].Y; indices from 8 wrap round to K[0].
                Vector4 k = K[i / 4 % 2];
                switch (i % 4)
                {
                    case 0: k.X = v; break;
                    case 1: k.Y = v; break;
                    case 2: k.Z = v; break;
                    default: k.W = v; break;
                }
                K[i / 4 % 2] = k;
                break;
        }
    }

    /// <summary>A description point on a node, carried into the look's own space (moving and turning with the node's stands and parents).</summary>
    public Vector3 Place(int node, float x, float y, float z)
    {
        Vector3 p = At(x, y, z);
        if (node < 0) return p;
        Transform look = Object.Transform;
        // Climbs through node, stand and parent nodes, and stops before the look's own transform
        // so that its placement in the world stays out of the result.
        for (Transform? tr = nodes[node].Transform; tr is not null && tr != look; tr = tr.Parent)
            p = Vector3.Transform(p, Local(tr));
        return p;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then turn,
    /// then move.
    /// </summary>
    private static Matrix4x4 Local(Transform tr) =>
        Matrix4x4.CreateScale(tr.LocalScale) * Matrix4x4.CreateFromQuaternion(tr.LocalRotation) * Matrix4x4.CreateTranslation(tr.LocalPosition);

    /// <summary>The turn of a node in the description's angles: its own and each ancestor's angle on its stand plus the stand's.</summary>
    public float TurnOf(int node)
    {
        float a = 0;
        // Angles can simply be added because every stand and node turns about the same height
        // axis. A negative node gives 0.
        for (int i = node; i >= 0; i = info.nodes[i].parent) a += nodeRot[i] + info.nodes[i].@base[2];
        return a;
    }

    /// <summary>
    /// The result takes the sign of a, so callers needing a value from 0 up must pass a
    /// non-negative a.
    /// </summary>
    private static float Fmod(float a, float b) => a % b;
}

/*
 * Advances the effect player by one frame and turns its live particles into layer meshes. Step
 * moves the clock, runs due actions, then ages every particle; Move places each visible one by its
 * item's way and draws it through Ribbon or Quad into the layers cleared just before. Effects
 * spawned by trails and endings go through the later list, so their particles join after the walk
 * and first move in the next step. Build uploads the lists last, once all drawing is done.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    /// <summary>
    /// A fixed box reaching 50000 units each way from the world origin, given to each mesh in place
    /// of bounds worked out from its vertices.
    /// </summary>
    private static readonly Bounds Everywhere = Bounds.OfSize(Vector3.Zero, new Vector3(100000));
    private readonly List<Action> running = [];

    /// <summary>
    /// One frame step of <paramref name="dt"/> seconds: timed actions that came due, then every particle
    /// moved and drawn, then the sub-effects the walk deferred, then the layers' meshes rebuilt.
    /// </summary>
    public void Step(float dt)
    {
        now += dt;
        // Runs before the walk, so particles emitted by due actions are aged and drawn in this
        // same step.
        RunDue();
        foreach (Layer l in layers.Values) l.Clear();

        // Walks backwards so that RemoveAt shifts only particles already visited.
        for (int j = parts.Count - 1; j >= 0; j--)
        {
            Part p = parts[j];
            p.age += dt;
            // Negative while the delay lasts, then 0 to 1 over the life: with delay 0.5 and life
            // 2, age 1.5 gives 0.5.
            float t = (p.age - p.delay) / p.life;
            if (t < 0) continue;
            if (t >= 1)
            {
                parts.RemoveAt(j);
                // Only items with a way have an ending; free particles just vanish. W still holds
                // t from the last drawn frame, below 1.
                if (p.q.way.Length > 0) End(p);
                continue;
            }
            p.W["t"] = t;
            p.W["age"] = p.age;
            // One bad expression takes its own particle away (it is logged once); the rest play on.
            if (!Move(p, t, dt)) parts.RemoveAt(j);
        }

        StepBeams(dt);

        // Deferred actions may defer more: those run in this same pass, in the order they came.
        for (int k = 0; k < later.Count; k++) Guarded(later[k]);
        later.Clear();

        foreach (Layer l in layers.Values) Build(l);
    }

    private void RunDue()
    {
        // Taken out first so that actions added while these run wait for the next step.
        running.Clear();
        // Going from the end keeps removal simple, and actions due in one step run latest added
        // first, not by their times.
        for (int k = timed.Count - 1; k >= 0; k--)
        {
            if (timed[k].time > now) continue;
            running.Add(timed[k].act);
            timed.RemoveAt(k);
        }
        foreach (Action act in running) Guarded(act);
    }

    /// <summary>
    /// Returns false when the texture is unknown or an expression fails; the caller then drops the
    /// particle without its ending.
    /// </summary>
    private bool Move(Part p, float t, float dt)
    {
        if (!bases.TryGetValue(p.tex, out FxBase? x)) return false;
        FxItem q = p.q;
        Dictionary<string, float> W = p.W;
        // World length and width of the texture at size 1: sc 2, px 128, py 32 and k 64 give 4 and
        // 1.
        float lenUnit = p.sc * x.px / x.k, widUnit = p.sc * x.py / x.k;
        switch (q.way)
        {
            case "ray":
            case "line":
            {
                Vector3 a = p.A, b = p.B;
                // A ray asks for its ends anew each frame and so follows moving objects; a line
                // keeps those from its emission.
                if (q.way == "ray")
                {
                    if (p.from is not null) a = p.from();
                    if (p.to is not null) b = p.to();
                }
                W["L"] = Flat2(a, b) / p.sc;
                if (!TryEv(q, "width", W, 0, out float width) || !TryEv(q, "alpha", W, 0, out float alpha)) return false;
                Ribbon(p, a, b, width * widUnit, alpha);
                return true;
            }
            case "fly":
            {
                Vector3 at = p.A + (p.B - p.A) * MathF.Min(t, 1);
                float rot = MathF.Atan2(-(p.B.Z - p.A.Z), p.B.X - p.A.X);
                return Piece(p, q, W, at, rot, lenUnit, widUnit);
            }
            case "curve":
            {
                if (!TryEv(q, "ease", W, 0, out float e)) return false;
                float u = 1 - e;
                // Quadratic Bezier through A and B, pulled towards ctrl: ease 0.5 weighs them
                // 0.25, 0.25 and 0.5. Its derivative g gives the heading.
                Vector3 at = u * u * p.A + 2 * u * e * p.ctrl + e * e * p.B;
                Vector3 g = 2 * u * (p.ctrl - p.A) + 2 * e * (p.B - p.ctrl);
                if (!Piece(p, q, W, at, MathF.Atan2(-g.Z, g.X), lenUnit, widUnit)) return false;
                // Age counts the delay too, and at most one trail spawns per frame, however long
                // the frame.
                if (q.trail.fx.Length > 0 && p.age - p.last > q.trail.every)
                {
                    p.last = p.age;
                    Trail(p, at);
                }
                return true;
            }
            case "home":
            {
                // The target is read every frame, so the path bends after a moving one; the start
                // stays fixed.
                Vector3 T = p.to is not null ? p.to() : p.B;
                if (!TryEv(q, "ease", W, 0, out float ease) || !TryEv(q, "aside", W, 0, out float aside)
                    || !TryEv(q, "dx", W, 0, out float dx) || !TryEv(q, "dy", W, 0, out float dy)) return false;
                float ec = Math.Clamp(ease, 0, 1);
                Vector3 h = new(T.X - p.A.X, 0, T.Z - p.A.Z);
                Vector3 u = h / MathF.Max(h.Length(), 0.0001f);
                Vector3 at = p.A + (T - p.A) * ec + new Vector3(u.Z, 0, -u.X) * aside * p.sc + new Vector3(dx * p.sc, 0, -dy * p.sc);
                return Piece(p, q, W, at, 0, lenUnit, widUnit);
            }
            case "stay":
            {
                if (!TryEv(q, "size", W, 0, out float size) || !TryEv(q, "turn", W, 0, out float turn)
                    || !TryEv(q, "alpha", W, 0, out float alpha)) return false;
                float l = size * lenUnit;
                Quad(p, p.pos, turn, l, l * x.py / x.px, alpha);
                return true;
            }
            default:
            {
                p.pos += p.vel * dt;
                // The floor at 0 keeps a long frame from reversing the velocity: damp 2 with dt
                // 0.6 gives 0, not -0.2.
                p.vel *= MathF.Max(0, 1 - p.damp * dt);
                p.rot += p.vr * dt;
                // Unless lin is set, size changes fast first and slows later: t 0.5 gives 0.75.
                // Alpha below stays linear in t.
                float e = Math.Clamp(p.lin ? t : 1 - (1 - t) * (1 - t), 0, 1);
                float s = p.s0 + (p.s1 - p.s0) * e;
                Quad(p, p.pos, p.rot, s * p.sx, s * x.py / x.px, p.a0 + MathF.Min(t, 1) * (p.a1 - p.a0));
                return true;
            }
        }
    }

    /// <summary>The quad of a particle on a path: length "sl", width "sw", alpha "alpha".</summary>
    private bool Piece(Part p, FxItem q, Dictionary<string, float> W, Vector3 at, float rot, float lenUnit, float widUnit)
    {
        if (!TryEv(q, "sl", W, 0, out float sl) || !TryEv(q, "sw", W, 0, out float sw)
            || !TryEv(q, "alpha", W, 0, out float alpha)) return false;
        Quad(p, at, rot, sl * lenUnit, sw * widUnit, alpha);
        return true;
    }

    // Kept out of the walk so that its closure is only made when a trail spawns.
    private void Trail(Part p, Vector3 at)
    {
        FxSub trail = p.q.trail;
        Dictionary<string, float> W = p.W;
        later.Add(() => Play(trail.fx, Sub(trail.vals, W, p.sc), at));
    }

    private void End(Part p)
    {
        // Read once, so the end effect and onEnd get the same point; the effect is queued first
        // and plays first.
        Vector3 E = p.to is not null ? p.to() : p.B;
        FxSub end = p.q.end;
        if (end.fx.Length > 0 && (end.ifv.Length == 0 || Get(p.W, end.ifv) != 0))
            later.Add(() => Play(end.fx, Sub(end.vals, p.W, p.sc), E));
        if (p.onEnd is { } call) later.Add(() => call(E));
    }

    private static void Build(Layer l)
    {
        while (l.zero.Count < l.v.Count) l.zero.Add(Vector2.Zero);
        Mesh m = l.mesh;
        m.Clear();
        m.SetVertices(CollectionsMarshal.AsSpan(l.v));
        m.SetUv(0, CollectionsMarshal.AsSpan(l.uv));
        // The zero list keeps its largest size, so it is cut to the current vertex count.
        m.SetUv(1, CollectionsMarshal.AsSpan(l.zero)[..l.v.Count]);
        m.SetColors(CollectionsMarshal.AsSpan(l.c));
        m.SetTriangles(CollectionsMarshal.AsSpan(l.tri));
        m.Bounds = Everywhere;
    }
}

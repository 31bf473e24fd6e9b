/*
 * Moves ships along timed lanes and simulates the hall's steam, sparks and rings. Pass works out
 * from the clock which lanes are busy, asks Take for a ship where one is missing, and parks it
 * when its crossing ends. Take prefers a parked ship of the same kind to a new model, so a ship is
 * in either out_ or parked. Draw ages the three particle lists, drops what has expired and refills
 * one quad batch per list. Both rely on Tick, which advances the clock before Pass and calls Draw
 * last.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

// Ships passing along the lanes, and the steam, sparks and rings drawn as three quad batches.
public sealed partial class LooksHangar
{
    /// <summary>
    /// Carries its own life, with size running from s0 to s1 and alpha from a0 to a1 over it; rot
    /// is the starting angle and vr the turn per second.
    /// </summary>
    public struct Puff
    {
        public Vector3 p, v;
        public float age, life, s0, s1, a0, a1, rot, vr;
        public Vector4 c;
    }

    /// <summary>
    /// Life, size and tint are read from the hall's data at drawing time, so they are shared by all
    /// sparks.
    /// </summary>
    public struct Spark
    {
        public Vector3 p, v;
        public float age;
    }

    public struct Ring
    {
        public Vector3 p;
        public float age;
    }

    /// <summary>A traffic ship: its lane (none while parked), model, length along its heading, and kind.</summary>
    public sealed class Passing
    {
        public HangarPasser? p;
        public SceneObject ship = null!;
        /// <summary>
        /// Measured at scale 1 and at least 0.01, because Pass divides by it.
        /// </summary>
        public float length;
        public bool big;
    }

    private readonly List<Puff> _puffs = [];
    private readonly List<Spark> _sparks = [];
    private readonly List<Ring> _rings = [];
    public readonly List<Passing> out_ = [];
    public readonly List<Passing> parked = [];
    /// <summary>Names of traffic models that came without anything to draw: no lane asks for them again.</summary>
    public readonly HashSet<string> unusable = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list for Take, created on first use in each thread and emptied afterwards so that it
    /// holds on to no renderers.
    /// </summary>
    [ThreadStatic] private static List<Renderer>? _found;

    public IReadOnlyList<Puff> Puffs => _puffs;
    public IReadOnlyList<Spark> Sparks => _sparks;
    public IReadOnlyList<Ring> Rings => _rings;

    public void Pass(float span)
    {
        if (Info.motion?.passers is not { } lanes || Traffic is null) return;
        float a = Repeat(t, span), y = Info.cradle[1];
        foreach (HangarPasser p in lanes)
        {
            // Progress along the lane, 1 or more meaning idle. With span 60, start 55 and life 10,
            // a = 2 gives Repeat(-53, 60) = 7 and so 0.7: a crossing may run over the loop's end.
            float c = Repeat(a - p.t, span) / p.life;
            Passing? e = null;
            foreach (Passing o in out_)
                if (ReferenceEquals(o.p, p)) { e = o; break; }
            if (c >= 1)
            {
                if (e is null) continue;
                e.ship.SetActive(false);
                out_.Remove(e);
                e.p = null;
                parked.Add(e);
                continue;
            }
            e ??= Take(p);
            // The lane stays empty for now and asks again on the next step.
            if (e is null) continue;
            float dz = Zu(p.y1) - Zu(p.y0);
            // Only the sign of the travel counts; a lane whose ends share one y gives zero and
            // leaves the ship's rotation alone.
            Vector3 d = MathF.Abs(dz) > 0.00001f ? new Vector3(0, 0, dz / MathF.Abs(dz)) : Vector3.Zero;
            Transform st = e.ship.Transform;
            st.LocalPosition = new Vector3(X(p.x), y, Zu(p.y0 + (p.y1 - p.y0) * Math.Clamp(c, 0, 1)));
            // Fits the ship to the lane's length: len 40 at PX 0.5 with a model length of 10 gives
            // scale 2.
            st.LocalScale = new Vector3(p.len * Info.frame.PX / e.length);
            LooksShip? ls = e.ship.Get<LooksShip>();
            // A model without a ship component heads along its own x axis, turned as it already is, so it turns once, not every step.
            Vector3 h = ls is null ? Vector3.Transform(Vector3.UnitX, st.LocalRotation)
                : st.Parent is { } parent ? parent.InverseTransformDirection(ls.Ahead) : ls.Ahead;
            // Flattened so that the ship only yaws and keeps its pitch.
            h.Y = 0;
            if (h.LengthSquared() > 0 && d.LengthSquared() > 0)
            {
                // Signed angle about Y from heading to travel: from +x to -z it is +90 degrees.
                // Once the two agree it is 0, so repeating this each step adds no turn.
                float angle = MathF.Atan2(Vector3.Cross(h, d).Y, Vector3.Dot(h, d));
                st.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * st.LocalRotation;
            }
            if (ls is not null) ls.thrust = 1;
        }
    }

    /// <summary>A ship for a lane: a parked one of the same kind, or a new one from the traffic source.</summary>
    public Passing? Take(HangarPasser p)
    {
        Passing? e = null;
        for (int i = 0; i < parked.Count; i++)
            if (parked[i].big == p.big)
            {
                e = parked[i];
                parked.RemoveAt(i);
                break;
            }
        if (e is null)
        {
            if (Traffic?.Invoke(p.big) is not { } model) return null;
            Transform mt = model.Transform;
            // Placed under the hall with a neutral pose before measuring, so that the bounds match
            // the scale Pass later sets.
            mt.SetParent(Transform);
            mt.LocalPosition = Vector3.Zero;
            mt.LocalRotation = Quaternion.Identity;
            mt.LocalScale = Vector3.One;
            List<Renderer> all = model.GetAllInChildren(_found ??= [], includeInactive: true);
            if (all.Count == 0)
            {
                // Kept, it would stay under the hall for nothing, and every later ask could leave one more.
                unusable.Add(model.Name);
                model.DestroyNow();
                return null;
            }
            Bounds box = all[0].WorldBounds;
            for (int i = 1; i < all.Count; i++) box.Encapsulate(all[i].WorldBounds);
            all.Clear();
            LooksShip? ls = model.Get<LooksShip>();
            Vector3 ahead = ls?.Ahead ?? Transform.Right;
            Dress(model, true);
            Vector3 size = box.Size;
            // Without a length of its own, the ship gets its box projected on the heading: size
            // (4, 2, 10) heading along z gives 10.
            float length = ls is { length: > 0 } ? ls.length
                : MathF.Abs(size.X * MathF.Abs(ahead.X) + size.Y * MathF.Abs(ahead.Y) + size.Z * MathF.Abs(ahead.Z));
            e = new Passing { ship = model, big = p.big, length = MathF.Max(length, 0.01f) };
        }
        e.p = p;
        e.ship.SetActive(true);
        // A reused ship still has its last lane's turn; Pass sets the new one in the same step.
        e.ship.Transform.LocalRotation = Quaternion.Identity;
        out_.Add(e);
        return e;
    }

    /// <summary>Ages, moves and redraws the particles; those past their life go.</summary>
    public void Draw(float dt)
    {
        // Needs motion data, which Tick has checked before calling.
        HangarMotion m = Info.motion!;
        HangarPuffSame same = m.puffs.same;
        steam.Clear();
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _puffs.Count - 1; i >= 0; i--)
        {
            Puff f = _puffs[i];
            float age = f.age + dt;
            if (age >= f.life)
            {
                _puffs.RemoveAt(i);
                continue;
            }
            // The floor of 0 makes a long step stop the puff instead of reversing it: damp 2 and
            // dt 0.6 would give -0.2.
            f.v *= MathF.Max(0, 1 - same.damp * dt);
            f.p += f.v * dt;
            f.age = age;
            float q = Math.Clamp(age / f.life, 0, 1);
            steam.Add(f.p, f.s0 + (f.s1 - f.s0) * q, f.rot + age * f.vr, new Color(f.c.X, f.c.Y, f.c.Z, f.a0 + (f.a1 - f.a0) * q));
            // The entry is a struct, so the changed copy must be written back or its age and
            // motion would be lost.
            _puffs[i] = f;
        }
        steam.Done();

        Vector4 k = Tint(m.sparks.tint);
        float sparkLife = Info.look.sparks.life;
        sparks.Clear();
        for (int i = _sparks.Count - 1; i >= 0; i--)
        {
            Spark s = _sparks[i];
            float age = s.age + dt;
            if (age >= sparkLife)
            {
                _sparks.RemoveAt(i);
                continue;
            }
            // Velocity changes before position, so the fall already counts in this step.
            s.v += FALL * dt;
            s.p += s.v * dt;
            s.age = age;
            sparks.Add(s.p, Info.look.sparks.size, 0, new Color(k.X, k.Y, k.Z, 1 - age / sparkLife));
            _sparks[i] = s;
        }
        sparks.Done();

        HangarRings rg = m.rings;
        k = Tint(rg.tint);
        rings.Clear();
        for (int i = _rings.Count - 1; i >= 0; i--)
        {
            Ring g = _rings[i];
            float age = g.age + dt;
            if (age >= rg.life)
            {
                _rings.RemoveAt(i);
                continue;
            }
            g.age = age;
            // The radius grows in plan pixels and is then scaled: r0 10, r1 30 and PX 0.1 give 2
            // at half life, and a quad of side 4.
            float q = Math.Clamp(age / rg.life, 0, 1), rho = (rg.r0 + (rg.r1 - rg.r0) * q) * Info.frame.PX;
            rings.AddFlat(g.p, 2 * rho, 2 * rho, 0, new Color(k.X, k.Y, k.Z, (1 - age / rg.life) * rg.a0), Vector3.One);
            _rings[i] = g;
        }
        rings.Done();
    }
}

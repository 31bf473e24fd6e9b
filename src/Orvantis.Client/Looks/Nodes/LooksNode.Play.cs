/*
 * Drives a node's opening and closing. Open records the wanted state and, on a change to open,
 * raises the flare and fires one-shot effects; Play then moves the openness towards that state a
 * step at a time and derives the whole pose and all glows from it. Update calls Play each frame,
 * and Make calls it once with zero seconds after attaching the parts, so a node appears already
 * posed. The glow quads are refilled from scratch on each call, while motes carry over between
 * calls.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksNode
{
    /// <summary>Asks the node to open (true) or close (false); opening raises the flare and plays the opening effects.</summary>
    public void Open(bool on)
    {
        // Repeating the current state does nothing, so the effects play once per opening.
        if (on == opened) return;
        opened = on;
        if (!on) return;
        // Raised before the player is looked up, so the renderers and heart still flare when there
        // is no effect player.
        flare = 1;
        LooksFx? fx = LooksFx.Main;
        if (fx is null) return;
        NodeFlash f = info.motion.flash;
        float h = info.length * 0.5f;
        Vector3 at = Object.Transform.Position;
        // Takes description lengths to world size; only the X scale is read, so the node is
        // expected to be scaled evenly.
        float sc = Object.Transform.LossyScale.X * info.unit;
        try
        {
            fx.Play("flash", new() { ["sc"] = sc, ["a"] = 0, ["size"] = h * f.size, ["tint"] = Hex(f.tint) }, at);
            fx.Play("ring", new()
            {
                ["sc"] = sc, ["rad0"] = h * f.ring_from, ["rad1"] = h * f.ring_to, ["life"] = f.ring_life,
                ["tint"] = Hex(f.ring_tint), ["a0"] = f.ring_alpha,
            }, at);
            if (f.sparks > 0) fx.Play("sparks", new() { ["sc"] = sc, ["tint"] = Hex(f.spark_tint), ["n"] = f.sparks }, at);
        }
        catch (FxException e)
        {
            // A book without these recipes costs the node its opening effects, not its opening.
            Log.Warn("[Looks] " + info.key + ": " + e.Message);
        }
    }

    /// <summary>Advances the animation by <paramref name="dt"/> seconds and redraws the glows and motes.</summary>
    public void Play(float dt)
    {
        NodeMotion m = info.motion;
        t += dt;
        // Moves linearly, so a full opening takes 1 / rate seconds, and reversing midway continues
        // from the current value.
        ok = Math.Clamp(ok + m.rate * (opened ? dt : -dt), 0, 1);
        flare = MathF.Max(0, flare - m.fade * dt);
        float b = MathF.Sin(t * m.breath) * 0.5f + 0.5f;
        // Smoothstep eases both ends: ok 0.25 gives 0.0625 · 2.5 = 0.156.
        float l = ok * ok * (3 - 2 * ok);
        float lc = Math.Clamp(l, 0, 1);

        if (spin is not null) spin.LocalRotation = spin.LocalRotation * Turn((1 - l) * m.spin * dt);
        float shrink = 1 - l * m.shrink;
        foreach (Transform p in petals)
        {
            p.LocalPosition = new Vector3(flip.X * info.unit * l * m.slide, 0, 0);
            p.LocalScale = new Vector3(shrink);
        }

        float v = m.glow.low + b * m.glow.swing;
        // Openness blends the breathing level towards the open one, and the flare adds on top: v
        // 0.4, open 1 and lc 0.5 give 0.7 before the flare.
        block.SetVector("_GlowK0", new Vector4(1, v + (m.glow.open - v) * lc + flare * m.glow.flare, 1, 1));
        foreach (MeshRenderer r in lit) r.SetPropertyBlock(block);

        if (glows is null) return;
        glows.Clear();
        Transform node = Object.Transform;
        NodeGlow lamp = info.lamp, heart = info.glow;
        for (int i = 0; i < petals.Count; i++)
        {
            float q = m.lamps.low + m.lamps.swing * (MathF.Sin(t * m.breath + m.lamps.phase * i) * 0.5f + 0.5f);
            // The petal's own scale already pulls this point inwards, but the quad's size is in
            // node space and needs shrink applied separately.
            Vector3 at = node.InverseTransformPoint(petals[i].TransformPoint(At(lamp.x, lamp.y, lamp.z)));
            glows.Add(at, lamp.d * info.unit * shrink, 0, new Color(lamp.colour.r, lamp.colour.g, lamp.colour.b, q + (m.lamps.open - q) * lc));
        }
        if (spin is not null)
        {
            Vector3 at = node.InverseTransformPoint(spin.TransformPoint(At(heart.x, heart.y, heart.z)));
            float a = l * m.heart.open + (1 - l) * b * m.heart.breath + flare * m.heart.flare;
            glows.Add(at, heart.d * info.unit, 0, new Color(heart.colour.r, heart.colour.g, heart.colour.b, a));
        }

        NodeMotes mo = m.motes;
        // Motes take their colour from the tints: without any name they are not born at all.
        if (l >= mo.from && mo.tints.Count > 0)
        {
            // The countdown runs only while the node is open enough; below that it holds its
            // value.
            moteT -= dt;
            if (moteT <= 0)
            {
                // Restarting from the full interval drops any overshoot, so a long frame bears one
                // mote, not several.
                moteT = mo.every;
                float r1 = _random.NextSingle(), r2 = _random.NextSingle();
                string tint = mo.tints.Count < 2 ? mo.tints[0]
                    : mo.tints[Math.Min(mo.tints.Count - 1, (int)(_random.NextSingle() * mo.tints.Count))];
                motes.Add(new Mote
                {
                    age = 0, angle = r1 * MathF.Tau, radius = info.length * 0.5f * (mo.far + r2 * mo.spread), colour = Linear(tint),
                });
            }
        }
        // Runs backwards so that RemoveAt shifts only motes already handled.
        for (int i = motes.Count - 1; i >= 0; i--)
        {
            Mote e = motes[i];
            e.age += dt;
            float f = e.age / mo.life;
            // A zero life would divide into NaN: such a mote lives no time at all.
            if (!(f < 1))
            {
                motes.RemoveAt(i);
                continue;
            }
            // Mote is a struct, so the aged copy must be stored back.
            motes[i] = e;
            float a = e.angle + f * mo.turn;
            var at = new Vector3(e.radius * f * MathF.Cos(a) * info.unit * flip.X, info.unit * heart.z, e.radius * f * MathF.Sin(a) * info.unit * flip.Z);
            // The sine fades a mote in and out, peaking at half its life, and openness dims those
            // still alive while the node closes.
            glows.Add(at, (mo.size - f * mo.shrink) * info.unit, 0, e.colour with { A = l * MathF.Sin(f * MathF.PI) * mo.alpha });
        }
        glows.Done();
    }
}

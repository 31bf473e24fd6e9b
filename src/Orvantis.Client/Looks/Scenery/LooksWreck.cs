/*
 * Builds an object for each described part plus one batch of ember quads, then animates both from
 * a single running clock. Make fills the list of parts in the description's order and calls Tick
 * once for the first pose; Update then calls Tick each frame, which pairs parts with descriptions
 * by index. Poses are computed from the total elapsed time, not from the previous pose, so
 * rounding errors do not build up in them.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>A wreck: parts that spin in place or circle the centre, with flickering embers.</summary>
public sealed class LooksWreck : SceneBehaviour
{
    public WreckInfo info = new();
    public readonly List<Transform> parts = [];
    public LooksQuads embers = null!;
    public Vector3 flip = LooksStore.Flip;
    /// <summary>Seconds since the look was made.</summary>
    public float t;

    public static LooksWreck Make(SceneWorld world, WreckInfo info, IReadOnlyList<Mesh> bodies, Material? stuff, Material? add, Vector3 flip)
    {
        var o = world.Create("wreck");
        var w = o.Add<LooksWreck>();
        w.info = info;
        w.flip = flip;
        foreach (WreckPart p in info.parts)
        {
            var part = world.Create(p.body, o);
            var r = part.Add<MeshRenderer>();
            // A body the pack lacks leaves the part without a mesh, but the part is still listed
            // so that the indices keep matching.
            r.Mesh = bodies.FirstOrDefault(m => m.Name == p.body);
            if (stuff is not null) r.Material = stuff;
            part.Transform.LocalPosition = w.At(p.x, p.y);
            part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.rot);
            w.parts.Add(part.Transform);
        }
        w.embers = new LooksQuads(o, "embers", add);
        w.Tick(0);
        return w;
    }

    /// <summary>A description point of the plane as a model point.</summary>
    public Vector3 At(float x, float y) => new(x * info.unit * flip.X, 0, y * info.unit * flip.Z);

    public override void Update() => Tick(World.Time.DeltaTime);

    private void Tick(float dt)
    {
        t += dt;
        float u = info.unit;
        for (int i = 0; i < parts.Count && i < info.parts.Count; i++)
        {
            WreckPart p = info.parts[i];
            Transform tr = parts[i];
            tr.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.rot + p.spin * t);
            Orbit o = p.orbit;
            // Only a positive radius moves the part; otherwise it keeps the place Make gave it.
            if (o.d > 0)
            {
                float a = o.an + o.sp * t;
                tr.LocalPosition = new Vector3(o.d * MathF.Cos(a) * u * flip.X, 0, o.d * MathF.Sin(a) * u * flip.Z);
            }
        }
        embers.Clear();
        // Alpha swings between 0.05 and 0.65 about once in 2.1 seconds, each ember shifted by its
        // own ph.
        foreach (Ember e in info.embers)
            embers.Add(new Vector3(e.x * u * flip.X, 0.3f, e.y * u * flip.Z), e.size * u, 0,
                new Color(1, 0.48f, 0.19f, 0.35f + 0.3f * MathF.Sin(3 * t + e.ph)));
        embers.Done();
    }
}

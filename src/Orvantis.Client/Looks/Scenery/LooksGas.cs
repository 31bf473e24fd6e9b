using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>A gas cloud: a glow, soft and lit puffs circling the centre, and twinkling sparks, all quads.</summary>
public sealed class LooksGas : SceneBehaviour
{
    public GasInfo info = new();
    public GasVariant v = new();
    public LooksQuads soft = null!, lit = null!, glow = null!;
    public Vector3 flip = LooksStore.Flip;
    /// <summary>Seconds since the look was made.</summary>
    public float t;

    /// <summary>
    /// A gas look of variant <paramref name="variant"/> taken as a non-negative remainder by the
    /// number of variants; a description without variants (refused when checked) draws only its glow.
    /// </summary>
    public static LooksGas Make(SceneWorld world, GasInfo info, int variant, Material? puffs, Material? litPuffs, Material? glows, Vector3 flip)
    {
        var o = world.Create("gas");
        var g = o.Add<LooksGas>();
        g.info = info;
        if (info.variants.Count > 0) g.v = info.variants[LooksRock.Remainder(variant, info.variants.Count)];
        g.flip = flip;
        g.glow = new LooksQuads(o, "glow", glows);
        g.soft = new LooksQuads(o, "puffs", puffs);
        g.lit = new LooksQuads(o, "lit puffs", litPuffs);
        g.Tick(0);
        return g;
    }

    /// <summary>A description point of the plane as a model point.</summary>
    public Vector3 At(float x, float y) => new(x * info.unit * flip.X, 0, y * info.unit * flip.Z);

    /// <summary>The colour of an <see cref="Rgb"/> with alpha <paramref name="a"/>.</summary>
    public static Color C(Rgb c, float a) => new(c.r, c.g, c.b, a);

    public override void Update() => Tick(World.Time.DeltaTime);

    private void Tick(float dt)
    {
        t += dt;
        soft.Clear();
        lit.Clear();
        glow.Clear();
        float u = info.unit;
        Rgb a = info.a, b = info.b;
        bool dark = info.dark;
        glow.Add(Vector3.Zero, 2.6f * info.R * u, 0, C(dark ? b : a, (dark ? 0.14f : 0.18f) + 0.06f * MathF.Sin(0.7f * t)));
        var puffs = v.puffs;
        for (int i = 0; i < puffs.Count; i++)
        {
            Puff p = puffs[i];
            float angle = p.an + p.sp * t;
            float e = MathF.Sin(0.5f * t + p.ph);
            float alpha = dark ? 0.7f : p.lit ? 0.2f : 0.45f;
            var at = new Vector3(u * p.d * MathF.Cos(angle) * flip.X, 0, u * p.d * MathF.Sin(angle) * flip.Z);
            (p.lit ? lit : soft).Add(at, u * (1 + 0.06f * e) * 2 * p.r, p.ph + 0.5f * angle, C(i % 4 == 0 ? b : a, alpha));
        }
        foreach (Spark s in v.sparks)
        {
            float alpha = MathF.Pow(MathF.Max(MathF.Sin(s.sp * t + s.ph), 0), 6);
            glow.Add(new Vector3(s.x * u * flip.X, 0.2f, s.y * u * flip.Z), 8 * u, 0, C(b, alpha));
        }
        soft.Done();
        lit.Done();
        glow.Done();
    }
}

/*
 * Builds asteroid and gas-cloud packs as bytes, with the variation drawn from a seeded Random, so
 * a seed repeats its shapes. Rock models four variants at each size in Stages and packs them with
 * a description, texture and material; Gas packs a description alone. Each method shares one
 * generator across its variants, so adding, dropping or reordering a draw changes everything drawn
 * after it.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Asteroid packs (four lumpy variants, each in five sizes for what is left of the rock) and gas-cloud packs
/// (a description only: puffs, sparks and two colours). Rocks lie in the x–z plane with +y towards the camera.
/// </summary>
internal static class RockArt
{
    /// <summary>
    /// Rock scales and chips against a fixed 40, and lists these in the description in the order it
    /// makes the meshes.
    /// </summary>
    public static readonly int[] Stages = [40, 30, 20, 10, 5];

    public static byte[] Rock(string key, int seed, Vector3 tone)
    {
        var p = new PackWriter(key);
        var seeds = Enumerable.Range(0, 4).Select(i => seed * 10 + i).ToArray();
        var meshes = new List<MeshData>();
        var rnd = new Random(seed);
        foreach (int s in seeds)
        {
            // ToArray fixes the draws here. A lazy query would draw new bumps each time the shape
            // function below walks it, and the stages would no longer look like one rock.
            var bumps = Enumerable.Range(0, 9).Select(_ => (dir: RandomDir(rnd), amp: 0.12f + (float)rnd.NextDouble() * 0.25f)).ToArray();
            var dents = Enumerable.Range(0, 4).Select(_ => RandomDir(rnd)).ToArray();
            Vector3 stretch = new(1.2f + (float)rnd.NextDouble() * 0.5f, 0.75f + (float)rnd.NextDouble() * 0.2f, 0.9f + (float)rnd.NextDouble() * 0.3f);
            foreach (int stage in Stages)
            {
                // The cube root makes volume follow the stage: stage 5 is an eighth of 40, so its
                // size is 2.4 * 0.5 = 1.2.
                float size = 2.4f * MathF.Cbrt(stage / 40f);
                // Smaller remains are chipped flat on more sides.
                int chips = (40 - stage) / 8;
                // Integer division gives 0, 1, 2, 3 and 4 chips for stages 40 to 5, which just
                // uses up the four dents; a smaller stage keeps the cuts of the larger ones.
                var cuts = dents.Take(chips).ToArray();
                var m = new MeshMaker($"s{s}_l{stage}") { UvScale = 0.5f };
                float shade = 0.85f + 0.15f * stage / 40f;
                m.Paint = new Vector4(tone * shade, 1);
                m.Lump(Vector3.Zero, stage >= 20 ? 2 : 1, d =>
                {
                    float r = 1;
                    foreach (var (dir, amp) in bumps) r += amp * MathF.Pow(MathF.Max(0, Vector3.Dot(d, dir)), 3);
                    // Dividing by the dot product limits the radius to a plane 0.75 out along c.
                    // The floor of 0.2 keeps sideways and averted directions from a zero or
                    // negative divisor; their limit is 3.75.
                    foreach (Vector3 c in cuts) r = MathF.Min(r, 0.75f / MathF.Max(0.2f, Vector3.Dot(d, c)));
                    // The stretch is averaged by the direction's share on each axis, so straight
                    // along x it is exactly stretch.X.
                    return size * r * 0.7f * Vector3.Dot(Vector3.Abs(d), stretch) / (MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z));
                });
                meshes.Add(m.Mesh);
            }
        }
        // The spin formula gives 0.04, -0.01, 0.14 and -0.11, so neighbouring variants turn
        // opposite ways.
        var info = new JsonObject
        {
            ["name"] = "rock",
            ["seeds"] = new JsonArray(seeds.Select(x => (JsonNode)x).ToArray()),
            ["stages"] = new JsonArray(Stages.Select(x => (JsonNode)x).ToArray()),
            ["spin"] = Desc.Numbers(seeds.Select((_, i) => 0.04f + 0.05f * i * (i % 2 == 0 ? 1 : -1)).ToArray()),
            ["unit"] = 0.3f,
        };
        p.Json(p.Stem + ".json", info);
        p.Texture(p.Stem + ".png", Pictures.Plates(seed + 1000, 64), new TextureFlags());
        p.Material(p.Stem + ".mat", new MaterialSpec("lit").Prop("_MainTex", p.Stem + ".png").Prop("_Flip", new Vector4(Desc.Flip, 0)));
        p.Model(p.Stem + ".obj", meshes.ToArray());
        return p.Build();
    }

    public static byte[] Gas(string key, int seed, Vector3 a, Vector3 b, bool dark)
    {
        var p = new PackWriter(key);
        var rnd = new Random(seed);
        float F(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        var variants = new JsonArray();
        for (int v = 0; v < 4; v++)
        {
            var puffs = new JsonArray();
            for (int i = 0; i < 14; i++)
                puffs.Add(new JsonObject
                {
                    ["an"] = F(0, MathF.Tau), ["d"] = F(0, 9), ["r"] = F(3, 6.5f), ["sp"] = F(-0.05f, 0.05f), ["ph"] = F(0, MathF.Tau), ["lit"] = i % 3 == 0,
                });
            var sparks = new JsonArray();
            for (int i = 0; i < 6; i++)
                sparks.Add(new JsonObject { ["x"] = F(-8, 8), ["y"] = F(-8, 8), ["ph"] = F(0, MathF.Tau), ["sp"] = F(0.6f, 1.6f) });
            variants.Add(new JsonObject { ["seed"] = seed + v, ["puffs"] = puffs, ["sparks"] = sparks });
        }
        var info = new JsonObject
        {
            ["R"] = 11, ["unit"] = 0.3f, ["a"] = Desc.Rgb(a.X, a.Y, a.Z), ["b"] = Desc.Rgb(b.X, b.Y, b.Z),
            ["dark"] = dark, ["dense"] = false, ["variants"] = variants,
        };
        p.Json(p.Stem + ".json", info);
        return p.Build();
    }

    private static Vector3 RandomDir(Random rnd)
    {
        while (true)
        {
            // Points outside the unit ball are redrawn, which keeps cube corners from being
            // favoured; those near zero are too, as they normalize poorly.
            var v = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            if (v.LengthSquared() is > 0.05f and < 1) return Vector3.Normalize(v);
        }
    }
}

/*
 * Builds one wreck pack from a key and a seed. Build shapes five meshes, has Torn add a jagged
 * break to bow and stern, then hands layout, texture, material and model to a PackWriter, which
 * returns the bytes. A single Random feeds paint, shards and layout in turn, so the order of calls
 * matters: an added or moved draw shifts every value drawn after it.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Wreck packs "1" to "8": a torn bow and stern, loose plates, a bent girder and a dead engine drifting
/// around the centre, with embers glowing on the breaks.
/// </summary>
internal static class WreckArt
{
    public static byte[] Build(string key, int seed)
    {
        var p = new PackWriter(key);
        var rnd = new Random(seed);
        float F(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        Vector4 burnt = new(0.3f, 0.28f, 0.27f, 1), paint = new(0.42f + F(-0.06f, 0.06f), 0.4f, 0.37f, 1), scorch = new(0.1f, 0.08f, 0.07f, 1);

        var bow = new MeshMaker("bow") { Paint = paint };
        bow.Loft([new(-5, 0.2f, 0.2f), new(-2, 1.5f, 1f), new(1.2f, 1.9f, 1.2f, 0.1f)]);
        // The numbers repeat the x and half sizes of the last loft section, so change both
        // together. The bow breaks towards +x; the stern breaks at its first section, towards -x.
        Torn(bow, rnd, 1.2f, 1.9f, 1.2f, +1, scorch);
        var stern = new MeshMaker("stern") { Paint = paint };
        stern.Loft([new(-1.5f, 1.7f, 1.1f, 0, 0.5f), new(3, 2f, 1.2f), new(4.5f, 1.6f, 1f)]);
        stern.Paint = burnt;
        stern.Frustum(new(4.5f, 0, 0.8f), new(6, 0, 0.8f), 0.6f, 0.7f, 10);
        stern.Frustum(new(4.5f, 0, -0.8f), new(6, 0, -0.8f), 0.6f, 0.7f, 10);
        Torn(stern, rnd, -1.5f, 1.7f, 1.1f, -1, scorch);
        var plate = new MeshMaker("plate") { Paint = burnt };
        plate.Slab([new(-1.2f, -0.8f), new(1f, -1f), new(1.4f, 0.6f), new(-0.6f, 1.1f)], 0, 0.15f);
        var girder = new MeshMaker("girder") { Paint = new(0.4f, 0.38f, 0.35f, 1) };
        girder.Box(new(-1.2f, 0, 0), new(2.6f, 0.25f, 0.25f));
        girder.Box(new(1.1f, 0.3f, 0), new(2.2f, 0.25f, 0.25f));
        var engine = new MeshMaker("engine") { Paint = burnt };
        engine.Frustum(new(-1, 0, 0), new(1, 0, 0), 0.6f, 0.9f, 12);
        engine.Paint = scorch;
        engine.Frustum(new(1, 0, 0), new(1.1f, 0, 0), 0.8f, 0.5f, 12);

        var parts = new JsonArray
        {
            Part("bow", F(-12, -8), F(-3, 3), F(0, MathF.Tau), F(-0.05f, 0.05f), null),
            Part("stern", F(8, 12), F(-3, 3), F(0, MathF.Tau), F(-0.04f, 0.04f), null),
        };
        string[] loose = ["plate", "plate", "girder", "engine"];
        // The list order decides what appears: seed 3 takes two plates, seed 1 adds the girder,
        // seed 2 the engine as well.
        foreach (string body in loose.Take(2 + seed % 3))
            parts.Add(Part(body, 0, 0, F(0, MathF.Tau), F(-0.4f, 0.4f), new JsonObject { ["an"] = F(0, MathF.Tau), ["d"] = F(10, 22), ["sp"] = F(-0.08f, 0.08f) }));
        var embers = new JsonArray();
        // Even embers shift left (x from -11 to 1) and odd ones right (-1 to 11), three on each
        // side.
        for (int i = 0; i < 6; i++)
            embers.Add(new JsonObject { ["x"] = F(-6, 6) + (i % 2 == 0 ? -5 : 5), ["y"] = F(-3, 3), ["size"] = F(1.5f, 3.5f), ["ph"] = F(0, MathF.Tau) });
        p.Json(p.Stem + ".json", new JsonObject { ["parts"] = parts, ["embers"] = embers, ["unit"] = 0.3f });
        p.Texture(p.Stem + ".png", Pictures.Plates(seed + 2000, 64));
        p.Material(p.Stem + ".mat", new MaterialSpec("hull").Prop("_MainTex", p.Stem + ".png").Prop("_Flip", new Vector4(Desc.Flip, 0)));
        // All five meshes go in, even when the layout names fewer; the body strings in the layout
        // are these mesh names.
        p.Model(p.Stem + ".obj", bow.Mesh, stern.Mesh, plate.Mesh, girder.Mesh, engine.Mesh);
        return p.Build();
    }

    /// <summary>Shards of torn plating standing out of the break at <paramref name="x"/>, pointing away from the hull along <paramref name="outward"/> x.</summary>
    private static void Torn(MeshMaker m, Random rnd, float x, float halfWidth, float halfHeight, float outward, Vector4 scorch)
    {
        m.Paint = scorch;
        m.Box(new(x + outward * 0.05f, 0, 0), new(0.12f, halfHeight * 1.8f, halfWidth * 1.8f));
        for (int i = 0; i < 9; i++)
        {
            // Shards sit 40 degrees apart with at most 23 degrees of jitter, so neighbours never
            // swap or coincide.
            float a = MathF.Tau * i / 9 + (float)rnd.NextDouble() * 0.4f;
            Vector3 root = new(x, MathF.Sin(a) * halfHeight * 0.85f, MathF.Cos(a) * halfWidth * 0.85f);
            Vector3 tip = root + new Vector3(outward * (0.6f + (float)rnd.NextDouble() * 1.4f), MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.5f);
            // Paint stays on the last shard's colour afterwards, so set it again before adding to
            // the same mesh.
            m.Paint = i % 3 == 0 ? scorch : new Vector4(0.35f, 0.33f, 0.31f, 1);
            m.Frustum(root, tip, 0.35f + (float)rnd.NextDouble() * 0.2f, 0.03f, 4);
        }
    }

    private static JsonObject Part(string body, float x, float y, float rot, float spin, JsonObject? orbit)
    {
        var o = new JsonObject { ["body"] = body, ["x"] = Desc.R(x), ["y"] = Desc.R(y), ["rot"] = Desc.R(rot), ["spin"] = Desc.R(spin) };
        // A JsonNode can have only one parent, so each part without an orbit gets its own zero
        // object.
        o["orbit"] = orbit ?? new JsonObject { ["an"] = 0, ["d"] = 0, ["sp"] = 0 };
        return o;
    }
}

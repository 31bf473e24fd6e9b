/*
 * Builds one sample node pack out of two meshes, a heart and a single petal, with the description
 * that repeats the petal round it and lists its lamp, glow, motes and flash. Build does all the
 * work for a given key, while Pack keeps one result for NodeKey, made on first use. Palette names
 * inside the description link the effects to their colours.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// A sample node look: a heart crystal on its mount, six petals around it with a lamp each, a glow over the
/// heart, motes and a palette for the opening flash. Model plane x–z, height along y; description points are
/// (plan x, plan y, height z).
/// </summary>
public static class SampleNodes
{
    public const string NodeKey = "node_bloom";

    /// <summary>
    /// Concurrent first callers wait for a single build. In this mode an exception from Build is
    /// kept too and thrown again on each later access. Every caller gets the same array, so none
    /// may write into it.
    /// </summary>
    private static readonly Lazy<byte[]> Made = new(() => Build(NodeKey), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sample node pack (made once per process).</summary>
    public static byte[] Pack => Made.Value;

    /// <summary>
    /// Makes a new pack on every call, unlike Pack. The key shapes the file names and the texture,
    /// while the description's own "key" stays "node".
    /// </summary>
    public static byte[] Build(string key)
    {
        var p = new PackWriter(key);
        var heart = new MeshMaker("heart") { Paint = new(0.55f, 0.8f, 1f, 1) };
        heart.Frustum(new(0, 0, 0), new(0, 1.6f, 0), 1.1f, 0.2f, 6);
        // Shares its radius of 1.1 at y 0 with the cone above, so the two halves meet without a
        // step and form one crystal.
        heart.Frustum(new(0, 0, 0), new(0, -0.6f, 0), 1.1f, 0.4f, 6);
        heart.Paint = new(0.35f, 0.38f, 0.45f, 1);
        heart.Frustum(new(0, -0.6f, 0), new(0, -1f, 0), 1.6f, 1.8f, 12);
        // A petal reaches out along its stand's description +x, which the flip makes the model's −x.
        var petal = new MeshMaker("petal") { Paint = new(0.7f, 0.72f, 0.8f, 1) };
        // Runs from x −1.4 to −4.4. After the flip that is +1.4 to +4.4, so the lamp at x 3.8 lies
        // near the petal's tip.
        petal.Slab([new(-1.4f, -0.5f), new(-3.6f, -0.9f), new(-4.4f, 0), new(-3.6f, 0.9f), new(-1.4f, 0.5f)], -0.2f, 0.3f);
        var petals = new JsonArray();
        // Angles of i sixths of a turn: 0, about 1.05, 2.09 and so on, stopping before the full
        // turn that would repeat the first. The triangle count below also uses 6, so change both
        // together.
        for (int i = 0; i < 6; i++) petals.Add(Desc.R(MathF.Tau * i / 6));
        // Colours here are 0–255, unlike the fractions given to Desc.Rgb. Motes and flash refer to
        // a tint by its name, so renaming one means changing each place that uses it.
        JsonObject Tint(string name, float r, float g, float b) => new() { ["name"] = name, ["c"] = Desc.Numbers(r, g, b) };
        JsonObject Light(float low, float swing, float open, float flare, float phase) =>
            new() { ["low"] = low, ["swing"] = swing, ["open"] = open, ["flare"] = flare, ["phase"] = phase };
        var info = new JsonObject
        {
            ["key"] = "node", ["kind"] = "узел", ["slice"] = "", ["variant"] = 0, ["variants"] = 1,
            ["triangles"] = (heart.Mesh.Indices.Count + 6 * petal.Mesh.Indices.Count) / 3,
            ["length"] = 10, ["unit"] = 1, ["petals"] = petals,
            ["lamp"] = new JsonObject { ["x"] = 3.8f, ["y"] = 0, ["z"] = 0.3f, ["d"] = 1.6f, ["colour"] = Desc.Rgb(1, 0.7f, 0.35f) },
            ["glow"] = new JsonObject { ["x"] = 0, ["y"] = 0, ["z"] = 0.8f, ["d"] = 6, ["colour"] = Desc.Rgb(0.5f, 0.8f, 1) },
            ["motion"] = new JsonObject
            {
                ["slide"] = 1.6f, ["shrink"] = 0.3f, ["spin"] = 0.8f, ["rate"] = 0.7f, ["fade"] = 1.2f, ["breath"] = 2.2f,
                ["glow"] = Light(0.6f, 0.3f, 1.6f, 1.5f, 0),
                ["lamps"] = Light(0.2f, 0.5f, 1, 0, 1.05f),
                ["heart"] = new JsonObject { ["open"] = 0.9f, ["breath"] = 0.35f, ["flare"] = 1 },
                ["motes"] = new JsonObject
                {
                    ["from"] = 0.5f, ["every"] = 0.08f, ["life"] = 1.8f, ["far"] = 0.6f, ["spread"] = 0.8f, ["turn"] = 2.5f,
                    ["size"] = 0.7f, ["shrink"] = 0.4f, ["alpha"] = 0.9f, ["tints"] = new JsonArray("лазурь", "янтарь"),
                },
                ["flash"] = new JsonObject
                {
                    ["size"] = 1.2f, ["ring_from"] = 0.3f, ["ring_to"] = 2.2f, ["ring_life"] = 0.9f, ["ring_alpha"] = 0.8f, ["sparks"] = 14,
                    ["tint"] = "лазурь", ["ring_tint"] = "лазурь", ["spark_tint"] = "янтарь",
                },
            },
            ["pal"] = new JsonArray(Tint("лазурь", 120, 200, 255), Tint("янтарь", 255, 190, 90)),
        };
        p.Json(p.Stem + ".json", info);
        p.Texture(p.Stem + ".png", Pictures.Plates(key.Length * 17, 128));
        // The texture path must be the one written just above, and _Flip is the same turn that the
        // petal's −x direction allows for.
        p.Material(p.Stem + ".mat", new MaterialSpec("lit").Prop("_MainTex", p.Stem + ".png").Prop("_Flip", new Vector4(Desc.Flip, 0))
            .Prop("_GlowK0", Vector4.One).Color("_Color", new Vector4(1, 1, 1, 1)));
        // Holds the petal once, though the description shows it six times.
        p.Model(p.Stem + ".obj", heart.Mesh, petal.Mesh);
        return p.Build();
    }
}

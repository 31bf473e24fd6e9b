/*
 * Builds the station and gate packs: meshes plus a JSON description of what turns, glows and
 * blinks. Station and Gate each shape a still mesh and separate moving ones, list their glows,
 * describe the motion, and hand everything to Write, which stores the files under the pack's stem.
 * The description links its parts by position and by name: lamps, waves and chases point at glows
 * by index, spins point at nodes by index, and nodes name their mesh. Reordering a list therefore
 * means renumbering whatever points into it.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Structure packs: a station (a hub with docking arms and solar wings, a turning habitat ring, a radar dish,
/// beacons, a lit sign) and a gate (two pylons holding a ring of chasing lights around a turning inner ring).
/// Model plane x–z, height along y; description points are (plan x, plan y, height z).
/// </summary>
internal static class StationArt
{
    /// <summary>
    /// The key only names the pack; the description's own "key" is the fixed word "station", and
    /// the signature is copied in as given.
    /// </summary>
    public static byte[] Station(string key, string signature)
    {
        var p = new PackWriter(key);
        // Mesh names are links: each moving mesh is named by the "body" of a node below, while
        // "still" has no node. Paint is set ahead of the shapes it colours, so moving a shape past
        // a Paint line recolours it.
        var still = new MeshMaker("still") { Paint = new(0.7f, 0.72f, 0.76f, 1) };
        still.Frustum(new(0, -3, 0), new(0, 3, 0), 4, 4, 16);
        still.Paint = new(0.55f, 0.58f, 0.64f, 1);
        still.Frustum(new(0, 3, 0), new(0, 5, 0), 3, 1.5f, 16);
        still.Frustum(new(0, -3, 0), new(0, -5, 0), 3, 2, 16);
        // Four arms at 45, 135, 225 and 315 degrees. Each starts 3.5 from the centre, within the
        // hub, so no gap shows, and ends in a box at 16.5.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 2 * i + MathF.PI / 4;
            Vector3 d = new(MathF.Cos(a), 0, MathF.Sin(a));
            still.Paint = new(0.6f, 0.62f, 0.66f, 1);
            still.Frustum(d * 3.5f, d * 16, 1, 0.8f, 8);
            still.Paint = new(0.45f, 0.48f, 0.52f, 1);
            still.Box(d * 16.5f, new(2.4f, 2.4f, 2.4f));
        }
        // The wings lie along the x axis, between the diagonal arms, mirrored by side.
        still.Paint = new(0.18f, 0.25f, 0.5f, 1);
        foreach (float side in new[] { 1f, -1f })
            still.Slab([new(side * 5, -2), new(side * 5, 2), new(side * 13, 3), new(side * 13, -3)], 0, 0.2f);
        var ring = new MeshMaker("ring") { Paint = new(0.78f, 0.8f, 0.84f, 1) };
        RingOf(ring, 24, 10.5f, 1.2f, 1.6f);
        var dish = new MeshMaker("dish") { Paint = new(0.85f, 0.85f, 0.88f, 1) };
        dish.Frustum(new(0, 0, 0), new(0, 1.2f, 0), 0.3f, 2.2f, 12);
        dish.Box(new(0, 1.8f, 0), new(0.2f, 1.2f, 0.2f));

        var glows = new JsonArray();
        // Appends in call order, and that order sets the indices used further down: 0 to 3 for the
        // arm tips, 4 to 11 for the ring and 12 for the hub top. Node -1 ties a glow to no node.
        void Glow(int node, float x, float y, float z, float d, float alpha, float r, float g, float b) =>
            glows.Add(new JsonObject { ["node"] = node, ["x"] = x, ["y"] = y, ["z"] = z, ["d"] = d, ["alpha"] = alpha, ["colour"] = Desc.Rgb(r, g, b) });
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 2 * i + MathF.PI / 4;
            // Repeats the angle and the 16.5 of the arm boxes, so the lights sit over them; move
            // both together. The x is multiplied by Desc.Flip.X to agree with the flip that Write
            // gives the mesh material.
            Glow(-1, 16.5f * MathF.Cos(a) * Desc.Flip.X, 16.5f * MathF.Sin(a), 1.6f, 3.2f, 1, 1, 0.35f, 0.25f);
        }
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            // These belong to node 0, the ring, and use its radius of 10.5, so they travel with it
            // as it turns.
            Glow(0, 10.5f * MathF.Cos(a) * Desc.Flip.X, 10.5f * MathF.Sin(a), 1.0f, 2.2f, 0.8f, 0.45f, 0.75f, 1);
        }
        Glow(-1, 0, 0, 5.3f, 5, 0.7f, 0.6f, 0.85f, 1);
        // Built after the meshes are complete, because the triangle count is read at this moment.
        // Node 1 has no mesh: it turns about the centre and carries node 2, the dish, set 6 units
        // off, so the dish circles the hub. The four lamp phases, 0 to 4.5, keep the arm lights
        // from pulsing together. The sign's size of 128 by 64 repeats the defaults of
        // Pictures.Sign, and its 6 by 3 panel keeps the same proportions.
        var info = new JsonObject
        {
            ["key"] = "station", ["kind"] = "станция", ["signature"] = signature, ["R"] = 18, ["unit"] = 1,
            ["surge_fade"] = 0.5f, ["groups"] = 1, ["triangles"] = (still.Mesh.Indices.Count + ring.Mesh.Indices.Count) / 3,
            ["nodes"] = new JsonArray(
                new JsonObject { ["parent"] = -1, ["base"] = Desc.Numbers(0, 0, 0), ["at"] = Desc.Numbers(0, 0, 0, 1), ["body"] = "ring" },
                new JsonObject { ["parent"] = -1, ["base"] = Desc.Numbers(0, 0, 0), ["at"] = Desc.Numbers(0, 0, 0, 1), ["body"] = "" },
                new JsonObject { ["parent"] = 1, ["base"] = Desc.Numbers(-6, 0, 0), ["at"] = Desc.Numbers(0, 0, 0, 1), ["body"] = "dish" }),
            ["glows"] = glows,
            ["pictures"] = new JsonArray(new JsonObject
            {
                ["png"] = "sign.png", ["size"] = Desc.Numbers(128, 64), ["node"] = -1, ["x"] = 0, ["y"] = -4.2f, ["z"] = 3.2f,
                ["rot"] = 0, ["w"] = 6, ["h"] = 3, ["alpha"] = 0.9f, ["colour"] = Desc.Rgb(1, 1, 1), ["add"] = true,
            }),
            ["lamps"] = new JsonArray(
                new JsonObject { ["glow"] = 0, ["base"] = 1, ["pulse"] = 2, ["ph"] = 0 },
                new JsonObject { ["glow"] = 1, ["base"] = 1, ["pulse"] = 2, ["ph"] = 1.5f },
                new JsonObject { ["glow"] = 2, ["base"] = 1, ["pulse"] = 2, ["ph"] = 3 },
                new JsonObject { ["glow"] = 3, ["base"] = 1, ["pulse"] = 2, ["ph"] = 4.5f }),
            ["spins"] = new JsonArray(
                new JsonObject { ["target"] = "node", ["index"] = 0, ["rate"] = 0.15f, ["surge"] = 1.5f },
                new JsonObject { ["target"] = "node", ["index"] = 1, ["rate"] = -0.5f, ["surge"] = 0 }),
            ["waves"] = new JsonArray(
                new JsonObject
                {
                    ["target"] = "glow", ["prop"] = "alpha", ["index"] = 12, ["base"] = 0.55f, ["saw_rate"] = 0, ["saw_period"] = 0, ["noise"] = 0.05f,
                    ["surge"] = 0.4f, ["amp"] = Desc.Numbers(0.25f), ["w"] = Desc.Numbers(1.3f), ["ph"] = Desc.Numbers(0),
                },
                new JsonObject
                {
                    ["target"] = "group", ["prop"] = "", ["index"] = 0, ["base"] = 1, ["saw_rate"] = 0, ["saw_period"] = 0, ["noise"] = 0,
                    ["surge"] = 1, ["amp"] = Desc.Numbers(0.2f), ["w"] = Desc.Numbers(0.8f), ["ph"] = Desc.Numbers(0),
                }),
            ["chases"] = new JsonArray(new JsonObject
            {
                ["glows"] = new JsonArray(4, 5, 6, 7, 8, 9, 10, 11), ["order"] = new JsonArray(0, 1, 2, 3, 4, 5, 6, 7),
                ["speed"] = 4, ["n"] = 8, ["tail"] = 3, ["fade"] = 0.3f, ["lo"] = 0.15f,
            }),
        };
        Write(p, info, [still.Mesh, ring.Mesh, dish.Mesh], new(0.9f, 0.95f, 1f));
        return p.Build();
    }

    /// <summary>
    /// Follows the same steps as Station with a single moving node, and has no pictures or lamps.
    /// </summary>
    public static byte[] Gate(string key, string signature)
    {
        var p = new PackWriter(key);
        var still = new MeshMaker("still") { Paint = new(0.5f, 0.5f, 0.55f, 1) };
        // The ring runs from 13.3 to 14.7 and the inner one from 10.1 to 10.9, which leaves 2.4
        // between them for the inner ring to turn in.
        RingOf(still, 32, 14, 1.4f, 2.4f);
        still.Paint = new(0.38f, 0.38f, 0.42f, 1);
        foreach (float side in new[] { 1f, -1f })
        {
            still.Loft([new(-3, 2.6f, 4, 0, 0.4f), new(3, 2.2f, 3.4f, 0, 0.4f)], side * 16.5f);
            still.Frustum(new(0, 3.4f, side * 16.5f), new(0, 6, side * 16.5f), 1.4f, 0.4f, 10);
        }
        var inner = new MeshMaker("inner") { Paint = new(0.3f, 0.55f, 0.8f, 1) };
        RingOf(inner, 24, 10.5f, 0.8f, 0.8f);
        var glows = new JsonArray();
        // The loop, the chase lists and the wave's index all use this count, so the number of
        // lights can be changed here alone.
        const int lights = 16;
        for (int i = 0; i < lights; i++)
        {
            // Sixteen lights stand 22.5 degrees apart on the middle radius of the still ring.
            float a = MathF.Tau * i / lights;
            glows.Add(new JsonObject
            {
                ["node"] = -1, ["x"] = 14 * MathF.Cos(a) * Desc.Flip.X, ["y"] = 14 * MathF.Sin(a), ["z"] = 1.3f, ["d"] = 2.6f, ["alpha"] = 1,
                ["colour"] = Desc.Rgb(0.5f, 0.85f, 1),
            });
        }
        // Has to follow the loop: it takes index 16, equal to lights, which is the glow the wave
        // below varies.
        glows.Add(new JsonObject { ["node"] = 0, ["x"] = 0, ["y"] = 0, ["z"] = 0, ["d"] = 20, ["alpha"] = 0.35f, ["colour"] = Desc.Rgb(0.35f, 0.6f, 1) });
        var info = new JsonObject
        {
            ["key"] = "gate", ["kind"] = "гейт", ["signature"] = signature, ["R"] = 18, ["unit"] = 1, ["surge_fade"] = 0.6f, ["groups"] = 0,
            ["triangles"] = still.Mesh.Indices.Count / 3,
            ["nodes"] = new JsonArray(new JsonObject { ["parent"] = -1, ["base"] = Desc.Numbers(0, 0, 0), ["at"] = Desc.Numbers(0, 0, 0, 1), ["body"] = "inner" }),
            ["glows"] = glows,
            ["pictures"] = new JsonArray(),
            ["lamps"] = new JsonArray(),
            ["spins"] = new JsonArray(new JsonObject { ["target"] = "node", ["index"] = 0, ["rate"] = 0.4f, ["surge"] = 4 }),
            ["waves"] = new JsonArray(new JsonObject
            {
                ["target"] = "glow", ["prop"] = "alpha", ["index"] = lights, ["base"] = 0.3f, ["saw_rate"] = 0, ["saw_period"] = 0, ["noise"] = 0.04f,
                ["surge"] = 0.7f, ["amp"] = Desc.Numbers(0.1f), ["w"] = Desc.Numbers(2), ["ph"] = Desc.Numbers(0),
            }),
            ["chases"] = new JsonArray(new JsonObject
            {
                ["glows"] = new JsonArray(Enumerable.Range(0, lights).Select(i => (JsonNode)i).ToArray()),
                ["order"] = new JsonArray(Enumerable.Range(0, lights).Select(i => (JsonNode)i).ToArray()),
                ["speed"] = 6, ["n"] = lights, ["tail"] = 5, ["fade"] = 0.18f, ["lo"] = 0.12f,
            }),
        };
        Write(p, info, [still.Mesh, inner.Mesh], new(1, 1, 1));
        return p.Build();
    }

    /// <summary>
    /// Stores the description, plating, material and model, then a texture and material for each
    /// sign the description names.
    /// </summary>
    private static void Write(PackWriter p, JsonObject info, MeshData[] meshes, Vector3 tint)
    {
        p.Json(p.Stem + ".json", info);
        // The plating seed comes from the length of the name, so it is the same on every run, and
        // names of equal length get the same plates.
        p.Texture(p.Stem + ".png", Pictures.Plates(p.Name.Length * 17, 128));
        p.Material(p.Stem + ".mat", new MaterialSpec("lit").Prop("_MainTex", p.Stem + ".png").Prop("_Flip", new Vector4(Desc.Flip, 0))
            .Prop("_GlowK0", Vector4.One).Prop("_GlowK1", Vector4.One).Color("_Color", new Vector4(tint, 1)));
        p.Model(p.Stem + ".obj", meshes);
        // The pattern also fails when "pictures" is missing or empty, as for the gate, and no sign
        // is written. Distinct stops a picture that is used twice from being written twice.
        if (info["pictures"] is JsonArray { Count: > 0 } pictures)
            foreach (string png in pictures.Select(x => x!["png"]!.ToString()).Distinct())
            {
                p.Texture(p.Folder + png, Pictures.Sign(0.55f, 0.85f, 1f), new TextureFlags(WrapU: "clamp", WrapV: "clamp", Filter: "bilinear"));
                // Cuts the last four characters, so "sign.png" gives "sign.mat"; picture names
                // need a three-letter extension.
                p.Material(p.Folder + png[..^4] + ".mat", new MaterialSpec("quads") { Blend = "additive" }.Prop("_MainTex", p.Folder + png));
            }
    }

    /// <summary>A ring of boxes lying in the x–z plane around the origin.</summary>
    private static void RingOf(MeshMaker m, int segments, float radius, float thick, float height)
    {
        for (int i = 0; i < segments; i++)
        {
            // A segment's end angle is computed just as the next one's start, so neighbours share
            // corners. With 24 segments each spans 15 degrees, and radius 10.5 with thickness 1.2
            // gives edges at 9.9 and 11.1.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            float ri = radius - thick / 2, ro = radius + thick / 2;
            Vector2 P(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));
            // The corners go round the outline, out along a0 and back along a1; another order
            // would make the sides cross.
            m.Slab([P(ri, a0), P(ro, a0), P(ro, a1), P(ri, a1)], 0, height);
        }
    }
}

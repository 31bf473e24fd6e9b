/*
 * Models five ship hulls from simple solids and writes each as a pack of meshes, materials, a
 * texture and a JSON description. Build picks one hull method by name; that method fills a Hull
 * with body shapes and attachment points, calling Engines and StandardParts for what the hulls
 * have in common, and Write turns the finished Hull into files. The Hull object is the only state
 * passed along, and it must be complete before Write, which measures the body's bounds and
 * triangles. Coordinates stay in model axes until Write and the Desc helpers convert them.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Hull packs: the hull, its turret shape, the subsystem parts the server may choose, and (on some hulls)
/// a gear mesh, with the ship description. Model axes: the nose points along −x, +y is up (towards the
/// camera once the look lies under its sprite), the width runs along z.
/// </summary>
internal static class HullArt
{
    /// <summary>
    /// A plain holder that the hull methods fill and Write reads. All points are in model axes, so
    /// the nose side has negative x.
    /// </summary>
    private sealed class Hull
    {
        public required string Key;
        public readonly MeshMaker Body = new("hull");
        public readonly List<Vector3> Turrets = new();
        public readonly List<Vector3> Mounts = new();
        public readonly List<Vector3> Guns = new();
        public readonly List<(Vector3 at, float r)> Flames = new();
        /// <summary>
        /// One entry for each optional part, with its own mesh and the mounts and flames it brings
        /// along. They stay out of the hull's own lists, so they can apply only when the part is
        /// chosen.
        /// </summary>
        public readonly List<(string slot, string kind, MeshMaker body, List<Vector3> mounts, List<(Vector3, float)> flames)> Parts = new();
        /// <summary>
        /// Null means the hull has no gear, and Write then leaves out both the gear mesh and its
        /// material.
        /// </summary>
        public MeshMaker? Gear;
        public Vector3 Fire = new(0.45f, 0.7f, 1f);
    }

    /// <summary>
    /// The name must match exactly, in Cyrillic and in case. Any other value, null included, gives
    /// Skat instead of an error, so a misspelt name still yields a valid pack.
    /// </summary>
    public static byte[] Build(string key, string hullName) => Write(hullName switch
    {
        "Сокол" => Sokol(key),
        "Буревестник" => Burevestnik(key),
        "Бурлак" => Burlak(key),
        "Кондор" => Kondor(key),
        _ => Skat(key),
    });

    private static Vector4 Grey(float v) => new(v, v, v, 1);

    /// <summary>
    /// Paint is state on the mesh maker: it is set before the shapes it should colour and stays
    /// until it is set again, so moving a shape past a Paint line changes its colour.
    /// </summary>
    private static Hull Sokol(string key)
    {
        var h = new Hull { Key = key, Fire = new(0.5f, 0.75f, 1f) };
        var b = h.Body;
        b.Paint = Grey(0.8f);
        b.Loft([new(-8, 0.15f, 0.15f, 0.2f), new(-5, 0.9f, 0.7f, 0.3f), new(0, 1.4f, 1.0f, 0.3f), new(5, 1.5f, 0.9f, 0.2f), new(7, 1.2f, 0.7f, 0.2f)]);
        b.Paint = new(0.25f, 0.45f, 0.7f, 1);
        b.Slab([new(-1, 1.2f), new(5, 1.3f), new(6.5f, 6.5f), new(4.5f, 6.8f)], 0.1f, 0.25f);
        // The mirrored wing lists its corners in the opposite direction. Negating z alone would
        // reverse the winding and with it the side its faces point to. Kondor's wings follow the
        // same rule.
        b.Slab([new(-1, -1.2f), new(4.5f, -6.8f), new(6.5f, -6.5f), new(5, -1.3f)], 0.1f, 0.25f);
        b.Paint = new(0.3f, 0.75f, 1f, 1);
        b.Loft([new(-3.5f, 0.3f, 0.2f, 1.0f), new(-2, 0.5f, 0.35f, 1.05f), new(-0.5f, 0.4f, 0.25f, 1.0f)]);
        // The tail x of 7 is where the last loft section ends. Engines and StandardParts both take
        // it, so a longer body needs all three changed.
        Engines(h, 7, [0.8f, -0.8f], 0.55f, 2.2f);
        h.Guns.AddRange([new(-4, 0, 1.4f), new(-4, 0, -1.4f)]);
        h.Mounts.AddRange([new(1, 1.1f, 0), new(3, 1.0f, 0)]);
        h.Turrets.Add(new(2, 1.1f, 0));
        StandardParts(h, 7, 1.5f);
        return h;
    }

    private static Hull Burevestnik(string key)
    {
        var h = new Hull { Key = key, Fire = new(1f, 0.7f, 0.35f) };
        var b = h.Body;
        b.Paint = new(0.85f, 0.7f, 0.3f, 1);
        b.Loft([new(-7, 1.2f, 0.8f, 0), new(-4, 2.2f, 1.4f, 0.2f), new(3, 2.4f, 1.6f, 0.2f), new(7, 2f, 1.3f, 0.1f)]);
        b.Paint = Grey(0.55f);
        // One pass for each side: a gun pod, its barrel, and a gun point at the muzzle, x −9.5.
        // The same two muzzle points are typed again in Mounts below and must follow if the
        // barrels move.
        foreach (float z in new[] { 2.6f, -2.6f })
        {
            b.Box(new(-4, 0, z), new(6, 0.9f, 0.9f));
            b.Frustum(new(-7, 0, z), new(-9.5f, 0, z), 0.45f, 0.2f, 8);
            h.Guns.Add(new(-9.5f, 0, z));
        }
        b.Paint = new(0.3f, 0.8f, 1f, 1);
        b.Box(new(-4.5f, 1.5f, 0), new(1.6f, 0.6f, 1.6f));
        Engines(h, 7, [1.1f, -1.1f], 0.8f, 2f);
        h.Mounts.AddRange([new(-9.5f, 0, 2.6f), new(-9.5f, 0, -2.6f), new(1, 1.8f, 0), new(3, 1.8f, 0)]);
        h.Turrets.Add(new(0, 1.8f, 0));
        StandardParts(h, 7, 2.2f);
        return h;
    }

    private static Hull Burlak(string key)
    {
        var h = new Hull { Key = key, Fire = new(0.6f, 0.8f, 1f) };
        var b = h.Body;
        b.Paint = Grey(0.7f);
        b.Loft([new(-15, 1.4f, 1.2f, 0.4f), new(-12, 1.8f, 1.6f, 0.5f), new(-10, 1.8f, 1.6f, 0.5f), new(-9, 0.8f, 0.8f, 0, 0.2f), new(12, 0.8f, 0.8f, 0, 0.2f)]);
        b.Paint = new(0.3f, 0.85f, 1f, 1);
        b.Box(new(-13.5f, 1.9f, 0), new(1.5f, 0.5f, 2f));
        Vector4[] crates = [new(0.75f, 0.35f, 0.2f, 1), new(0.3f, 0.5f, 0.35f, 1), new(0.8f, 0.65f, 0.25f, 1), new(0.35f, 0.4f, 0.6f, 1)];
        for (int i = 0; i < 5; i++)
            foreach (float z in new[] { 1.6f, -1.6f })
            {
                // Shifts the colour by one on the −z side, so the two crates facing each other
                // across the spine always differ. For i = 3, +z takes colour 3 and −z takes (3 +
                // 1) % 4 = 0.
                b.Paint = crates[(i + (z > 0 ? 0 : 1)) % crates.Length];
                b.Box(new(-6.5f + i * 3.6f, 0, z), new(3.2f, 2f, 2f));
            }
        b.Paint = Grey(0.5f);
        b.Box(new(13, 0, 0), new(2, 2.4f, 4.6f));
        // Two widths and two heights give four engines. The tail of 14 is the rear face of the
        // block above, which is centred on 13 and 2 long.
        Engines(h, 14, [1.4f, -1.4f], 0.75f, 1.8f, [0.7f, -0.7f]);
        h.Mounts.AddRange([new(-11, 2.2f, 0), new(12, 1.4f, 0)]);
        h.Turrets.Add(new(-11, 2.2f, 0));
        // Gear is a mesh of its own, so that it can have its own material; it counts neither in
        // the hull's bounds nor in its triangles. This one is a collar round the spine, just
        // behind the front section.
        h.Gear = new MeshMaker("gear") { Paint = Grey(0.35f) };
        h.Gear.Frustum(new(-9.2f, 0, 0), new(-8.6f, 0, 0), 1.3f, 1.3f, 16);
        StandardParts(h, 14, 2.4f);
        return h;
    }

    private static Hull Kondor(string key)
    {
        var h = new Hull { Key = key, Fire = new(0.55f, 0.6f, 1f) };
        var b = h.Body;
        b.Paint = Grey(0.62f);
        b.Loft([new(-18, 0.4f, 0.4f, 0, 0.5f), new(-12, 3.2f, 1.4f, 0), new(0, 5.5f, 2.2f, 0.2f), new(12, 6f, 2.4f, 0.3f), new(16, 5f, 2f, 0.3f)]);
        b.Paint = new(0.5f, 0.12f, 0.12f, 1);
        b.Slab([new(-10, 3f), new(12, 6f), new(14, 9f), new(4, 8f)], 0, 0.6f);
        b.Slab([new(-10, -3f), new(4, -8f), new(14, -9f), new(12, -6f)], 0, 0.6f);
        b.Paint = Grey(0.75f);
        b.Loft([new(4, 1.2f, 0.9f, 2.8f), new(8, 1.6f, 1.4f, 3.0f), new(11, 1.2f, 1.0f, 2.8f)]);
        b.Paint = new(1f, 0.75f, 0.35f, 1);
        b.Box(new(5, 4.3f, 0), new(1.2f, 0.4f, 2.4f));
        Engines(h, 16, [2.5f, 0, -2.5f], 1.1f, 2.8f);
        h.Turrets.AddRange([new(-6, 1.6f, 0), new(-1, 2.3f, 1.8f), new(-1, 2.3f, -1.8f), new(9, 4.4f, 0)]);
        h.Guns.AddRange([new(-16, 0, 0.8f), new(-16, 0, -0.8f)]);
        // The same four points as the turrets, typed out twice. Moving a turret means changing
        // both lists.
        h.Mounts.AddRange([new(-6, 1.6f, 0), new(-1, 2.3f, 1.8f), new(-1, 2.3f, -1.8f), new(9, 4.4f, 0)]);
        StandardParts(h, 16, 2.6f);
        return h;
    }

    private static Hull Skat(string key)
    {
        var h = new Hull { Key = key, Fire = new(0.45f, 1f, 0.75f) };
        var b = h.Body;
        b.Paint = new(0.35f, 0.5f, 0.55f, 1);
        // One symmetric outline forms the whole wing, so no mirrored second slab is needed.
        b.Slab([new(-13, 0), new(-4, 3.5f), new(8, 13), new(12, 11), new(12, -11), new(8, -13), new(-4, -3.5f)], 0, 1.2f);
        b.Paint = Grey(0.7f);
        b.Loft([new(-12, 0.6f, 0.5f, 0.7f), new(-6, 2.2f, 1.1f, 0.8f), new(6, 3f, 1.4f, 0.8f), new(11, 2.5f, 1.0f, 0.6f)]);
        b.Paint = new(0.15f, 0.15f, 0.18f, 1);
        b.Box(new(3, 1.7f, 0), new(5, 0.6f, 3));
        b.Paint = new(0.4f, 1f, 0.8f, 1);
        b.Box(new(-8, 1.6f, 0), new(1.8f, 0.5f, 1.4f));
        Engines(h, 12, [6f, -6f], 0.9f, 1.8f);
        h.Mounts.AddRange([new(-2, 1.9f, 2.2f), new(-2, 1.9f, -2.2f)]);
        h.Turrets.AddRange([new(-2, 1.9f, 2.2f), new(-2, 1.9f, -2.2f)]);
        h.Gear = new MeshMaker("gear") { Paint = new(0.2f, 0.9f, 0.7f, 1) };
        // A thin strip lying on the dark deck plate: the plate's top is at 1.7 + 0.3 = 2.0, and
        // the strip runs from 2.0 to 2.1.
        h.Gear.Box(new(3, 2.05f, 0), new(4.2f, 0.1f, 0.3f));
        StandardParts(h, 12, 2.2f);
        return h;
    }

    /// <summary>Engine bells at the tail (x = <paramref name="tail"/>) at the given widths, each with a flame root at its mouth.</summary>
    private static void Engines(Hull h, float tail, float[] zs, float r, float len, float[]? ys = null)
    {
        var b = h.Body;
        // With no heights given there is a single row at y 0. The number of engines is heights
        // times widths, and Flames is filled in that order, row by row.
        foreach (float y in ys ?? [0f])
            foreach (float z in zs)
            {
                b.Paint = Grey(0.4f);
                // The bell widens towards the tail from 0.8 r to r, then a short bright ring
                // narrows inside it. For Sokol (tail 7, r 0.55, len 2.2) it runs from x 4.8 to 7,
                // and the flame starts at 7.1 with radius 0.44.
                b.Frustum(new(tail - len, y, z), new(tail, y, z), r * 0.8f, r, 12);
                b.Paint = new(0.9f, 0.6f, 0.3f, 1);
                b.Frustum(new(tail, y, z), new(tail + 0.1f, y, z), r * 0.85f, r * 0.7f, 12);
                h.Flames.Add((new(tail + 0.1f, y, z), r * 0.8f));
            }
    }

    /// <summary>Two bridge variants, a weapon rack, an extra drive and a shield ring, the first of each slot being the default.</summary>
    private static void StandardParts(Hull h, float tail, float top)
    {
        // The value top is used both as a height and as a sideways reach, so one number fits the
        // parts to the hull. Sokol's 1.5 puts the racks at z ±1.8 and height 0.75, and gives the
        // ring a radius of 2.
        var coreA = new MeshMaker("core_tower") { Paint = Grey(0.85f) };
        coreA.Box(new(-1, top + 0.4f, 0), new(2, 0.8f, 1.2f));
        coreA.Paint = new(0.3f, 0.85f, 1f, 1);
        coreA.Box(new(-1.9f, top + 0.55f, 0), new(0.3f, 0.3f, 1f));
        var coreB = new MeshMaker("core_dome") { Paint = new(0.4f, 0.7f, 0.9f, 1) };
        coreB.Lump(new(-1, top, 0), 1, _ => 0.9f);
        var offense = new MeshMaker("offense_rack") { Paint = new(0.5f, 0.2f, 0.2f, 1) };
        offense.Box(new(0, top * 0.5f, top + 0.3f), new(3, 0.5f, 0.5f));
        offense.Box(new(0, top * 0.5f, -top - 0.3f), new(3, 0.5f, 0.5f));
        var move = new MeshMaker("move_booster") { Paint = Grey(0.45f) };
        move.Frustum(new(tail - 2, -top * 0.6f, 0), new(tail, -top * 0.6f, 0), 0.5f, 0.65f, 10);
        var defense = new MeshMaker("defense_ring") { Paint = new(0.4f, 0.6f, 1f, 1) };
        defense.Frustum(new(0.5f, 0, 0), new(0.9f, 0, 0), top + 0.5f, top + 0.5f, 20);
        // The order of these calls is data: "tower" comes before "dome" and so is the core's
        // default. Swapping them changes which bridge a ship shows when nothing is chosen.
        h.Parts.Add(("core", "tower", coreA, [], []));
        h.Parts.Add(("core", "dome", coreB, [], []));
        // The mounts lie at the front ends of the two racks, which are 3 long and centred on x 0.
        // Their height and z repeat the box centres above and must change with them.
        h.Parts.Add(("offense", "rack", offense, [new(-1.5f, top * 0.5f, top + 0.3f), new(-1.5f, top * 0.5f, -top - 0.3f)], []));
        // The flame root sits at the booster's wide end, at x = tail, with a radius of 0.5 inside
        // the mouth's 0.65.
        h.Parts.Add(("move", "booster", move, [], [(new(tail, -top * 0.6f, 0), 0.5f)]));
        h.Parts.Add(("defense", "ring", defense, [], []));
    }

    private static byte[] Write(Hull h)
    {
        var p = new PackWriter(h.Key);
        string stem = p.Stem;
        // Measures the body alone. Parts, turret and gear are not included, so choosing a part
        // does not change the hull's stated size.
        var (min, max) = h.Body.Mesh.Bounds();
        // Description bounds are in description axes: the flip turns x round, so min and max swap there.
        var dmin = Vector3.Min(min * Desc.Flip, max * Desc.Flip);
        // Taking the minimum and maximum again after the flip puts each axis back in order. An x
        // range of −8 to 7.1 flips to 8 and −7.1, and comes out as −7.1 to 8.
        var dmax = Vector3.Max(min * Desc.Flip, max * Desc.Flip);
        var info = new JsonObject
        {
            ["parts"] = Desc.List(h.Parts.Select(x => (JsonNode)new JsonObject
            {
                // The body's mesh name is the link to the geometry: the same meshes go into the
                // _parts.obj below, so names must be unique among a hull's parts.
                ["slot"] = x.slot, ["kind"] = x.kind, ["body"] = x.body.Mesh.Name,
                ["mounts"] = Desc.List(x.mounts.Select(m => (JsonNode)Desc.Spot(m))),
                ["flames"] = Desc.List(x.flames.Select(f => (JsonNode)Desc.Flame(f.Item1, f.Item2))),
            })),
            ["mount_order"] = new JsonArray("base", "offense"),
            ["turrets"] = Desc.List(h.Turrets.Select(t => (JsonNode)Desc.Spot(t))),
            ["mounts"] = Desc.List(h.Mounts.Select(t => (JsonNode)Desc.Spot(t))),
            ["guns"] = Desc.List(h.Guns.Select(t => (JsonNode)Desc.Spot(t))),
            ["hull_min"] = Desc.Numbers(dmin.X, dmin.Y, dmin.Z),
            ["hull_max"] = Desc.Numbers(dmax.X, dmax.Y, dmax.Z),
            ["fire_length"] = 1,
            ["flames"] = Desc.List(h.Flames.Select(f => (JsonNode)Desc.Flame(f.at, f.r))),
            ["fire_colour"] = Desc.Rgb(h.Fire.X, h.Fire.Y, h.Fire.Z),
            ["triangles_hull"] = h.Body.Mesh.Indices.Count / 3,
            ["triangles_turret"] = 0,
        };
        p.Json(stem + ".json", info);
        p.Texture(stem + ".png", Pictures.Plates(h.Key.Length * 31));
        // The material gets the same Desc.Flip that turned the bounds above, so that the mesh,
        // left in model axes, and the description agree.
        p.Material(stem + ".mat", new MaterialSpec("hull").Prop("_MainTex", stem + ".png").Prop("_Flip", new Vector4(Desc.Flip, 0)));
        p.Model(stem + "_hull.obj", h.Body.Mesh);
        p.Model(stem + "_turret.obj", Turret().Mesh);
        p.Model(stem + "_parts.obj", h.Parts.Select(x => x.body.Mesh).ToArray());
        // Two hulls, Burlak and Skat, set a gear; for the others the pack has neither of these
        // files.
        if (h.Gear is not null)
        {
            p.Model(stem + "_gear.asset", h.Gear.Mesh);
            p.Material(stem + "_gear.mat", new MaterialSpec("gear").Prop("_Dist", 0).Prop("_Bands", 1.5f).Prop("_Flip", new Vector4(Desc.Flip, 0)));
        }
        return p.Build();
    }

    /// <summary>A turret: a round base with a twin barrel pointing at the nose.</summary>
    public static MeshMaker Turret()
    {
        var t = new MeshMaker("turret") { Paint = new(0.5f, 0.52f, 0.56f, 1) };
        // The base starts at y 0, so a turret point marks its foot and must lie on the hull's
        // surface.
        t.Frustum(new(0, 0, 0), new(0, 0.45f, 0), 0.7f, 0.55f, 12);
        t.Paint = new(0.35f, 0.36f, 0.4f, 1);
        // Each barrel is centred on x −0.9 and 1.4 long, so it runs from −0.2, inside the base, to
        // a muzzle at −1.6 on the nose side. The pair sits at z ±0.18.
        t.Box(new(-0.9f, 0.3f, 0.18f), new(1.4f, 0.16f, 0.16f));
        t.Box(new(-0.9f, 0.3f, -0.18f), new(1.4f, 0.16f, 0.16f));
        return t;
    }
}

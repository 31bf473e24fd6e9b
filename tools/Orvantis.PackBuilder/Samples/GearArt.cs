/*
 * Builds two packs of simple generated meshes, each with a JSON description, one "hull" material
 * and one model file. Modules runs through the kinds and styles, taking mesh and muzzle points
 * from Gear and firing data from Shot; Drones models two craft by hand and borrows the
 * autocannon's Shot. Descriptions refer to meshes by name, so a description's key and its mesh
 * name must stay equal. Points are modelled with the muzzles towards -x and pass through
 * Desc.Spot, which negates x, before they are written.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// The module-gear pack (one mesh per module kind and school style, keyed kind + "." + school or kind + ".none")
/// and the drones pack (one small craft per drone look).
/// </summary>
internal static class GearArt
{
    public static readonly string[] Kinds = ["mining_laser", "shield_booster", "afterburner", "autocannon", "pulse_laser", "missile_launcher"];
    public static readonly string[] Schools = ["Кордонская", "Террианская"];
    /// <summary>
    /// The factor k scales beam width, flash size and missile size in Shot. Names are looked up
    /// there exactly, so each must be unique.
    /// </summary>
    public static readonly (string name, float k)[] Sizes = [("малый", 1), ("средний", 1.5f), ("крупный", 2.2f)];

    public static byte[] Modules(string key)
    {
        var p = new PackWriter(key);
        var meshes = new List<MeshData>();
        var modules = new JsonArray();
        foreach (string kind in Kinds)
            foreach (string style in Schools.Append("none"))
            {
                // A style without a case of its own, "none" among them, gets the grey tone.
                Vector4 tone = style switch { "Кордонская" => new(0.35f, 0.55f, 0.85f, 1), "Террианская" => new(0.8f, 0.45f, 0.25f, 1), _ => new(0.55f, 0.57f, 0.6f, 1) };
                var (mesh, muzzles) = Gear(kind + "." + style, kind, tone);
                meshes.Add(mesh.Mesh);
                var shots = new JsonArray();
                // One shot entry per size. The mesh and its muzzles are shared by the sizes, which
                // differ only in k.
                foreach (var (size, _) in Sizes)
                    shots.Add(Shot(kind, size));
                modules.Add(new JsonObject
                {
                    ["key"] = kind + "." + style,
                    ["muzzles"] = Desc.List(muzzles.Select(m => (JsonNode)Desc.Spot(m))),
                    ["shots"] = shots,
                });
            }
        var info = new JsonObject
        {
            ["turn_rate"] = 1.5f,
            ["sizes"] = Desc.List(Sizes.Select(s => (JsonNode)new JsonObject { ["name"] = s.name, ["k"] = s.k })),
            ["schools"] = new JsonArray(Schools.Select(s => (JsonNode)s).ToArray()),
            ["modules"] = modules,
        };
        p.Json(p.Stem + ".json", info);
        // The material receives the same flip that Desc.Spot applies to the muzzles, so a change
        // to Desc.Flip reaches both.
        p.Material(p.Stem + ".mat", new MaterialSpec("hull").Prop("_Flip", new Vector4(Desc.Flip, 0)));
        p.Model(p.Stem + ".obj", meshes.ToArray());
        return p.Build();
    }

    public static byte[] Drones(string key)
    {
        var p = new PackWriter(key);
        var bee = new MeshMaker("bee") { Paint = new(0.85f, 0.7f, 0.2f, 1) };
        bee.Loft([new(-1.2f, 0.15f, 0.15f), new(-0.4f, 0.5f, 0.35f), new(0.8f, 0.45f, 0.3f), new(1.1f, 0.3f, 0.2f)]);
        bee.Paint = new(0.2f, 0.2f, 0.22f, 1);
        bee.Slab([new(-0.3f, 0.4f), new(0.5f, 0.4f), new(0.9f, 1.6f), new(0.1f, 1.7f)], 0.1f, 0.08f);
        // The other wing mirrored in y. Its points are listed in reverse order because mirroring
        // turns the outline round, and this keeps both outlines running the same way.
        bee.Slab([new(-0.3f, -0.4f), new(0.1f, -1.7f), new(0.9f, -1.6f), new(0.5f, -0.4f)], 0.1f, 0.08f);
        var wasp = new MeshMaker("wasp") { Paint = new(0.7f, 0.25f, 0.2f, 1) };
        wasp.Loft([new(-1.5f, 0.1f, 0.1f), new(-0.5f, 0.45f, 0.3f), new(1.2f, 0.35f, 0.25f)]);
        wasp.Paint = new(0.25f, 0.25f, 0.28f, 1);
        wasp.Slab([new(0, 0.3f), new(1, 0.3f), new(1.3f, 1.3f), new(0.6f, 1.4f)], 0, 0.08f);
        wasp.Slab([new(0, -0.3f), new(0.6f, -1.4f), new(1.3f, -1.3f), new(1, -0.3f)], 0, 0.08f);
        // The mesh key must equal the name given to the MeshMaker above. The flame at x = 1.2 and
        // the muzzle at x = -1.3 are written as -1.2 and 1.3 once Desc.Spot has flipped them.
        JsonObject Drone(string meshKey, string[] names, Vector3 fire) => new()
        {
            ["key"] = meshKey, ["names"] = new JsonArray(names.Select(n => (JsonNode)n).ToArray()),
            ["flames"] = new JsonArray(Desc.Flame(new(1.2f, 0, 0), 0.2f)), ["fire_colour"] = Desc.Rgb(fire.X, fire.Y, fire.Z),
            ["muzzles"] = new JsonArray(Desc.Spot(new(-1.3f, 0, 0))),
            ["net"] = new JsonObject { ["size"] = 0, ["scatter"] = 0, ["charge"] = 0, ["gun"] = 0 },
            ["shots"] = new JsonArray(new JsonObject { ["ab"] = "", ["gun"] = 0, ["count"] = 1, ["shot"] = Shot("autocannon", "малый") }),
        };
        var info = new JsonObject
        {
            ["fire_length"] = 0.5f,
            ["drones"] = new JsonArray(Drone("bee", ["Пчела I", "Пчела II"], new(1, 0.8f, 0.4f)), Drone("wasp", ["Оса I"], new(1, 0.4f, 0.3f))),
        };
        p.Json(p.Stem + ".json", info);
        p.Material(p.Stem + ".mat", new MaterialSpec("hull").Prop("_Flip", new Vector4(Desc.Flip, 0)));
        p.Model(p.Stem + ".obj", bee.Mesh, wasp.Mesh);
        return p.Build();
    }

    /// <summary>
    /// Builds a round base in the full tone, then the kind's own part in a darker one, and collects
    /// the points that shots leave from in unflipped model space.
    /// </summary>
    private static (MeshMaker, List<Vector3>) Gear(string name, string kind, Vector4 tone)
    {
        var m = new MeshMaker(name) { Paint = tone };
        var muzzles = new List<Vector3>();
        m.Frustum(new(0, 0, 0), new(0, 0.3f, 0), 0.5f, 0.42f, 10);
        // Takes the colour down to 70 percent and leaves alpha unchanged.
        m.Paint = tone * new Vector4(0.7f, 0.7f, 0.7f, 1);
        switch (kind)
        {
            case "mining_laser" or "pulse_laser":
                m.Frustum(new(0.2f, 0.45f, 0), new(-1.2f, 0.45f, 0), 0.2f, 0.12f, 8);
                // The barrel ends at x = -1.2, so the muzzle sits 0.05 in front of it.
                muzzles.Add(new(-1.25f, 0.45f, 0));
                break;
            case "autocannon":
                foreach (float z in new[] { 0.14f, -0.14f })
                {
                    // Centred at -0.6 and 1.3 long, the barrel ends at -0.6 - 0.65 = -1.25,
                    // exactly at its muzzle.
                    m.Box(new(-0.6f, 0.42f, z), new(1.3f, 0.1f, 0.1f));
                    muzzles.Add(new(-1.25f, 0.42f, z));
                }
                break;
            case "missile_launcher":
                m.Box(new(-0.1f, 0.55f, 0), new(0.9f, 0.5f, 0.7f));
                muzzles.AddRange([new(-0.6f, 0.6f, 0.18f), new(-0.6f, 0.6f, -0.18f)]);
                break;
            default:
                // Shield boosters and afterburners land here: a lump and no muzzles, so their
                // description carries an empty list.
                m.Lump(new(0, 0.5f, 0), 1, _ => 0.35f);
                break;
        }
        return (m, muzzles);
    }

    private static JsonObject Shot(string kind, string size)
    {
        // Throws if the size is not one of Sizes, so a new size has to be added there first.
        float k = Sizes.First(s => s.name == size).k;
        // Kinds that do not fire get an empty shot kind but still a complete entry, so the
        // description has the same fields for each module.
        string shot = kind switch { "autocannon" => "gun", "missile_launcher" => "missile", "mining_laser" or "pulse_laser" => "beam", _ => "" };
        int col = kind == "mining_laser" ? 0x66FFCC : 0xFF6633;
        // Only beamW, flashSize, missileSize and the "size" value in fire_vals grow with k. For
        // the largest size, k = 2.2 gives 3.3, 4.4, 2.2 and 2.2; speeds and timings stay fixed.
        return new JsonObject
        {
            // A gun flashes with its own volleys; beams and launches flare at the muzzle in their colour.
            ["size"] = size, ["kind"] = shot, ["fire"] = shot is "beam" or "missile" ? "flash" : "", ["beamW"] = 1.5f * k, ["chargeTime"] = 0.2f, ["beamTime"] = 0.5f, ["scatter"] = 0.1f,
            ["burst"] = kind == "autocannon" ? 3 : 1, ["gap"] = 0.08f, ["pellets"] = 1, ["flashSize"] = 2 * k, ["missileSpeed"] = 30, ["missileSize"] = k,
            ["cycle"] = 2, ["beamCol"] = col, ["casings"] = kind == "autocannon", ["noSparks"] = false, ["strip"] = false,
            ["bullet"] = new JsonObject { ["speed"] = 80, ["w"] = 2, ["len"] = 7, ["boom"] = 0.8f, ["tint"] = 0xFFCC66 },
            ["fire_vals"] = new JsonArray(new JsonObject { ["k"] = "size", ["v"] = k }, new JsonObject { ["k"] = "tint", ["v"] = col }),
        };
    }
}

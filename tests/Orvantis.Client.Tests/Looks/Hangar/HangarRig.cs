/*
 * Builds small hangar packs for the tests in memory. A test first edits Desc or chains Mesh,
 * Material, Place and Light, then calls Pack or Make, which turn the collected state into a pack
 * and a hall. Nothing added after that call reaches the hall already built. The rig also owns the
 * headless host on which its World runs, so it must outlive every hall made from it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder;

namespace Orvantis.Client.Tests.Looks.Hangar;

/// <summary>
/// A small hangar pack made to order: a description that passes the check (deck, field, frame, look, cradle, one
/// hemi light), to which a test adds places, lights and parts, and unit-cube meshes named b_id for the ids asked.
/// </summary>
internal sealed class HangarRig : IDisposable
{
    public const string Name = "hall";
    private readonly HeadlessHost _host = new();
    public readonly SceneWorld World;
    public readonly JsonObject Desc;
    private readonly List<string> _meshes = [];
    private readonly List<(string id, string shader)> _materials = [];

    /// <summary>
    /// The description starts with empty places and lights and no motion, so the lamps and movers a
    /// test finds come from what it added.
    /// </summary>
    public HangarRig()
    {
        World = new SceneWorld(_host.Engine);
        Desc = new JsonObject
        {
            ["emit"] = 1.5f,
            ["places"] = new JsonArray(),
            ["deck"] = new JsonObject { ["size"] = N(40, 20), ["at"] = N(0, 0, 0) },
            ["field"] = new JsonObject { ["at"] = N(-10, 5, 0), ["size"] = N(8, 6) },
            ["lights"] = new JsonArray(),
            ["look"] = new JsonObject { ["haze"] = new JsonObject { ["colour"] = N(10, 20, 30), ["density"] = 0.01f }, ["bloom"] = N(1, 0.5f, 1), ["env"] = 0.7f },
            ["cradle"] = N(0, 1, 0),
            ["frame"] = new JsonObject { ["PX"] = 1, ["PAD"] = N(0, 0) },
        };
    }

    /// <summary>
    /// Makes new nodes on every call. That is needed because a JsonNode may sit under one parent
    /// only, so one array cannot be shared by two records.
    /// </summary>
    public static JsonArray N(params float[] f) => new(f.Select(x => (JsonNode)x).ToArray());

    /// <summary>A column-by-column matrix that only moves, by (x, y, z) in the description's frame.</summary>
    public static JsonArray Move(float x, float y, float z) => N(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, x, y, z, 1);

    public HangarRig Mesh(params string[] ids) { _meshes.AddRange(ids); return this; }

    public HangarRig Material(string id, string shader = "hall") { _materials.Add((id, shader)); return this; }

    /// <summary>
    /// Without a matrix the part stays at the origin. A tint key is written only when one is given,
    /// so an untinted record has no such key at all.
    /// </summary>
    public HangarRig Place(string id, JsonArray? m = null, string mover = "", JsonArray? tint = null)
    {
        var o = new JsonObject { ["id"] = id, ["mover"] = mover, ["m"] = m ?? Move(0, 0, 0) };
        if (tint is not null) o["tint"] = tint;
        ((JsonArray)Desc["places"]!).Add(o);
        return this;
    }

    public HangarRig Light(JsonObject light) { ((JsonArray)Desc["lights"]!).Add(light); return this; }

    /// <summary>
    /// Writes Desc as it is now, then the meshes and materials asked for. The model file is left
    /// out when no mesh was asked for, so such a hall must build from its description alone.
    /// </summary>
    public ArtPack Pack()
    {
        var p = new PackWriter(Name);
        p.Json(p.Stem + ".json", Desc);
        var meshes = _meshes.Select(id => { var m = new MeshMaker(Name + "_" + id).Box(Vector3.Zero, Vector3.One).Mesh; m.Name = Name + "_" + id; return m; }).ToArray();
        if (meshes.Length > 0) p.Model(p.Stem + ".obj", meshes);
        foreach (var (id, shader) in _materials)
            p.Material(p.Folder + Name + "_" + id + ".mat", new MaterialSpec(shader).Prop("_Env", 0));
        // Each call builds and opens a separate pack, so edits made between two calls show up only
        // in the second.
        return ArtPack.Open(p.Build());
    }

    /// <summary>
    /// Gives null when the description is refused. Each call also creates another "dock" root, so
    /// halls from one rig do not share a parent.
    /// </summary>
    public LooksHangar? Make(bool phone = false) => LooksHangar.Make(Pack(), World.Create("dock").Transform, phone);

    public void Dispose() => _host.Dispose();
}

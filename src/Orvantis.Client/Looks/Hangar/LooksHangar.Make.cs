/*
 * Turns a hangar pack into a lit hall in the scene. Describe reads and checks the pack's
 * description once and caches the outcome, and Make builds from that cached object. Places that
 * move or must be addressed singly become objects of their own, while the rest are gathered by id
 * and merged into one mesh per id. Light comes next, because it fills the beam and flat-pool lists
 * that Make reads afterwards for the cones and the pool quads. Put is the common way a mesh
 * becomes a rendered object on the hall's layer.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksHangar
{
    /// <summary>
    /// Keyed weakly, so an entry does not keep its pack alive. The value type is object so that
    /// Failed can stand for a pack already found unusable.
    /// </summary>
    private static readonly ConditionalWeakTable<ArtPack, object> Described = new();
    private static readonly object Failed = new();

    /// <summary>
    /// The pack's description, read and checked once per pack: none (with one warning) when it is missing or
    /// breaks a rule the hall stands on, so such a pack counts as missing; parts that fail alone are left out.
    /// </summary>
    public static HangarInfo? Describe(ArtPack b)
    {
        // Failed is not a HangarInfo, so the cast turns a remembered failure into null without
        // reading the pack or warning again.
        if (Described.TryGetValue(b, out object? known)) return known as HangarInfo;
        HangarInfo? info = null;
        if (JsonText.Parse(b.Text(LooksStore.Dir(b) + ".json")) is not JsonObject o) Log.Warn($"[Looks] {b.Name}: описание ангара не читается");
        else
        {
            info = HangarCheck.Read(o);
            if (HangarCheck.Problem(o, info) is { } problem)
            {
                Log.Warn($"[Looks] {b.Name}: {problem}");
                info = null;
            }
            else if (HangarCheck.Mend(info) is { Count: > 0 } left)
                Log.Warn($"[Looks] {b.Name}: без {string.Join(", ", left)}");
        }
        Described.AddOrUpdate(b, (object?)info ?? Failed);
        return info;
    }

    /// <summary>
    /// Builds the hall of a loaded hangar pack under <paramref name="parent"/>, in its local space; phones get one
    /// lamp per area light and flat glows for pool spots. None when the pack's description fails its check.
    /// </summary>
    public static LooksHangar? Make(ArtPack b, Transform parent, bool phone)
    {
        // Checked before anything is created, so a pack that fails leaves no empty object under
        // the parent.
        HangarInfo? info = Describe(b);
        if (info is null) return null;
        SceneWorld world = parent.Object.World;
        SceneObject o = world.Create(b.Name, parent.Object);
        o.Layer = LAYER;
        var h = o.Add(new LooksHangar { Info = info });

        PackNames names = PackNames.Of(b);
        // Set before the groups are built, so a tinted copy is made from a material that already
        // has the value.
        foreach (Material m in names.Materials.Values)
            if (m.HasFloat("_Env")) m.SetFloat("_Env", info.look.env);
        Mesh? M(string name) => names.Mesh(b.Name + "_" + name);
        Material? S(string name) => names.Material(b.Name + "_" + name);

        Set Put(string name, Mesh mesh, Material? material, Matrix4x4 at, bool cast) => h.Put(name, mesh, material, at, cast);

        var groups = new Dictionary<string, List<(Matrix4x4 at, float[] tint)>>(StringComparer.Ordinal);
        foreach (HangarPlace p in info.places)
        {
            Mesh? mesh = M(p.id);
            // A place whose mesh the pack lacks is skipped here, which is why each id that reaches
            // the groups is sure to have a mesh when it is looked up again.
            if (mesh is null) continue;
            Matrix4x4 at = Turned(p.m);
            if (p.id == "grate") h.grates.Add(at.Translation);
            // A mover, a coil or a pad needs its own transform or property block, which merging
            // would take away.
            if (p.mover.Length > 0 || p.id is "coil" or "pad")
            {
                Set set = Put(p.id, mesh, S(p.id), at, true);
                if (p.tint.Length == 3)
                {
                    // The tint goes into this renderer's property block, so other parts drawn with
                    // the same material keep their colour.
                    set.b.SetVector(ColorId, SRGB(p.tint, 1) with { W = 1 });
                    set.r.SetPropertyBlock(set.b);
                }
                // If two places name the same mover the later one replaces the earlier, which then
                // stays in the hall but can't be reached by that name.
                if (p.mover.Length > 0) h.movers[p.mover] = set;
                if (p.id == "coil") h.coils.Add(set);
                if (p.id == "pad") h.pad = set;
            }
            else
            {
                if (!groups.TryGetValue(p.id, out var list)) groups[p.id] = list = [];
                list.Add((at, p.tint));
            }
        }

        foreach (var (id, instances) in groups)
        {
            Mesh @base = M(id)!;
            Material? material = S(id);
            // A tinted group needs its material for the tinted copy; without one it is drawn untinted.
            bool tinted = material is not null && instances.Any(i => i.tint.Length == 3);
            var copies = new Dictionary<string, Mesh>(StringComparer.Ordinal);
            Mesh Of(float[] tint)
            {
                if (!tinted) return @base;
                // Instances without a tint of their own, in a group where others have one, are white.
                string key = tint.Length == 3 ? string.Join(",", tint) : "";
                // Equal tints share one coloured copy: ten crates in two tints make two copies,
                // not ten.
                if (copies.TryGetValue(key, out Mesh? copy)) return copy;
                copy = HallMeshes.Coloured(@base, tint.Length == 3 ? SRGB(tint, 1) with { W = 1 } : Vector4.One);
                copies[key] = copy;
                return copy;
            }
            // Merge bakes each placement into the vertices, so the merged object itself is put at
            // the identity; giving it a placement would move the parts twice.
            Mesh merged = HallMeshes.Merge(id, instances.Select(i => (Of(i.tint), i.at)));
            if (tinted)
            {
                // The flag is set on a copy, since the pack's material may also serve parts that
                // have no vertex colours.
                material = material!.Copy(material.Name + "_tinted");
                material.SetFloat("_Tinted", 1);
            }
            Put(id, merged, material, Matrix4x4.Identity, id is not ("crest" or "lane"));
            // Glass follows the same placements as its solid part but is a separate object, as it
            // has another material and casts no shadow.
            if (M(id + "_glass") is { } glass)
                Put(id + "_glass", HallMeshes.Merge(id + "_glass", instances.Select(i => (glass, i.at))), S("glass"), Matrix4x4.Identity, false);
        }

        // The description gives full extents and the mesh builders take halves: a size of 40
        // passes 20 and spans −20 to 20.
        Put("deck", HallMeshes.Deck(info.deck.size[0] / 2, info.deck.size[1] / 2), S("deck"),
            Matrix4x4.CreateTranslation(LooksHall.SceneVector(info.deck.at)), false);
        Put("field", HallMeshes.Field(info.field.size[0] / 2, info.field.size[1] / 2), S("field"),
            Matrix4x4.CreateTranslation(LooksHall.SceneVector(info.field.at)), false);
        h.field = S("field");

        // Must come before the beams and pool quads below, which are made only if these calls have
        // filled their lists.
        foreach (HangarLight l in info.lights) h.Light(l, phone);

        if (S("beam") is { } beamStuff && h.beams.Count > 0)
        {
            var beams = world.Create("beams", o);
            beams.Layer = LAYER;
            var r = beams.Add<MeshRenderer>();
            r.Mesh = HallMeshes.Merge("beams", h.beams);
            r.Material = beamStuff;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }

        // The stars depend on the planet: without its record or its material neither is drawn.
        // Mend has already dropped a space whose planet has no positive radius.
        if (info.space is { planet: { } planet } space && S("planet") is { } planetStuff)
        {
            Put("planet", Ball(planet.radius, 96, 64), planetStuff, Matrix4x4.CreateTranslation(LooksHall.SceneVector(planet.at)), false);
            Put("stars", Stars(space.stars), S("stars"), Matrix4x4.Identity, false);
        }

        // The shared quads lie in their look's plane unless told to face the eye; in a hall seen from the side,
        // steam and sparks must face it.
        h.steam = h.Quads("steam", Facing(LooksStore.Puff));
        // Only phones collect flat pools, so elsewhere these quads are not made.
        if (h.flatPools.Count > 0) h.poolQuads = h.Quads("pools", LooksStore.Glow);
        h.sparks = h.Quads("sparks", Facing(LooksStore.Glow));
        h.rings = h.Quads("rings", S("ring"));
        return h;
    }

    private static Material? Facing(Material? m)
    {
        if (m is null) return null;
        // Copied because the look's material is shared, and setting the flag on it would turn
        // every other user's quads as well.
        Material facing = m.Copy(m.Name + "_facing");
        facing.SetFloat("_Billboard", 1);
        return facing;
    }

    private LooksQuads Quads(string name, Material? material)
    {
        var q = new LooksQuads(Object, name, material);
        q.root.Layer = LAYER;
        return q;
    }

    private Set Put(string name, Mesh mesh, Material? material, Matrix4x4 at, bool cast)
    {
        var o = World.Create(name, Object);
        o.Layer = LAYER;
        // If the transform can't take the matrix, the part still stands in its place but loses the
        // matrix's turn and scale.
        if (!o.Transform.SetLocalMatrix(at)) o.Transform.LocalPosition = at.Translation;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        if (material is not null) r.Material = material;
        r.CastShadows = cast;
        r.ReceiveShadows = true;
        // The home position is read back after placement. The emissive power is the material's own
        // where it has one, otherwise the description's general value, which also covers a part
        // without a material.
        return new Set
        {
            t = o.Transform, r = r, home = o.Transform.LocalPosition,
            power = material is not null && material.HasFloat(PowerId) ? material.GetFloat(PowerId) : Info.emit,
        };
    }

    private void Light(HangarLight l, bool phone)
    {
        switch (l.kind)
        {
            case "hemi":
                // These are global values, so a second hemi light replaces the first instead of
                // adding to it. The lamp is passed with no colour.
                LooksHall.Light(SRGB(l.color, l.power), SRGB(l.ground, l.power), Vector3.Zero, new Vector4(0, 0, 0, 1), 1, 2);
                break;
            case "area":
            {
                Vector3 p = LooksHall.SceneVector(l.at);
                // Power is per unit of area. A 6 by 2 light of power 5 gives 60: one lamp of 60 on
                // a phone, otherwise three of 20 at z offsets −2, 0 and 2, so the total stays
                // equal.
                float area = l.size[0] * l.size[1];
                Vector4 c = SRGB(l.color, 1);
                if (phone) Lamp(LightType.Spot, false, null, p, -Vector3.UnitX, c, area * l.power, 120, 80);
                else
                    for (int j = -1; j <= 1; j++)
                        Lamp(LightType.Spot, false, null, p + new Vector3(0, 0, l.size[0] * j / 3), -Vector3.UnitX, c, area * l.power / 3, 120, 70);
                break;
            }
            case "point":
            {
                // The authored power is kept beside the lamp. Any mover other than "weld", even an
                // empty one, files the lamp with the coil lights.
                SceneLight lamp = Lamp(LightType.Point, false, null, LooksHall.SceneVector(l.at), -Vector3.UnitY, SRGB(l.color, 1), l.power, l.reach, 0);
                (l.mover == "weld" ? welds : coilLights).Add((lamp, l.power));
                break;
            }
            default:
            {
                Vector3 p = LooksHall.SceneVector(l.at), q = LooksHall.SceneVector(l.to);
                float length = (q - p).Length();
                // A spot aimed at its own place has no way to shine: it keeps its default turn and gets no cone.
                Vector3 direction = length > 0.00001f ? (q - p) / length : Vector3.Zero;
                // A phone's pool light becomes a flat glow at the aimed point, with no lamp and
                // without its power.
                if (phone && l.mover == "pool") flatPools.Add((q, ToColor(SRGB(l.color, 1))));
                else
                {
                    // The reach goes past the target, 22 for a spot aimed 10 away. The half-angle
                    // in radians becomes a full angle in degrees: 0.5 gives about 57.3.
                    SceneLight lamp = Lamp(LightType.Spot, l.shadow, null, p, direction, SRGB(l.color, 1), l.power, 2.2f * length,
                        l.angle * 2 * 57.29578f);
                    if (l.mover == "pool") pools.Add((lamp, l.power));
                }
                // Outside the branch above, so a phone's pool light still asks for its visible
                // cone.
                if (l.beam > 0) Beam(p, q, l.angle, SRGB(l.color, l.beam));
                break;
            }
        }
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

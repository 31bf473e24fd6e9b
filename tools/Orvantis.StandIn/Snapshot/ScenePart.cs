/*
 * Describes what is to be drawn around the pilot. On a surface Scene returns that surface's
 * machines with empty lists for the rest; in space it gathers ships, structures, rocks, wrecks and
 * abandoned things, with no distance limit such as Around has. Fighter turns one ship into a
 * participant, and Own adds the locks, modules and capacitor to the pilot's own ship only. The
 * effects are picked by Build and passed in.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The scene: ships, rocks, wrecks, abandoned drones and ships, effects.</summary>
public static partial class SnapshotBuilder
{
    private static JsonObject Scene(GameWorld w, Ship? me, List<JsonObject> effects)
    {
        // The surface answer keeps the same top-level keys as the space one, with empty arrays
        // where a surface has nothing to show, so a reader needs no second shape.
        if (me is not null && w.StayOf(me) is { } stay)
            return new JsonObject
            {
                ["scene_point"] = stay.Body,
                ["fighters"] = SurfaceFighters(w, me, stay),
                ["rocks"] = new JsonArray(), ["wrecks"] = new JsonArray(), ["abandoned_drones"] = new JsonArray(), ["abandoned_ships"] = new JsonArray(),
                ["effects"] = new JsonArray(effects.Select(e => (JsonNode)e.DeepClone()).ToArray()),
            };
        var fighters = new JsonArray();
        // Docked ships are left out because only those in space take part. The comparison with me
        // marks the own ship; with no ship of its own, a pilot sees every participant without the
        // private keys.
        foreach (var s in w.Ships)
            if (s.InSpace) fighters.Add(Fighter(w, s, s == me));
        if (me is not null) w.StructuresOf(me.Key);
        foreach (var st in w.StructuresInSpace()) fighters.Add(StructureFighter(st));
        var rocks = new JsonArray();
        foreach (var r in w.Rocks)
            rocks.Add(new JsonObject { ["id"] = r.Id, ["ore"] = r.Ore, ["share"] = R(r.Share), ["x"] = R(r.X), ["y"] = R(r.Y) });
        var wrecks = new JsonArray();
        // Hidden wrecks are sent too, with their flag set, so it is left to the reader of the
        // snapshot to treat them differently.
        foreach (var x in w.Wrecks)
            wrecks.Add(new JsonObject
            {
                ["mass"] = x.Mass, ["whose"] = x.Whose, ["row_id"] = x.RowId, ["x"] = R(x.X), ["y"] = R(x.Y), ["hidden"] = x.Hidden,
                ["goods"] = new JsonArray(x.Goods.Select(g => (JsonNode)new JsonObject { ["what"] = g.What, ["kg"] = R(g.Kg) }).ToArray()),
            });
        var drones = new JsonArray();
        foreach (var d in w.LostDrones)
            drones.Add(new JsonObject { ["name"] = d.Name, ["спрайт"] = d.Sprite, ["x"] = R(d.X), ["y"] = R(d.Y) });
        var derelicts = new JsonArray();
        foreach (var d in w.Derelicts)
            derelicts.Add(new JsonObject { ["hull"] = d.Hull, ["owner"] = d.Owner, ["x"] = R(d.X), ["y"] = R(d.Y) });
        // The effects are cloned because a JsonNode can have only one parent: putting the world's
        // own node into this tree would make adding it to the next snapshot throw.
        return new JsonObject
        {
            ["scene_point"] = w.ScenePoint,
            ["fighters"] = fighters,
            ["rocks"] = rocks,
            ["wrecks"] = wrecks,
            ["abandoned_drones"] = drones,
            ["abandoned_ships"] = derelicts,
            ["effects"] = new JsonArray(effects.Select(e => (JsonNode)e.DeepClone()).ToArray()),
        };
    }

    /// <summary>A field structure in space: a participant that stands still, with what its owner's menu offers.</summary>
    private static JsonObject StructureFighter(Structure st) => new()
    {
        ["key"] = "зд:" + st.Id, ["name"] = st.Kind, ["owner"] = st.Owner, ["hull"] = st.Kind,
        ["спрайт"] = "art/ships/бурлак.png", ["alive"] = true, ["gone"] = false, ["x"] = R(st.X), ["y"] = R(st.Y),
        ["heading"] = 0, ["speed_now"] = 0, ["speed_limit"] = 0,
        ["shield_share"] = 1, ["armour_share"] = 1, ["structure_share"] = 1, ["beams"] = new JsonArray(),
        ["store"] = st.Store, ["refit"] = st.Refit,
    };

    /// <summary>
    /// Builds the part of a participant that any pilot may see, and hands the object to Own when
    /// the ship is the pilot's.
    /// </summary>
    private static JsonObject Fighter(GameWorld w, Ship s, bool own)
    {
        var beams = new JsonArray();
        foreach (var (at, module) in w.BeamsOf(s)) beams.Add(new JsonObject { ["at"] = at, ["module"] = module });
        var f = new JsonObject
        {
            ["key"] = s.Key,
            ["name"] = s.Name,
            ["side"] = s.School,
            ["школа"] = s.School,
            ["hull"] = s.Hull.Name,
            ["спрайт"] = s.Hull.Sprite,
            ["alive"] = true,
            ["gone"] = false,
            ["x"] = R(s.X),
            ["y"] = R(s.Y),
            ["heading"] = R(s.Heading, 4),
            ["speed_now"] = R(s.Speed, 1),
            ["speed_limit"] = w.SpeedLimit(s),
            ["shield_share"] = R(s.Shield),
            ["armour_share"] = R(s.Armour),
            ["structure_share"] = R(s.Structure),
            ["beams"] = beams,
        };
        // The keys "tug" and "wing" are written only when they apply, so a missing key means no.
        if (w.IsTug(s)) f["tug"] = true;
        if (s.Wing.Count > 0)
        {
            var list = new JsonArray();
            foreach (var d in s.Wing)
                list.Add(new JsonObject { ["key"] = d.Key, ["name"] = d.Name, ["x"] = R(d.X), ["y"] = R(d.Y), ["share"] = R(d.Share) });
            f["wing"] = new JsonObject { ["спрайт"] = s.WingSprite, ["drones"] = list };
        }
        if (own) Own(f, s);
        return f;
    }

    /// <summary>What only the own participant carries: locks, target, modules, capacitor.</summary>
    private static void Own(JsonObject f, Ship s)
    {
        var locks = new JsonObject();
        var left = new JsonObject();
        foreach (var (key, p) in s.Locks)
        {
            locks[key] = R(p);
            // A lock's value runs up to 1, and the time left is the missing share of LockS: at
            // 0.25 it is three quarters of LockS. A completed lock stays in "locks" but has no
            // entry here.
            if (p < 1) left[key] = R((1 - p) * GameWorld.LockS, 2);
        }
        var cycles = new JsonObject();
        var cycleS = new JsonObject();
        var targets = new JsonObject();
        foreach (var (key, p) in s.Active)
        {
            cycles[key] = R(p);
            // An active key without a fitted slot still reports its progress, but gets neither a
            // cycle length nor a target.
            if (s.Slots.FirstOrDefault(m => m.Key == key) is Slot slot)
            {
                cycleS[key] = slot.CycleS;
                // Only modules of the mining family name their target here, and it is the ship's
                // current target, not one remembered per module.
                if (slot.Family == "добыча") targets[key] = s.Target;
            }
        }
        f["locks"] = locks;
        f["lock_left_s"] = left;
        f["target"] = s.Target;
        f["active"] = new JsonArray(s.Active.Keys.Select(k => (JsonNode)k).ToArray());
        f["finishing"] = new JsonArray(s.Finishing.Keys.Select(k => (JsonNode)k).ToArray());
        // Finishing modules share the "cycles" object with the active ones. This loop runs second,
        // so for a key found in both, the finishing progress wins.
        foreach (var (key, p) in s.Finishing) cycles[key] = R(p);
        var cooldowns = new JsonObject();
        foreach (var (key, wait) in s.Cooldowns) cooldowns[key] = R(wait, 1);
        f["cooldowns"] = cooldowns;
        f["broken"] = new JsonArray();
        f["cycles"] = cycles;
        f["cycle_s"] = cycleS;
        f["module_targets"] = targets;
        f["cap"] = R(s.Cap, 1);
        f["cap_max"] = s.Hull.CapMax;
        OwnGear(f, s);
    }
}

/*
 * Tells a pilot where the ship is and what is near it, as two parts of the snapshot. Overview
 * lists the system's places with their distances, names the one the ship is at and describes a
 * running alignment or warp; for a ship with a surface stay it gives the surface's points instead.
 * Around lists the objects in space within AroundKm, nearest first, with their motion relative to
 * the ship. Build calls both while it holds the world's gate, so they take no lock themselves.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The places of the system, the flight state, and the rows of what is near the ship.</summary>
public static partial class SnapshotBuilder
{
    private static JsonObject Overview(GameWorld w, Ship? me)
    {
        // A surface stay ends the method here, so such a snapshot has neither "at_point" nor
        // "flight", and x and y are the stay's coordinates rather than the ship's.
        if (me is not null && w.StayOf(me) is { } stay)
            return new JsonObject
            {
                ["system"] = w.SystemName, ["points"] = SurfacePoints(stay), ["held"] = 0, ["x"] = R(stay.X), ["y"] = R(stay.Y),
            };
        // Without a ship, distances are measured from the origin of the system.
        double mx = me?.X ?? 0, my = me?.Y ?? 0;
        var points = new JsonArray();
        string at = me?.Docked ?? "";
        foreach (var p in w.Places)
        {
            double km = GameWorld.Km(mx, my, p.X, p.Y);
            var o = new JsonObject
            {
                ["name"] = p.Name, ["category"] = p.Category, ["label"] = p.Label, ["owner"] = p.Owner,
                ["km"] = R(km, 1), ["x"] = R(p.X), ["y"] = R(p.Y),
            };
            if (p.To != "") o["to"] = p.To;
            points.Add(o);
            // A docked ship already has its place in at, so this test is skipped for it. Otherwise
            // the first match in the order of w.Places wins, not the nearest. The reach is StopKm,
            // but at least 2, plus 10: a StopKm of 0 gives 12 km, a StopKm of 30 gives 40 km. A
            // warping ship is at no place, while an aligning one still is.
            if (at == "" && me is not null && me.InSpace && me.Goal != Goal.Warp && km <= Math.Max(p.StopKm, 2) + 10 && p.Category != "звезда")
                at = p.Name;
        }
        var ov = new JsonObject
        {
            ["system"] = w.SystemName,
            ["points"] = points,
            ["held"] = me?.Held ?? 0,
            ["x"] = R(mx),
            ["y"] = R(my),
        };
        if (at != "") ov["at_point"] = at;
        if (me is { Goal: Goal.Align })
            ov["flight"] = new JsonObject
            {
                ["phase"] = me.AlignLeft > 0 ? "выравнивание" : "готов", ["to"] = me.WarpTo, ["left"] = R(me.AlignLeft, 1),
            };
        // A negative WarpT means the warp is ordered but the ship still aligns, so left_s is an
        // estimate from the present position, never below MinWarpS. From zero on it is the time
        // that remains: a WarpLength of 12 with a WarpT of 4.5 gives 7.5.
        if (me is { Goal: Goal.Warp })
            ov["flight"] = me.WarpT < 0
                ? new JsonObject
                {
                    ["phase"] = "выравнивание", ["to"] = me.WarpTo, ["left"] = R(Math.Max(me.AlignLeft, 0), 1),
                    // The warp ahead as it would be from here, so the client can time its sounds.
                    ["left_s"] = R(Math.Max(GameWorld.MinWarpS, GameWorld.Km(me.X, me.Y, me.GoalX, me.GoalY) / GameWorld.WarpKmPerS), 1),
                }
                : new JsonObject { ["phase"] = "варп", ["to"] = me.WarpTo, ["left"] = 0, ["left_s"] = R(me.WarpLength - me.WarpT, 1) };
        return ov;
    }

    private static JsonArray Around(GameWorld w, Ship? me)
    {
        var rows = new List<(double km, JsonObject row)>();
        if (me is null || !me.InSpace) return new JsonArray();
        // Adds one row and returns it, or returns null when the object is out of range. The
        // returned row is the same object that the list holds, so callers can still overwrite its
        // default flags.
        JsonObject? Add(string key, string name, string category, string type, double x, double y, double vx, double vy, double signature, string side = "")
        {
            double km = GameWorld.Km(me.X, me.Y, x, y);
            if (km > AroundKm) return null;
            // Radial and angular speeds relative to the own ship, m/s: the split of the relative velocity along and across the line of sight.
            double rvx = vx - Math.Cos(me.Heading) * me.Speed, rvy = vy - Math.Sin(me.Heading) * me.Speed;
            // At practically zero distance there is no line of sight, so a fixed direction along x
            // stands in and the division by zero is avoided.
            double ux = km > 1e-6 ? (x - me.X) / km : 1, uy = km > 1e-6 ? (y - me.Y) / km : 0;
            // A positive radial speed means the distance grows. The angular speed is the sideways
            // speed over the distance in metres: an object 10 km off along x, moving at 100 m/s
            // along y relative to the ship, gets radial 0 and angular 100 / 10000 = 0.01 rad/s.
            var row = new JsonObject
            {
                ["key"] = key, ["name"] = name, ["category"] = category, ["type"] = type, ["what"] = type, ["side"] = side,
                ["hostile"] = false, ["criminal"] = false, ["my_lock"] = me.Locks.ContainsKey(key), ["targets_me"] = false,
                ["cyno"] = false, ["empty"] = false,
                ["km"] = R(km, 2), ["speed"] = R(Math.Sqrt(vx * vx + vy * vy), 1),
                ["radial"] = R(rvx * ux + rvy * uy, 1), ["angular"] = R(km > 1e-6 ? (rvx * -uy + rvy * ux) / (km * 1000) : 0, 4),
                ["signature"] = signature,
            };
            rows.Add((km, row));
            return row;
        }
        foreach (var s in w.Ships)
        {
            if (s == me || !s.InSpace) continue;
            string side = s.Side != "" ? s.Side : s.Player ? "игрок" : s.School;
            if (Add(s.Key, s.Name, "корабль", s.Hull.Name, s.X, s.Y, Math.Cos(s.Heading) * s.Speed, Math.Sin(s.Heading) * s.Speed, 40, side) is { } row)
            {
                row["hostile"] = s.Hostile;
                row["criminal"] = s.Criminal;
                row["targets_me"] = s.TargetsPilots || s.Target == me.Key;
            }
            // Drones are measured on their own, so one in range is listed even if its ship is not.
            // Their own speed is given as 0, which leaves only the pilot's motion in radial and
            // angular.
            foreach (var d in s.Wing) Add(d.Key, d.Name, "дрон", "дрон", d.X, d.Y, 0, 0, 4, s.School);
        }
        foreach (var r in w.Rocks) Add(r.Key, r.Ore, "камень", r.Ore, r.X, r.Y, 0, 0, 200);
        // The key is built from the list index, so it points at another wreck once an earlier
        // entry is removed. The same holds for the abandoned drones and ships below.
        for (int i = 0; i < w.Wrecks.Count; i++)
        {
            var x = w.Wrecks[i];
            if (Add("обломки" + i, w.NameOf("обломки" + i), "обломки", x.Mass > 0 ? "обломки" : "контейнер", x.X, x.Y, 0, 0, 30) is { } row)
                row["empty"] = x.Goods.Count == 0;
        }
        for (int i = 0; i < w.LostDrones.Count; i++)
            Add("брошдрон" + i, w.LostDrones[i].Name, "брошдрон", "дрон", w.LostDrones[i].X, w.LostDrones[i].Y, 0, 0, 4);
        for (int i = 0; i < w.Derelicts.Count; i++)
            Add(GameWorld.DerelictPrefix + i, w.Derelicts[i].Hull + " (брошен)", "корабль", w.Derelicts[i].Hull, w.Derelicts[i].X, w.Derelicts[i].Y, 0, 0, 40, "объект");
        foreach (var c in w.Cynos)
            if (Add(c.Key, c.Name, "cyno", "цино-поле", c.X, c.Y, 0, 0, 0) is { } row)
                row["cyno"] = c.Kind;
        return new JsonArray(rows.OrderBy(r => r.km).Select(r => (JsonNode)r.row).ToArray());
    }
}

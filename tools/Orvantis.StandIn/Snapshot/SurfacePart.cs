/*
 * Supplies the surface side of the snapshot. SurfaceInto adds the entrance keys to the pilot part,
 * SurfacePoints replaces the list of places in the overview, and SurfaceFighters replaces the
 * participants in the scene. They work from the ship's SurfaceStay, whose Entrance is empty while
 * the machine is out on the surface.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>A surface as its pilot sees it: the entrance keys, the surface's points, and the machines standing there.</summary>
public static partial class SnapshotBuilder
{
    private static void SurfaceInto(GameWorld w, Ship me, string pid, JsonObject p)
    {
        // Written before the early return, so it is present for each pilot with a ship, on a
        // surface or not.
        p["newbie"] = w.TrainingOf(pid).Stage != TrainingStage.Graduated;
        // Stops both for a ship with no stay and for one whose stay has an empty Entrance.
        if (w.StayOf(me) is not { Entrance: not "" } stay) return;
        p["entrance"] = stay.Entrance;
        p["entrance_words"] = new JsonObject { ["descend"] = GameWorld.EntranceWord };
        if (stay.Buyback > 0) p["body_buyback"] = new JsonObject { ["price"] = stay.Buyback };
    }

    private static JsonArray SurfacePoints(SurfaceStay stay)
    {
        var points = new JsonArray();
        foreach (var spot in GameWorld.SpotsOf(stay.Body))
        {
            var o = new JsonObject
            {
                ["name"] = spot.Name, ["category"] = spot.Category, ["label"] = spot.Label, ["owner"] = "",
                ["km"] = R(GameWorld.Km(stay.X, stay.Y, spot.X, spot.Y), 1), ["x"] = spot.X, ["y"] = spot.Y,
            };
            if (spot.Colour != "") o["look"] = new JsonObject { ["color"] = spot.Colour };
            points.Add(o);
        }
        return points;
    }

    /// <summary>The own machine (unless it stands in an entrance), the others' machines and the building.</summary>
    private static JsonArray SurfaceFighters(GameWorld w, Ship me, SurfaceStay stay)
    {
        var list = new JsonArray();
        // Inside an entrance the own machine is not drawn, but the things of the surface still
        // are.
        if (stay.Entrance == "")
        {
            var own = Machine(me.Key, me.Name, GameWorld.OwnMachine, stay.X, stay.Y, stay.Heading, stay.Speed, me.School);
            own["locks"] = new JsonObject();
            list.Add(own);
        }
        foreach (var t in GameWorld.ThingsOf(stay.Body))
        {
            // The crawler goes round its field; the rest stand still.
            double a = w.Now * t.Turn;
            // The position comes from the clock alone, so nothing is stored between snapshots. A
            // Turn of 0.1 at time 10 gives an angle of 1 radian, about 1.08 along x and 1.68 along
            // y from the centre, on a circle of radius 2. The heading is the tangent, a quarter
            // turn ahead of the angle, and the speed is radius times Turn, here 0.2.
            double x = t.X + (t.Turn != 0 ? Math.Cos(a) * 2 : 0), y = t.Y + (t.Turn != 0 ? Math.Sin(a) * 2 : 0);
            list.Add(Machine(t.Key, t.Name, t.Hull, x, y, t.Turn != 0 ? a + Math.PI / 2 : 0, t.Turn != 0 ? 2 * t.Turn : 0, ""));
        }
        return list;
    }

    /// <summary>
    /// Uses the same key names as Fighter, so machines and ships can be read alike from "fighters".
    /// Shield, armour and structure are fixed at full.
    /// </summary>
    private static JsonObject Machine(string key, string name, string hull, double x, double y, double heading, double speed, string school) => new()
    {
        ["key"] = key, ["name"] = name, ["side"] = school, ["школа"] = school, ["hull"] = hull,
        ["alive"] = true, ["gone"] = false, ["x"] = R(x), ["y"] = R(y), ["heading"] = R(heading, 4),
        ["speed_now"] = R(speed, 2), ["speed_limit"] = GameWorld.TurboKmPerS,
        ["shield_share"] = 1, ["armour_share"] = 1, ["structure_share"] = 1, ["beams"] = new JsonArray(),
    };
}

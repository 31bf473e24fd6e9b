/*
 * Lets a pilot pick up containers and lost drones in space and manage a list of bookmarks.
 * Containers, drones and bookmarks are addressed by their index in a list, so each handler checks
 * the range under the gate, and removing an entry shifts the numbers of those after it. Scooping a
 * container takes all of it, or goes to ScoopPart when the order names one of its goods. Warping
 * to a bookmark hands its point to WarpOrder and so follows the same rules as any other warp.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Taking things in space: a wreck's cargo, a drone left behind, and a bookmark where something is.</summary>
internal static partial class OrderEndpoints
{
    /// <summary>
    /// One reach for containers and drones alike; exactly 8 km is still close enough.
    /// </summary>
    public const double ScoopKm = 8;

    private static string? ScoopOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (Int(b, "container_no") is not int i) return "не указан номер контейнера";
        if (i < 0 || i >= w.Wrecks.Count) return "этого контейнера уже нет";
        var wreck = w.Wrecks[i];
        double km = GameWorld.Km(me.X, me.Y, wreck.X, wreck.Y);
        if (km > ScoopKm) return $"до контейнера {Km(km)} км — подлетите ближе {Km(ScoopKm)} км";
        // The partial path branches off before the room check, because that check weighs the whole
        // container.
        if (Text(b, "what") is { } part) return ScoopPart(w, me, i, part, Json.Num(b, "kg") ?? 0);
        // All or nothing: if the full mass does not fit, nothing is taken, and the pilot has to
        // ask for a part.
        if (me.CargoKg + wreck.Mass > me.Hull.CargoKg) return "трюм полон";
        me.CargoKg += wreck.Mass;
        var cargo = w.HoldingsOf(me).Cargo;
        foreach (var (what, kg) in wreck.Goods) cargo[what] = cargo.GetValueOrDefault(what) + kg;
        w.Wrecks.RemoveAt(i);
        w.Feed(me.Key, $"в трюм: {wreck.Mass.ToString("#,0", Ru)} кг из «{wreck.Whose}»");
        return null;
    }

    /// <summary>Takes up to kg of one of a container's goods; the container stays with the rest.</summary>
    private static string? ScoopPart(GameWorld w, Ship me, int i, string what, double kg)
    {
        var wreck = w.Wrecks[i];
        int g = wreck.Goods.FindIndex(x => x.What == what);
        if (g < 0) return $"в контейнере нет «{what}»";
        // Capped at what the container holds; a missing kg arrives as 0 and is refused.
        kg = Math.Min(kg, wreck.Goods[g].Kg);
        if (!(kg > 0)) return "нечего брать";
        // The hold is measured in kilograms, so the amount is weighed first: 200 charges at 0.01
        // kg need 2 kg of room.
        if (me.CargoKg + kg * UnitKg(what) > me.Hull.CargoKg) return "трюм полон";
        var h = w.HoldingsOf(me);
        h.Cargo[what] = h.Cargo.GetValueOrDefault(what) + kg;
        me.CargoKg += kg * UnitKg(what);
        // The remainder is a new Wreck with the old identity and position. Taking 2 kg out of a 6
        // kg container leaves a mass of 4, and the floor of 0 absorbs rounding.
        var rest = new Wreck { Mass = Math.Max(0, wreck.Mass - kg * UnitKg(what)), Whose = wreck.Whose, RowId = wreck.RowId, X = wreck.X, Y = wreck.Y };
        // The goods are copied in the same order, so the index g found in the old container still
        // points at the right entry.
        rest.Goods.AddRange(wreck.Goods);
        if (rest.Goods[g].Kg - kg <= 1e-9) rest.Goods.RemoveAt(g);
        else rest.Goods[g] = (what, rest.Goods[g].Kg - kg);
        // An emptied container disappears; otherwise the new one takes the same slot, so the
        // numbers of the other containers do not change.
        if (rest.Goods.Count == 0) w.Wrecks.RemoveAt(i);
        else w.Wrecks[i] = rest;
        return null;
    }

    private static string? DroneScoopOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (Int(b, "index") is not int i) return "не указан номер дрона";
        if (i < 0 || i >= w.LostDrones.Count) return "этого дрона уже нет";
        var drone = w.LostDrones[i];
        double km = GameWorld.Km(me.X, me.Y, drone.X, drone.Y);
        if (km > ScoopKm) return $"до дрона {Km(km)} км — подлетите ближе {Km(ScoopKm)} км";
        // The drone moves from the world's list to the ship's by name alone.
        w.LostDrones.RemoveAt(i);
        me.Drones.Add(drone.Name);
        return null;
    }

    private static string? MarkOrder(GameWorld w, Ship me, JsonObject b)
    {
        // A star system saved as a place: its name, at its star.
        if (b.ContainsKey("system") && !b.ContainsKey("name"))
        {
            string system = Text(b, "system") ?? "";
            if (!GameWorld.SystemKnown(system)) return GameWorld.NoSuchSystem;
            if (w.MarksOf(me.Key).Count >= 100) return "не больше 100 закладок";
            // The star is the origin of its system, hence the point (0, 0); the system's own name
            // serves as the bookmark's name.
            w.MarksOf(me.Key).Add(new Bookmark(system, system, 0, 0));
            return null;
        }
        string name = (Text(b, "name") ?? "").Trim();
        if (name == "") return "у закладки нет имени";
        if (name.Length > 60) return "имя закладки длиннее 60 знаков";
        // Without coordinates the bookmark marks the ship's position. Once either is given, both
        // must be numbers, so half a point is refused and not filled in from the ship.
        bool hasX = b.ContainsKey("x"), hasY = b.ContainsKey("y");
        double x = me.X, y = me.Y;
        if (hasX || hasY)
        {
            if (Json.Num(b, "x") is not double bx || Json.Num(b, "y") is not double by) return "в закладке нет точки";
            (x, y) = (bx, by);
        }
        var marks = w.MarksOf(me.Key);
        // Checked before adding, so the hundredth bookmark is accepted and the next is refused.
        if (marks.Count >= 100) return "не больше 100 закладок";
        marks.Add(new Bookmark(w.SystemName, name, x, y));
        return null;
    }

    public const string NoSuchMark = "нет такой закладки";

    /// <summary>Warps to a bookmark by its place in the pilot's list, as a warp to its point would.</summary>
    private static string? MarkWarpOrder(GameWorld w, Ship me, JsonObject b)
    {
        var marks = w.MarksOf(me.Key);
        if (Int(b, "index") is not int i || i < 0 || i >= marks.Count) return NoSuchMark;
        var m = marks[i];
        // Coordinates mean something only within one system, so a bookmark from another is refused
        // before the warp is tried.
        if (m.System != w.SystemName) return "закладка в другой системе";
        return WarpOrder(w, me, new JsonObject { ["x"] = m.X, ["y"] = m.Y });
    }

    private static string? MarkDropOrder(GameWorld w, Ship me, JsonObject b)
    {
        var marks = w.MarksOf(me.Key);
        if (Int(b, "index") is not int i || i < 0 || i >= marks.Count) return NoSuchMark;
        // Later bookmarks move down by one, so a client has to reload the list before using an
        // index again.
        marks.RemoveAt(i);
        return null;
    }
}

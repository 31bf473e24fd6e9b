/*
 * Turns movement requests into a goal on the ship: Goal says what to do, with GoalKey or GoalX and
 * GoalY as the object and GoalKm as the distance. The methods here only check and set these; they
 * do not move the ship. ApproachKm divides the two ways to travel: up to it the ship flies, from
 * it on it warps. Warps start through the world, either at once from WarpOrder or, after
 * AlignOrder has prepared one, through ReadyWarp.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Moving the ship: course, stop, throttle, approach, orbit, keep at range, break away, warp, fly, dock, gate.</summary>
internal static partial class OrderEndpoints
{
    public const double ApproachKm = 150, DockKm = 8;

    private static string? FlightOrder(GameWorld w, Ship me, JsonObject b)
    {
        string type = Text(b, "type") ?? "";
        switch (type)
        {
            case "стоп":
                me.Goal = Goal.None;
                return null;
            // Throttle is separate from the goal, so changing it leaves the present course in
            // force; 0 and 1 are both allowed.
            case "тяга":
                if (Json.Num(b, "share") is not double share || share < 0 || share > 1) return "тяга — число от 0 до 1";
                me.Throttle = share;
                return null;
            case "курс":
            {
                if (Json.Num(b, "x") is not double x || Json.Num(b, "y") is not double y) return "в приказе нет точки";
                double km = GameWorld.Km(me.X, me.Y, x, y);
                if (km > ApproachKm) return $"точка в {Km(km)} км — так далеко только варпом";
                me.Goal = Goal.Point; me.GoalX = x; me.GoalY = y;
                return null;
            }
            case "сближение" or "орбита" or "держать" or "отрыв":
            {
                string key = Text(b, "target_key") ?? "";
                if (key == "") return "не указана цель";
                if (key == me.Key) return "это ваш корабль";
                if (!w.Locate(key, out double x, out double y)) return "цель не найдена";
                double km = GameWorld.Km(me.X, me.Y, x, y);
                // Breaking away is exempt from the limit because it leads away from the target, so
                // being far off is no obstacle.
                if (km > ApproachKm && type != "отрыв") return $"цель в {Km(km)} км — так далеко только варпом";
                // The distance is checked for all four kinds, though only orbit and keep use it
                // below: a sent value of 120 refuses even an approach.
                double want = Json.Num(b, "km") ?? (type == "орбита" ? 5 : 10);
                if (want < 0 || want > 100) return "дистанция — от 0 до 100 км";
                // Set after the last check, so a refused order leaves the old goal whole. An
                // approach stops at the place's own StopKm, or at 1 km when the key is not a place
                // such as a ship; an orbit of 0 is raised to 0.5 km.
                me.GoalKey = key;
                (me.Goal, me.GoalKm) = type switch
                {
                    "сближение" => (Goal.Approach, w.PlaceNamed(key)?.StopKm ?? 1.0),
                    "орбита" => (Goal.Orbit, Math.Max(want, 0.5)),
                    "держать" => (Goal.Keep, want),
                    _ => (Goal.Away, 0.0),
                };
                return null;
            }
            case "":
                return "не указан вид приказа";
            default:
                return $"неизвестный приказ «{type}»";
        }
    }

    private static string? WarpOrder(GameWorld w, Ship me, JsonObject b)
    {
        string name = Text(b, "point") ?? "";
        // A negative distance becomes 0, and for a named place the result is then raised to its
        // StopKm, so asking for 0 still ends outside the place.
        double land = Math.Max(0, Json.Num(b, "km") ?? 0);
        double tx, ty;
        string to;
        if (name == "")
        {
            // With neither a name nor a full position the request means "go now", and the distance
            // asked for is not used.
            if (Json.Num(b, "x") is not double x || Json.Num(b, "y") is not double y) return ReadyWarp(w, me);
            (tx, ty, to) = (x, y, "точка в пространстве");
        }
        else
        {
            if (w.PlaceNamed(name) is not Place p) return $"нет такой точки: {name}";
            (tx, ty, to) = (p.X, p.Y, p.Name);
            land = Math.Max(land, p.StopKm);
        }
        double km = GameWorld.Km(me.X, me.Y, tx, ty);
        // Besides keeping short trips out of warp, this guarantees that km is not zero in the
        // divisions below.
        if (km < ApproachKm) return $"до цели {Km(km)} км — слишком близко для варпа";
        // Drop out short of the point, on the side the ship comes from.
        double ux = (me.X - tx) / km, uy = (me.Y - ty) / km;
        // The unit vector points from the target back to the ship: from (300, 0) to a point at (0,
        // 0) with land 10 it is (1, 0), and the warp ends at (10, 0).
        w.StartWarp(me, tx + ux * land, ty + uy * land, to);
        w.Feed(me.Key, "варп: " + to);
        Notice(w, "варп: разгон к цели — " + to);
        return null;
    }

    public const string NoReadyWarp = "нет готового варпа";

    /// <summary>A warp with no point and no position starts the warp the ship has aligned for.</summary>
    private static string? ReadyWarp(GameWorld w, Ship me)
    {
        // Both are needed: the goal must still be Align, which another movement order would have
        // replaced, and the alignment time must have run out.
        if (me.Goal != Goal.Align || me.AlignLeft > 0) return NoReadyWarp;
        double km = GameWorld.Km(me.X, me.Y, me.GoalX, me.GoalY);
        if (km < ApproachKm) return $"до цели {Km(km)} км — слишком близко для варпа";
        w.StartReadyWarp(me);
        w.Feed(me.Key, "варп: " + me.WarpTo);
        return null;
    }

    private static string? FlyOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (w.PlaceNamed(Text(b, "point")) is not Place p) return "нет такой точки";
        double km = GameWorld.Km(me.X, me.Y, p.X, p.Y);
        if (km > ApproachKm) return $"{p.Name} в {Km(km)} км — туда только варпом";
        // Uses the same goal as "сближение", but by place name, and with the place's StopKm as the
        // distance.
        me.Goal = Goal.Approach; me.GoalKey = p.Name; me.GoalKm = p.StopKm;
        return null;
    }

    private static string? AlignOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (w.PlaceNamed(Text(b, "point")) is not Place p) return "нет такой точки";
        w.StartAlign(me, p);
        Notice(w, "выравниваемся на " + p.Name);
        return null;
    }

    private static string? DockOrder(GameWorld w, Ship me, JsonObject b)
    {
        string name = Text(b, "point") ?? "";
        // Without a name the nearest station, planet or moon is taken. Planets and moons take part
        // on purpose of the choice: when one is nearest, the answer is the surface refusal and not
        // a station further off.
        Place? p = name == ""
            ? w.Places.Where(x => x.Category is "станция" or "планета" or "луна")
                .OrderBy(x => GameWorld.Km(me.X, me.Y, x.X, x.Y)).FirstOrDefault()
            : w.PlaceNamed(name);
        if (p is null) return "нет такой точки";
        double km = GameWorld.Km(me.X, me.Y, p.X, p.Y);
        if (p.Category is "планета" or "луна") return "посадка на поверхность здесь пока закрыта";
        if (p.Category != "станция") return $"{p.Name} — не станция";
        // An unnamed request needs the station within 8 km; a named one may start from up to 150
        // km, and the ship then flies in.
        if (name == "" && km > DockKm) return $"станция в {Km(km)} км — подлетите ближе 8 км";
        if (km > ApproachKm) return $"станция в {Km(km)} км — сначала варп";
        me.Goal = Goal.Dock; me.GoalKey = p.Name; me.GoalKm = 2;
        Notice(w, "заходим в док: " + p.Name);
        return null;
    }

    private static string? GateOrder(GameWorld w, Ship me, JsonObject b)
    {
        string name = Text(b, "point") ?? "";
        Place? g = name == ""
            ? w.Places.Where(x => x.Category == "гейт").OrderBy(x => GameWorld.Km(me.X, me.Y, x.X, x.Y)).FirstOrDefault()
            : w.PlaceNamed(name);
        if (g is null || g.Category != "гейт") return "нет таких врат";
        double km = GameWorld.Km(me.X, me.Y, g.X, g.Y);
        if (name == "" && km > DockKm) return $"врата в {Km(km)} км — подлетите ближе 8 км";
        // Each path of this method returns a text, so no gate order is accepted and the ship's
        // goal stays as it was.
        return $"{g.Name}: канал в {g.To} на обслуживании — прыжки закрыты";
    }

    /// <summary>A short line the client shows for an accepted order.</summary>
    private static void Notice(GameWorld w, string text) => (w.AnswerMore ??= new JsonObject())["notice"] = text;
}

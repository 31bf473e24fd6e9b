/*
 * Runs a carrier's fighters: FightersOrder finds the ship's bay and hands its tube array to one
 * handler chosen by `act`. A tube goes from empty to "ready" by Load, to "space" by Launch, and
 * from "ready" back to empty by Unload, while fighters move between the hangar list and the tubes.
 * SquadronOrder and Ability work on squadrons already launched, picked out by Squadrons. The
 * handlers return null on success or a refusal text, and they check before they change anything.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The carrier's one request, `fighters`, by its `act`; and the tactical mode switch.</summary>
internal static partial class OrderEndpoints
{
    private static readonly string[] FighterOrderWords = ["attack", "recall", "orbit"];

    private static void MapFighters(Microsoft.AspNetCore.Routing.IEndpointRouteBuilder app, StandInContext s)
    {
        Order(app, s, "fighters", FightersOrder);
        Order(app, s, "tactical_mode", (w, me, b) => w.SwitchMode(me.Key, Text(b, "mode") ?? ""));
    }

    private static string? FightersOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (w.BayOf(me.Key) is not { } bay) return "на корабле нет истребителей";
        // This is the bay's own array, not a copy, so what the handlers write into it changes the
        // bay directly.
        var tubes = (JsonArray)bay["tubes"]!;
        return Text(b, "act") switch
        {
            "launch" => Launch(w, tubes, b["tubes"] as JsonArray),
            "order" => SquadronOrder(me, tubes, Text(b, "order") ?? "", b["keys"] as JsonArray, b["target"]),
            "ability" => Ability(tubes, Int(b, "index"), b["keys"] as JsonArray),
            "load" => Load(bay, tubes, Int(b, "tube"), Text(b, "name") ?? ""),
            "unload" => Unload(bay, tubes, Int(b, "tube")),
            _ => "такого действия нет",
        };
    }

    /// <summary>
    /// With no list, the ready and loaded tubes go and the others are passed over; with a list, one
    /// bad entry refuses the whole request. Tube numbers are zero-based in requests and one-based
    /// in messages, so entry 2 is reported as "труба 3".
    /// </summary>
    private static string? Launch(GameWorld w, JsonArray tubes, JsonArray? which)
    {
        var chosen = new List<JsonObject>();
        if (which is null)
        {
            foreach (var t in tubes)
                if (t is JsonObject tube && (string?)tube["state"] == "ready" && (string?)tube["name"] != "") chosen.Add(tube);
            if (chosen.Count == 0) return "выпускать некого: готовых труб нет";
        }
        else
            foreach (var n in which)
            {
                if (n is not JsonValue v || !v.TryGetValue(out int no) || no < 0 || no >= tubes.Count) return "такой трубы нет";
                var tube = (JsonObject)tubes[no]!;
                if ((string?)tube["state"] != "ready" || (string?)tube["name"] == "") return $"труба {no + 1} не готова к вылету";
                chosen.Add(tube);
            }
        // State changes only after the whole choice has passed, so a refusal on the last listed
        // tube leaves the earlier ones still in their bays.
        foreach (var tube in chosen)
        {
            tube["state"] = "space";
            // The squadron object sits inside the tube; Squadrons looks for it there, so a tube
            // without one counts as having nothing in space.
            tube["squadron"] = w.Squadron(GameWorld.FighterTypeNamed((string)tube["name"]!)!, (int)GameWorld.Num(tube["count"]));
        }
        return null;
    }

    /// <summary>An empty key list means every squadron in space.</summary>
    private static IEnumerable<JsonObject> Squadrons(JsonArray tubes, JsonArray keys)
    {
        // A key that matches no squadron is simply not found, and a caller sees a problem only if
        // the result is empty. The method is a lazy iterator, so callers take a list once and then
        // count and change that.
        var wanted = keys.Select(k => k is JsonValue v && v.TryGetValue(out string? s) ? s : null).ToHashSet();
        foreach (var t in tubes)
            if (t is JsonObject { } tube && tube["squadron"] is JsonObject sq && (keys.Count == 0 || wanted.Contains((string?)sq["key"])))
                yield return sq;
    }

    private static string? SquadronOrder(Ship me, JsonArray tubes, string order, JsonArray? keys, JsonNode? target)
    {
        if (Array.IndexOf(FighterOrderWords, order) < 0) return "такого приказа нет";
        // Attacking with no target is a refusal the server does not explain.
        if (order == "attack" && (target is not JsonValue tv || !tv.TryGetValue(out string? t) || t == "")) return Silent;
        // A missing key list becomes an empty one here, which addresses the whole wing; Ability
        // instead refuses an empty list before it calls Squadrons.
        var squadrons = Squadrons(tubes, keys ?? []).ToList();
        if (squadrons.Count == 0) return "эскадрилий в космосе нет";
        foreach (var sq in squadrons) sq["order"] = order;
        return null;
    }

    private static string? Ability(JsonArray tubes, int? index, JsonArray? keys)
    {
        if (keys is null || keys.Count == 0) return "не выбрана ни одна эскадрилья";
        // The second pattern cannot fail once the first has passed; it is there to unwrap the
        // nullable index into i, which is 0, 1 or 2.
        if (index is not (>= 0 and < 3) || index is not int i) return "нет такой способности";
        var squadrons = Squadrons(tubes, keys).ToList();
        if (squadrons.Count == 0) return "эти эскадрильи не в космосе";
        // This first pass only checks. One squadron that is still cooling down, out of charges or
        // lacking the ability refuses the order for all those chosen, and none of them has spent
        // anything yet.
        foreach (var sq in squadrons)
        {
            var abilities = (JsonArray)sq["abilities"]!;
            if (i >= abilities.Count) return "у эскадрильи нет такой способности";
            var a = (JsonObject)abilities[i]!;
            if (GameWorld.Num(a["cd"]) > 0) return "способность ещё перезаряжается";
            if (a["charges"] is JsonValue c && GameWorld.Num(c) <= 0) return "заряды кончились";
        }
        foreach (var sq in squadrons)
        {
            var a = (JsonObject)((JsonArray)sq["abilities"]!)[i]!;
            a["cd"] = 1.0;
            a["on"] = true;
            // An ability without a charges value is limited by its cooldown alone; with one, each
            // use takes one, so 3 becomes 2, and at 0 the check above refuses.
            if (a["charges"] is JsonValue c) a["charges"] = GameWorld.Num(c) - 1;
        }
        return null;
    }

    private static string? Load(JsonObject bay, JsonArray tubes, int? no, string name)
    {
        if (no is not int n || n < 0 || n >= tubes.Count) return "такой трубы нет";
        var tube = (JsonObject)tubes[n]!;
        // An empty name is the mark of an empty tube. Loading over a full one would lose the
        // fighters in it, since the tube object is replaced below.
        if ((string?)tube["name"] != "") return $"труба {n + 1} уже заряжена — сначала разгрузите её";
        var hangar = (JsonArray)bay["hangar"]!;
        var held = hangar.OfType<JsonObject>().FirstOrDefault(h => (string?)h["name"] == name);
        if (held is null || GameWorld.Num(held["n"]) <= 0 || GameWorld.FighterTypeNamed(name) is not { } type)
            return "такого истребителя в ангаре нет";
        double max = GameWorld.Num((bay["limits"] as JsonObject)?[type.Class]);
        // Counts tubes by class whatever their state, so a squadron out in space still occupies
        // its place in the limit.
        int used = tubes.OfType<JsonObject>().Count(t => (string?)t["class"] == type.Class);
        if (used >= max) return $"труб для класса «{type.Class}» больше нет: занято {used} из {max:0}";
        // A short hangar gives a partial squadron: with a type size of 9 and 5 held, 5 are loaded
        // and the hangar entry drops to 0 and is removed.
        int count = (int)Math.Min(type.Size, GameWorld.Num(held["n"]));
        held["n"] = GameWorld.Num(held["n"]) - count;
        if (GameWorld.Num(held["n"]) <= 0) hangar.Remove(held);
        tubes[n] = GameWorld.Tube(n, type, count, "ready");
        // Comes last because it works on the bay, whose hangar and tubes must already show the
        // move.
        GameWorld.WeighHangar(bay);
        return null;
    }

    private static string? Unload(JsonObject bay, JsonArray tubes, int? no)
    {
        if (no is not int n || n < 0 || n >= tubes.Count) return "такой трубы нет";
        var tube = (JsonObject)tubes[n]!;
        string name = (string?)tube["name"] ?? "";
        if (name == "") return $"труба {n + 1} пуста";
        // A launched squadron keeps its tube's name and count, so without this check it could be
        // put back in the hangar while still flying.
        if ((string?)tube["state"] != "ready") return "разгрузить можно только трубу с истребителями на борту";
        var hangar = (JsonArray)bay["hangar"]!;
        var held = hangar.OfType<JsonObject>().FirstOrDefault(h => (string?)h["name"] == name);
        // Load removes an entry once it is used up, so unloading may have to rebuild it from the
        // type. It starts at 0 and the tube's count is added below, as it is for an entry that
        // still exists.
        if (held is null)
        {
            var type = GameWorld.FighterTypeNamed(name)!;
            held = new JsonObject { ["name"] = name, ["kind"] = type.Kind, ["n"] = 0 };
            if (type.Kind == "support") held["ewar"] = type.Abilities[0].Kind;
            hangar.Add(held);
        }
        held["n"] = GameWorld.Num(held["n"]) + GameWorld.Num(tube["count"]);
        tubes[n] = GameWorld.EmptyTube(n);
        GameWorld.WeighHangar(bay);
        return null;
    }
}

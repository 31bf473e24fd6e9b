/*
 * Carries out the game master's orders on the world. Each action reads its fields from the request
 * body, checks them, changes the state and returns a pair: a note on success, or a refusal in the
 * second place. AdminEndpoints finds the target ship and holds the world's gate around the call,
 * so nothing here locks. Actions on one pilot need a ship that is not null, while Mail and
 * Announce are called with null and ignore it. Checks come before changes, so a refused order
 * moves no goods and sends no letters.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>What each game-master action does to the world; all run under the world's gate.</summary>
internal static class AdminActions
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Missing, empty and blank text all come back as null, so callers need one test; " a " gives
    /// "a".
    /// </summary>
    private static string? Opt(JsonObject b, string key) => Json.Str(b, key)?.Trim() is { Length: > 0 } t ? t : null;

    private static bool Known(string item) => Catalogue.Items.Any(i => i.name == item);

    /// <summary>
    /// At most two decimals, with a point whatever the server's culture: 2.5 gives "2.5", 3 gives
    /// "3".
    /// </summary>
    private static string N(double v) => v.ToString("0.##", Inv);

    // Where a pilot's things are when nothing else is named: the store of its dock or surface, else the hold.
    private static (Dictionary<string, double> stock, string words) Here(GameWorld w, Ship me)
    {
        var h = w.HoldingsOf(me);
        // An empty string means "not there". The surface is tested first, so it wins if a dock is
        // set too.
        string place = h.Surface != "" ? h.Surface : me.Docked;
        return place != "" ? (h.StoreAt(place), "склад: " + place) : (h.Cargo, "трюм");
    }

    public static (string?, string?) Give(StandInContext s, Ship? me, JsonObject b)
    {
        var w = s.World;
        string what = Opt(b, "what") ?? "";
        if (!Known(what)) return (null, AdminEndpoints.NoItem);
        // A missing number, zero and a negative one all fail this pattern; past it qty is known to
        // be above zero.
        if (Json.Num(b, "qty") is not (> 0 and var qty)) return (null, "сколько выдать — число больше нуля");
        // The system may be left out here, but a named one must be the world's own; Move insists
        // on it.
        if (Opt(b, "system") is { } system && system != w.SystemName) return (null, "нет такой системы");
        var (stock, words) = Here(w, me!);
        // A named place replaces the default store wherever the ship is, and is looked up first so
        // that an unknown name never reaches StoreAt.
        if (Opt(b, "body") is { } body)
        {
            if (w.PlaceNamed(body) is null) return (null, "нет такого места");
            (stock, words) = (w.HoldingsOf(me!).StoreAt(body), "склад: " + body);
        }
        // An item not yet in the store counts as 0, so giving 5 adds the entry and giving 5 more
        // makes it 10.
        stock[what] = stock.GetValueOrDefault(what) + qty;
        return ($"{what} × {N(qty)} → {words}", null);
    }

    public static (string?, string?) Take(StandInContext s, Ship? me, JsonObject b)
    {
        var w = s.World;
        var h = w.HoldingsOf(me!);
        string what = Opt(b, "what") ?? "";
        if (!Known(what)) return (null, AdminEndpoints.NoItem);
        if (Json.Num(b, "qty") is not (> 0 and var qty)) return (null, "сколько изъять — число больше нуля");
        string source = Opt(b, "source") ?? "склад";
        // Two words are reserved and anything else is taken as a store's name, null if there is
        // none. For the hold, an item present in Ore is taken from there and Cargo is not added:
        // with 30 in Ore and 5 in Cargo, an order for 32 is refused with 30. The store word means
        // the surface, then the dock, then the sample station.
        Dictionary<string, double>? stock = source switch
        {
            "трюм" => me!.Ore.ContainsKey(what) ? me.Ore : h.Cargo,
            "склад" => h.StoreAt(h.Surface != "" ? h.Surface : me!.Docked != "" ? me.Docked : SampleSystem.StationName),
            _ => h.Stores.GetValueOrDefault(source),
        };
        if (stock is null) return (null, "нет такого места");
        double held = stock.GetValueOrDefault(what);
        if (held < qty) return (null, $"там только {N(held)}");
        // A remainder under 1e-9 counts as nothing and the entry goes, so rounding leaves no speck
        // behind: 5 less 5 removes the item, 5 less 2 keeps 3.
        if (held - qty < 1e-9) stock.Remove(what);
        else stock[what] = held - qty;
        return ($"{what} × {N(qty)} изъято ({source})", null);
    }

    public static (string?, string?) Move(StandInContext s, Ship? me, JsonObject b)
    {
        var w = s.World;
        if (Opt(b, "system") != w.SystemName) return (null, "нет такой системы");
        double x, y;
        string where;
        // A point wins over a body when both are given.
        if (Opt(b, "point") is { } point)
        {
            // Only the target pilot's own marks are searched, and the mark must lie in this
            // system.
            var mark = w.MarksOf(me!.Key).FirstOrDefault(m => m.Name == point && m.System == w.SystemName);
            if (mark is null) return (null, "нет такой точки");
            (x, y, where) = (mark.X, mark.Y, point);
        }
        else
        {
            // With no body named, the ship goes to the sample station.
            var place = Opt(b, "body") is { } body ? w.PlaceNamed(body) : w.PlaceNamed(SampleSystem.StationName);
            if (place is null) return (null, "нет такого места");
            // A station takes the ship into its dock. Any other place leaves it in space, StopKm +
            // 1 from the place along X: X 1000 and StopKm 50 give 1051, with Y unchanged.
            if (place.Category == "станция")
            {
                // Here and Take read Surface before Docked, so a value left over would send goods
                // to the old surface's store.
                w.HoldingsOf(me!).Surface = "";
                (me!.Docked, me.Away, me.Landed, me.Goal, me.Speed) = (place.Name, false, false, Goal.None, 0);
                return ("в доке: " + place.Name, null);
            }
            (x, y, where) = (place.X + place.StopKm + 1, place.Y, place.Name);
        }
        // Surface and Docked are both emptied, or the pilot's goods would still be looked for in
        // the place it left.
        w.HoldingsOf(me!).Surface = "";
        (me!.Docked, me.Away, me.Landed, me.Goal, me.Speed, me.X, me.Y) = ("", false, false, Goal.None, 0, x, y);
        return ("перенесён: " + where, null);
    }

    public static (string?, string?) School(StandInContext s, Ship? me, JsonObject b)
    {
        if (Schools.Find(Opt(b, "school")) is not { } school) return (null, "нет такой школы");
        // Stores the name from the school found, not the text the master typed.
        me!.School = school.Name;
        return ("школа: " + school.Name, null);
    }

    public static (string?, string?) Status(StandInContext s, Ship? me, JsonObject b)
    {
        string status = Opt(b, "status") ?? "";
        if (status is not ("выпускник" or "новичок")) return (null, "нет такого статуса");
        s.World.SetStatus(me!.Key, status);
        return (status, null);
    }

    public static (string?, string?) Restrict(StandInContext s, Ship? me, JsonObject b)
    {
        string kind = Opt(b, "kind") ?? "";
        if (kind is not ("чат" or "вход")) return (null, "закрыть можно чат или вход");
        if (Json.Num(b, "minutes") is not { } minutes) return (null, "на сколько минут — число");
        s.World.Close(me!.Key, kind, minutes);
        // The note is built from the state after Close, not from the request: empty words mean the
        // pilot is not shut out.
        string words = s.World.ClosedWords(me.Key, kind);
        return (words == "" ? kind + " открыт" : kind + " закрыт " + words, null);
    }

    public static (string?, string?) Repair(StandInContext s, Ship? me, JsonObject b)
    {
        (me!.Shield, me.Armour, me.Structure) = (1, 1, 1);
        return ("корабль как новый", null);
    }

    public static (string?, string?) Kick(StandInContext s, Ship? me, JsonObject b) =>
        ($"сессий закрыто: {s.Accounts.EndSessions(me!.Key)}", null);

    public static (string?, string?) Mail(StandInContext s, Ship? _, JsonObject b)
    {
        string text = Opt(b, "text") ?? "";
        if (text == "") return (null, "напишите письмо");
        string to = Opt(b, "to") ?? "";
        if (to == "") return (null, "кому: имена через запятую или «все»");
        // Only players' ships already in the world can get a letter; unlike Target, this adds
        // nobody.
        var players = s.World.Ships.Where(x => x.Player).ToList();
        List<Ship> whom;
        if (to == "все") whom = players;
        else
        {
            whom = new();
            // Blank names are dropped, so "A, ,B" gives two. A name listed twice gets two letters.
            foreach (string name in to.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var p = players.FirstOrDefault(x => string.Equals(x.Name, name, StringComparison.OrdinalIgnoreCase));
                // Every name is resolved before the first letter goes, so one unknown name refuses
                // the whole order.
                if (p is null) return (null, $"{AdminEndpoints.NoPilot}: {name}");
                whom.Add(p);
            }
        }
        string subject = Opt(b, "subject") ?? "";
        foreach (var p in whom)
        {
            s.World.Letter(p.Key, subject, text);
            s.Say($"[письмо службы мира для {p.Name}] {subject} — {text}");
        }
        return ($"писем: {whom.Count}", null);
    }

    public static (string?, string?) Announce(StandInContext s, Ship? _, JsonObject b)
    {
        string text = Opt(b, "text") ?? "";
        if (text == "") return (null, "напишите объявление");
        s.World.Announce("объявление: " + text);
        return ("объявлено", null);
    }
}

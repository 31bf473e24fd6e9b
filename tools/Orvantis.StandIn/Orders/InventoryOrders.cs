/*
 * Moves goods between a pilot's store, hold, bays, fuel tank and open space, and turns some of
 * them into other goods. Most handlers ask SpotOf for a Spot, a uniform view of one place, then
 * take with a negative Put and add with a positive one. The hold is the special case: its stock is
 * split between the loose Cargo and the mined Ore, and its load is kept as a running total in
 * CargoKg that has to change along with them. Amounts are in units of an item, while the hold's
 * limit is in kilograms, so UnitKg converts between the two. Handlers put extra answer fields into
 * AnswerMore and return null for success.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>
/// Moving things between the store, the hold and the bays, out into space and into the tank, and
/// what the hold's goods are turned into: compressed ore, bales, a blueprint, loaded charges.
/// </summary>
internal static partial class OrderEndpoints
{
    private const string NotDocked = "не в доке";

    /// <summary>Where a stack lies for an order: what it holds of a name, how to add to it (a negative amount takes), its room.</summary>
    private sealed class Spot(string wear, Func<string, double> have, Action<string, double> put, double room)
    {
        /// <summary>
        /// The key under which worn units of this place are filed in Holdings.Wear; ordinary stock
        /// goes through the two delegates.
        /// </summary>
        public string Wear { get; } = wear;
        /// <summary>
        /// Worked out once when the Spot is made, so it does not shrink after a Put; ask SpotOf
        /// again for a fresh figure.
        /// </summary>
        public double Room { get; } = room;
        public double Have(string name) => have(name);
        public void Put(string name, double kg) => put(name, kg);
    }

    private static void MapInventory(IEndpointRouteBuilder app, StandInContext s)
    {
        // Unload, hold/move and load are one Move with different defaults: unload fixes the store
        // as the target, and hold/move lets both ends be named, falling back to the hold.
        Order(app, s, "unload", (w, me, b) => Move(w, me, b, Text(b, "source") ?? CargoHold, Holdings.StoreWear), inDock: true);
        Order(app, s, "hold/move", (w, me, b) => Move(w, me, b, Text(b, "source") ?? CargoHold, Text(b, "dest") ?? CargoHold), inDock: true);
        Order(app, s, "jettison", JettisonOrder);
        Order(app, s, "refuel", RefuelOrder, inDock: true);
        Order(app, s, "drain", DrainOrder, inDock: true);
        Order(app, s, "marks/from_copy", CopyToMarksOrder, inDock: true);
        Order(app, s, "compress", CompressOrder, inDock: true);
        Order(app, s, "press/bales", BalesOrder, inDock: true);
        Order(app, s, "fragments/assemble", FragmentsOrder, inDock: true);
        MapBuild(app, s);
        MapShips(app, s);
    }

    /// <summary>
    /// Serves both as the place name in requests and as the key SpotOf compares with, so changing
    /// it changes what clients must send.
    /// </summary>
    public const string CargoHold = "трюм";

    /// <summary>The mass one unit of an item takes in the hold: charges are light, other pieces a kilogram.</summary>
    internal static double UnitKg(string name)
    {
        var item = Catalogue.Items.FirstOrDefault(i => i.name == name);
        // Charges are counted in pieces, so 1000 ordinary ones weigh 10 kg, while 1000 of the lens
        // family weigh 500 kg.
        if (item.kind == "Боеприпасы") return item.family == "Линзы" ? 0.5 : 0.01;
        return 1;
    }

    /// <summary>The hold's mass of an amount; compressed ore takes a tenth.</summary>
    private static double HoldKg(Holdings h, string name, double amount) => amount * UnitKg(name) * (h.Compressed.Contains(name) ? 0.1 : 1);

    /// <summary>
    /// Resolves a place name to a Spot, or returns the refusal and leaves spot null. The delegates
    /// hold the live dictionaries, so a Put changes the pilot's stock directly and no write-back is
    /// needed.
    /// </summary>
    private static string? SpotOf(GameWorld w, Ship me, string key, out Spot? spot)
    {
        var h = w.HoldingsOf(me);
        spot = null;
        if (key == Holdings.StoreWear)
        {
            if (StoreOf(w, me) is not { } store) return NotDocked;
            // The store has no limit, and infinity lets the room check in Move pass without a
            // special case.
            spot = new Spot(key, n => store.GetValueOrDefault(n), (n, kg) => Add(store, n, kg), double.PositiveInfinity);
            return null;
        }
        if (key == CargoHold)
        {
            spot = new Spot(key, n => h.Cargo.GetValueOrDefault(n) + me.Ore.GetValueOrDefault(n), (n, kg) =>
            {
                // The load changes by the weight as it counts in the hold, so compressed goods
                // count a tenth; the floor of 0 stops rounding from making it negative.
                me.CargoKg = Math.Max(0, me.CargoKg + HoldKg(h, n, kg));
                // Mined ore is taken from where it was mined into once the loose stock runs out.
                double loose = kg < 0 ? Math.Max(kg, -h.Cargo.GetValueOrDefault(n)) : kg;
                // Additions go wholly to the loose stock. Taking 50 with 30 loose and 40 mined
                // gives loose = -30, and the remaining -20 comes off the mined ore, leaving 20
                // there.
                Add(h.Cargo, n, loose);
                if (kg - loose < 0) Add(me.Ore, n, kg - loose);
            }, me.Hull.CargoKg - me.CargoKg);
            return null;
        }
        var bay = Holdings.BaysOf(me.Hull).FirstOrDefault(b => b.Key == key);
        if (bay.Key == null) return $"отсека «{key}» на корабле нет";
        // A bay used for the first time gets its dictionary stored at once, so that later Puts
        // land in the holdings and not in a temporary.
        if (!h.Bays.TryGetValue(key, out var stock)) h.Bays[key] = stock = new(StringComparer.Ordinal);
        // Bay room is compared with plain amounts, without UnitKg, unlike the hold's.
        spot = new Spot(key, n => stock.GetValueOrDefault(n), (n, kg) => Add(stock, n, kg), bay.Kg - Holdings.Sum(stock));
        return null;
    }

    /// <summary>
    /// The single way these stocks are changed. An entry that falls to 1e-9 or below is removed, so
    /// a key's presence means there is stock; taking more than is there just empties it, so callers
    /// cap the amount first.
    /// </summary>
    private static void Add(Dictionary<string, double> stock, string name, double kg)
    {
        double left = stock.GetValueOrDefault(name) + kg;
        if (left <= 1e-9) stock.Remove(name);
        else stock[name] = left;
    }

    /// <summary>
    /// Moves up to kg of an item from one place to another, or, with a wear, that one worn unit.
    /// Answers the amount moved.
    /// </summary>
    private static string? Move(GameWorld w, Ship me, JsonObject b, string from, string to)
    {
        string what = Text(b, "what") ?? "";
        if (from == to) return "это уже там";
        // Both ends are resolved before anything is moved, so an unknown bay cannot leave goods
        // taken but not delivered.
        if (SpotOf(w, me, from, out var source) is { } why1) return why1;
        if (SpotOf(w, me, to, out var dest) is { } why2) return why2;
        var h = w.HoldingsOf(me);
        // A wear in the order selects one particular worn unit, and kg is then ignored.
        if (Json.Num(b, "wear") is double wear)
        {
            if (!TakeWorn(h, source!.Wear, what, wear)) return $"изношенного «{what}» здесь нет";
            h.AddWorn(dest!.Wear, what, wear);
            w.AnswerMore = new JsonObject { ["kg"] = 1 };
            return null;
        }
        double have = source!.Have(what);
        if (!(have > 0)) return $"«{what}» здесь нет";
        // Asking for more than there is moves all of it; a missing kg counts as 0 and is refused.
        double kg = Math.Min(have, Json.Num(b, "kg") ?? 0);
        if (!(kg > 0)) return "нечего перекладывать";
        // Kilograms free in the hold become units: 5 kg of room takes 500 charges of 0.01 kg. The
        // bay figure is already an amount.
        double room = to == CargoHold ? dest!.Room / UnitKg(what) : dest!.Room;
        // Too little room refuses the whole move and does not shrink it to fit; the small
        // tolerance lets an exact fill through despite rounding.
        if (kg > room + 1e-9) return to == CargoHold ? "трюм полон" : "отсек полон";
        source.Put(what, -kg);
        dest.Put(what, kg);
        if (to == CargoHold && from != CargoHold) h.Compressed.Remove(what);
        w.AnswerMore = new JsonObject { ["kg"] = kg };
        return null;
    }

    /// <summary>
    /// Removes the first unit whose wear is within 0.001 of the one asked for, and the name's list
    /// once it is empty. False means nothing was changed.
    /// </summary>
    private static bool TakeWorn(Holdings h, string place, string what, double wear)
    {
        if (!h.Wear.TryGetValue(place, out var items) || !items.TryGetValue(what, out var list)) return false;
        int i = list.FindIndex(x => Math.Abs(x - wear) < 1e-3);
        if (i < 0) return false;
        list.RemoveAt(i);
        if (list.Count == 0) items.Remove(what);
        return true;
    }

    /// <summary>
    /// Registered without a dock flag, so Order refuses it while docked. The goods leave the chosen
    /// place and become a new container half a unit away on each axis.
    /// </summary>
    private static string? JettisonOrder(GameWorld w, Ship me, JsonObject b)
    {
        string what = Text(b, "what") ?? "";
        if (SpotOf(w, me, Text(b, "source") ?? CargoHold, out var source) is { } why) return why;
        var h = w.HoldingsOf(me);
        double kg;
        if (Json.Num(b, "wear") is double wear)
        {
            if (!TakeWorn(h, source!.Wear, what, wear)) return $"изношенного «{what}» здесь нет";
            kg = 1;
        }
        else
        {
            kg = Math.Min(source!.Have(what), Json.Num(b, "kg") ?? 0);
            if (!(kg > 0)) return $"«{what}» здесь нет";
            source.Put(what, -kg);
        }
        // Mass is in kilograms while Goods keeps the amount: 200 charges of 0.01 kg make a 2 kg
        // container holding 200.
        var wreck = new Wreck { Mass = kg * UnitKg(what), Whose = me.Name, RowId = "об-" + (2000 + w.Wrecks.Count), X = me.X + 0.5, Y = me.Y + 0.5 };
        wreck.Goods.Add((what, kg));
        w.Wrecks.Add(wreck);
        return null;
    }

    private static string? RefuelOrder(GameWorld w, Ship me, JsonObject b)
    {
        var h = w.HoldingsOf(me);
        string what = Text(b, "what") ?? Catalogue.FUEL;
        if (what != Catalogue.FUEL) return $"«{what}» двигатель не берёт";
        // Any source other than the fuel bay is read as the hold.
        string from = Text(b, "source") == Holdings.FuelBay ? Holdings.FuelBay : CargoHold;
        if (SpotOf(w, me, from, out var source) is { } why) return why;
        double room = h.FuelCapacity - h.Fuel;
        if (room <= 1e-9) return "бак полон";
        // The least of free room, stock and request wins: with 30 free, 50 in the hold and 40
        // asked, 30 goes in. Unlike Move, this fills what it can.
        double kg = Math.Min(Math.Min(room, source!.Have(what)), Json.Num(b, "kg") ?? 0);
        if (!(kg > 0)) return from == CargoHold ? "в трюме нет топлива" : "в топливном отсеке нет топлива";
        source.Put(what, -kg);
        h.Fuel += kg;
        w.AnswerMore = new JsonObject { ["kg"] = kg };
        return null;
    }

    /// <summary>Drains the tank into the hold; 0 or nothing drains it all.</summary>
    private static string? DrainOrder(GameWorld w, Ship me, JsonObject b)
    {
        var h = w.HoldingsOf(me);
        if (h.Fuel <= 1e-9) return "бак пуст";
        double asked = Json.Num(b, "kg") ?? 0;
        // The result is not checked because SpotOf has no refusal for the hold.
        SpotOf(w, me, CargoHold, out var hold);
        // The amount is capped by the fuel in the tank and by the hold's room, so a nearly full
        // hold gives a partial drain and only a full one refuses.
        double kg = Math.Min(Math.Min(asked > 0 ? asked : h.Fuel, h.Fuel), hold!.Room / UnitKg(Catalogue.FUEL));
        if (!(kg > 0)) return "трюм полон";
        h.Fuel -= kg;
        hold.Put(Catalogue.FUEL, kg);
        w.AnswerMore = new JsonObject { ["kg"] = kg };
        return null;
    }

    private static string? CopyToMarksOrder(GameWorld w, Ship me, JsonObject b)
    {
        var h = w.HoldingsOf(me);
        long? id = Json.Num(b, "copy") is double d ? (long)d : null;
        int i = h.PointCopies.FindIndex(c => c.Id == id);
        if (i < 0) return "копии нет";
        // A place no longer found by name falls back to the ship's own position. The copy is used
        // up once the bookmark exists.
        var place = w.PlaceNamed(h.PointCopies[i].Name);
        w.MarksOf(me.Key).Add(new Bookmark(w.SystemName, h.PointCopies[i].Name, place?.X ?? me.X, place?.Y ?? me.Y));
        h.PointCopies.RemoveAt(i);
        return null;
    }

    /// <summary>Squeezes the loose ore of the hold to a tenth of its room.</summary>
    private static string? CompressOrder(GameWorld w, Ship me, JsonObject b)
    {
        var h = w.HoldingsOf(me);
        // Names come from both loose and mined stock, once each, and those already compressed are
        // left out, so a second call cannot take the weight off twice.
        var ores = h.Cargo.Keys.Concat(me.Ore.Keys).Distinct()
            .Where(n => !h.Compressed.Contains(n) && Catalogue.Items.Any(i => i.name == n && i.kind == "Сырьё" && i.family == "Руды поясов")).ToList();
        if (ores.Count == 0) return "нечего сжимать";
        double before = me.CargoKg;
        foreach (string ore in ores)
        {
            double amount = h.Cargo.GetValueOrDefault(ore) + me.Ore.GetValueOrDefault(ore);
            // Only the load changes, not the amounts: 1000 kg of ore drops by 900 to 100, which
            // agrees with the 0.1 that HoldKg applies once the name is marked.
            me.CargoKg -= amount * UnitKg(ore) * 0.9;
            h.Compressed.Add(ore);
        }
        w.AnswerMore = new JsonObject { ["saved_kg"] = Math.Round(before - me.CargoKg, 1) };
        return null;
    }

    /// <summary>Presses the hold's iron ore into bales of the same mass.</summary>
    private static string? BalesOrder(GameWorld w, Ship me, JsonObject b)
    {
        SpotOf(w, me, CargoHold, out var hold);
        // Takes all of it, loose and mined together, and reads no amount from the order.
        double kg = hold!.Have(Catalogue.PRESSED_ORE);
        if (!(kg > 0)) return "нечего прессовать";
        hold.Put(Catalogue.PRESSED_ORE, -kg);
        hold.Put(Catalogue.BALE, kg);
        w.AnswerMore = new JsonObject { ["produced"] = new JsonObject { [Catalogue.BALE] = kg } };
        return null;
    }

    private static string? FragmentsOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (StoreOf(w, me) is not { } store) return NotDocked;
        if (store.GetValueOrDefault(Holdings.Fragment) < Holdings.FragmentsPerPrint)
            return $"нужно {Holdings.FragmentsPerPrint} фрагмента чертежа";
        // The negative amount takes the fragments, and Add drops the entry if none are left.
        Add(store, Holdings.Fragment, -Holdings.FragmentsPerPrint);
        const string recipe = "Рудный пресс II";
        w.HoldingsOf(me).Blueprints.Add(new EpochPrint(recipe, "эпоха пара", 72));
        w.AnswerMore = new JsonObject { ["recipe"] = recipe };
        return null;
    }
}

using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Where the player keeps things and what lies there, built afresh from the snapshot, the catalogue
// and the last list of other stations for every render: nothing here outlives the render but
// the stations' list.
public partial class Клиент
{
    public const string CARGO_HOLD = "трюм", STORE_WEAR = "склад", DRONE_WEAR = "drone_bay", FUEL_BAY = "fuel",
        COPY_FAMILY = "Копии точек";

    /// <summary>One place where the player keeps things.</summary>
    public sealed class InvNode
    {
        public string key = "";
        public string name = "";
        /// <summary>"ship", "place", "space" or "far".</summary>
        public string group = "";
        /// <summary>The word the tutorial names the place by; null for another station.</summary>
        public string? guide;
        /// <summary>The ship place that orders name as their source: "трюм", a bay's key, or "".</summary>
        public string place = "";
        /// <summary>The key of its worn units under pilot.charge_wear; "" when it has none.</summary>
        public string wear = "";
        /// <summary>Item name → amount (kg, or pieces for a kind counted by piece), in the stock's order.</summary>
        public Dictionary<string, double> items = new(StringComparer.Ordinal);
        /// <summary>The load, kg; −1 hides every mass figure.</summary>
        public double mass = -1;
        /// <summary>The capacity, kg; 0 hides the fill bar.</summary>
        public double capacity;
        /// <summary>A container's position in scene.wrecks; −1 for every other place.</summary>
        public int container = -1;
    }

    /// <summary>One row of a place.</summary>
    public sealed class InvRow
    {
        public string id = "";
        public string name = "";
        /// <summary>"" for stock and worn units; "unpacked", "broken", "copy" or "ship" for the special rows.</summary>
        public string kind = "";
        public double qty = -1;
        /// <summary>A fixed amount text in place of the amount.</summary>
        public string? label;
        /// <summary>The wear of one worn unit, a fraction; only on worn rows.</summary>
        public double? wear;
        public JsonObject? ship;
        public JsonObject? copy;
        /// <summary>A catalogue kind the place does not hold, listed only with "в наличии" off.</summary>
        public bool absent;
    }

    /// <summary>The other stations of the last "assets" answer; null before the first.</summary>
    public JsonArray? invAssets;

    private JsonObject InvPilot => срез?["pilot"] as JsonObject ?? new JsonObject();

    public JsonObject? InvScene() => срез?["scene"] as JsonObject;

    public JsonObject? InvShip() => срез?["ship"] as JsonObject;

    private static string InvText(JsonNode? v) => v is JsonValue ? Engine.Json.JsonRead.Text(v, "") : "";

    private static bool InvTrue(JsonNode? v) => v is JsonValue b && b.GetValueKind() == System.Text.Json.JsonValueKind.True;

    /// <summary>Every place, in the tree's order: store, hold, bays, drones, hangars, containers, other stations.</summary>
    public List<InvNode> InvNodes()
    {
        var pilot = InvPilot;
        var ship = InvShip();
        var list = new List<InvNode>();
        bool docked = InvTrue(pilot["docked"]);
        if (docked || Truthy(pilot["surface"]))
        {
            string kind = InvText(pilot["place_kind"]);
            list.Add(new InvNode
            {
                key = "hangar", group = "place", guide = "ангар", wear = STORE_WEAR,
                name = kind == "планета" ? "склад планеты" : kind == "луна" ? "склад луны" : "ангар станции",
                items = InvStack(pilot["store"]), mass = Dbl(pilot["store_kg"], 0),
            });
        }
        list.Add(new InvNode
        {
            key = "hold", group = "ship", guide = "трюм", name = "трюм корабля", place = CARGO_HOLD, wear = CARGO_HOLD,
            items = InvStack(pilot["cargo"]), mass = Dbl(pilot["cargo_kg"], 0),
            capacity = ship == null ? 0 : Dbl(ship["cargo_capacity"], 0),
        });
        if (ship?["holds"] is JsonArray bays)
            foreach (var b in bays)
            {
                string key = InvText(b?["key"]);
                list.Add(new InvNode
                {
                    key = "bay:" + key, group = "ship", guide = key, name = InvText(b?["name"]), place = key, wear = key,
                    items = InvStack((pilot["holds"] as JsonObject)?[key]), mass = Dbl((pilot["holds_kg"] as JsonObject)?[key], 0),
                    capacity = Dbl(b?["kg"], 0),
                });
            }
        list.Add(InvDroneBay(pilot));
        if (docked)
        {
            list.Add(new InvNode { key = "ships", group = "place", guide = "гараж", name = "ангар кораблей" });
            list.Add(new InvNode { key = "vehicles", group = "place", guide = "гаражтех", name = "ангар техники" });
        }
        if (InvScene()?["wrecks"] is JsonArray wrecks)
            for (int i = 0; i < wrecks.Count; i++)
            {
                if (wrecks[i] is not JsonObject w || InvTrue(w["hidden"])) continue;
                string n = i.ToString(CultureInfo.InvariantCulture);
                var node = new InvNode { key = "c" + n, group = "space", guide = "к" + n, name = "контейнер " + InvText(w["whose"]), container = i };
                if (w["goods"] is JsonArray goods)
                    foreach (var g in goods)
                        node.items[InvText(g?["what"])] = Dbl(g?["kg"], 0);
                list.Add(node);
            }
        if (invAssets != null)
            foreach (var p in invAssets)
            {
                if (p is not JsonObject place || InvTrue(place["здесь"])) continue;
                string station = InvText(place["станция"]);
                list.Add(new InvNode { key = "far:" + station, group = "far", name = station, items = InvStack(place["вещи"]) });
            }
        return list;
    }

    /// <summary>The drones counted by name; the worn ones are taken out of the count, as they show as worn rows.</summary>
    private InvNode InvDroneBay(JsonObject pilot)
    {
        var node = new InvNode { key = "drones", group = "ship", guide = "дроны", name = "отсек дронов", wear = DRONE_WEAR };
        if (pilot["drones"] is JsonArray drones)
            foreach (var d in drones)
            {
                string name = InvText(d);
                node.items[name] = node.items.GetValueOrDefault(name) + 1;
            }
        foreach (var (name, _) in InvWorn(DRONE_WEAR))
        {
            if (!node.items.TryGetValue(name, out double n)) continue;
            if (n - 1 <= 0) node.items.Remove(name);
            else node.items[name] = n - 1;
        }
        return node;
    }

    /// <summary>A place's rows: the store's special rows, the hangars' ships, worn units, the stock, then with "в наличии" off the absent kinds.</summary>
    public List<InvRow> InvRows(InvNode node)
    {
        var rows = new List<InvRow>();
        var pilot = InvPilot;
        if (node.key == "hangar")
        {
            if (pilot["mod_hangar"] is JsonObject mods)
                foreach (var (name, e) in mods)
                {
                    int whole = InvWhole(e?["whole"]), broken = InvWhole(e?["broken"]);
                    for (int i = 0; i < whole; i++)
                        rows.Add(new InvRow { id = "unpacked|" + name + "|" + I(i), name = name, kind = "unpacked", label = "распакован" });
                    for (int i = 0; i < broken; i++)
                        rows.Add(new InvRow { id = "broken|" + name + "|" + I(i), name = name, kind = "broken", label = "сломан" });
                }
            if (pilot["point_copies"] is JsonArray copies)
                foreach (var c in copies)
                    if (c is JsonObject copy)
                        rows.Add(new InvRow { id = "copy|" + InvText(copy["id"]), name = CopyName(copy), kind = "copy", label = "1 шт", copy = copy });
        }
        if (node.key is "ships" or "vehicles")
            foreach (var s in InvShips(node.key == "vehicles"))
                rows.Add(new InvRow
                {
                    id = "ship|" + InvText(s["id"]), name = InvText(s["hull"]), kind = "ship", ship = s,
                    label = (InvTrue(s["active"]) ? "активный · " : "собран · ") + "модулей " + InvText(s["module_count"]),
                });
        int worn = 0;
        foreach (var (name, wear) in InvWorn(node.wear))
            rows.Add(new InvRow { id = "worn|" + name + "|" + I(worn++), name = name, wear = wear, label = "износ " + I((int)Math.Round(wear * 100, MidpointRounding.ToEven)) + " %" });
        foreach (var (name, qty) in node.items)
            rows.Add(new InvRow { id = name, name = name, qty = qty });
        if (!invStock && kinds != null)
            foreach (var (name, _) in kinds)
                if (!node.items.ContainsKey(name))
                    rows.Add(new InvRow { id = name, name = name, absent = true });
        return rows;
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int InvWhole(JsonNode? v) => (int)Math.Truncate(Dbl(v, 0));

    /// <summary>The number beside a place in the tree: ships for a hangar; otherwise stock names, worn units and the store's special rows.</summary>
    public int InvCount(InvNode node)
    {
        if (node.key is "ships" or "vehicles") return InvShips(node.key == "vehicles").Count;
        int n = node.items.Count;
        foreach (var _ in InvWorn(node.wear)) n++;
        if (node.key != "hangar") return n;
        var pilot = InvPilot;
        if (pilot["mod_hangar"] is JsonObject mods)
            foreach (var (_, e) in mods)
                n += InvWhole(e?["whole"]) + InvWhole(e?["broken"]);
        if (pilot["point_copies"] is JsonArray copies) n += copies.Count;
        return n;
    }

    /// <summary>A stock from a JSON object of amounts; empty for anything else.</summary>
    public static Dictionary<string, double> InvStack(JsonNode? value)
    {
        var stock = new Dictionary<string, double>(StringComparer.Ordinal);
        if (value is JsonObject o)
            foreach (var (name, amount) in o)
                stock[name] = Dbl(amount, 0);
        return stock;
    }

    /// <summary>Every worn unit of a wear place, as (item name, wear), read anew at each walk.</summary>
    public IEnumerable<(string name, double wear)> InvWorn(string place)
    {
        if (place.Length == 0 || (InvPilot["charge_wear"] as JsonObject)?[place] is not JsonObject items) yield break;
        foreach (var (name, wears) in items)
        {
            if (wears is not JsonArray list) continue;
            foreach (var w in list) yield return (name, Dbl(w, 0));
        }
    }

    /// <summary>The assembled vehicles, or the assembled ships, in the snapshot's order.</summary>
    public List<JsonObject> InvShips(bool vehicles)
    {
        var list = new List<JsonObject>();
        if (InvPilot["ships"] is JsonArray ships)
            foreach (var s in ships)
                if (s is JsonObject o && InvTrue(o["vehicle"]) == vehicles) list.Add(o);
        return list;
    }

    /// <summary>A row's place on the catalogue rail: point copies have a group of their own.</summary>
    public IReadOnlyList<(string name, int rank)> InvRowPath(InvRow row) =>
        row.kind == "copy" ? INV_COPY_PATH : KindPath(row.name);

    private static readonly IReadOnlyList<(string name, int rank)> INV_COPY_PATH = Array.AsReadOnly([(COPY_FAMILY, 0)]);

    /// <summary>The guide word of the place on show, for the tutorial; "" when none.</summary>
    public string InvGuideNode() => invShown?.guide ?? "";
}

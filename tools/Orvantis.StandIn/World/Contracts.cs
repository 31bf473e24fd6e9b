/*
 * Keeps a list of contracts in memory for each pilot and turns that pilot's requests to list,
 * post, take, deliver and bid into changes of the list, the purse and the store at the sample
 * station. A board is filled with samples on first use, and a contract is looked up by number on
 * the caller's own board alone, so what one pilot posts shows on no other board. Each action
 * finishes its checks before it touches purse, store or contract, and returns null on success or
 * the refusal text. The boards have no lock of their own, so callers must take turns.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A contract posted at the sample station: a carriage, a sale or an auction.</summary>
public sealed class Contract
{
    /// <summary>
    /// Unique within one board only: each pilot's samples start at 101.
    /// </summary>
    public required int No { get; init; }
    public required string Kind { get; init; }
    public required string Customer { get; init; }
    /// <summary>
    /// The key of the pilot who took the carriage; empty while it is free to take, which is what
    /// ContractAccept tests.
    /// </summary>
    public string Carrier { get; set; } = "";
    public (string What, double Qty)[] Cargo { get; init; } = [];
    public string Dest { get; init; } = "";
    public double Reward { get; init; }
    public double Collateral { get; init; }
    /// <summary>
    /// What a sale costs, or for an auction the floor that the first bid must exceed.
    /// </summary>
    public double Price { get; init; }
    /// <summary>
    /// Null until somebody bids, and then left out of the answer.
    /// </summary>
    public double? Bid { get; set; }
    public string? Bidder { get; set; }
    /// <summary>
    /// Text for display: the checks here go by Kind and Carrier, so a change of status alone allows
    /// or forbids nothing.
    /// </summary>
    public string Status { get; set; } = "";
}

/// <summary>
/// The contracts board of the sample station as one pilot sees it: others' contracts of every kind,
/// two carriages the pilot took (one to be delivered here, one elsewhere), and what the pilot posts.
/// </summary>
public sealed partial class GameWorld
{
    /// <summary>
    /// Matched exactly, and the same words stand as literals in the samples, the switch and the
    /// checks below, so a renamed kind must change in all of them.
    /// </summary>
    public static readonly string[] ContractKinds = ["перевозка", "обмен", "аукцион"];
    public const string ContractNoCargo = "груза нет на складе", ContractNotThere = "груз не на месте назначения",
        ContractBidLow = "ставка должна быть выше", ContractGone = "договор не найден", ContractPoor = "мало кредитов";
    public const double ContractFee = 100;

    private readonly Dictionary<string, List<Contract>> _boards = new(StringComparer.Ordinal);

    /// <summary>
    /// Later calls return the same list, so bids, posts and removals last. Of the two carriages
    /// already in the pilot's hands, 106 can be delivered at this station and 105 only at the far
    /// one.
    /// </summary>
    private List<Contract> BoardOf(string pid)
    {
        if (_boards.TryGetValue(pid, out var b)) return b;
        string here = SampleSystem.StationName;
        _boards[pid] = b =
        [
            new() { No = 101, Kind = "перевозка", Customer = "лоцман-1", Cargo = [("Железо", 200)], Dest = Holdings.FarStation1,
                    Reward = 12_000, Collateral = 50_000, Status = "ждёт перевозчика" },
            new() { No = 102, Kind = "обмен", Customer = "лоцман-2", Cargo = [("Микросхема", 12)], Price = 9_000, Status = "выставлен" },
            new() { No = 103, Kind = "аукцион", Customer = "лоцман-3", Cargo = [("Малая бронеплита", 1)], Price = 80, Bid = 100, Bidder = "Полоз", Status = "торги" },
            new() { No = 104, Kind = "аукцион", Customer = "лоцман-3", Cargo = [("Пчела I", 2)], Price = 0, Status = "торги" },
            new() { No = 105, Kind = "перевозка", Customer = "лоцман-2", Carrier = pid, Cargo = [("Медь", 50)], Dest = Holdings.FarStation1,
                    Reward = 4_000, Collateral = 20_000, Status = "в пути" },
            new() { No = 106, Kind = "перевозка", Customer = "лоцман-1", Carrier = pid, Cargo = [("Кремний", 30)], Dest = here,
                    Reward = 2_500, Collateral = 8_000, Status = "в пути" },
        ];
        return b;
    }

    /// <summary>
    /// At most two decimals, with a point whatever the server's culture: 12000 gives "12000", 2.5
    /// gives "2.5".
    /// </summary>
    private static string Money(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The answer of "contracts"; call under the gate.</summary>
    public JsonObject ContractsOf(Ship me)
    {
        var list = new JsonArray();
        foreach (var c in BoardOf(me.Key))
        {
            var cargo = new JsonObject();
            foreach (var (what, qty) in c.Cargo) cargo[what] = qty;
            var o = new JsonObject
            {
                ["kind"] = c.Kind, ["number"] = c.No, ["cargo"] = cargo, ["dest"] = c.Dest, ["reward"] = c.Reward,
                ["collateral"] = c.Collateral, ["price"] = c.Price, ["status"] = c.Status, ["customer"] = c.Customer, ["carrier"] = c.Carrier,
            };
            if (c.Bid is { } bid) o["bid"] = bid;
            if (c.Bidder is { } who) o["bidder_name"] = who;
            list.Add(o);
        }
        var store = new JsonObject();
        // Read for the sample station wherever the ship is, since posted cargo is drawn from that
        // store.
        foreach (var (what, amount) in HoldingsOf(me).StoreAt(SampleSystem.StationName)) store[what] = amount;
        return new JsonObject
        {
            ["ok"] = true, ["list"] = list, ["store"] = store,
            ["stations"] = new JsonArray(SampleSystem.StationName, Holdings.FarStation1, Holdings.FarStation2),
            ["station"] = SampleSystem.StationName,
        };
    }

    /// <summary>Posts a contract: its cargo leaves the store for the contract and the station takes its fee.</summary>
    public string? ContractCreate(Ship me, JsonObject b)
    {
        string kind = b["kind"]?.ToString() ?? "";
        if (Array.IndexOf(ContractKinds, kind) < 0) return "нет такого вида договора";
        var store = HoldingsOf(me).StoreAt(SampleSystem.StationName);
        // A missing cargo object becomes an empty list and a quantity that is not a number becomes
        // 0; the next check refuses both.
        var cargo = (b["cargo"] as JsonObject ?? []).Select(p => (What: p.Key, Qty: p.Value is JsonValue v && v.TryGetValue(out double q) ? q : 0)).ToList();
        // The 1e-9 forgives floating-point residue: a store left with 0.19999999999999998 still
        // covers a request for 0.2.
        if (cargo.Count == 0 || cargo.Any(c => c.Qty <= 0 || store.GetValueOrDefault(c.What) + 1e-9 < c.Qty)) return ContractNoCargo;
        string dest = b["dest"]?.ToString() ?? "";
        if (kind == "перевозка" && (dest == "" || dest == SampleSystem.StationName)) return "укажите, куда везти";
        var purse = PurseOf(me.Key);
        // Tested before the store is touched, so a pilot short of the fee keeps the cargo.
        if (purse.Kvd < ContractFee) return ContractPoor;
        // A remainder within the same tolerance counts as nothing, so an emptied item leaves the
        // store instead of lingering as a tiny or slightly negative amount.
        foreach (var (what, qty) in cargo)
            if ((store[what] -= qty) <= 1e-9) store.Remove(what);
        purse.Kvd -= ContractFee;
        double D(string key) => b[key] is JsonValue v && v.TryGetValue(out double x) ? x : 0;
        var board = BoardOf(me.Key);
        // One above the highest number still on the board: 107 on a fresh one, but 106 again if
        // that contract was delivered first. Max needs a non-empty list, which holds because
        // nothing here removes the sample auctions.
        int no = board.Max(c => c.No) + 1;
        board.Add(new Contract
        {
            No = no, Kind = kind, Customer = me.Key, Cargo = cargo.ToArray(), Dest = kind == "перевозка" ? dest : "",
            Reward = D("reward"), Collateral = D("collateral"), Price = D("price"),
            Status = kind == "перевозка" ? "ждёт перевозчика" : kind == "обмен" ? "выставлен" : "торги",
        });
        Feed(me.Key, "договор №" + no + " выставлен: сбор " + Money(ContractFee) + " кр.");
        return null;
    }

    /// <summary>
    /// Null when the number is missing, not numeric or not on this pilot's board. It is compared as
    /// a double, so 101.5 matches nothing.
    /// </summary>
    private Contract? ContractNo(Ship me, JsonObject b) =>
        BoardOf(me.Key).FirstOrDefault(c => b["contract_no"] is JsonValue v && v.TryGetValue(out double n) && c.No == n);

    /// <summary>Takes a carriage (its collateral leaves the purse) or buys a sale outright.</summary>
    public string? ContractAccept(Ship me, JsonObject b)
    {
        if (ContractNo(me, b) is not { } c) return ContractGone;
        if (c.Customer == me.Key) return "свой договор не берут";
        var purse = PurseOf(me.Key);
        switch (c.Kind)
        {
            case "перевозка":
                if (c.Carrier != "") return "договор уже взят";
                if (purse.Kvd < c.Collateral) return ContractPoor;
                // Held until delivery: contract 101 takes 50,000 now and pays back 62,000, the
                // collateral plus its reward of 12,000.
                purse.Kvd -= c.Collateral;
                c.Carrier = me.Key;
                c.Status = "в пути";
                Feed(me.Key, "договор №" + c.No + " взят: залог " + Money(c.Collateral) + " кр.");
                return null;
            case "обмен":
                if (purse.Kvd < c.Price) return ContractPoor;
                purse.Kvd -= c.Price;
                var store = HoldingsOf(me).StoreAt(SampleSystem.StationName);
                // Adds to what the store already holds, and starts from 0 for an item it lacks.
                foreach (var (what, qty) in c.Cargo) store[what] = store.GetValueOrDefault(what) + qty;
                // Taken off the board so that the same sale cannot be bought twice.
                BoardOf(me.Key).Remove(c);
                Feed(me.Key, "куплено по договору №" + c.No + ": −" + Money(c.Price) + " кр.");
                return null;
            default:
                return "это аукцион — делайте ставку";
        }
    }

    /// <summary>The carrier hands the cargo over at its destination: the reward and the collateral come back.</summary>
    public string? ContractDeliver(Ship me, JsonObject b)
    {
        if (ContractNo(me, b) is not { } c) return ContractGone;
        if (c.Kind != "перевозка" || c.Carrier != me.Key) return "сдать может только перевозчик";
        // Compares station names, so a ship docked nowhere is refused as well.
        if (me.Docked != c.Dest) return ContractNotThere;
        PurseOf(me.Key).Kvd += c.Reward + c.Collateral;
        // Removal is what keeps the reward from being paid a second time.
        BoardOf(me.Key).Remove(c);
        Feed(me.Key, "договор №" + c.No + " исполнен: плата " + Money(c.Reward) + " кр., залог вернулся");
        return null;
    }

    public string? ContractBid(Ship me, JsonObject b)
    {
        if (ContractNo(me, b) is not { } c) return ContractGone;
        if (c.Kind != "аукцион") return "ставки — только на аукционе";
        if (c.Customer == me.Key) return "на свой аукцион не ставят";
        double bid = b["bid"] is JsonValue v && v.TryGetValue(out double x) ? x : 0;
        // The bid must be strictly higher than both the standing bid and the price. On 103 (price
        // 80, bid 100) 100 is refused and 101 passes; on 104 anything above 0 does. A missing or
        // non-numeric bid reads as 0 and fails here.
        if (bid <= Math.Max(c.Bid ?? 0, c.Price)) return ContractBidLow;
        // The purse only has to cover the bid; no credits leave it at this point.
        if (PurseOf(me.Key).Kvd < bid) return ContractPoor;
        c.Bid = bid;
        c.Bidder = me.Name;
        return null;
    }
}

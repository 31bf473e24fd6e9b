/*
 * Lets two pilots docked at the same station swap goods, modules, ships, point copies and credits.
 * An invitation is held under the invited pilot's key until it is answered or found stale, and
 * accepting it opens a PilotTrade with one TradeOffer per side. Offers are only claims: rows and
 * credits are checked against the holdings as they are put in, while the holdings themselves
 * change only in Swap, which runs when both sides have accepted. Each edit of an offer goes
 * through Changed, which withdraws both acceptances. The calls that act on a trade return null on
 * success or the refusal text to show, and they share the pilots' state, so they belong under the
 * gate.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>One side's offer: goods, modules, ships and copies as rows, and credits.</summary>
public sealed class TradeOffer
{
    public List<JsonObject> Rows { get; } = new();
    public double Credits { get; set; }
    public bool Accepted { get; set; }
}

/// <summary>A trade between two pilots docked at one station: both offers swap once both have accepted.</summary>
public sealed class PilotTrade
{
    public required long Id { get; init; }
    /// <summary>
    /// A is the inviter and B the one who accepted; TradeInvite skips the inviter's own key, so the
    /// two differ.
    /// </summary>
    public required string A { get; init; }
    public required string B { get; init; }
    /// <summary>
    /// Fixed when the trade opens; goods are checked in, taken from and delivered to both pilots'
    /// stores at this station.
    /// </summary>
    public required string Station { get; init; }
    public TradeOffer OfferA { get; } = new();
    public TradeOffer OfferB { get; } = new();
    /// <summary>
    /// Text of the latest edit, with its author's name; null until an offer is first changed.
    /// </summary>
    public string? Change { get; set; }
    /// <summary>
    /// Any key other than A counts as B, so callers must pass a participant. OpenTrade and
    /// TradeWith guarantee that by finding the trade through the pilot's own key.
    /// </summary>
    public TradeOffer Of(string pid) => pid == A ? OfferA : OfferB;
    public string Other(string pid) => pid == A ? B : A;
}

/// <summary>
/// Direct trade: invitations into the other pilot's snapshot, the trade's offers checked against
/// what each side keeps, acceptances reset by every change, the swap, and cancelling on undocking.
/// </summary>
public sealed partial class GameWorld
{
    public const string TradeDockOnly = "обмен — только в доке одной станции", TradeNotSoMuch = "столько нет",
        TradeActiveShip = "активный корабль не отдают", TradeNone = "обмена нет", TradeNoInvite = "приглашение устарело";

    /// <summary>
    /// Keyed by the invited pilot, so a newer invitation to the same pilot replaces the older one,
    /// whoever sent it.
    /// </summary>
    private readonly Dictionary<string, (long Id, string By)> _tradeInvites = new(StringComparer.Ordinal);
    private readonly List<PilotTrade> _trades = new();
    /// <summary>
    /// One counter numbers both invitations and trades: the first invitation gets 701, and if it is
    /// accepted straight away its trade gets 702.
    /// </summary>
    private long _tradeSeq = 700;

    private Ship? Pilot(string pid) => Ships.FirstOrDefault(s => s.Key == pid && s.Player);

    /// <summary>
    /// Ships in flight have an empty Docked, so without the check for "" two pilots in space would
    /// count as sharing a dock.
    /// </summary>
    private bool SameDock(Ship? a, Ship? b) => a is not null && b is not null && a.Docked != "" && a.Docked == b.Docked;

    /// <summary>
    /// A single match is enough: TradeAnswer, the only place that adds a trade, refuses when either
    /// pilot already has one.
    /// </summary>
    private PilotTrade? TradeWith(string pid) => _trades.FirstOrDefault(t => t.A == pid || t.B == pid);

    /// <summary>Drops trades whose pilots are no longer docked together; call under the gate.</summary>
    private void TradesSettle()
    {
        // Walks a copy, because removing from the list while enumerating it would throw.
        foreach (var t in _trades.ToList())
            if (!SameDock(Pilot(t.A), Pilot(t.B)))
            {
                _trades.Remove(t);
                Feed(t.A, "обмен отменён: кто-то вышел из дока");
                Feed(t.B, "обмен отменён: кто-то вышел из дока");
            }
    }

    /// <summary>Invites another pilot (by pilot id or name) to trade; call under the gate.</summary>
    public string? TradeInvite(string pid, string? whom)
    {
        var me = Pilot(pid);
        var other = Ships.FirstOrDefault(s => s.Player && s.Key != pid && (s.Key == whom || s.Name == whom));
        if (!SameDock(me, other)) return TradeDockOnly;
        // SameDock is false for a null ship, so other is known to exist from here on.
        if (TradeWith(pid) is not null || TradeWith(other!.Key) is not null) return "обмен уже идёт";
        _tradeInvites[other.Key] = (++_tradeSeq, pid);
        return null;
    }

    /// <summary>Answers the invitation of the pilot by; accepted, the trade opens.</summary>
    public string? TradeAnswer(string pid, string? by, bool accept)
    {
        // The inviter must match too: if a second pilot's invitation has replaced the one on
        // screen, an answer to the first is refused instead of opening a trade with the wrong
        // partner.
        if (!_tradeInvites.TryGetValue(pid, out var invite) || invite.By != by) return TradeNoInvite;
        // Used up before the remaining checks, so a declined or failed answer also ends the
        // invitation and a new one is needed.
        _tradeInvites.Remove(pid);
        if (!accept) return null;
        var me = Pilot(pid);
        // Checked again because either pilot may have undocked, or begun another trade, since the
        // invitation was made.
        if (!SameDock(me, Pilot(invite.By))) return TradeDockOnly;
        if (TradeWith(pid) is not null || TradeWith(invite.By) is not null) return "обмен уже идёт";
        _trades.Add(new PilotTrade { Id = ++_tradeSeq, A = invite.By, B = pid, Station = me!.Docked });
        return null;
    }

    /// <summary>
    /// The entry to each edit, acceptance and closing. Settling first means that a trade returned
    /// here has both pilots present and docked together, which is what lets callers use Pilot(pid)!
    /// without a null check.
    /// </summary>
    private (PilotTrade? t, string? why) OpenTrade(string pid)
    {
        TradesSettle();
        var t = TradeWith(pid);
        return t is null ? (null, TradeNone) : (t, null);
    }

    /// <summary>
    /// Must follow every edit of rows or credits: an acceptance given to the earlier offer would
    /// otherwise let Swap run on terms that pilot never saw.
    /// </summary>
    private void Changed(PilotTrade t, string pid, string text)
    {
        t.OfferA.Accepted = t.OfferB.Accepted = false;
        t.Change = NameOf(pid) + " " + text + " — согласия сброшены";
    }

    private static string Qty(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Puts a thing into the pilot's offer, if the pilot has it and has not offered it already.</summary>
    public string? TradePut(string pid, JsonObject b)
    {
        var (t, why) = OpenTrade(pid);
        if (t is null) return why;
        var me = Pilot(pid)!;
        var h = HoldingsOf(me);
        var offer = t.Of(pid);
        string kind = b["kind"]?.GetValue<string>() ?? "";
        string what = b["what"] is JsonValue v ? v.ToString() : "";
        // A missing or non-numeric quantity becomes 0, which the item case refuses; the other
        // kinds ignore it and add one at a time.
        double qty = b["qty"] is JsonValue q && q.TryGetValue(out double d) ? d : 0;
        JsonObject? Row(Func<JsonObject, bool> same) => offer.Rows.FirstOrDefault(same);
        switch (kind)
        {
            case "item":
                var store = h.StoreAt(t.Station);
                var had = Row(r => (string?)r["kind"] == "item" && (string?)r["what"] == what);
                double offered = had?["qty"]?.GetValue<double>() ?? 0;
                // Goods stay in the store while offered, so the new quantity is tested together
                // with what the row already claims. With 10 in store and 6 offered, adding 4
                // passes and makes the row 10; adding 1 more asks for 11 and is refused. The 1e-9
                // absorbs floating-point error.
                if (qty <= 0 || store.GetValueOrDefault(what) + 1e-9 < offered + qty) return TradeNotSoMuch;
                if (had is not null) had["qty"] = offered + qty;
                else offer.Rows.Add(new JsonObject { ["kind"] = "item", ["what"] = what, ["name"] = what, ["qty"] = qty });
                Changed(t, pid, "положил «" + what + "» " + Qty(qty));
                return null;
            case "module":
                bool broken = b["broken"] is JsonValue bv && bv.TryGetValue(out bool bb) && bb;
                // The hangar counts whole and broken modules of a name separately, and an absent
                // name gives 0 and 0, so the test below refuses it. The two conditions also get
                // separate rows.
                var (whole, brk) = h.ModHangar.GetValueOrDefault(what);
                var same = Row(r => (string?)r["kind"] == "module" && (string?)r["what"] == what && (bool?)r["broken"] == broken);
                int count = (int)(same?["qty"]?.GetValue<double>() ?? 0);
                if (count + 1 > (broken ? brk : whole)) return TradeNotSoMuch;
                // Stored as a double, since GetValue<double> reads it back both here and in Swap.
                if (same is not null) same["qty"] = count + 1.0;
                else offer.Rows.Add(new JsonObject { ["kind"] = "module", ["what"] = what, ["name"] = what, ["qty"] = 1.0, ["broken"] = broken });
                Changed(t, pid, "положил модуль «" + what + "»");
                return null;
            case "ship":
                if (what == Holdings.ActiveShipId.ToString(CultureInfo.InvariantCulture)) return TradeActiveShip;
                var ship = h.Ships.FirstOrDefault(s => s.Id.ToString(CultureInfo.InvariantCulture) == what);
                if (ship is null || Row(r => (string?)r["kind"] == "ship" && (string?)r["what"] == what) is not null) return TradeNotSoMuch;
                offer.Rows.Add(new JsonObject
                {
                    ["kind"] = "ship", ["what"] = what, ["name"] = ship.Hull, ["qty"] = 1.0,
                    ["small"] = ship.Modules.Count == 0 ? "без модулей" : "модулей: " + ship.Modules.Count,
                });
                Changed(t, pid, "положил корабль «" + ship.Hull + "»");
                return null;
            case "copy":
                var copy = h.PointCopies.FirstOrDefault(c => c.Id.ToString(CultureInfo.InvariantCulture) == what);
                // With no match the default entry has a null Name, which serves as "not found". A
                // copy already in the offer is refused as well, so it can't be listed twice.
                if (copy.Name is null || Row(r => (string?)r["kind"] == "copy" && (string?)r["what"] == what) is not null) return TradeNotSoMuch;
                offer.Rows.Add(new JsonObject
                {
                    ["kind"] = "copy", ["what"] = what, ["name"] = "копия точки «" + copy.Name + "»", ["qty"] = 1.0,
                    ["system"] = copy.System, ["x"] = copy.X, ["y"] = copy.Y,
                });
                Changed(t, pid, "положил копию точки");
                return null;
            default:
                return "такого не кладут";
        }
    }

    /// <summary>
    /// Removes the whole row, whatever its quantity. The broken flag is compared for modules only,
    /// as the other kinds have no such field in their rows.
    /// </summary>
    public string? TradeTake(string pid, JsonObject b)
    {
        var (t, why) = OpenTrade(pid);
        if (t is null) return why;
        string kind = b["kind"]?.ToString() ?? "", what = b["what"]?.ToString() ?? "";
        bool broken = b["broken"] is JsonValue bv && bv.TryGetValue(out bool bb) && bb;
        var row = t.Of(pid).Rows.FirstOrDefault(r => (string?)r["kind"] == kind && r["what"]?.ToString() == what
            && (kind != "module" || (bool?)r["broken"] == broken));
        if (row is null) return "этого нет в обмене";
        t.Of(pid).Rows.Remove(row);
        Changed(t, pid, "убрал «" + row["name"] + "»");
        return null;
    }

    public string? TradeCredits(string pid, double amount)
    {
        var (t, why) = OpenTrade(pid);
        if (t is null) return why;
        // The amount replaces the earlier offer rather than adding to it, so it is compared with
        // the whole purse. Nothing is debited until Swap.
        if (amount < 0 || amount > PurseOf(pid).Kvd + 1e-9) return TradeNotSoMuch;
        t.Of(pid).Credits = Math.Round(amount, 2);
        Changed(t, pid, "предложил " + Qty(amount) + " кр.");
        return null;
    }

    public string? TradeAccept(string pid, bool accept)
    {
        var (t, why) = OpenTrade(pid);
        if (t is null) return why;
        // Passing false withdraws only this pilot's acceptance; the other side's stays, because
        // the terms have not changed.
        t.Of(pid).Accepted = accept;
        if (t.OfferA.Accepted && t.OfferB.Accepted) Swap(t);
        return null;
    }

    public string? TradeClose(string pid)
    {
        var (t, why) = OpenTrade(pid);
        if (t is null) return why;
        _trades.Remove(t);
        Feed(t.Other(pid), "обмен отменён: " + NameOf(pid) + " закрыл окно");
        return null;
    }

    /// <summary>Moves both offers across; the trade ends.</summary>
    private void Swap(PilotTrade t)
    {
        _trades.Remove(t);
        // Each pass hands one side's offer over, so the second pass with the roles reversed
        // completes the exchange.
        foreach (var (from, to) in new[] { (t.A, t.B), (t.B, t.A) })
        {
            var offer = t.Of(from);
            var give = HoldingsOf(Pilot(from)!);
            var get = HoldingsOf(Pilot(to)!);
            foreach (var r in offer.Rows)
            {
                string what = r["what"]!.ToString();
                double qty = r["qty"]!.GetValue<double>();
                switch ((string?)r["kind"])
                {
                    case "item":
                        var s = give.StoreAt(t.Station);
                        // Drops the entry once it is used up, allowing for rounding: 0.3 less 0.1
                        // less 0.2 leaves a tiny non-zero remainder that would otherwise linger as
                        // a stock of nothing.
                        if ((s[what] -= qty) <= 1e-9) s.Remove(what);
                        get.StoreAt(t.Station)[what] = get.StoreAt(t.Station).GetValueOrDefault(what) + qty;
                        break;
                    case "module":
                        bool broken = (bool?)r["broken"] == true;
                        var (w, b) = give.ModHangar[what];
                        give.ModHangar[what] = broken ? (w, b - (int)qty) : (w - (int)qty, b);
                        var (gw, gb) = get.ModHangar.GetValueOrDefault(what);
                        get.ModHangar[what] = broken ? (gw, gb + (int)qty) : (gw + (int)qty, gb);
                        break;
                    case "ship":
                        var ship = give.Ships.First(x => x.Id.ToString(CultureInfo.InvariantCulture) == what);
                        give.Ships.Remove(ship);
                        get.Ships.Add(ship);
                        break;
                    case "copy":
                        var copy = give.PointCopies.First(c => c.Id.ToString(CultureInfo.InvariantCulture) == what);
                        get.PointCopies.Add(copy);
                        break;
                }
            }
            PurseOf(from).Kvd -= offer.Credits;
            PurseOf(to).Kvd += offer.Credits;
        }
        foreach (string pid in new[] { t.A, t.B })
        {
            // Credits received less credits given. If A offers 100 and B offers 30, A is told −70
            // and B +70.
            double net = t.Of(t.Other(pid)).Credits - t.Of(pid).Credits;
            Feed(pid, "обмен с " + NameOf(t.Other(pid)) + " завершён: " + (net >= 0 ? "+" : "−") + Qty(Math.Abs(net)) + " кр.");
        }
    }

    /// <summary>The pilot's open trade as the snapshot shows it, or null; call under the gate.</summary>
    public JsonObject? TradeOf(string pid)
    {
        TradesSettle();
        if (TradeWith(pid) is not { } t) return null;
        // Rows are cloned because a JsonNode can have only one parent: the offer keeps its own,
        // and the snapshot gets copies that later edits don't touch.
        JsonObject Offer(TradeOffer o) => new()
        {
            ["rows"] = new JsonArray(o.Rows.Select(r => (JsonNode)r.DeepClone()).ToArray()), ["credits"] = o.Credits,
        };
        var other = t.Other(pid);
        var o = new JsonObject
        {
            ["id"] = t.Id, ["with_name"] = NameOf(other), ["station"] = t.Station,
            ["mine"] = Offer(t.Of(pid)), ["theirs"] = Offer(t.Of(other)),
            ["accepted"] = new JsonObject { ["me"] = t.Of(pid).Accepted, ["them"] = t.Of(other).Accepted },
        };
        if (t.Change is not null) o["change"] = t.Change;
        return o;
    }

    /// <summary>The invitation waiting for the pilot, or null; call under the gate.</summary>
    public JsonObject? TradeInviteOf(string pid)
    {
        if (!_tradeInvites.TryGetValue(pid, out var i)) return null;
        // Stale invitations are cleared here, on reading, once the two no longer share a dock.
        if (!SameDock(Pilot(pid), Pilot(i.By)))
        {
            _tradeInvites.Remove(pid);
            return null;
        }
        return new JsonObject { ["id"] = i.Id, ["by"] = i.By, ["text"] = NameOf(i.By) + " предлагает обмен" };
    }
}

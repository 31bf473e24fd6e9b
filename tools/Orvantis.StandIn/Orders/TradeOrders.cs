/*
 * Connects the direct-trade posts to the world's trade methods. The acting side is taken from the
 * sender's own ship key and not from the body, and what the world method returns goes back to
 * MapOk as the outcome.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Direct trade between two pilots docked at one station: every change reaches both through the snapshot.</summary>
internal static class TradeOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        ShipPosts.MapOk(app, s, "trade/invite", null, (w, me, b) => w.TradeInvite(me.Key, b["whom"]?.ToString()));
        ShipPosts.MapOk(app, s, "trade/answer", null, (w, me, b) => w.TradeAnswer(me.Key, b["by"]?.ToString(), Bool(b, "accept")));
        ShipPosts.MapOk(app, s, "trade/put", null, (w, me, b) => w.TradePut(me.Key, b));
        ShipPosts.MapOk(app, s, "trade/take", null, (w, me, b) => w.TradeTake(me.Key, b));
        // An amount that can't be read becomes -1, which keeps it apart from a real 0.
        ShipPosts.MapOk(app, s, "trade/credits", null, (w, me, b) => w.TradeCredits(me.Key, Json.Num(b, "amount") ?? -1));
        ShipPosts.MapOk(app, s, "trade/accept", null, (w, me, b) => w.TradeAccept(me.Key, Bool(b, "accept")));
        ShipPosts.MapOk(app, s, "trade/close", null, (w, me, _) => w.TradeClose(me.Key));
    }

    /// <summary>
    /// Only a JSON true counts; a missing field, the text "true" or the number 1 gives false.
    /// </summary>
    private static bool Bool(JsonObject b, string key) => b[key] is JsonValue v && v.TryGetValue(out bool x) && x;
}

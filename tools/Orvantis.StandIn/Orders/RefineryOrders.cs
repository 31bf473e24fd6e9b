/*
 * Puts the refinery on four web routes: two reads answered from the pilot's store at the station,
 * and two orders that change things there. ShipPosts finds the pilot's ship and runs each handler
 * under the world's gate, so a handler may use the world directly. The calculating is left to
 * Refinery; a handler only unpacks the body and turns the result into a refusal reason or extra
 * keys for the answer.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The refinery of the sample station: its data, what the store could become, refining and fusing.</summary>
internal static class RefineryOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        ShipPosts.Get(app, s, "refine", (w, me) => Refinery.Answer(w.RefineryStore(me)));
        ShipPosts.Get(app, s, "refine/can", (w, me) => Refinery.Can(w.RefineryStore(me)));
        ShipPosts.Map(app, s, "refine/do", Refinery.Undocked, (w, me, b) =>
        {
            // A body without kg asks for 0 here, while fusing below falls back to 1.
            var (why, produced, fee) = Refinery.Refine(w.RefineryStore(me), w.PurseOf(me.Key), Json.Str(b, "what"), Json.Num(b, "kg") ?? 0);
            if (why is not null) return (why, null);
            // Written after the refusal check, so a refused order leaves no line about a fee in
            // the pilot's feed.
            w.Feed(me.Key, "переработка «" + Json.Str(b, "what") + "»: плата станции " + Refinery.Money(fee) + " кр.");
            return (null, new JsonObject { ["produced"] = produced, ["fee"] = fee });
        });
        ShipPosts.Map(app, s, "refine/fuse", Refinery.Undocked, (w, me, b) =>
        {
            var shop = WorkshopOrders.Settled(w, me.Key);
            var (why, cell, seconds) = Refinery.Fuse(w.RefineryStore(me), shop, Json.Str(b, "what"), Json.Num(b, "kg") ?? 1, me.Key, me.Name, w.Now);
            return why is not null ? (why, null) : (null, new JsonObject { ["cell"] = cell, ["ready_in_s"] = Math.Round(seconds) });
        });
    }
}

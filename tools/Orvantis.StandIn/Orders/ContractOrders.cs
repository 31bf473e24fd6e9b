/*
 * Connects the contracts routes to the world, whose Contract methods do the work through the
 * ShipPosts wrappers. The list is registered without the dock refusal, while creating, accepting,
 * delivering and bidding all pass it along.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The contracts board of the sample station: the list, and posting, taking, delivering and bidding.</summary>
internal static class ContractOrders
{
    /// <summary>
    /// One text shared by the four posts, so a pilot reads the same refusal whichever was tried.
    /// </summary>
    public const string Undocked = "договоры заключают в доке";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        ShipPosts.Get(app, s, "contracts", (w, me) => w.ContractsOf(me));
        ShipPosts.MapOk(app, s, "contracts/create", Undocked, (w, me, b) => w.ContractCreate(me, b));
        ShipPosts.MapOk(app, s, "contracts/accept", Undocked, (w, me, b) => w.ContractAccept(me, b));
        ShipPosts.MapOk(app, s, "contracts/deliver", Undocked, (w, me, b) => w.ContractDeliver(me, b));
        ShipPosts.MapOk(app, s, "contracts/bid", Undocked, (w, me, b) => w.ContractBid(me, b));
    }
}

/*
 * Maps fleet requests onto the world's fleet methods, which hold the rules; here the body's fields
 * are only read and passed on. The local Fleet helper adds the "fleet/" prefix and lets FleetOrder
 * supply the fleet and the caller's seat from the ship's key. The jump and portal orders go around
 * that helper and pass the ship's key straight to the world.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Orders;

// The fleet's orders and the jumps onto fleet mates' fields; ids arrive as the snapshot showed them.
internal static partial class OrderEndpoints
{
    private static void MapFleet(IEndpointRouteBuilder app, StandInContext s)
    {
        // Bundles world, fleet, seat and body into one value so the lines below stay short. The
        // seat comes from the caller's own ship key and not from the body, so a request names only
        // the others it acts on.
        void Fleet(string path, Func<GameWorldFleet, string?> order) =>
            Order(app, s, "fleet/" + path, (w, me, b) => w.FleetOrder(me.Key, (f, seat) => order(new(w, f, seat, b))), inDock: true);

        Fleet("regroup", o => o.W.FleetRegroup(o.F, o.Me));
        Fleet("leave", o => o.W.FleetLeave(o.F, o.Me));
        Fleet("unit", o => o.W.FleetUnit(o.F, o.Me, Text(o.B, "act"), Text(o.B, "unit"), Int(o.B, "wing"), Int(o.B, "squad"), Text(o.B, "name")));
        Fleet("settings", o => o.W.FleetSettings(o.F, o.Me, o.B));
        Fleet("options", o => o.W.FleetOptions(o.F, o.Me, o.B));
        Fleet("warp", o => o.W.FleetWarp(o.F, o.Me, Text(o.B, "point"), Text(o.B, "member"), Json.Num(o.B, "km")));
        Fleet("watch", o => o.W.FleetWatch(o.F, o.Me, Text(o.B, "whom"), Yes(o.B, "add")));
        Fleet("boss", o => o.W.FleetBoss(o.F, o.Me, Text(o.B, "whom")));
        Fleet("kick", o => o.W.FleetKick(o.F, o.Me, Text(o.B, "whom")));
        Fleet("move", o => o.W.FleetMove(o.F, o.Me, Text(o.B, "whom"), Text(o.B, "role"), Int(o.B, "wing"), Int(o.B, "squad")));
        Fleet("invite", o => o.W.FleetInvite(o.F, o.Me, Text(o.B, "whom")));
        Fleet("broadcast", o => o.W.FleetBroadcast(o.F, o.Me, Text(o.B, "kind"), Text(o.B, "scope"), Text(o.B, "point"), Text(o.B, "target")));
        // These three are registered without inDock, unlike the fleet orders above.
        Order(app, s, "jump", (w, me, b) => w.FleetJump(me.Key, Text(b, "owner"), Yes(b, "conduit")));
        Order(app, s, "portal/open", (w, me, b) => w.PortalOpen(me.Key, Text(b, "owner")));
        Order(app, s, "portal/pass", (w, me, b) => w.PortalPass(me.Key, Text(b, "bridger")));
    }

    private readonly record struct GameWorldFleet(World.GameWorld W, World.Fleet F, World.FleetSeat Me, JsonObject B);
}

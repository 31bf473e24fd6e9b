using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Orders;

/// <summary>The pilot's tutorial: its state, the steps the client reports, a mission started over and the path chosen at graduation.</summary>
internal static class TrainingOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        ShipPosts.Get(app, s, "training", (w, me) => w.TrainingOf(me.Key).Answer());
        // A step the active mission does not wait for is accepted and changes nothing.
        ShipPosts.MapOk(app, s, "training/tick", null, (w, me, b) =>
        {
            w.TrainingOf(me.Key).Tick(Json.Str(b, "step") ?? "");
            return null;
        });
        ShipPosts.Map(app, s, "training/restart", null, (w, me, b) =>
        {
            var (why, mission) = w.TrainingOf(me.Key).Restart(Json.Str(b, "id") ?? "");
            return why is not null ? (why, null) : (null, new JsonObject { ["mission"] = mission });
        });
        ShipPosts.MapOk(app, s, "training/path", null, (w, me, b) => w.TrainingOf(me.Key).ChoosePath(Json.Str(b, "path") ?? ""));
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.StandIn.Snapshot;

namespace Orvantis.Client.Tests.Flight;

/// <summary>
/// The stand-in's own carrier snapshot: a ready tube, a squadron in space (5 of 6, life 0.5, ability 2
/// cooling), a heavy tube refuelling for 75 s, an empty tube, "Жало" ×8 and "Туман" ×3 in the hangar,
/// three tactical modes with "defense" in force.
/// </summary>
public static class BaySky
{
    public static JsonObject Snapshot(StandInFixture f)
    {
        f.Server.World.MakeCarrier(f.Pid);
        return SnapshotBuilder.Build(f.Server.World, f.Pid, long.MaxValue, out _);
    }

    public static JsonObject Bay(this JsonObject snapshot) => (JsonObject)snapshot["pilot"]!["fighters"]!;

    public static JsonObject Tube(this JsonObject snapshot, int n) => (JsonObject)snapshot.Bay()["tubes"]![n]!;

    /// <summary>The middle of an element as last laid out, in screen pixels from the top left.</summary>
    public static Vector2 Centre(Engine.Ui.UiElement e)
    {
        var r = e.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}

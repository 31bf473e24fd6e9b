/*
 * Answers the directional scanner: MapDscan publishes the range limit and the cone list, and
 * registers the scan itself as the order "dscan". Dscan checks the request against those same two
 * constants, then passes the world's places and the other ships in space through DscanSees, which
 * is pure geometry in kilometres. A returned string is a refusal; null is acceptance, with the
 * finds left in AnswerMore.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The directional scanner: its rules, and what lies within a range and a cone from the ship.</summary>
internal static partial class OrderEndpoints
{
    public const double DscanRangeAu = 14.3, AuKm = 149597870.7;
    public static readonly int[] DscanCones = [360, 180, 90, 60, 30, 15, 5];

    private static void MapDscan(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/dscan/rules", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            var cones = new JsonArray();
            foreach (int c in DscanCones) cones.Add(c);
            await Json.OkAsync(ctx, new JsonObject { ["range_au"] = DscanRangeAu, ["cone_angles"] = cones });
        });
        Order(app, s, "dscan", Dscan);
    }

    private static string? Dscan(GameWorld w, Ship me, JsonObject b)
    {
        if (Json.Num(b, "au") is not double au || au <= 0) return "не указана дальность скана";
        if (au > DscanRangeAu) return $"сканер видит не дальше {DscanRangeAu.ToString("0.#", Ru)} АУ";
        // The cone must equal one of the listed angles, so 45 is refused even though it lies
        // between 30 and 60.
        if (Int(b, "angle") is not int angle || Array.IndexOf(DscanCones, angle) < 0) return "такого конуса у сканера нет";
        double heading = Json.Num(b, "heading") ?? 0;
        var found = new JsonArray();
        void Look(string kind, string name, double x, double y)
        {
            if (DscanSees(me.X, me.Y, x, y, au * AuKm, angle, heading))
                found.Add(new JsonObject { ["тип"] = kind, ["имя"] = name });
        }
        foreach (var p in w.Places) Look(p.Category, p.Name, p.X, p.Y);
        foreach (var other in w.Ships)
            if (other != me && other.InSpace) Look("корабль · " + other.Hull.Name, other.Name, other.X, other.Y);
        w.AnswerMore = new JsonObject { ["found"] = found, ["au"] = au, ["angle"] = angle };
        return null;
    }

    /// <summary>
    /// Within the range and inside the cone about the heading (degrees clockwise on screen from +x,
    /// the system's y pointing down); what sits on the ship itself is always seen.
    /// </summary>
    public static bool DscanSees(double fromX, double fromY, double x, double y, double km, int angle, double heading)
    {
        double dx = x - fromX, dy = y - fromY, d = Math.Sqrt(dx * dx + dy * dy);
        if (d > km) return false;
        // At zero distance there is no bearing to compare, so this must come before Atan2 is used.
        if (angle >= 360 || d < 1e-9) return true;
        double bearing = Math.Atan2(dy, dx) * 180 / Math.PI;
        // Folds the difference into 0 to 180 so that cones work across the ±180 seam; adding 540
        // keeps the left side of the second remainder positive, as % keeps the sign in C#. Bearing
        // 170 and heading -170 give 340, then 880, then 160, then -20, so 20 degrees off: inside a
        // 60 cone (half is 30), outside a 30 one.
        double off = Math.Abs(((bearing - heading) % 360 + 540) % 360 - 180);
        return off <= angle / 2.0;
    }
}

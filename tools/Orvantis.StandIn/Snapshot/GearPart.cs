/*
 * Turns the ship's fitted modules and gear state into JSON for the snapshot. Passports are keyed
 * by module name, lenses, magazines and reloads by seat number, and heat by module key, so a
 * reader has to use the right key for each.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The modules' passports, charges, lenses and heat, keyed by module name, seat or key.</summary>
public static partial class SnapshotBuilder
{
    /// <summary>
    /// JSON object keys are text, so seat 3 becomes "3", written alike under any system culture.
    /// </summary>
    internal static string Seat(int seat) => seat.ToString(CultureInfo.InvariantCulture);

    private static JsonObject Passports(GameWorld w, Ship me)
    {
        var o = new JsonObject();
        // Modules of one name share a passport, taken from the first slot that bears it.
        foreach (var m in me.Slots)
            if (!o.ContainsKey(m.Name)) o[m.Name] = w.Passport(me, m);
        return o;
    }

    private static JsonObject Lenses(Ship? me)
    {
        var o = new JsonObject();
        // Without a ship the answer is an empty object, not null.
        if (me is null) return o;
        foreach (var (seat, (name, left)) in me.Gear.Lenses) o[Seat(seat)] = new JsonObject { ["name"] = name, ["left_h"] = left };
        return o;
    }

    /// <summary>The own participant's gear: what overheats and how hot it runs, magazines, reloads, a jam.</summary>
    private static void OwnGear(JsonObject f, Ship s)
    {
        var g = s.Gear;
        // Filtering the slots keeps the fitting order and drops keys of modules that are no longer
        // fitted.
        f["overheatable"] = new JsonArray(s.Slots.Where(m => g.Overheatable.Contains(m.Key)).Select(m => (JsonNode)m.Key).ToArray());
        f["heating"] = new JsonArray(s.Slots.Where(m => g.Heating.Contains(m.Key)).Select(m => (JsonNode)m.Key).ToArray());
        var heat = new JsonObject();
        foreach (var (key, h) in g.Heat) heat[key] = R(h);
        f["heat"] = heat;
        var magazines = new JsonObject();
        foreach (var (seat, n) in g.Magazines) magazines[Seat(seat)] = n;
        f["magazines"] = magazines;
        var reloads = new JsonObject();
        foreach (var (seat, left) in g.Reloads) reloads[Seat(seat)] = R(left, 1);
        f["reloads"] = reloads;
        f["jammed_s"] = R(g.JammedS, 1);
    }
}

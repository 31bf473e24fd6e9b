/*
 * Draws the route, the jump reach and the fleet badges on the galaxy map, in that order, when the
 * view's overlay callback runs in the middle of GalaxyDraw. The methods receive that drawing's
 * point function and look up systems by name in галКарта, while the pilot's state comes from срез
 * and the fleet from FleetView. A missing part of the data ends or skips just the marks that
 * depend on it. Cached texts, a scratch point and a group list are kept in fields and reused from
 * one drawing to the next.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// What the galaxy window lays over the galaxy, between the gate lines and the systems: the autopilot
// route with its waypoints, the jump drive's reach with the fields it may use, and the fleet's badges.
// Each reads the snapshot afresh at every drawing, which runs every frame while the current system pulses.
public partial class Клиент
{
    private static readonly Color RouteGlow = new(1, 0.84f, 0.31f, 0.16f), RouteLine = new(1, 0.84f, 0.31f, 0.85f),
        WaypointDot = UiHex("#ffd54f"), WaypointInk = new(0.1f, 0.07f, 0, 1);
    private static readonly Color JumpFill = new(0.37f, 0.82f, 1, 0.06f), JumpRing = new(0.37f, 0.82f, 1, 0.55f),
        JumpText = new(0.37f, 0.82f, 1, 0.8f), JumpReach = new(0.8627451f, 0.9411765f, 1, 0.18f);
    private static readonly Color FleetBadge = UiHex("#8c5cff"), FleetEdge = UiHex("#e6dcff");

    // Texts made again only when what they say changes: the drawing runs every frame.
    private readonly List<string> _overlayNumbers = new();
    private string? _jumpRangeText;
    /// <summary>
    /// NaN is unequal to every number, so the first drawing is sure to build the text.
    /// </summary>
    private double _jumpRangeOf = double.NaN;
    private readonly JsonObject _jumpEdge = new() { ["x"] = 0.0, ["y"] = 0.0 };
    /// <summary>
    /// Holds one drawing's groups only; GalaxyGameFleet clears and refills it to avoid a new list
    /// per frame.
    /// </summary>
    private readonly List<(string system, int count)> _fleetGroups = new();

    /// <summary>
    /// False for null and for empty text alike; text is then "" and never null.
    /// </summary>
    private static bool IsText(JsonNode? n, out string text)
    {
        text = GalaxyText(n) ?? "";
        return text.Length > 0;
    }

    public void GalaxyGameRoute(UiStarMap map, Func<JsonObject, Vector2> P)
    {
        if ((срез?["pilot"] as JsonObject)?["autopilot"] is not JsonObject autopilot) return;
        if (галКарта?["systems"] is not JsonObject systems) return;
        if (autopilot["route"] is JsonArray route)
        {
            // Null until the first system the model knows, so a route with a single known system
            // draws no line.
            Vector2? last = null;
            foreach (var node in route)
            {
                // A name the model lacks is passed over, so the line runs on from the system before it.
                if (!IsText(node, out string name) || systems[name] is not JsonObject s) continue;
                var p = P(s);
                if (last is { } a)
                {
                    // The wide faint line goes first so that the narrow bright one lies on top of
                    // it.
                    map.Line(a, p, 8, RouteGlow);
                    map.Line(a, p, 2, RouteLine);
                }
                last = p;
            }
        }
        // Waypoints are drawn even when there is no route array.
        if (autopilot["waypoints"] is not JsonArray waypoints || waypoints.Count == 0) return;
        int size = UiPhonePx(9);
        for (int i = 0; i < waypoints.Count; i++)
        {
            if (!IsText(waypoints[i], out string name) || systems[name] is not JsonObject s) continue;
            // The marker is a diamond reaching 6 pixels each way from a centre 3 pixels above the
            // system.
            var c = P(s) + new Vector2(0, -3);
            Vector2 n = new(c.X, c.Y - 6), e = new(c.X + 6, c.Y), so = new(c.X, c.Y + 6), w = new(c.X - 6, c.Y);
            map.Line(n, e, 3, RouteLine);
            map.Line(e, so, 3, RouteLine);
            map.Line(so, w, 3, RouteLine);
            map.Line(w, n, 3, RouteLine);
            map.Disc(c, 4, WaypointDot, WaypointDot);
            // The number and the flag follow the place in the array, not the count of markers
            // drawn: with the second of four waypoints unknown to the model, the others show 1, 3
            // and the flag.
            if (i == waypoints.Count - 1)
            {
                Vector2 foot = new(c.X - 1.5f, c.Y + 3.5f), head = new(c.X - 1.5f, c.Y - 3.5f), tip = new(c.X + 2.5f, c.Y - 2),
                    back = new(c.X - 1.5f, c.Y - 0.5f);
                map.Line(foot, head, 1.2f, WaypointInk);
                map.Line(head, tip, 1.2f, WaypointInk);
                map.Line(tip, back, 1.2f, WaypointInk);
            }
            else
            {
                map.Label(OverlayNumber(i + 1), new Vector2(c.X, c.Y - 5), size, WaypointInk, FontStyle.Bold, TextAnchor.UpperCenter);
            }
        }
    }

    public void GalaxyGameJump(UiStarMap map, Func<JsonObject, Vector2> P)
    {
        if (срез?["jump"] is not JsonObject jump || галКарта?["systems"] is not JsonObject systems) return;
        if (!IsText((срез["overview"] as JsonObject)?["system"], out string current) || systems[current] is not JsonObject here) return;
        // Light years times map units per light year give the reach in galaxy units: 5 at 2 units
        // each reach 10. Missing numbers make it 0.
        double range = Dbl(jump["range_ly"], 0), units = Dbl(jump["ly_map_units"], 0), reach = range * units;
        double hx = Dbl(here["x"], 0), hy = Dbl(here["y"], 0);
        var c = P(here);
        // The radius in pixels is found by mapping a point lying exactly one reach to the right of
        // the current system and subtracting the centre's x. This picks up the current zoom
        // without needing the scale here, and the pan cancels out.
        _jumpEdge["x"] = hx + reach;
        _jumpEdge["y"] = hy;
        float r = P(_jumpEdge).X - c.X;

        map.Disc(c, r, JumpFill, JumpFill);
        map.Ring(c, r, 1.4f, JumpRing, 0, MathF.Tau, 6, 5);
        if (range != _jumpRangeOf || _jumpRangeText == null)
        {
            _jumpRangeOf = range;
            _jumpRangeText = "дальность привода · " + FleetLy(jump["range_ly"]) + " св. года";
        }
        map.Label(_jumpRangeText, new Vector2(c.X - 80, c.Y - r - 20), UiPhonePx(11), JumpText);

        foreach (var (name, node) in systems)
        {
            if (name == current || node is not JsonObject s) continue;
            double dx = Dbl(s["x"], 0) - hx, dy = Dbl(s["y"], 0) - hy;
            // Compared in galaxy units, so zoom has no influence, and the boundary counts as
            // within reach: dx = 3 and dy = 4 make 5, which a reach of 5 covers.
            if (reach >= Math.Sqrt(dx * dx + dy * dy)) map.Disc(P(s), 6, JumpReach, JumpReach);
        }

        // The reach is already drawn by now; without fields only their marks are left out.
        if (jump["fields"] is not JsonArray fields) return;
        int size = UiPhonePx(11);
        foreach (var node in fields)
        {
            if (node is not JsonObject f || !IsText(f["system"], out string system) || systems[system] is not JsonObject s) continue;
            if (!IsText(f["map_word"], out string word)) continue;
            var p = P(s);
            var colour = UiHex(CynoHex(GalaxyText(f["kind"])));
            // A field out of range keeps its hue but is darkened to 48 percent per channel, with
            // full opacity.
            if (!IsTrue(f["in_range"])) colour = new Color(colour.R * 0.48f, colour.G * 0.48f, colour.B * 0.48f, 1);
            map.Disc(p, 26, colour with { A = 0.67f }, colour with { A = 0 });
            // Eight rays at 45-degree steps start 6 pixels from the centre; even k, the horizontal
            // and vertical ones, end at 15 and the diagonals at 11.
            for (int k = 0; k < 8; k++)
            {
                var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
                var d = new Vector2(cos, sin);
                map.Line(p + 6 * d, p + (k % 2 == 0 ? 15 : 11) * d, 1.6f, colour);
            }
            map.Ring(p, 8, 1.6f, colour);
            map.Label(word + " · " + GalaxyText(f["name"]), new Vector2(p.X + 18, p.Y - 20), size, colour, FontStyle.Bold, TextAnchor.UpperLeft, true);
        }
    }

    public void GalaxyGameFleet(UiStarMap map, Func<JsonObject, Vector2> P)
    {
        if (FleetView is not { } fleet || галКарта?["systems"] is not JsonObject systems) return;
        _fleetGroups.Clear();
        // Counts members per system in order of first appearance: members in A, B, A give (A, 2),
        // (B, 1). Those without a system name are left out.
        foreach (var m in FleetMembers(fleet))
        {
            if (!IsText(m["system"], out string system)) continue;
            int at = -1;
            // The search stops at the first match because at is then no longer negative.
            for (int i = 0; i < _fleetGroups.Count && at < 0; i++)
                if (_fleetGroups[i].system == system) at = i;
            if (at < 0) _fleetGroups.Add((system, 1));
            else _fleetGroups[at] = (system, _fleetGroups[at].count + 1);
        }
        int size = UiPhonePx(10);
        foreach (var (system, count) in _fleetGroups)
        {
            if (systems[system] is not JsonObject s) continue;
            var p = P(s);
            string n = OverlayNumber(count);
            // The box is 16 high and centred 16 above the system, so it spans from 24 to 8 pixels
            // above it. Its width follows the digits: a count of 7 gives 7 + 9 = 16, a count of 12
            // gives 14 + 9 = 23.
            float w = GalaxyFleetBadgeWidth(count), y0 = p.Y - 16;
            Vector2 a = new(p.X - w / 2, y0 - 8), b = new(p.X + w / 2, y0 - 8), cc = new(p.X + w / 2, y0 + 8), d = new(p.X - w / 2, y0 + 8);
            map.Box(a, new Vector2(w, 16), FleetBadge);
            map.Line(a, b, 1, FleetEdge);
            map.Line(b, cc, 1, FleetEdge);
            map.Line(cc, d, 1, FleetEdge);
            map.Line(d, a, 1, FleetEdge);
            // Two short lines from the lower edge meet here, 3 pixels above the system, and form
            // the badge's pointer.
            var tip = new Vector2(p.X, y0 + 13);
            map.Line(new Vector2(p.X - 4, y0 + 8), tip, 2, FleetBadge);
            map.Line(new Vector2(p.X + 4, y0 + 8), tip, 2, FleetBadge);
            map.Label(n, new Vector2(p.X, y0 - 7), size, Color.White, FontStyle.Bold, TextAnchor.UpperCenter);
        }
    }

    /// <summary>
    /// Entry n - 1 holds the text of n, and the list grows only as far as asked: requesting 3 from
    /// an empty list adds 1, 2 and 3. n must be at least 1, since 0 would index -1 and throw; the
    /// callers pass i + 1 or a group count that starts at 1.
    /// </summary>
    private string OverlayNumber(int n)
    {
        while (_overlayNumbers.Count < n) _overlayNumbers.Add((_overlayNumbers.Count + 1).ToString(CultureInfo.InvariantCulture));
        return _overlayNumbers[n - 1];
    }

    /// <summary>A fleet badge's width for a count: room for its digits, never under 16.</summary>
    public static float GalaxyFleetBadgeWidth(int count) =>
        MathF.Max(16, 7 * count.ToString(CultureInfo.InvariantCulture).Length + 9);
}

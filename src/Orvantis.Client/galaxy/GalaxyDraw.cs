/*
 * Paints the galaxy back to front: background, territory discs, group names, gate lines, the
 * view's own overlay, junction names and last the systems. GalaxyDraw works out one scale and one
 * origin from the map's size, zoom and shift, and all the passes place their marks with these, so
 * the layers stay aligned under zoom and pan. The model comes from the shared field галКарта, and
 * entries of an unexpected JSON kind are passed over. The returned points serve the caller for
 * finding the system under a tap.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The galaxy renderer: the whole model onto one vector map, from the model, the view and the map's zoom and pan.
public partial class Клиент
{
    public const string GALAXY_LOADING = "карта галактики грузится…";

    private static readonly Color GalaxyBack = UiHex("#060b16"), GalaxyBlue = UiHex("#5fd0ff");
    private static readonly Color GateFlat = new(0.24f, 0.35f, 0.51f, 0.35f), GateConstellation = new(0.31f, 0.51f, 0.86f, 0.5f),
        GateRegion = new(0.82f, 0.31f, 0.31f, 0.45f), GateAcross = new(0.67f, 0.39f, 0.9f, 0.6f);
    private static readonly Color StationRing = new(0.86f, 0.9f, 0.96f, 0.55f), SelectRing = new(1, 1, 1, 0.85f),
        SystemName = new(0.82f, 0.87f, 0.93f, 0.8f);

    /// <summary>The map point of a system object: where galaxy (0, 0) lies plus its coordinates at the map's scale.</summary>
    public static Vector2 GalaxyPoint(JsonObject s, float cx, float cy, float m) =>
        new(cx + m * (float)Dbl(s["x"], 0), cy + m * (float)Dbl(s["y"], 0));

    /// <summary>
    /// The margin d keeps a mark whose centre lies just outside but whose edge still reaches in:
    /// with d = 16, x = -10 passes and x = -16 does not. With d = 0 a point exactly on the border
    /// counts as outside.
    /// </summary>
    private static bool OnMap(Vector2 p, float w, float h, float d) => -d < p.X && p.X < w + d && -d < p.Y && p.Y < h + d;

    /// <summary>
    /// Only a JSON true counts; a missing value, a number or the text "true" gives false.
    /// </summary>
    private static bool IsTrue(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    /// <summary>
    /// Draws the galaxy into a map on which <see cref="UiStarMap.Begin"/> was called and returns every
    /// system's map point with its name in model order, drawn or not; <paramref name="pulse"/> tells
    /// whether the current system's marker was drawn, so the map has to keep redrawing.
    /// </summary>
    public List<(Vector2 at, string name)> GalaxyDraw(UiStarMap map, GalaxyView view, out bool pulse)
    {
        pulse = false;
        var points = new List<(Vector2, string)>();
        // Without a model the caller gets an empty list and no pulse, so nothing can be picked and
        // the map is not kept animating; it takes another call to show the galaxy once the model
        // is there.
        if (галКарта?["systems"] is not JsonObject systems)
        {
            int t = UiPhonePx(12);
            map.Label(GALAXY_LOADING, new Vector2(20, 48), t, UiHex("#cfd8dc"));
            return points;
        }
        float w = map.W, h = map.H, m = GalaxyScale(w, h, map.zoom);
        // The shift is added after scaling, so it is measured in map pixels, not galaxy units;
        // with no shift, galaxy (0, 0) lies in the middle of the map.
        float cx = w / 2 + map.shift.X, cy = h / 2 + map.shift.Y;
        var look = view.look ?? GalaxyViewer;
        // A selected system takes precedence over the current one as the focus that the gate
        // filters use.
        string? focus = view.selected ?? view.current;
        Vector2 P(JsonObject s) => GalaxyPoint(s, cx, cy, m);

        map.Box(Vector2.Zero, new Vector2(w, h), GalaxyBack);
        GalaxyTerritories(map, view, systems, P, w, h);
        if (look.regions) GalaxyGroupNames(map, systems, "region", cx, cy, m);
        if (look.constellations) GalaxyGroupNames(map, systems, "constellation", cx, cy, m);
        GalaxyGates(map, systems, look, focus, P, w, h);
        // The overlay gets the same point function, and its place in this sequence puts it over
        // the gates and under the landmarks and systems.
        view.overlay?.Invoke(P);
        if (look.landmarks) GalaxyLandmarks(map, systems, P);
        GalaxyStars(map, view, look, systems, P, w, h, points, ref pulse);
        return points;
    }

    private void GalaxyTerritories(UiStarMap map, GalaxyView view, JsonObject systems, Func<JsonObject, Vector2> P, float w, float h)
    {
        if (view.schoolColour == null) return;
        // The disc grows with zoom but not below 10: zoom 1 gives 26, while zoom 0.3 would give
        // 7.8 and is raised to 10.
        float r = MathF.Max(10, 26 * map.zoom);
        foreach (var (_, node) in systems)
        {
            if (node is not JsonObject s || GalaxyText(s["owner"]) is not { } owner) continue;
            if (view.schoolColour(owner) is not { } colour) continue;
            var p = P(s);
            if (OnMap(p, w, h, r)) map.Disc(p, r, GalaxyHex(colour, 0.19f), GalaxyHex(colour, 0));
        }
    }

    private void GalaxyGroupNames(UiStarMap map, JsonObject systems, string field, float cx, float cy, float m)
    {
        // Groups in order of first appearance: the sums live beside the order list.
        var order = new List<string>();
        // Coordinate totals and member count per group; a group enters only with its first system,
        // so n is at least 1 and the division below cannot meet zero.
        var sums = new Dictionary<string, (double x, double y, int n)>();
        foreach (var (_, node) in systems)
        {
            if (node is not JsonObject s) continue;
            // Systems without text in this field share the group "", whose label is empty.
            string g = GalaxyText(s[field]) ?? "";
            if (!sums.TryGetValue(g, out var sum)) order.Add(g);
            sums[g] = (sum.x + Dbl(s["x"], 0), sum.y + Dbl(s["y"], 0), sum.n + 1);
        }
        bool region = field == "region";
        int size = UiPhonePx(region ? 11 : 10);
        foreach (string g in order)
        {
            var (x, y, n) = sums[g];
            // The label sits at the mean of the members' galaxy coordinates, mapped the same way
            // as a system: x values 10 and 30 sum to 40, so the label stands at x = 20. Region
            // names are then lifted above that point and constellation names set lower, which
            // keeps the two apart where their means coincide.
            var p = new Vector2(cx + m * (float)(x / n), cy + m * (float)(y / n));
            if (region)
                map.Label(g.ToUpperInvariant(), new Vector2(p.X, p.Y - 14 - size), size, new Color(0.63f, 0.73f, 0.84f, 0.32f),
                    FontStyle.Bold, TextAnchor.UpperCenter);
            else
                map.Label(g, new Vector2(p.X, p.Y + 16 - size), size, new Color(0.75f, 0.78f, 0.63f, 0.5f),
                    FontStyle.Normal, TextAnchor.UpperCenter);
        }
    }

    private static void GalaxyGates(UiStarMap map, JsonObject systems, GalaxyLook look, string? focus, Func<JsonObject, Vector2> P, float w, float h)
    {
        // Stays null when there is no focus or the model lacks it; the "region" filter then passes
        // only gates whose two systems both have no region.
        string? focusRegion = focus != null && systems[focus] is JsonObject f ? GalaxyText(f["region"]) : null;
        foreach (var (name, node) in systems)
        {
            if (node is not JsonObject s || s["gates"] is not JsonArray gates) continue;
            for (int i = 0; i < gates.Count; i++)
            {
                if (GalaxyText(gates[i]) is not { } g) continue;
                // A gate is expected in the lists of both its systems and is drawn from the
                // ordinally smaller name: A–B is drawn while visiting A and skipped while visiting
                // B. Without this test the translucent line would be laid twice and look denser.
                if (string.CompareOrdinal(g, name) < 0) continue;
                if (systems[g] is not JsonObject t) continue;
                string? rs = GalaxyText(s["region"]), rt = GalaxyText(t["region"]);
                // "region" needs both ends in the focus's region, "selected" needs the focus at
                // one end, and any other value of lines lets all gates through.
                if (look.lines == "region" && (rs != focusRegion || rt != focusRegion)) continue;
                if (look.lines == "selected" && (focus == null || (name != focus && g != focus))) continue;
                Vector2 a = P(s), b = P(t);
                if (!OnMap(a, w, h, 0) && !OnMap(b, w, h, 0)) continue;
                // The closest relation is tested first: two systems of one constellation get
                // GateConstellation without their regions being compared, and GateAcross is left
                // for ends that differ in both.
                var colour = !look.byKind ? GateFlat
                    : GalaxyText(s["constellation"]) == GalaxyText(t["constellation"]) ? GateConstellation
                    : rs == rt ? GateRegion
                    : GateAcross;
                map.Line(a, b, 1, colour);
            }
        }
    }

    private void GalaxyLandmarks(UiStarMap map, JsonObject systems, Func<JsonObject, Vector2> P)
    {
        if (галКарта?["junctions"] is not JsonArray junctions) return;
        int size = UiPhonePx(10);
        foreach (var node in junctions)
        {
            // A junction needs exactly two ends, both present in the model, because its name is
            // placed halfway between them: ends at (100, 40) and (200, 80) give (150, 60).
            if (node is not JsonObject j || j["systems"] is not JsonArray ends || ends.Count != 2) continue;
            if (GalaxyText(ends[0]) is not { } a || GalaxyText(ends[1]) is not { } b) continue;
            if (systems[a] is not JsonObject sa || systems[b] is not JsonObject sb) continue;
            var mid = (P(sa) + P(sb)) / 2;
            map.Label(GalaxyText(j["имя"]) ?? "", new Vector2(mid.X, mid.Y - 4 - size), size, new Color(0.88f, 0.75f, 0.44f, 0.75f),
                FontStyle.Italic, TextAnchor.UpperCenter);
        }
    }

    private void GalaxyStars(UiStarMap map, GalaxyView view, GalaxyLook look, JsonObject systems, Func<JsonObject, Vector2> P,
        float w, float h, List<(Vector2, string)> points, ref bool pulse)
    {
        // The colouring key and its maximum are found once per pass, since they hold for all
        // systems and are handed to each colour lookup.
        string key = GalaxyKey(view);
        double max = GalaxyMax(view, key);
        // The radius of the current system's ring swings between 7 and 13, one cycle taking 2π ×
        // 0.3, about 1.9 seconds.
        float rho = 10 + 3 * MathF.Sin((float)(Host.Time.RealtimeSinceStartup * 1000 / 300));
        foreach (var (n, node) in systems)
        {
            // An entry that is not an object still gets a point, at galaxy (0, 0), so the list
            // keeps one entry per system.
            if (node is not JsonObject s) { points.Add((new Vector2(map.W / 2 + map.shift.X, map.H / 2 + map.shift.Y), n)); continue; }
            var p = P(s);
            // Added before the visibility test, so systems outside the map are in the list too.
            points.Add((p, n));
            // The margin of 16 covers the largest ring, 13 plus half its line width. A current
            // system beyond it never sets pulse, so the map is not redrawn for a ring nobody sees.
            if (!OnMap(p, w, h, 16)) continue;
            bool station = IsTrue(s["station"]), current = n == view.current, selected = n == view.selected;
            var starLook = GalaxyStarLook(GalaxyText(s["star"]));
            var tone = GalaxyTone(starLook?["tone"]);
            // Being current outranks having a station, in the halo here and in the dot's radius
            // below.
            map.Disc(p, current ? 11 : station ? 7 : 5, tone with { A = 0.55f }, tone with { A = 0 });
            float r = current ? 4.5f : station ? 2.6f : 1.8f;
            var dot = GalaxySystemColour(view, key, n, s, max);
            map.Disc(p, r, dot, dot);
            // The companion star's offset and size are multiples of the main dot's radius: with r
            // = 4.5, an offset of [1, 0.5] becomes (4.5, 2.25) and a size of 0.5 a radius of 2.25.
            // Missing numbers count as 0.
            if (key == "star" && starLook?["pair"] is JsonObject pair)
            {
                var pc = GalaxyTone(pair["tone"]);
                var at = pair["at"] as JsonArray;
                var off = new Vector2((float)Dbl(at?.Count > 0 ? at[0] : null, 0), (float)Dbl(at?.Count > 1 ? at[1] : null, 0));
                map.Disc(p + r * off, r * (float)Dbl(pair["size"], 0), pc, pc);
            }
            if (station) map.Ring(p, 4.2f, 0.8f, StationRing);
            if (selected) map.Ring(p, 8, 1.5f, SelectRing);
            if (current)
            {
                map.Ring(p, rho, 2, GalaxyBlue);
                pulse = true;
            }
            // The current and selected systems keep their names even when look.systems is off; the
            // current one's name starts 14 to the right, just past the pulsing ring's widest
            // radius.
            if (current || selected || look.systems)
            {
                int size = UiPhonePx(current || selected ? 11 : 9);
                map.Label(n, new Vector2(p.X + (current ? 14 : 7), p.Y + 4 - size), size, current ? GalaxyBlue : SystemName);
            }
        }
    }
}

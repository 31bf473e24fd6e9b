/*
 * Draws the war between schools onto two star maps and handles taps on them. SchoolWarDraw paints
 * the lower map: GalaxyDraw lays the base and calls SchoolWarLayer through the view's overlay,
 * then SchoolWarWords adds names and fight counts. It ends by calling SchoolWarTopDraw, which
 * paints the hover card and legend on the upper map and calls back into SchoolWarDraw if the lower
 * map has changed size. The drawing leaves behind warPoints and warLegendRect, which SchoolWarTap
 * reads, so a tap is judged against what was last drawn.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The war over the galaxy: the galaxy renderer draws the schools' territories and gates, the war
// layer goes in at its overlay step, the names of the systems that matter follow without
// overlapping, and a see-through map above carries the hover card and the legends.
public partial class Клиент
{
    public const float WAR_PULSE_S = 1.4f, WAR_HELP_R = 18;
    public static readonly Color WAR_LEGEND_FILL = new(0.03f, 0.06f, 0.11f, 0.985f);
    public static readonly string[] WAR_COLOURINGS = ["stations"];

    public static readonly GalaxyLook WAR_LOOK = new()
    {
        colouring = "stations", lines = "all", byKind = false, panel = false, regions = true,
        constellations = false, systems = false, landmarks = true,
    };

    /// <summary>
    /// The inner and outer fight colours differ only in alpha, so the glow fades to nothing at its
    /// rim.
    /// </summary>
    private static readonly Color WarFightIn = new(1, 0.28f, 0.2f, 0.6f), WarFightOut = new(1, 0.28f, 0.2f, 0),
        WarWord = new(0.82f, 0.87f, 0.93f, 0.85f), WarSwordEdge = new(0.016f, 0.03f, 0.06f, 0.85f), WarFrameLine = new(0.37f, 0.82f, 1, 0.25f);

    /// <summary>
    /// System names with their points on the map, replaced at each SchoolWarDraw.
    /// </summary>
    public List<(Vector2 at, string name)> warPoints = new();
    public bool warLegendOpen;
    /// <summary>
    /// The legend panel, or on a phone with the legend folded, the area around the "?" button.
    /// </summary>
    public Rect warLegendRect;

    /// <summary>The map's size at its last drawing: the panel opening or closing resizes it without a pan or zoom.</summary>
    public Vector2 warDrawnSize;

    /// <summary>
    /// Without a filter everything is seen, including a null name.
    /// </summary>
    private bool WarSeen(string? s) => warFilter == null || s == warFilter;

    /// <summary>Fights there in the last hour, and under a filter only where the filter school lost ships.</summary>
    public bool SchoolWarHot(JsonObject w) =>
        w["fights"] is JsonObject f && (warFilter == null || (f["lost"] as JsonObject)?.ContainsKey(warFilter) == true);

    private List<string> WarSchoolNames() =>
        (warData?["schools"] as JsonArray ?? []).OfType<JsonObject>().Select(c => GalaxyText(c["name"])).OfType<string>().ToList();

    /// <summary>
    /// Under a filter, every other listed school turns dark grey, while names outside the list keep
    /// their usual colour. A new view is built per call, so its closure sees the current list of
    /// schools.
    /// </summary>
    public GalaxyView SchoolWarView()
    {
        var names = WarSchoolNames();
        return new GalaxyView
        {
            schoolColour = s => names.Contains(s) && warFilter != null && s != warFilter ? "#2c3036" : WarColourOf(s),
            schools = names,
            freeColour = GalaxyText(warData?["free_colour"]),
            colourings = WAR_COLOURINGS,
            look = WAR_LOOK,
            legendBottom = 76,
            legend = !Phone,
        };
    }

    public void SchoolWarDraw()
    {
        if (warMap == null || warData == null || GalaxySystems is not { } galaxy) return;
        float W = warMap.W, H = warMap.H;
        if (W <= 0 || H <= 0) return;
        warDrawnSize = new Vector2(W, H);
        // A zoom of zero or less means the map was never fitted; later draws keep the user's own
        // pan and zoom.
        if (warMap.zoom <= 0) SchoolWarFit(W, H);
        if (warCentre != null && galaxy[warCentre] is JsonObject c)
        {
            float s = GalaxyScale(W, H, warMap.zoom);
            // Moves the map so the wanted system's scaled position cancels out and it lands in the
            // centre.
            warMap.shift = -new Vector2((float)Dbl(c["x"], 0), (float)Dbl(c["y"], 0)) * s;
        }
        // A one-time request, dropped even when the system is not found, so that it cannot pull
        // the map back after a pan.
        warCentre = null;
        float t = (float)Host.Time.UnscaledTime;
        var homes = (warData["schools"] as JsonArray ?? []).OfType<JsonObject>().Select(r => GalaxyText(r["home"])).OfType<string>().ToHashSet();

        var view = SchoolWarView();
        // The projection is handed out only inside the overlay step. It is kept here so the names
        // can be drawn after the whole galaxy, and stays null if that step did not run.
        Func<JsonObject, Vector2>? P = null;
        bool pulse = false;
        view.overlay = p =>
        {
            P = p;
            pulse = SchoolWarLayer(warMap, p, view.schoolColour!, WarSeen, t);
        };
        warMap.Begin();
        warPoints = GalaxyDraw(warMap, view, out _);
        if (P != null) SchoolWarWords(warMap, P, WarSeen, homes);
        // The map animates only while a takeover pulse is on it.
        warMap.animate = pulse;
        warMap.End();
        SchoolWarTopDraw();
    }

    /// <summary>
    /// Zooms onto the front (with the systems at its gates) and the foreign-held places, or onto every war
    /// system when that is one name or none. Systems that all stand at one point keep zoom 1 about it:
    /// a span of nothing would zoom in without bound.
    /// </summary>
    public void SchoolWarFit(float W, float H)
    {
        var war = WarSystems;
        var names = new List<string>();
        var seen = new HashSet<string>();
        // Keeps the first mention of each name and ignores nulls, as a gate may be shared by
        // several front systems.
        void Add(string? n) { if (n != null && seen.Add(n)) names.Add(n); }
        foreach (var (name, node) in war)
        {
            if (node is not JsonObject w) continue;
            if (GalaxyText(w["state"]) == "front")
            {
                Add(name);
                foreach (var gate in GalaxySystems?[name]?["gates"] as JsonArray ?? []) Add(GalaxyText(gate));
            }
            if (Dbl(w["others"], 0) > 0) Add(name);
        }
        // One place gives no span to fit, so the whole war is taken instead.
        if (names.Count <= 1)
        {
            names.Clear();
            seen.Clear();
            foreach (var (name, _) in war) Add(name);
        }
        var galaxy = GalaxySystems;
        // Names the galaxy does not know are dropped, since they have no position.
        var kept = names.Select(n => galaxy?[n] as JsonObject).OfType<JsonObject>().ToList();
        if (kept.Count == 0)
        {
            warMap!.zoom = 1;
            return;
        }
        double x0 = double.MaxValue, x1 = double.MinValue, y0 = double.MaxValue, y1 = double.MinValue;
        foreach (var g in kept)
        {
            double x = Dbl(g["x"], 0), y = Dbl(g["y"], 0);
            (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
        }
        float s = GalaxyScale(W, H, 1);
        // The tighter axis decides, with a tenth left as margin. On a 1000 × 500 map with scale 10
        // and spans of 10 by 10, the ratios are 10 and 5, so the zoom is 4.5. The tiny lower bound
        // lets systems on a straight line be fitted by their other axis.
        float zoom = x1 - x0 <= 0 && y1 - y0 <= 0 ? 1
            : (float)(0.9 * Math.Min(W / (Math.Max(x1 - x0, 0.000001) * s), H / (Math.Max(y1 - y0, 0.000001) * s)));
        warMap!.zoom = zoom;
        // Puts the middle of the bounding box in the centre of the map; the shift is in scaled
        // units, so it has to include the new zoom.
        warMap.shift = new Vector2(-(float)(x0 + x1) / 2, -(float)(y0 + y1) / 2) * s * zoom;
    }

    /// <summary>Fight glows, contest arcs, owner rings, takeover pulses and the choice; true when a pulse was drawn.</summary>
    public bool SchoolWarLayer(UiStarMap v, Func<JsonObject, Vector2> P, Func<string, string?> colour, Func<string?, bool> seen, float t)
    {
        var galaxy = GalaxySystems;
        // Runs from 0 to 1 and starts over every 1.4 seconds: at t = 2.1 it is 0.7 / 1.4 = 0.5.
        float u = t % WAR_PULSE_S / WAR_PULSE_S;
        bool pulsed = false;
        foreach (var (name, node) in WarSystems)
        {
            if (node is not JsonObject w || galaxy?[name] is not JsonObject g) continue;
            var c = P(g);
            if (SchoolWarHot(w))
            {
                double n = Dbl(w["fights"]!["n"], 0);
                // The radius grows with the logarithm, so big battles do not swamp the map: 1
                // fight gives 18, 3 give 24 and 7 give 30.
                v.Disc(c, (float)(Math.Log2(n + 1) * 6 + 12), WarFightIn, WarFightOut);
            }
            string? owner = GalaxyText(w["owner"]);
            var places = w["places"] as JsonArray ?? [];
            if (w["contest"] is JsonArray contest && contest.Count > 0
                && (warFilter == null || warFilter == owner || contest.Any(e => GalaxyText(e?["school"]) == warFilter)))
            {
                // A faint full ring lies under the arcs, so the part not held by contesting
                // schools can still be read.
                v.Ring(c, 10.5f, 2.6f, new Color(1, 1, 1, 0.1f));
                float from = -MathF.PI / 2;
                foreach (var e in contest)
                {
                    // Two of eight places give a quarter turn. The lower bound of 1 avoids
                    // dividing by zero when no places are listed.
                    float span = (float)(Dbl(e?["places"], 0) / Math.Max(1, places.Count) * Math.Tau);
                    string? school = GalaxyText(e?["school"]);
                    // Uses the view's colours, so under a filter the other schools' arcs turn
                    // grey; the owner rings below take the unfiltered colour.
                    v.Ring(c, 10.5f, 2.6f, GalaxyHex((school == null ? null : colour(school)) ?? WarNoColour), from, from + span);
                    from += span;
                }
            }
            string state = GalaxyText(w["state"]) ?? "";
            if (owner != null && seen(owner) && state != "rear")
            {
                var oc = GalaxyHex(WarColourOf(owner) ?? WarNoColour);
                // The widths and pattern match the signs in SchoolWarLegend, so change both
                // together. Systems in the rear get no ring.
                if (state == "front") v.Ring(c, 6.8f, 1.7f, oc);
                else v.Ring(c, 6.8f, 1, oc, 0, MathF.Tau, 2, 2.4f);
            }
            foreach (var p in places)
            {
                if (p?["taken"] is not JsonObject taken) continue;
                string? by = GalaxyText(taken["by"]), who = GalaxyText(taken["who"]);
                // Under a filter the pulse stays if that school either took the place or lost it.
                if (warFilter != null && by != warFilter && who != warFilter) continue;
                // The ring widens from 8 to 20 while it fades: halfway through it has radius 14
                // and alpha 0.5.
                v.Ring(c, 8 + 12 * u, 2, GalaxyHex(WarColourOf(by) ?? WarNoColour, 1 - u));
                pulsed = true;
            }
            if (name == warSelected) v.Ring(c, 14, 1.5f, new Color(1, 1, 1, 0.9f));
        }
        return pulsed;
    }

    /// <summary>The names of the systems that matter, best first, each hidden where it would cover one kept before.</summary>
    public void SchoolWarWords(UiStarMap v, Func<JsonObject, Vector2> P, Func<string?, bool> seen, HashSet<string> homes)
    {
        var galaxy = GalaxySystems;
        var war = WarSystems;
        // Lower ranks are placed first and so win the space: the chosen system, owned home
        // systems, places with fights, the front, then the rest.
        int Rank(string name, JsonObject w) =>
            name == warSelected ? 0
            : homes.Contains(name) && GalaxyText(w["owner"]) != null ? 1
            : w["fights"] is JsonObject ? 2
            : GalaxyText(w["state"]) == "front" ? 3
            : 4;
        // Entries without war data or a galaxy position are removed here, which is what the casts
        // below rely on. The sort is stable, so equal ranks keep the order of the war data.
        var order = war.Where(e => e.Value is JsonObject && galaxy?[e.Key] is JsonObject)
            .Select(e => (name: e.Key, w: (JsonObject)e.Value!)).OrderBy(e => Rank(e.name, e.w)).ToList();
        var boxes = new List<Rect>();
        foreach (var (name, w) in order)
        {
            var p = P((JsonObject)galaxy![name]!);
            string? o = GalaxyText(w["owner"]);
            bool chosen = name == warSelected;
            // Stricter than the rank: the system must be its present owner's own home, so a home
            // held by another school is not set in bold.
            bool home = o != null && homes.Contains(name) && GalaxyText(WarCard(o)["home"]) == name;
            bool h = SchoolWarHot(w);
            var contest = w["contest"] as JsonArray ?? [];
            // Under a filter a system stays only if the school owns it, lost ships there or
            // contests it, or if it is the chosen one.
            if (warFilter != null && o != warFilter && !h
                && !chosen && !contest.Any(e => GalaxyText(e?["school"]) == warFilter))
                continue;
            if (home || GalaxyText(w["state"]) == "front" || h || contest.Count > 0 || chosen)
            {
                bool bold = home || chosen;
                int size = UiPhonePx(bold ? 11 : 10);
                var colour = home && seen(o) ? GalaxyHex(WarColourOf(o) ?? WarNoColour) : chosen ? Color.White : WarWord;
                var label = v.Label(name, new Vector2(p.X + 9, p.Y + 4 - size), size, colour,
                    bold ? FontStyle.Bold : FontStyle.Normal, TextAnchor.UpperLeft, true);
                // The label has to exist before its width can be measured, so it is created first
                // and hidden afterwards if it collides.
                var box = new Rect(p.X + 8, p.Y - 6, label.PreferredWidth + 2, 12);
                // A hidden label leaves no box behind, so it does not block the names that follow.
                if (boxes.Any(b => Overlap(b, box))) label.Element.SetActive(false);
                else boxes.Add(box);
            }
            if (h)
            {
                int size = UiPhonePx(10);
                var mark = UiHex("#ff6e5a");
                // Created at the origin just to learn its width, then moved below. Fight counts
                // take no part in the overlap test and show even when the name is hidden.
                var label = v.Label(WarJson(w["fights"]!["n"]), Vector2.Zero, size, mark, FontStyle.Bold, TextAnchor.UpperLeft, true);
                float tw = label.PreferredWidth;
                // Leaves room for the crossed swords and the number, whose right end falls 10
                // units left of the system whatever its width.
                var a = new Vector2(p.X - 19 - tw, p.Y - 13);
                label.Element.AnchoredPosition = new Vector2(a.X + 9, -(a.Y + 7.5f - size));
                // The wide dark strokes must come first, so that the thin bright ones lie on top
                // with an edge around them.
                foreach (var (width, ink) in new[] { (3.4f, WarSwordEdge), (1.4f, mark) })
                {
                    v.Line(a, a + new Vector2(7, 7), width, ink);
                    v.Line(a + new Vector2(7, 0), a + new Vector2(0, 7), width, ink);
                }
            }
        }
    }

    /// <summary>Open intervals on both axes: boxes that only touch do not overlap.</summary>
    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    public void SchoolWarTopDraw()
    {
        if (warMap == null || warTop == null || warData == null || галКарта == null) return;
        // The overlay redraws every frame, so it is the one to notice that the map below changed size.
        if (new Vector2(warMap.W, warMap.H) != warDrawnSize && warMap.W > 0 && warMap.H > 0)
        {
            // SchoolWarDraw records the new size and calls this method again, so this pass stops
            // here and the next finds the sizes equal. The check for a positive size matters
            // because SchoolWarDraw leaves early without one.
            SchoolWarDraw();
            return;
        }
        var view = SchoolWarView();
        var top = warTop;
        top.Begin();
        GalaxyOver(top, warMap, view, warPoints);
        var colours = view.schools.Select(n => (n, view.schoolColour!(n))).Append(("вольная", view.freeColour)).ToList();
        float H = top.H, t = (float)Host.Time.UnscaledTime;
        // On the desktop the legend gets no colour rows; the opened phone legend gets one per
        // school and one for the free systems.
        if (!Phone) SchoolWarLegend(top, H, t, []);
        else if (warLegendOpen) SchoolWarLegend(top, H, t, colours);
        else
        {
            float R = WAR_HELP_R;
            var c = new Vector2(10 + R, H - 10 - R);
            top.Disc(c, R, WAR_LEGEND_FILL, WAR_LEGEND_FILL);
            top.Ring(c, R, 1, new Color(0.37f, 0.82f, 1, 0.45f));
            top.Label("?", new Vector2(c.X, c.Y - 11.16f), R, UiHex("#dbe7f5"), FontStyle.Bold, TextAnchor.UpperCenter);
            // The touch area is 48 units square around a disc 36 wide, with the same centre.
            warLegendRect = new Rect(4, c.Y - R - 6, 48, 48);
        }
        top.End();
    }

    /// <summary>
    /// Each row pairs a text with an action that draws its sign at a given point, so the panel can
    /// be measured from the row count before anything is drawn.
    /// </summary>
    public void SchoolWarLegend(UiStarMap v, float H, float t, List<(string name, string? colour)> colours)
    {
        var ink = UiHex("#dbe7f5");
        float u = t % WAR_PULSE_S / WAR_PULSE_S;
        var words = warData?["state_words"] as JsonObject;
        // A state without a word from the server gives an empty text, not a missing row.
        string W(string k) => GalaxyText(words?[k]) ?? "";
        var rows = new List<(string text, Action<Vector2> sign)>
        {
            (string.Format("{0} — у врат система другой школы", W("front")), p => v.Ring(p, 5.5f, 1.7f, ink)),
            (string.Format("{0} — у врат {1}", W("approach"), W("front")), p => v.Ring(p, 5.5f, 1, ink, 0, MathF.Tau, 2, 2.4f)),
            (W("rear"), p => v.Disc(p, 2.4f, ink, ink)),
            ("дуга — доля мест у чужих отрядов", p =>
            {
                v.Ring(p, 5.5f, 2.4f, new Color(1, 1, 1, 0.14f));
                v.Ring(p, 5.5f, 2.4f, UiHex("#ffc24a"), -MathF.PI / 2, MathF.PI / 2 - 0.3f);
            }),
            ("стычки за последний час", p => v.Disc(p, 8, new Color(1, 0.28f, 0.2f, 0.8f), WarFightOut)),
            ("отбитое место — цветом новой хозяйки", p => v.Ring(p, 3 + 5 * u, 2, UiHex("#c070ff") with { A = 1 - u })),
        };
        foreach (var (name, colour) in colours)
        {
            var c = GalaxyHex(colour ?? WarNoColour);
            rows.Add((name, p => v.Disc(p, 3.2f, c, c)));
        }
        bool phone = Phone;
        float G = phone ? 18 : 16, wide = phone ? 276 : 232;
        int n = rows.Count, size = phone ? 12 : 10;
        // The panel grows upwards from 10 units above the bottom edge. Six desktop rows make it 16
        // × 6 + 10 = 106 high, so it starts at H − 116.
        float top = H - 10 - G * n - 10, high = G * n + 10;
        v.Box(new Vector2(10, top), new Vector2(wide, high), WAR_LEGEND_FILL);
        Vector2 a = new(10, top), b = new(10 + wide, top), c2 = new(10 + wide, top + high), d = new(10, top + high);
        v.Line(a, b, 1, WarFrameLine);
        v.Line(b, c2, 1, WarFrameLine);
        v.Line(c2, d, 1, WarFrameLine);
        v.Line(d, a, 1, WarFrameLine);
        for (int i = 0; i < n; i++)
        {
            float y = top + 13 + G * i;
            rows[i].sign(new Vector2(24, y));
            v.Label(rows[i].text, new Vector2(38, y + 3.5f - size), size, UiHex(WarDim));
        }
        // The whole panel becomes the touch area, so on a phone a tap anywhere on it folds the
        // legend.
        warLegendRect = new Rect(10, top, wide, high);
    }

    public void SchoolWarTap(Vector2 at)
    {
        var r = warLegendRect;
        // Checked before any system is picked, so a tap on the legend does not select what lies
        // beneath. The desktop legend also sets the rectangle, hence the phone test.
        if (Phone && at.X >= r.X && at.X < r.X + r.Width && at.Y >= r.Y && at.Y < r.Y + r.Height)
        {
            warLegendOpen = !warLegendOpen;
            SchoolWarTopDraw();
            return;
        }
        string? picked = GalaxyPick(warPoints, at, Phone ? GALAXY_PICK_FINGER : 12);
        // Tapping empty space, or a system with no part in the war, clears the choice.
        warSelected = picked != null && WarSystems.ContainsKey(picked) ? picked : null;
        SchoolWarRender();
    }
}

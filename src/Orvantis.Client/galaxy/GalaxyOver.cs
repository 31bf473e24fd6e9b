/*
 * Draws the text and boxes that lie over an already drawn galaxy map, using the points that
 * drawing returned. GalaxyOver settles the colouring key and the one system the card is about,
 * then passes them down to the card and the legend. Card content is built apart from its placing:
 * GalaxyCardRows turns a system's JSON into rows, and GalaxyCard measures and frames them. Nothing
 * is kept between calls, so the lower map must be drawn first and its fresh points handed in.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The upper layer of a galaxy map: the card of the hovered or selected system, the colouring's legend and the hint.
public partial class Клиент
{
    private static readonly Color CardBack = new(0.03f, 0.06f, 0.11f, 0.9f), CardEdge = new(0.37f, 0.82f, 1, 0.45f);
    private static readonly Color CardName = UiHex("#dbe7f5"), CardGrey = UiHex("#8fa6c4"), CardStat = UiHex("#ffd54f"),
        HintGrey = UiHex("#5f7a99");

    /// <summary>
    /// Draws the card, legend and hint into <paramref name="top"/>; <paramref name="map"/> is the lower map
    /// whose size and hover count, <paramref name="points"/> what its drawing returned.
    /// </summary>
    public void GalaxyOver(UiStarMap top, UiStarMap map, GalaxyView view, List<(Vector2 at, string name)> points)
    {
        // Without a loaded galaxy nothing is drawn, not even the hint.
        if (галКарта?["systems"] is not JsonObject systems) return;
        float w = map.W, h = map.H;
        string key = GalaxyKey(view);
        // A plain colouring gets a legend of named entries and no statistic row; any other gets
        // the heat strip and the statistic.
        bool plain = Array.IndexOf(GALAXY_PLAIN, key) >= 0;
        double max = GalaxyMax(view, key);

        // Hover wins over selection: the selected system is used only when no point lies within 14
        // of the mouse.
        string? subject = map.mouse is { } mouse ? GalaxyPick(points, mouse, GALAXY_PICK) : null;
        if (subject == null && view.selected != null && systems[view.selected] is JsonObject) subject = view.selected;
        // A system that is in the data but was not drawn has no point, and so gets no card.
        if (subject != null && systems[subject] is JsonObject s && PointOf(points, subject) is { } p)
            GalaxyCard(top, view, key, plain, subject, s, p);

        if (view.legend) GalaxyLegend(top, view, key, plain, max, w, h);
        if (!string.IsNullOrEmpty(view.hint))
        {
            // The size is taken off as well, so the text ends hintBottom above the map's lower
            // edge: height 600, hintBottom 110 and size 12 put its top at 478.
            int size = UiPhonePx(12);
            top.Label(view.hint, new Vector2(view.hintLeft, h - view.hintBottom - size), size, HintGrey);
        }
    }

    private static Vector2? PointOf(List<(Vector2 at, string name)> points, string name)
    {
        foreach (var (at, n) in points)
            if (n == name) return at;
        return null;
    }

    /// <summary>The card's rows: text, colour and size before the phone's growth.</summary>
    public List<(string text, Color colour, int size)> GalaxyCardRows(GalaxyView view, string key, bool plain, string n, JsonObject s)
    {
        string? zone = GalaxyText(s["zone"]);
        var rows = new List<(string, Color, int)>
        {
            (n, CardName, 12),
            (string.Format("{0} · {1} · {2}", zone, GalaxyText(s["region"]), GalaxyText(s["constellation"])), ЦветЗоныКарты(zone), 10),
        };
        // A named owner decides first; the station flag is looked at only when there is none.
        string station = GalaxyText(s["owner"]) is { } owner ? "станция: " + owner
            : IsTrue(s["station"]) ? "станция: вольная"
            : "без станции";
        if (GalaxyText(s["school"]) is { } school) station += " · небо: " + school;
        rows.Add((station, CardGrey, 10));
        // The row is left out when the system has no jumps entry, rather than showing zero.
        if (view.jumps?[n] is { } jumps) rows.Add(("прыжков: " + NodeText(jumps), CardGrey, 10));
        if (!plain)
        {
            string label = Array.Find(GALAXY_COLOURINGS, c => c.Key == key).Label ?? key;
            double v = view.value?.Invoke(n, key) ?? 0;
            rows.Add((GalaxyColouringLabel(key, label, view.periods) + ": " + v.ToString(CultureInfo.CurrentCulture), CardStat, 10));
        }
        return rows;
    }

    /// <summary>
    /// Text comes back as it is, another plain value as a number in the player's culture, and an
    /// object or array as raw JSON.
    /// </summary>
    private static string NodeText(JsonNode n) =>
        GalaxyText(n) ?? (n is JsonValue ? Dbl(n, 0).ToString(CultureInfo.CurrentCulture) : n.ToJsonString());

    private void GalaxyCard(UiStarMap top, GalaxyView view, string key, bool plain, string n, JsonObject s, Vector2 p)
    {
        var rows = GalaxyCardRows(view, key, plain, n, s);
        float left = p.X + 12, y = p.Y - 14, row = UiPhonePx(14), wide = 0;
        // Labels lie over every primitive, so the box can follow them once their widths are known.
        for (int i = 0; i < rows.Count; i++)
        {
            var (text, colour, size) = rows[i];
            var label = top.Label(text, new Vector2(left + 8, y + 6 + i * row), UiPhonePx(size), colour);
            wide = MathF.Max(wide, label.PreferredWidth);
        }
        // The 18 is the text's left inset of 8 plus 10 on the right; four rows of 14 give a height
        // of 66.
        float cw = wide + 18, ch = row * rows.Count + 10;
        top.Box(new Vector2(left, y), new Vector2(cw, ch), CardBack);
        top.Line(new Vector2(left, y), new Vector2(left + cw, y), 1, CardEdge);
        top.Line(new Vector2(left + cw, y), new Vector2(left + cw, y + ch), 1, CardEdge);
        top.Line(new Vector2(left + cw, y + ch), new Vector2(left, y + ch), 1, CardEdge);
        top.Line(new Vector2(left, y + ch), new Vector2(left, y), 1, CardEdge);
    }

    private void GalaxyLegend(UiStarMap top, GalaxyView view, string key, bool plain, double max, float w, float h)
    {
        float x = w - 16, y0 = h - view.legendBottom;
        int t = UiPhonePx(10);
        if (!plain)
        {
            // Twelve touching boxes of 10 fill the 120 left of x, sampling the heat scale at 1,
            // 10, 19 and so on up to 100 of 100.
            for (int i = 0; i < 12; i++)
                top.Box(new Vector2(x - 120 + 10 * i, y0), new Vector2(10, 6), GalaxyHeat(1 + 9 * i, 100));
            top.Label("0 · " + max.ToString(CultureInfo.CurrentCulture), new Vector2(x, y0 + 18 - t), t, CardGrey, FontStyle.Normal, TextAnchor.UpperRight);
            return;
        }
        // The list stays empty for a plain key not handled below, and then no legend appears.
        var entries = new List<(string, Color)>();
        if (key == "zone")
        {
            foreach (string z in new[] { "сейф", "погран", "глубина" }) entries.Add((z, ЦветЗоныКарты(z)));
        }
        else if (key is "school" or "stations")
        {
            foreach (string school in view.schools) entries.Add((school, GalaxyHex(view.schoolColour?.Invoke(school))));
            if (key == "stations") entries.Add(("вольная", GalaxyHex(view.freeColour)));
        }
        int step = UiPhonePx(13);
        for (int i = 0; i < entries.Count; i++)
            top.Label("● " + entries[i].Item1, new Vector2(x, y0 + i * step - t), t, entries[i].Item2, FontStyle.Normal, TextAnchor.UpperRight);
    }
}

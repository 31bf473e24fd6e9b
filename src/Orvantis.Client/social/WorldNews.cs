/*
 * Shows the news feed from a polling loop and a full redraw. WorldNewsWinMake creates the window
 * and starts WorldNewsWatch, which stores an accepted answer in newsData, draws it and saves the
 * newest item's time to the preferences. WorldNewsOpen reads that saved time into newsSeen, and
 * the loop never changes newsSeen itself, so items stay marked as new until the window is opened
 * again. Chips set newsKind or newsSchool and redraw; WorldNewsRender filters the feed by both and
 * hands each remaining item to NewsItem. Pressing an item with a place leads to the war window
 * through SchoolWarOpenAt.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

// The window "world_news": the feed newest first with what is new since the last opening marked,
// two rows of chips that filter it by kind and by school, and the link of an item to its system on
// the war map. Items come as template keys with arguments; every argument goes into the markup
// escaped, so a pilot's name with tags in it shows as typed.
public partial class Клиент
{
    /// <summary>
    /// Preference key for the "at" value of the newest item received, kept as culture-independent
    /// text.
    /// </summary>
    public const string NEWS_SEEN = "world_news_seen";
    public const float NEWS_WATCH_S = 0.5f, NEWS_REFRESH_S = 30;

    /// <summary>
    /// Keyed by the item's kind; Icon holds the inner shapes of an SVG, not a whole document. A
    /// kind missing here still works, only without an icon.
    /// </summary>
    public static readonly Dictionary<string, (string Colour, string Icon)> NEWS_KIND_ICON = new()
    {
        ["fight"] = ("#ef5350", "<path d=\"M3 2.5l8.6 8.6M13 2.5l-8.6 8.6M9.6 12.6l3-3M6.4 12.6l-3-3M12 12l1.8 1.8M4 12l-1.8 1.8\"/>"),
        ["expansion"] = ("#7bd88f", "<path d=\"M4 14.5V2M4 2.6h8.5l-2.2 2.7 2.2 2.7H4\"/>"),
        ["race"] = ("#ffd54f", "<path d=\"M2.5 13h11M3.2 11L2 4.8l3.6 2.9L8 3l2.4 4.7L14 4.8 12.8 11z\"/>"),
        ["shortage"] = ("#ff9f43", "<rect x=\"4\" y=\"1.8\" width=\"8\" height=\"12.4\" rx=\"1.6\"/><path d=\"M4 10.6h8M8 4.4v2.8M8 8.6v.2\"/>"),
        ["intercept"] = ("#5fd0ff", "<circle cx=\"8\" cy=\"8\" r=\"5\"/><path d=\"M8 1.2v3.4M8 11.4v3.4M1.2 8h3.4M11.4 8h3.4\"/>"),
    };

    /// <summary>A field in braces, optionally with "|" and a grammatical form; word characters in the Unicode sense.</summary>
    public static readonly Regex NEWS_FIELD = NewsFieldRx();

    /// <summary>
    /// "{winner|acc}" gives "winner" in group 1 and "acc" in group 2; in "{place}" the second group
    /// does not take part, which NewsText checks through Success.
    /// </summary>
    [GeneratedRegex(@"\{(\w+)(?:\|(\w+))?\}")]
    private static partial Regex NewsFieldRx();

    private const string NewsDim = "#5f7a99";

    /// <summary>
    /// The last accepted answer: items, templates, schools, colours and word forms are all read
    /// from it, so they always belong together.
    /// </summary>
    public JsonObject? newsData;
    /// <summary>
    /// Key of the chosen kind, or null for all; the render resets it when the feed no longer has
    /// that kind.
    /// </summary>
    public string? newsKind;
    /// <summary>
    /// Name of the chosen school, or null for all. Unlike the kind, it is kept even when no item
    /// matches.
    /// </summary>
    public string? newsSchool;
    /// <summary>
    /// Items with a later "at" than this count as new; it is set only on opening.
    /// </summary>
    public double newsSeen;
    public float newsNext;
    public bool newsLoading;

    public void WorldNewsWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("world_news", "новости мира", new System.Numerics.Vector2(8, 46), new System.Numerics.Vector2(w - 16, h - 62));
        else UiWin("world_news", "новости мира", new System.Numerics.Vector2(160, 90),
            new System.Numerics.Vector2(MathF.Min(w - 80, 430), MathF.Min(h - 110, 560)));
        Host.StartStep(WorldNewsWatch, "новости мира");
    }

    public void WorldNewsOpen()
    {
        // Unreadable, infinite or NaN text counts as 0, so every item with a positive time is new.
        // The finiteness test matters because any comparison with NaN is false, which would mark
        // nothing as new ever after.
        newsSeen = double.TryParse(Host.Prefs.GetString(NEWS_SEEN, "0"), NumberStyles.Float, INV, out double seen) && double.IsFinite(seen) ? seen : 0;
        // Lets the watch load on its next look instead of waiting out the period; the draw below
        // uses the old answer meanwhile.
        newsNext = 0;
        WorldNewsRender();
    }

    /// <summary>
    /// Keeps looking twice a second but loads only when someone is signed in, the window is open,
    /// no load is running and newsNext has passed.
    /// </summary>
    public async Task WorldNewsWatch()
    {
        while (true)
        {
            await Step.RealSeconds(NEWS_WATCH_S);
            // Signed out there is nobody to ask for.
            if (pid.Length == 0 || !uiWindows.TryGetValue("world_news", out var w) || !w.Open || newsLoading) continue;
            if (Host.Time.UnscaledTime < newsNext) continue;
            newsLoading = true;
            try
            {
                JsonObject? answer = null;
                await UiGet("news", a => answer = a);
                // Anything without a "news" array is ignored, so the feed on screen and the saved
                // time both stay as they were.
                if (answer?["news"] is JsonArray news)
                {
                    newsData = answer;
                    WorldNewsRender();
                    // Max throws on an empty sequence of numbers, hence the default of 0 for an
                    // empty feed. The maximum is taken over the whole feed and does not rely on
                    // its order or on the filters.
                    double newest = news.OfType<JsonObject>().Select(r => Dbl(r["at"], 0)).DefaultIfEmpty(0).Max();
                    // "R" with the invariant culture writes a double that reads back to the same
                    // value; a rounded-down time would make the newest item look new at the next
                    // opening.
                    Host.Prefs.SetString(NEWS_SEEN, newest.ToString("R", INV));
                }
            }
            finally
            {
                newsLoading = false;
                // Counted from the end of the load, whatever came back.
                newsNext = (float)Host.Time.UnscaledTime + NEWS_REFRESH_S;
            }
        }
    }

    public List<string> NewsSchoolNames =>
        (newsData?["schools"] as JsonArray ?? []).OfType<JsonObject>().Select(s => GalaxyText(s["name"])).OfType<string>().ToList();

    /// <summary>The item's text arguments that name one of the schools, in the order of its arguments.</summary>
    public static List<string> NewsSchoolsOf(JsonObject item, List<string> names) =>
        (item["args"] as JsonObject ?? []).Select(e => GalaxyText(e.Value)).OfType<string>().Where(names.Contains).ToList();

    /// <summary>The item's template filled: the place in the link colour, numbers the Russian way, school names bold in their colour.</summary>
    public string NewsText(JsonObject item)
    {
        // An unknown template key ends as an empty template, so the item keeps its icon and time
        // but has no text.
        string template = GalaxyText((newsData?["templates"] as JsonObject)?[GalaxyText(item["template"]) ?? ""]) ?? "";
        var args = item["args"] as JsonObject;
        var names = NewsSchoolNames;
        var colours = newsData?["school_colours"] as JsonObject;
        var forms = newsData?["forms"] as JsonObject;
        // The evaluator's result is not scanned again, so braces inside an argument are shown and
        // not treated as another field.
        return NEWS_FIELD.Replace(template, m =>
        {
            string f = m.Groups[1].Value;
            if (f == "place")
            {
                // The place belongs to the item, not to its arguments. It is split before
                // escaping, so "A|B" becomes "A · B" with each part escaped on its own.
                var parts = (GalaxyText(item["place"]) ?? "").Split('|').Select(UiEscape);
                return "<color=#9fc4de>" + string.Join(" · ", parts) + "</color>";
            }
            var a = args?[f];
            // Numbers go through Amount, text is taken as it is, other JSON is shown as its
            // source, and a missing argument gives nothing.
            string v = a is JsonValue n && n.GetValueKind() == JsonValueKind.Number ? Amount(n)
                : a == null ? "" : GalaxyText(a) ?? a.ToJsonString();
            // Only an exact school name gets a form and a colour; for any other value the part
            // after "|" in the field has no effect.
            if (!names.Contains(v)) return UiEscape(v);
            // The form is made from the raw name and escaped only on output, because escaping
            // first could alter the ending that SchoolForm looks for.
            string shown = m.Groups[2].Success ? SchoolForm(forms, v, m.Groups[2].Value) : v;
            string colour = MarkupHex(GalaxyText(colours?[v])) ?? "#dbe7f5";
            return "<b><color=" + colour + ">" + UiEscape(shown) + "</color></b>";
        });
    }

    /// <summary>
    /// Rebuilds the whole body on each call, chips included, so no element from an earlier draw may
    /// be kept.
    /// </summary>
    public void WorldNewsRender()
    {
        if (!uiWindows.TryGetValue("world_news", out var w) || !w.Open || w.body == null) return;
        var body = w.body;
        UiClear(body);
        if (newsData == null)
        {
            UiPlain(body, "грузится…", UiPhonePx(12), NewsDim);
            return;
        }
        // The answer's order is turned round for display.
        var feed = (newsData["news"] as JsonArray ?? []).OfType<JsonObject>().Reverse().ToList();
        // Counted over the whole feed, so the number in the title does not change with the
        // filters.
        int fresh = feed.Count(r => Dbl(r["at"], 0) > newsSeen);
        // Written on every draw, so the counter also disappears once nothing is new; three new
        // items give "3 новых" after the plain title.
        if (w.title != null)
            w.title.Value = "новости мира" + (fresh >= 1
                ? string.Format("  <size={0}><color=#5fd0ff>{1}</color></size>", UiPhonePx(12), fresh + " новых") : "");

        // Keeps the server's order of kinds but offers only those the feed contains, so no kind
        // chip leads to an empty list by itself.
        var kinds = (newsData["kinds"] as JsonArray ?? []).Select(GalaxyText).OfType<string>()
            .Where(k => feed.Any(r => GalaxyText(r["kind"]) == k)).ToList();
        // Without this a refresh could leave a filter on with no chip to show it.
        if (newsKind != null && !kinds.Contains(newsKind)) newsKind = null;

        var words = newsData["kind_words"] as JsonObject;
        var grid = NewsChips(body, "вид:");
        NewsChip(grid, null, "все", newsKind == null, () => newsKind = null, null);
        foreach (var k in kinds)
        {
            // When the lookup fails, look is the default tuple with a null Colour, so the chip
            // gets neither icon nor tint.
            var icon = NEWS_KIND_ICON.TryGetValue(k, out var look) ? SvgIcons.Get(look.Icon, 64) : null;
            NewsChip(grid, icon, GalaxyText(words?[k]) ?? k, newsKind == k, () => newsKind = k, look.Colour == null ? null : UiHex(look.Colour));
        }
        grid = NewsChips(body, "школа:");
        NewsChip(grid, null, "все", newsSchool == null, () => newsSchool = null, null);
        foreach (var s in (newsData["schools"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string name = GalaxyText(s["name"]) ?? "";
            // The chip has room for little more than the letter, so the full name goes into the
            // tip. The name is declared inside the loop, which gives each handler its own school.
            var cell = NewsChip(grid, LooksIcons.Crest(GalaxyText(s["code"])), GalaxyText(s["letter"]) ?? name, newsSchool == name,
                () => newsSchool = name, null);
            UiTip(cell, name + " школа");
        }

        var names = NewsSchoolNames;
        // Both filters must hold. The school one matches when any text argument of the item names
        // that school, so a fight between two schools is found under either.
        var shown = feed.Where(r => (newsKind == null || GalaxyText(r["kind"]) == newsKind)
            && (newsSchool == null || NewsSchoolsOf(r, names).Contains(newsSchool))).ToList();
        if ((newsKind != null || newsSchool != null) && feed.Count > 0)
            UiPlain(body, string.Format("показано {0} из {1}", shown.Count, feed.Count), UiPhonePx(11), NewsDim);
        if (shown.Count > 0)
        {
            foreach (var r in shown) NewsItem(body, r);
            return;
        }
        // Tells a filter that matched nothing from a feed that is empty altogether.
        var none = UiPlain(body, feed.Count > 0 ? "по этому отбору новостей нет" : "новостей пока нет", UiPhonePx(12), NewsDim);
        none.Alignment = TextAnchor.MiddleCenter;
        none.Element.GetComponent<LayoutElement>()!.MinHeight = 120;
    }

    /// <summary>A row of a word and a grid of chips that takes the free width and grows with its rows; returns the grid.</summary>
    public UiElement NewsChips(UiElement parent, string word)
    {
        var row = UiRow(parent);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.ChildAlignment = TextAnchor.UpperLeft;
        g.ChildForceExpandHeight = false;
        UiPlain(row, word, UiPhonePx(11), NewsDim, Phone ? 70 : 46).Alignment = TextAnchor.UpperLeft;
        var grid = new UiElement("chips", row);
        var cells = grid.AddComponent<GridLayoutGroup>();
        cells.CellSize = Phone ? new System.Numerics.Vector2(150, 34) : new System.Numerics.Vector2(86, 22);
        cells.Spacing = new System.Numerics.Vector2(4, 4);
        // Gives the grid the width left beside the word, and with it the number of fixed-size
        // cells that fit in a row.
        grid.AddComponent<LayoutElement>().FlexibleWidth = 1;
        return grid;
    }

    /// <summary>One chip; a press picks what it stands for and draws the window anew.</summary>
    public UiElement NewsChip(UiElement grid, Texture? icon, string word, bool on, Action pick, Color? tint)
    {
        var cell = new UiElement("chip", grid);
        cell.AddComponent<Image>().Color = UiHex(on ? "#1d3a5f" : "#0b1626");
        var outline = cell.AddComponent<Outline>();
        outline.EffectColor = UiHex(on ? "#2c5a8a" : "#1d3450");
        outline.EffectDistance = new System.Numerics.Vector2(1, -1);
        var press = cell.AddComponent<Button>();
        // The choice must be stored before the draw that reads it. That draw clears the body, this
        // chip included, so nothing after it should touch the cell.
        press.OnClick.AddListener(() =>
        {
            pick();
            WorldNewsRender();
        });
        var h = cell.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(6, 6, 2, 2);
        h.Spacing = 4;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        // An icon without a tint is drawn in white, which is how the school crests are passed.
        if (icon != null) UiPicture(cell, icon, tint ?? Color.White, UiPhonePx(14));
        var label = UiPlain(cell, word, UiPhonePx(11), on ? "#ffffff" : "#8fa6c4", oneLine: true);
        label.Alignment = TextAnchor.MiddleLeft;
        return cell;
    }

    public void NewsItem(UiElement parent, JsonObject r)
    {
        // The same test as the count in the title, so the marked rows and the number agree.
        bool fresh = Dbl(r["at"], 0) > newsSeen;
        var cell = new UiElement("item", parent);
        cell.AddComponent<Image>().Color = fresh ? UiHex("#0e1a2e") : Color.Clear;
        var v = cell.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 6, 6, 6);
        v.Spacing = 1;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        v.ChildForceExpandHeight = false;
        if (fresh)
        {
            // Anchored to the whole left edge with a size of (3, 0): three units wide and as high
            // as the item. It ignores the layout, which would otherwise stack it above the text.
            var strip = new UiElement("new", cell)
            {
                AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = new System.Numerics.Vector2(0, 1),
                Pivot = new System.Numerics.Vector2(0, 0.5f), SizeDelta = new System.Numerics.Vector2(3, 0),
            };
            strip.AddComponent<Image>().Color = UiHex("#5fd0ff");
            strip.AddComponent<LayoutElement>().IgnoreLayout = true;
        }

        var row = UiRow(cell);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.ChildAlignment = TextAnchor.UpperLeft;
        g.ChildForceExpandHeight = false;
        string kind = GalaxyText(r["kind"]) ?? "";
        if (NEWS_KIND_ICON.TryGetValue(kind, out var look)) UiIcon(row, look.Icon, look.Colour, UiPhonePx(18));
        // Markup is on for this label, and NewsText has already escaped what came from the server.
        var text = UiLabel(row, NewsText(r), false, UiPhonePx(12));
        text.Color = UiHex(fresh ? "#dbe7f5" : "#a9bbd2");
        text.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // A time that cannot be read leaves the column blank, but the label is still made.
        string when = LocalTimeOf(r["at"])?.ToString("dd.MM HH:mm", INV) ?? "";
        UiPlain(row, when, UiPhonePx(11), NewsDim, Phone ? 110 : 70).Alignment = TextAnchor.UpperRight;

        string place = GalaxyText(r["place"]) ?? "";
        // An item without a place ends here, so neither a link nor a press on its text is added.
        if (place.Length == 0) return;
        // The first part is the system's key and the rest is only for display: "A|B" opens the war
        // map at "A".
        string system = place.Split('|')[0];
        var link = UiPlain(cell, "▸ на карту", UiPhonePx(11), "#9fc4de", oneLine: true);
        UiPress(link, _ => SchoolWarOpenAt(system));
        UiPress(text, _ => SchoolWarOpenAt(system));
    }
}

/*
 * Runs the school war window around a polling loop and a redraw from shared fields.
 * SchoolWarWinMake creates the window and starts SchoolWarWatch, which stores each accepted answer
 * in warData and calls SchoolWarRender. The render builds the fixed frame when it is missing, then
 * refills the cards and the side panel and has the map drawn. Presses and outside callers only set
 * warFilter, warSelected or warCentre and ask for a new draw, so those fields are the sole link
 * between input and picture. Nothing but a loading line appears until both the war answer and the
 * galaxy map are there.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Looks;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The window "school_war": one card per school, the war map (SchoolWar.Map.cs) and the side panel of
// the chosen system (SchoolWar.Panel.cs). The server computes the whole war; the window only reads it,
// once on opening and then every half minute while it stays open.
public partial class Клиент
{
    /// <summary>
    /// The first is how often the loop looks, the second how long it waits between loads. The short
    /// look lets a window that has just opened load within about half a second instead of waiting
    /// out the 30.
    /// </summary>
    public const float WAR_WATCH_S = 0.5f, WAR_REFRESH_S = 30;

    /// <summary>
    /// Keyed by the "state" value of a system in the war answer; WarStateRow falls back to
    /// WAR_STATE_OTHER for a key that is not here.
    /// </summary>
    public static readonly Dictionary<string, string> WAR_STATE_COLOUR = new()
    {
        ["front"] = "#ff8a65",
        ["approach"] = "#ffd54f",
        ["rear"] = "#7bd88f",
    };

    public const string WAR_STATE_OTHER = "#8fa6c4";

    private const string WarCardBack = "#0e1a2e", WarCardEdge = "#1d3050", WarBright = "#dbe7f5", WarDim = "#8fa6c4",
        WarNoColour = "#3a4658";

    /// <summary>The last accepted school_war answer.</summary>
    public JsonObject? warData;

    /// <summary>Earliest unscaled time of the next load.</summary>
    public float warNext;

    /// <summary>
    /// True from just before a load until its finally block; the watch skips its turn while it is
    /// set.
    /// </summary>
    public bool warLoading;

    /// <summary>The school chosen by its card; null for all schools.</summary>
    public string? warFilter;

    /// <summary>The system shown in the side panel.</summary>
    public string? warSelected;

    /// <summary>A system the next map draw centres on, and forgets.</summary>
    public string? warCentre;

    /// <summary>
    /// The two map layers share one area. These fields and the ones below are assigned together by
    /// SchoolWarBuild, and warCards also tells SchoolWarRender whether the frame still exists.
    /// </summary>
    public UiStarMap? warMap, warTop;
    public UiElement? warCards, warPanel, warRow;

    /// <summary>
    /// Screen pixels are divided by the scale first, so all sizes are in interface units. On a
    /// desktop screen of 900 by 700 units the window gets min(860, 1000) = 860 by min(600, 640) =
    /// 600.
    /// </summary>
    public void SchoolWarWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("school_war", "противостояние школ", new Vector2(8, 46), new Vector2(w - 16, h - 62));
        else UiWin("school_war", "противостояние школ", new Vector2(120, 80), new Vector2(MathF.Min(w - 40, 1000), MathF.Min(h - 100, 640)));
        Host.StartStep(SchoolWarWatch, "противостояние школ");
    }

    public void SchoolWarOpen()
    {
        // Zero makes the next look of the watch load at once; until then the draw below shows the
        // previous answer, if there is one.
        warNext = 0;
        SchoolWarRender();
    }

    /// <summary>
    /// The fields are set before the window is shown, so a draw caused by the opening already sees
    /// them.
    /// </summary>
    public void SchoolWarOpenAt(string system)
    {
        warCentre = system;
        warSelected = system;
        ShowUiWindow("school_war", true);
    }

    /// <summary>Twice a second: a load when the window is open, none is running and the period has passed.</summary>
    public async Task SchoolWarWatch()
    {
        while (true)
        {
            await Step.RealSeconds(WAR_WATCH_S);
            // Signed out there is nobody to ask for.
            if (pid.Length == 0 || !uiWindows.TryGetValue("school_war", out var w) || !w.Open || warLoading) continue;
            // Zeroed by SchoolWarOpen, otherwise 30 seconds past the end of the last load.
            if (Host.Time.UnscaledTime < warNext) continue;
            warLoading = true;
            try
            {
                // The war is drawn over the galaxy: without it the answer could not be shown.
                if (галКарта == null && !галГрузится) await ГрузитьГалактику();
                JsonObject? answer = null;
                await UiGet("school_war", a => answer = a);
                // An answer without a "systems" object is dropped: the previous warData stays on
                // screen, and the next attempt comes after the usual period.
                if (answer?["systems"] is JsonObject)
                {
                    warData = answer;
                    SchoolWarRender();
                }
            }
            finally
            {
                warLoading = false;
                // Counted from the end of the load, so a slow answer pushes the next request back
                // instead of crowding it.
                warNext = (float)Host.Time.UnscaledTime + WAR_REFRESH_S;
            }
        }
    }

    /// <summary>
    /// Without data this gives a fresh empty object on each read, so callers can index it without a
    /// null check, but anything written to it would be lost.
    /// </summary>
    public JsonObject WarSystems => warData?["systems"] as JsonObject ?? new JsonObject();

    /// <summary>
    /// Null until the galaxy map is loaded, unlike WarSystems, so callers need the null-conditional
    /// form.
    /// </summary>
    public JsonObject? GalaxySystems => галКарта?["systems"] as JsonObject;

    /// <summary>
    /// The colour is returned exactly as the server sent it; pass it through MarkupHex before
    /// placing it in a tag.
    /// </summary>
    public string? WarColourOf(string? school) =>
        school == null ? null : GalaxyText((warData?["school_colours"] as JsonObject)?[school]);

    /// <summary>
    /// Finds the card by exact name, first match first. An unknown or null school gives an empty
    /// object, so reading a field of the result yields null instead of throwing.
    /// </summary>
    public JsonObject WarCard(string? school)
    {
        if (school != null && warData?["schools"] is JsonArray schools)
            foreach (var node in schools)
                if (node is JsonObject c && GalaxyText(c["name"]) == school) return c;
        return new JsonObject();
    }

    public static string WarZoneHex(string? zone)
    {
        var c = ЦветЗоныКарты(zone);
        // X2 pads each channel to two digits, so 10 becomes "0A" and the result keeps its seven
        // characters.
        return "#" + c.R8.ToString("X2") + c.G8.ToString("X2") + c.B8.ToString("X2");
    }

    /// <summary>A school's name in a grammatical form: the first pair whose suffix ends the name swaps it.</summary>
    public static string SchoolForm(JsonObject? forms, string? name, string form)
    {
        name ??= "";
        // No list for this form means the name is returned unchanged, and so does a name that no
        // suffix fits.
        if (forms?[form] is not JsonArray pairs) return name;
        foreach (var node in pairs)
        {
            if (node is not JsonArray pair || pair.Count < 2) continue;
            if (GalaxyText(pair[0]) is not { } suffix || GalaxyText(pair[1]) is not { } swap) continue;
            // Order in the list matters, so longer endings must precede shorter ones. With the
            // pairs "ая" to "ую" and then "я" to "ю", "Северная" loses two letters and becomes
            // "Северную"; in the reverse order it would become "Севернаю".
            if (name.EndsWith(suffix, StringComparison.Ordinal)) return name[..^suffix.Length] + swap;
        }
        return name;
    }

    /// <summary>A value shown as the server wrote it: its JSON text, nothing when missing.</summary>
    public static string WarJson(JsonNode? n) => n == null ? "" : n is JsonValue v && GalaxyText(v) is { } s ? s : n.ToJsonString();

    /// <summary>
    /// Redraws everything from the fields and may be called at any time, since a closed or missing
    /// window makes it return at once.
    /// </summary>
    public void SchoolWarRender()
    {
        if (!uiWindows.TryGetValue("school_war", out var w) || !w.Open || w.body == null) return;
        // The reference can outlive the element it points to, so existence is tested as well as
        // null.
        if (warCards == null || !UiElement.Exists(warCards)) SchoolWarBuild(w);
        UiClear(warCards!);
        // This return comes before the selection check, so a system picked by SchoolWarOpenAt
        // before the first answer is kept until there is data to check it against.
        if (warData == null || галКарта == null)
        {
            UiPlain(warCards!, "грузится…", UiPhonePx(12), WarDim);
            return;
        }
        // A refresh may no longer contain the chosen system; clearing it here hides the panel and
        // keeps the map draw below from seeing a stale key.
        if (warSelected != null && !WarSystems.ContainsKey(warSelected)) warSelected = null;
        if (warData["schools"] is JsonArray schools)
            foreach (var node in schools)
                if (node is JsonObject c) SchoolWarCard(warCards!, c);
        UiClear(warPanel!);
        warPanel!.SetActive(warSelected != null);
        if (warSelected != null) SchoolWarPanel(warPanel, warSelected);
        SchoolWarDraw();
    }

    /// <summary>
    /// Builds the lasting frame, which later draws only refill. Sizes are taken from the window's
    /// root at this moment, and body and root must not be null.
    /// </summary>
    public void SchoolWarBuild(UiWindow win)
    {
        var body = win.body!;
        UiClear(body);
        float W = win.root!.SizeDelta.X, H = win.root.SizeDelta.Y;
        bool phone = Phone;
        int cols = phone ? 2 : 4;

        warCards = new UiElement("cards", body);
        var grid = warCards.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(6, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = cols;
        // The width left after 16 units and the 6-unit gaps is split evenly: one gap for two
        // columns, three (18) for four. A window 1000 wide gives (1000 - 16 - 18) / 4 = 241.5 per
        // card.
        grid.CellSize = new Vector2((W - 16 - (phone ? 6 : 18)) / cols, phone ? 96 : 66);
        var cardsSize = warCards.AddComponent<LayoutElement>();
        // Room for four cards: two rows of 96 with a gap of 6 make 198 on the phone, and one row
        // of 66 is enough on the desktop.
        cardsSize.PreferredHeight = phone ? 198 : 66;

        warRow = new UiElement("row", body);
        var g = warRow.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 0;
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.UpperLeft;
        // On the phone the map goes above the cards although it is created after them.
        if (phone) warRow.SetAsFirstSibling();

        var area = new UiElement("map", warRow);
        var size = area.AddComponent<LayoutElement>();
        // Only the desktop layout gives up 72 more units, because there the cards stand above the
        // map: a window 640 high leaves 518.
        size.MinHeight = size.PreferredHeight = H - 50 - (phone ? 0 : 72);
        size.FlexibleWidth = 1;
        area.AddComponent<RectMask2D>();
        warMap = WarMapLayer(area, "stars");
        warMap.changed = SchoolWarDraw;
        warMap.tapped = SchoolWarTap;
        warTop = WarMapLayer(area, "top");
        // The top layer covers the star layer completely, so it must let presses through for
        // warMap.tapped to fire.
        warTop.RaycastTarget = false;
        warTop.animate = true;
        warTop.changed = SchoolWarTopDraw;

        warPanel = new UiElement("panel", warRow);
        var v = warPanel.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 8, 8);
        v.Spacing = 3;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        v.ChildForceExpandHeight = false;
        warPanel.AddComponent<Image>().Color = UiHex("#0b1424");
        var wide = warPanel.AddComponent<LayoutElement>();
        // The panel has a fixed width and no flexible share, so the map, with its flexible width
        // of 1, takes what remains of the row.
        wide.MinWidth = wide.PreferredWidth = phone ? 340 : 272;
        wide.FlexibleWidth = 0;
        warPanel.SetActive(false);
    }

    private UiStarMap WarMapLayer(UiElement area, string name)
    {
        // Anchors from corner to corner with no extra size make the layer fill the area and follow
        // its changes.
        var e = new UiElement(name, area) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var map = e.AddComponent<UiStarMap>();
        map.font = uiFont;
        return map;
    }

    /// <summary>One school's card; a press chooses it as the filter, a second press clears the filter.</summary>
    public UiElement SchoolWarCard(UiElement grid, JsonObject c)
    {
        string name = GalaxyText(c["name"]) ?? "";
        // A school missing from the summary still gets a card, with its figures left blank.
        var s = (warData?["summary"] as JsonObject)?[name] as JsonObject ?? new JsonObject();
        var cell = new UiElement("card", grid);
        cell.AddComponent<Image>().Color = UiHex(WarCardBack);
        var outline = cell.AddComponent<Outline>();
        bool chosen = warFilter == name;
        outline.EffectColor = UiHex(chosen ? WarColourOf(name) ?? WarCardEdge : WarCardEdge);
        outline.EffectDistance = chosen ? new Vector2(2, -2) : new Vector2(1, -1);
        // Cards are dimmed only while a filter is set, and the chosen one never is.
        if (warFilter != null && !chosen) cell.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var press = cell.AddComponent<Button>();
        press.Colors = ColorBlock.Default with { Highlighted = new Color(1.15f, 1.15f, 1.15f, 1), Pressed = new Color(0.85f, 0.85f, 0.85f, 1) };
        press.OnClick.AddListener(() =>
        {
            // Compared at press time, so the same handler both sets and clears the filter; the
            // redraw then replaces the card that was pressed.
            warFilter = warFilter == name ? null : name;
            SchoolWarRender();
        });
        var v = cell.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(8, 8, 5, 5);
        v.Spacing = 1;
        v.ChildControlWidth = v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        v.ChildForceExpandHeight = false;

        var top = UiRow(cell);
        var tg = top.GetComponent<HorizontalLayoutGroup>()!;
        tg.Spacing = 6;
        tg.ChildForceExpandHeight = false;
        if (LooksIcons.Crest(GalaxyText(c["code"])) is { } crest) UiPicture(top, crest, Color.White, UiPhonePx(20));
        UiPlain(top, name, UiPhonePx(13), WarBright, oneLine: true);
        string race = string.Format("{0}-е место в гонке", WarJson(s["race"]));
        UiPlain(top, race, UiPhonePx(11), IsTrue(s["lead"]) ? "#ffd54f" : WarDim, oneLine: true).Element
            .GetComponent<LayoutElement>()!.FlexibleWidth = 0;

        // Reads one figure of the summary and brightens it against the dim label; the value is
        // escaped here, as WarRich expects.
        string B(string key) => "<color=#dbe7f5>" + UiEscape(WarJson(s[key])) + "</color>";
        WarRich(cell, "систем " + B("systems") + " · мест держит: своих " + B("own") + " · чужих " + B("abroad"), UiPhonePx(11), WarDim);
        WarRich(cell, "потери за сутки " + B("lost"), UiPhonePx(11), WarDim);
        return cell;
    }

    /// <summary>A label with markup on, at least one line high; what came from outside is escaped by the caller.</summary>
    public Text WarRich(UiElement parent, string text, int size, string colour)
    {
        var t = UiLabel(parent, text, false, size);
        t.Color = UiHex(colour);
        t.Element.GetComponent<LayoutElement>()!.MinHeight = size + 4;
        return t;
    }
}

/*
 * Builds, places and refreshes the overview window. OverviewWinMake creates the windows and starts
 * OverviewWatch, which on each pass applies docking visibility and then calls OverviewTick. The
 * tick loads the presets, builds the skeleton if needed, fits the heights, and draws either the
 * table or the points list. Tabs and points each keep a text signature of what they last drew and
 * return early while it is unchanged, so emptying a signature is how other code here forces a
 * redraw.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The overview window: its place on a desktop or a phone, the watch that keeps it fresh, hiding
// while docked, the tab strip, and the points tab with its align and warp buttons.
public partial class Клиент
{
    /// <summary>
    /// Pause between passes of the watch: 0.2 s gives about five a second.
    /// </summary>
    public const float OVERVIEW_WATCH_S = 0.2f;
    /// <summary>
    /// This and the next value are the window's shares of screen width and height on a phone held
    /// upright.
    /// </summary>
    public const float OVERVIEW_UPRIGHT_SHARE = 0.62f;
    public const float OVERVIEW_UPRIGHT_HEIGHT = 0.55f;
    /// <summary>
    /// On a phone held sideways the width is this share of the screen, capped by the next value.
    /// </summary>
    public const float OVERVIEW_PHONE_SHARE = 0.36f;
    public const float OVERVIEW_PHONE_MOST = 300;
    public const float OVERVIEW_PHONE_TOP = 56;
    /// <summary>
    /// Gap to the right edge of the screen; the desktop branch of OverviewPlace uses it too.
    /// </summary>
    public const float OVERVIEW_PHONE_EDGE = 12;
    /// <summary>
    /// The least height OverviewAboveModules will give the window.
    /// </summary>
    public const float OVERVIEW_PHONE_MODULE = 52;

    public UiElement? overviewTabsBox, overviewHead, overviewList, overviewPoints;
    /// <summary>
    /// The docked state last applied to the windows, which lets OverviewDockHide act only when it
    /// changes.
    /// </summary>
    public bool overviewDockHidden;
    /// <summary>
    /// The full height from OverviewPlace, kept as the upper limit when the window shrinks to clear
    /// the module rack.
    /// </summary>
    public float overviewPhoneHeight;
    private UiElement? _обзорТаблица;
    /// <summary>
    /// What the points tab last drew, apart from its distances: the rest of the signature and the
    /// list of names. OverviewPointsDraw compares both to tell whether only distances changed.
    /// </summary>
    private string _обзорТочкиХвост = "", _обзорТочкиИмена = "";
    /// <summary>
    /// The status text of each row, in the order of the snapshot's points; the distance update
    /// pairs them by position.
    /// </summary>
    private readonly List<Text> _обзорТочкиСтатусы = new();

    /// <summary>
    /// Skips entries that are not objects, just as the row loops do, so equal results mean the same
    /// rows in the same order. Points A and B give "A|B|", and null gives empty text.
    /// </summary>
    private static string ОбзорИменаТочек(JsonArray? points)
    {
        var b = new System.Text.StringBuilder();
        foreach (var n in points ?? [])
            if (n is JsonObject p) b.Append(JsonRead.Text(p["name"], "")).Append('|');
        return b.ToString();
    }

    /// <summary>The overview's place and size for a screen of w by h units: (x, y from the top, width, height).</summary>
    public (float X, float Y, float W, float H) OverviewPlace(float w, float h, bool phone)
    {
        if (!phone)
        {
            // A third of the screen, at most 420: a 1200 by 800 screen gives width 400, x = 1200 -
            // 400 - 12 = 788 and height 590.
            float dw = MathF.Min(w / 3, 420);
            return (w - dw - OVERVIEW_PHONE_EDGE, 50, dw, h - 210);
        }
        bool upright = h > w;
        // Upright at 400 by 800 this gives 248 wide and 440 high at x = 140. Sideways at 800 by
        // 400 the 36% share, 288, is below the cap of 300, so the window is 288 by 288 at x = 500.
        float pw = MathF.Round(MathF.Min(upright ? w * OVERVIEW_UPRIGHT_SHARE : OVERVIEW_PHONE_MOST, upright ? w : w * OVERVIEW_PHONE_SHARE),
            MidpointRounding.ToEven);
        float ph = MathF.Round(upright ? h * OVERVIEW_UPRIGHT_HEIGHT : h - 112, MidpointRounding.ToEven);
        return (w - pw - OVERVIEW_PHONE_EDGE, OVERVIEW_PHONE_TOP, pw, ph);
    }

    /// <summary>Makes the overview and its settings window once and starts the watch.</summary>
    public void OverviewWinMake()
    {
        var prefs = Host.Prefs;
        // Opens the overview on a first run; a stored choice is left alone.
        if (!prefs.HasKey("ui_overview_open")) prefs.SetInt("ui_overview_open", 1);
        // Screen pixels are divided by the interface scale, because OverviewPlace and the window
        // sizes work in units.
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        bool phone = Phone;
        var (x, y, ow, oh) = OverviewPlace(w, h, phone);
        if (phone)
        {
            overviewPhoneHeight = oh;
            // A place stored by an older layout may sit across the middle of the screen, where the
            // window hides the ship; such a place is forgotten once.
            if (!prefs.HasKey("overview_phone_placed"))
            {
                // With nothing stored this reads the default x, and deleting absent keys changes
                // nothing. On a 400-wide screen with a 248-wide window, a stored x of 140 spans
                // 140 to 388, covers the middle at 200, and is dropped.
                float storedX = prefs.GetFloat("ui_overview_x", x);
                if (storedX < w / 2 && w / 2 < storedX + ow)
                {
                    prefs.DeleteKey("ui_overview_x");
                    prefs.DeleteKey("ui_overview_y");
                }
                prefs.SetInt("overview_phone_placed", 1);
            }
        }
        var win = UiWin("overview", "обзор", new Vector2(x, y), new Vector2(ow, oh));
        GuideGlow(win.root!.GetComponent<Image>()!, "окно:обзор");
        if (phone) UiWin("overview_settings", "настройки обзора", new Vector2(8, 46), new Vector2(w - 16, h - 62));
        else UiWin("overview_settings", "настройки обзора", new Vector2(420, 110), new Vector2(MathF.Min(w - 80, 560), MathF.Min(h - 130, 460)));
        // The watch has no end, so a second call of this method would leave two of them running.
        Host.StartStep(OverviewWatch, "обзор");
    }

    /// <summary>Showing the window refreshes everything at once.</summary>
    public void OverviewOpen()
    {
        // Empty never equals a real signature of the tabs or the points, since the first contains
        // a separator and the second the text of two booleans, so both are redrawn.
        overviewTabsLook = overviewPointsLook = overviewLayout = "";
        OverviewTick();
    }

    public async Task OverviewWatch()
    {
        while (true)
        {
            await Step.Seconds(OVERVIEW_WATCH_S);
            if (срез == null || !подключён) continue;
            // Docking is applied before the tick, so the signatures it clears on undocking are
            // redrawn in the same pass.
            OverviewDockHide();
            OverviewTick();
        }
    }

    /// <summary>Hides both windows while docked and brings back, after undocking, those the player had open.</summary>
    public void OverviewDockHide()
    {
        bool docked = Truthy((срез?["pilot"] as JsonObject)?["docked"]);
        // Acting only on a change leaves alone whatever the player opens or closes between docking
        // and undocking.
        if (docked == overviewDockHidden) return;
        foreach (var key in (ReadOnlySpan<string>)["overview", "overview_settings"])
            if (uiWindows.TryGetValue(key, out var w) && w.root != null)
                w.root.SetActive(!docked && Host.Prefs.GetInt("ui_" + key + "_open", 0) == 1);
        overviewDockHidden = docked;
        if (!docked) overviewTabsLook = overviewPointsLook = overviewLayout = "";
    }

    /// <summary>Refreshes the open overview: the skeleton once, then whatever part's signature changed.</summary>
    public void OverviewTick()
    {
        if (срез == null || !uiWindows.TryGetValue("overview", out var win) || !win.Open || win.body == null) return;
        // Must come before OverviewTabs, which uses overviewPresets without a null check.
        OverviewPresetsLoad();
        var body = win.body;
        // The skeleton is built again when the tabs box is missing, destroyed, or sits under a
        // different body than the window has now.
        if (overviewTabsBox == null || !UiElement.Exists(overviewTabsBox) || overviewTabsBox.Parent != body) OverviewSkeleton(body);

        OverviewTabs();
        var view = body.Parent!;
        // The table gets the height left under the tabs: a 590 view with 64 of tabs leaves 518.
        // This is read after OverviewTabs because new tabs can change the height of their box.
        float available = view.Rect.Height - overviewTabsBox!.Rect.Height - 8;
        var tle = _обзорТаблица!.GetComponent<LayoutElement>()!;
        // A difference of up to 1 unit is ignored, so tiny shifts do not cause a new layout on
        // every tick. The table never gets less than 80.
        if (MathF.Abs(tle.PreferredHeight - available) > 1) tle.PreferredHeight = tle.MinHeight = MathF.Max(available, 80);
        OverviewAboveModules(win);

        var preset = OverviewCurrent;
        bool points = preset.points;
        SetShown(overviewHead!, !points && !Phone);
        // The list fields hold the scrolled content, and the parent is the pane around it, so the
        // pane is what gets switched.
        SetShown(overviewList!.Parent!, !points);
        SetShown(overviewPoints!.Parent!, points);
        if (points) OverviewPointsDraw();
        else OverviewTableDraw(preset);
    }

    /// <summary>
    /// Touches the element only when its state differs, since the tick calls this several times a
    /// second.
    /// </summary>
    private static void SetShown(UiElement e, bool on)
    {
        if (e.ActiveSelf != on) e.SetActive(on);
    }

    /// <summary>
    /// Creates the tabs box, the table with its header, and the two scroll panes, and fills the
    /// fields the rest of the tick uses with null-forgiving access. The panes share one column, and
    /// the tick shows one at a time.
    /// </summary>
    private void OverviewSkeleton(UiElement body)
    {
        UiClear(body);
        bool phone = Phone;
        overviewTabsBox = ColumnBox(body);
        var cg = overviewTabsBox.GetComponent<VerticalLayoutGroup>()!;
        cg.Padding = new RectOffset(0);
        _обзорТаблица = UiRect("table", body);
        var tg = _обзорТаблица.AddComponent<VerticalLayoutGroup>();
        tg.Spacing = 2;
        tg.ChildControlWidth = tg.ChildControlHeight = true;
        tg.ChildForceExpandWidth = true;
        tg.ChildForceExpandHeight = false;
        // Left at its defaults here; OverviewTick fetches this component and sets the table's
        // height through it.
        _обзорТаблица.AddComponent<LayoutElement>();

        overviewHead = UiRect("head", _обзорТаблица);
        var hg = overviewHead.AddComponent<HorizontalLayoutGroup>();
        hg.Spacing = phone ? 3 : 6;
        hg.Padding = phone ? new RectOffset(4, 4, 0, 0) : new RectOffset(6, 6, 0, 0);
        hg.ChildControlWidth = hg.ChildControlHeight = true;
        hg.ChildForceExpandWidth = hg.ChildForceExpandHeight = false;
        hg.ChildAlignment = TextAnchor.MiddleLeft;

        overviewList = ScrollPane(_обзорТаблица);
        var lg = overviewList.GetComponent<VerticalLayoutGroup>()!;
        lg.Spacing = 1;
        lg.Padding = new RectOffset(0, 0, 2, 2);
        // Lets the visible pane take the height that the header leaves in the table.
        overviewList.Parent!.GetComponent<LayoutElement>()!.FlexibleHeight = 1;
        overviewPoints = ScrollPane(_обзорТаблица);
        overviewPoints.Parent!.GetComponent<LayoutElement>()!.FlexibleHeight = 1;

        overviewList.Parent!.GetComponent<ScrollRect>()!.OnValueChanged.AddListener(_ => OverviewRowsInView(refill: false));
        // The new boxes are empty, so old signatures would match unchanged data and leave the
        // window blank.
        overviewTabsLook = overviewPointsLook = overviewLayout = "";
        OverviewRowsDrop();
    }

    /// <summary>The tabs in rows as wide as the window allows (at least two a row), the settings button last.</summary>
    public void OverviewTabs()
    {
        var presets = overviewPresets!;
        // The current tab is part of the signature because its button is drawn highlighted.
        string look = string.Join("|", presets.Select(p => p.name)) + "|" + overviewTab;
        if (look == overviewTabsLook) return;
        overviewTabsLook = look;
        UiClear(overviewTabsBox!);
        if (Phone)
        {
            OverviewTabsStrip();
            return;
        }
        // Measures the view around the window's body. Before the first layout that width can be 0,
        // and 320 is used instead, which gives 320 / 70 = 4 tabs a row.
        float width = overviewTabsBox!.Parent!.Parent!.Rect.Width;
        int perRow = Math.Max(2, (int)((width > 0 ? width : 320) / 70));
        UiElement? row = null;
        // Running up to and including the count guarantees a row for the settings button. Five
        // tabs at four a row make rows of 4 and 1, and the button joins the second; eight tabs
        // make two full rows and a third for the button alone.
        for (int start = 0; start <= presets.Count; start += perRow)
        {
            row = UiRow(overviewTabsBox);
            row.GetComponent<HorizontalLayoutGroup>()!.Spacing = 3;
            for (int i = start; i < Math.Min(presets.Count, start + perRow); i++)
            {
                // A local copy for the click handler: the loop variable i is shared by all passes
                // and will have moved on by the time of a click.
                string name = presets[i].name;
                var b = UiButton(row, name, () => OverviewTabPress(name), 0, name == overviewTab);
                ButtonText(b)!.FontSize = 12;
                var le = b.Element.GetComponent<LayoutElement>()!;
                le.MinHeight = le.PreferredHeight = 30;
            }
        }
        OverviewSettingsButton(row!, 30);
    }

    /// <summary>
    /// The button toggles the settings window. The side is both width and height: 30 in desktop
    /// rows, 48 in the phone strip.
    /// </summary>
    private void OverviewSettingsButton(UiElement parent, float side)
    {
        var b = UiButton(parent, "⚙", () => ShowUiWindow("overview_settings", !WinOpen("overview_settings")), side);
        var le = b.Element.GetComponent<LayoutElement>()!;
        le.MinHeight = le.PreferredHeight = side;
        UiTip(b.Element, "настройки обзора");
    }

    /// <summary>The phone's tabs: one strip that scrolls sideways only, stopping at its ends.</summary>
    public void OverviewTabsStrip()
    {
        var tabs = UiRect("tabs", overviewTabsBox!);
        tabs.AddComponent<Image>().Color = Color.Clear;
        tabs.AddComponent<RectMask2D>();
        var tle = tabs.AddComponent<LayoutElement>();
        tle.MinHeight = tle.PreferredHeight = 48;
        var strip = UiRect("strip", tabs);
        strip.AnchorMin = new Vector2(0, 0);
        // Anchored to the left edge and stretched from bottom to top, so with a zero SizeDelta the
        // strip is as high as its box; the size fitter below sets only the width.
        strip.AnchorMax = new Vector2(0, 1);
        strip.Pivot = new Vector2(0, 0.5f);
        strip.SizeDelta = Vector2.Zero;
        strip.AnchoredPosition = Vector2.Zero;
        var g = strip.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 3;
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = true;
        strip.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = tabs.AddComponent<ScrollRect>();
        scroll.Content = strip;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        foreach (var p in overviewPresets!)
        {
            string name = p.name;
            var b = UiButton(strip, name, () => OverviewTabPress(name), 0, name == overviewTab);
            var le = b.Element.GetComponent<LayoutElement>()!;
            le.FlexibleWidth = 0;
            // Each tab is as wide as its label plus 28, so a 60-wide label gives 88. The strip
            // grows past the window and scrolls instead of squeezing the names.
            le.MinWidth = le.PreferredWidth = ButtonText(b)!.PreferredWidth + 28;
        }
        OverviewSettingsButton(strip, 48);
    }

    /// <summary>
    /// Stores the choice under overview_tab, empties the signatures and ticks at once, so the press
    /// shows without waiting for the watch.
    /// </summary>
    public void OverviewTabPress(string name)
    {
        overviewTab = name;
        Host.Prefs.SetString("overview_tab", name);
        overviewTabsLook = overviewPointsLook = overviewLayout = "";
        OverviewTick();
    }

    /// <summary>On a phone, keeps the window's bottom above the module rack, never lower than 52 units.</summary>
    public void OverviewAboveModules(UiWindow win)
    {
        if (!Phone || win.root == null) return;
        float height = overviewPhoneHeight;
        // With the rack hidden or not yet given a height, the window keeps its full height.
        if (hudModules is { ActiveInHierarchy: true } m && m.Rect.Height > 0)
        {
            // With an 800-pixel screen, scale 1, the rack's Y at 500 and the window at -56, the
            // room is 800 - 500 - 56 = 244. The result is held between 52 and the full height.
            float room = (Host.Backend.ScreenHeight - m.ScreenRect.Y) / UiDp() + win.root.AnchoredPosition.Y;
            height = MathF.Max(MathF.Min(room, overviewPhoneHeight), OVERVIEW_PHONE_MODULE);
        }
        if (MathF.Abs(win.root.SizeDelta.Y - height) > 1) win.root.SizeDelta = new Vector2(win.root.SizeDelta.X, height);
    }

    /// <summary>
    /// Puts a glyph on a text in the colour given: a glyph the toolkit draws becomes a centred
    /// picture under the text, any other stays a character.
    /// </summary>
    public void OverviewGlyphSet(Text text, string glyph, string hex)
    {
        var colour = UiHex(hex);
        text.Color = colour;
        // Looks for the picture left by an earlier call, so repeated calls on one text reuse it
        // and do not stack new ones.
        UiElement? drawn = null;
        foreach (var c in text.Element.Children)
            if (c.Name == "drawn") drawn = c;
        if (UI_GLYPH_DRAWN.TryGetValue(glyph, out var svg))
        {
            // The character is emptied, or it would show together with the picture.
            text.Value = "";
            if (drawn == null)
            {
                float px = Phone ? 15 : 12;
                drawn = new UiElement("drawn", text.Element)
                {
                    AnchorMin = new Vector2(0.5f, 0.5f), AnchorMax = new Vector2(0.5f, 0.5f), Pivot = new Vector2(0.5f, 0.5f),
                    SizeDelta = new Vector2(px, px), AnchoredPosition = Vector2.Zero,
                };
                // The picture takes no pointer events, so a press on the glyph is left to the
                // elements around it.
                drawn.AddComponent<RawImage>().RaycastTarget = false;
            }
            var pic = drawn.GetComponent<RawImage>()!;
            pic.Texture = SvgIcons.Get(svg, 64);
            pic.Color = colour;
            drawn.SetActive(true);
            return;
        }
        text.Value = glyph;
        // The picture is only hidden, ready for a later glyph that is drawn.
        drawn?.SetActive(false);
    }

    /// <summary>The places of the system, each with its distance or flight phase, an align and a warp button.</summary>
    public void OverviewPointsDraw()
    {
        var ov = срез?["overview"] as JsonObject;
        var points = ov?["points"] as JsonArray;
        var flight = ov?["flight"] as JsonObject;
        var pilot = срез?["pilot"] as JsonObject;
        string system = JsonRead.Text(ov?["system"], "");
        string? next = null;
        if ((pilot?["autopilot"] as JsonObject)?["route"] is JsonArray route)
        {
            int at = -1;
            // The last match wins. On route A, B, C in system B the next is C; on A, B, A in
            // system A the match is the final entry, so there is no next system and no gate is
            // marked.
            for (int i = 0; i < route.Count; i++)
                if (JsonRead.Text(route[i], "") == system) at = i;
            if (at >= 0 && at < route.Count - 1) next = JsonRead.Text(route[at + 1], "");
        }
        bool ground = OverviewOnGround, docked = Truthy(pilot?["docked"]);
        string atPoint = JsonRead.Text(ov?["at_point"], "");

        var sig = new System.Text.StringBuilder();
        foreach (var n in points ?? [])
        {
            if (n is not JsonObject p) continue;
            if (sig.Length > 0) sig.Append('|');
            sig.Append(JsonRead.Text(p["name"], "")).Append(':').Append(JsonRead.Text(p["km"], ""));
        }
        // Marks where the distances end in the signature. Everything after it, such as flight,
        // docking and selection, can change how rows look or which buttons they have.
        int distances = sig.Length;
        sig.Append(flight == null ? "" : JsonText.Compact(flight)).Append(next).Append(ground).Append(docked).Append(atPoint).Append(выбор);
        string look = sig.ToString();
        if (look == overviewPointsLook) return;
        string names = ОбзорИменаТочек(points);
        // The short path needs an earlier drawing that was not cleared, the same names in the same
        // order, and an equal tail. It is also closed while a flight object exists, because the
        // target's row then shows a phase that a distance would overwrite.
        bool onlyDistances = overviewPointsLook.Length > 0 && names == _обзорТочкиИмена
            && look.AsSpan(distances).SequenceEqual(_обзорТочкиХвост) && flight == null;
        overviewPointsLook = look;
        // Saved only after the comparison above, which needs the previous values.
        _обзорТочкиХвост = look[distances..];
        _обзорТочкиИмена = names;
        // While the ship flies every distance changes five times a second; rebuilding the rows then
        // would take the buttons away between a press and its release, so only the distances are written.
        if (onlyDistances)
        {
            // The counter moves only on objects, as when the rows were built, so each distance
            // lands in its own row.
            int i = 0;
            foreach (var n in points ?? [])
                if (n is JsonObject p && i < _обзорТочкиСтатусы.Count) _обзорТочкиСтатусы[i++].Value = Расст(Dbl(p["km"], 0));
            return;
        }
        UiClear(overviewPoints!);
        // The old texts went with the cleared rows, and keeping them would shift the pairing by
        // position.
        _обзорТочкиСтатусы.Clear();

        bool phone = Phone;
        foreach (var n in points ?? [])
        {
            if (n is not JsonObject p) continue;
            string name = JsonRead.Text(p["name"], "");
            bool active = flight != null && JsonRead.Text(flight["to"], "") == name;
            bool ready = active && JsonRead.Text(flight!["phase"], "") == "готов";
            bool here = name == atPoint, selected = выбор == "т:" + name;
            // Marks the gate that leads to the next system on the autopilot's route.
            bool gate = next != null && JsonRead.Text(p["category"], "") == "гейт" && JsonRead.Text(p["to"], "") == next;

            var row = UiRect(name, overviewPoints!);
            row.AddComponent<Image>().Color = selected ? UiHex("#0f2438") : here ? UiHex("#12304a") : Color.Clear;
            // The route gate's colour wins over selection, and selection over the current place.
            // The background ignores the gate, so a selected route gate shows the selected
            // background with the gate's outline.
            if (gate || selected || here)
            {
                var o = row.AddComponent<Outline>();
                o.EffectDistance = new Vector2(1, -1);
                o.EffectColor = UiHex(gate ? "#ffd54f" : selected ? "#5fd0ff" : "#26527a");
            }
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Padding = new RectOffset(6, 4, 3, 3);
            h.Spacing = 4;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
            h.ChildAlignment = TextAnchor.MiddleLeft;

            // OverviewGlyph is given a small entry made up for the point, with the point's
            // category passed as the type.
            var (glyph, hex) = OverviewGlyph(new JsonObject { ["category"] = "точка", ["type"] = JsonRead.Text(p["category"], "") });
            var g = UiText(row, "", phone ? 16 : 13);
            g.Alignment = TextAnchor.MiddleCenter;
            var gle = g.Element.AddComponent<LayoutElement>();
            gle.MinWidth = gle.PreferredWidth = 16;
            OverviewGlyphSet(g, glyph, hex);

            UiPlain(row, name, phone ? 15 : 12, "#dbe7f5", 0, false, true);
            // Only the flight's target shows a phase, and "готов" is shown as "разгон"; the other
            // rows show their distance.
            string status = ready ? "разгон" : active ? JsonRead.Text(flight!["phase"], "") : Расст(Dbl(p["km"], 0));
            var st = UiPlain(row, status, phone ? 12 : 10, "#8fa6c4", phone ? 70 : 56, false, true);
            st.Alignment = TextAnchor.MiddleRight;
            _обзорТочкиСтатусы.Add(st);

            float bw = phone ? 48 : 28, bh = phone ? 48 : 24;
            // On the ground the align button is left out altogether; while docked it is drawn but
            // cannot be pressed.
            if (!ground)
            {
                var align = UiButton(row, "≈", () => Host.StartStep(() => UiAsk("align", Приказы.Точка(name)), "обзор ровнять"), bw, active);
                align.Interactable = !docked;
                var ale = align.Element.GetComponent<LayoutElement>()!;
                ale.MinHeight = ale.PreferredHeight = bh;
            }
            // Sends the point's name without a distance, and is highlighted once the flight to
            // this point is ready.
            var warp = UiButton(row, "⇢", () => Host.StartStep(() => UiAsk("warp", Приказы.Точка(name)), "обзор варп"), bw, ready);
            var wle = warp.Element.GetComponent<LayoutElement>()!;
            wle.MinHeight = wle.PreferredHeight = bh;

            // The same form as POINT_KEY plus the name, so НайтиОбъект can resolve it to this
            // point.
            string key = "т:" + name;
            var press = row.AddComponent<UiRowPress>();
            press.tap = (e, _) =>
            {
                if (e.Button == Engine.Input.MouseButton.Left) OverviewChoose(key);
                else if (e.Button == Engine.Input.MouseButton.Right) ОткрытьМеню(key);
            };
            press.hold = _ => ОткрытьМеню(key);
        }
    }
}

/*
 * Runs the fleet window from creation to redraw. FleetWinMake creates it and starts FleetWatch,
 * which compares a text signature from FleetLook with the one kept in fleetLook and calls
 * FleetRender when they differ. Clicks on tabs and scopes change the shared fields, clear the
 * signature and render at once instead of waiting for the watch. FleetRender empties the body and
 * rebuilds it from the snapshot, while the footer hangs on the window's root and so survives that
 * clearing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The window "fleet": its title, tabs, the tree (Fleet.Tree.cs) and the signal bar, and the watch
// that draws it anew only when what it shows has changed. Signals change often and are left out.
public partial class Клиент
{
    /// <summary>
    /// FleetRender shows the tree for "fleet" and the history for any other value, but FleetWatch
    /// asks for history only when this is exactly "history".
    /// </summary>
    public string fleetTab = "fleet";
    /// <summary>
    /// A key of the rules' scopes; the button with the same key is drawn as the chosen one.
    /// </summary>
    public string fleetScope = "group";
    public string fleetHistoryFilter = "all";
    /// <summary>
    /// The signature of the last picture the watch drew. Code that clears it makes the next pass
    /// see a difference and draw once more.
    /// </summary>
    public string fleetLook = "";
    public JsonArray fleetHistory = new();
    public long fleetHistoryNo = -1;
    /// <summary>
    /// Part of the signature: going from 2 to 3 redraws the window even if the fleet itself has not
    /// changed.
    /// </summary>
    public int fleetHistoryGot;
    public UiElement? fleetFooter;

    public void FleetWinMake()
    {
        // Screen pixels are divided by the interface scale: 1080 pixels at a scale of 3 give 360
        // units, so a phone's window is 344 wide. On a desktop the size stops at 420 by 580 and
        // shrinks on smaller screens.
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("fleet", FleetWord("window"), new Vector2(8, 46), new Vector2(w - 16, h - 62));
        else UiWin("fleet", FleetWord("window"), new Vector2(300, 90), new Vector2(MathF.Min(w - 80, 420), MathF.Min(h - 90, 580)));
        // The watch loops without end, so each call to this method starts another one; call it
        // once.
        Host.StartStep(FleetWatch, "флот");
    }

    /// <summary>
    /// Draws straight away, without waiting for the watch's next pass. The window must be open
    /// already, or FleetRender returns without drawing.
    /// </summary>
    public void FleetOpen()
    {
        fleetLook = "";
        FleetRender();
    }

    /// <summary>Four times a second: the notices and the overview tab, and the window drawn anew when its signature moved.</summary>
    public async Task FleetWatch()
    {
        while (true)
        {
            await Step.RealSeconds(FLEET_WATCH_S);
            // Without a snapshot or a connection the pass is skipped, and an open window keeps its
            // last picture.
            if (срез == null || !подключён) continue;
            // Notices and the overview tab come before the window check because they must run
            // while the fleet window is closed too.
            FleetNotices();
            FleetOverviewTab();
            if (!uiWindows.TryGetValue("fleet", out var w) || !w.Open) continue;
            var view = FleetView;
            // Leaving the fleet resets the number, so the one from the old fleet is not carried
            // into the next.
            if (view == null) fleetHistoryNo = -1;
            else if (fleetTab == "history") FleetHistoryFetch(view);
            string look = FleetLook(view);
            if (look == fleetLook) continue;
            fleetLook = look;
            FleetRender();
        }
    }

    /// <summary>
    /// What the window would show: the fleet without its signals and warp, the tab, the filter, the
    /// scope, the count of history answers and the fleet rules themselves (a renamed role of the
    /// same length must redraw too).
    /// </summary>
    public string FleetLook(JsonObject? fleet)
    {
        string view = "";
        if (fleet != null)
        {
            // The two fields are blanked on a copy, since other code still reads them from the
            // snapshot. Members and watch stay in, so a pilot's move or a changed shield value
            // redraws the whole window.
            var copy = (JsonObject)fleet.DeepClone();
            copy["signals"] = null;
            copy["warp"] = null;
            view = JsonText.Compact(copy);
        }
        string rules = FleetRules is { } r ? JsonText.Compact(r) : "";
        return string.Join("|", view, fleetTab, fleetHistoryFilter, fleetScope, fleetHistoryGot.ToString(CultureInfo.InvariantCulture), rules);
    }

    public void FleetRender()
    {
        if (!uiWindows.TryGetValue("fleet", out var w) || !w.Open || w.body == null) return;
        var body = w.body;
        UiClear(body);
        var fleet = FleetView;
        bool phone = Phone;
        string word = FleetWord("window");
        // Runs before the check for a fleet, because the footer must also be hidden, and its space
        // given back, when there is none.
        FleetFooter(w, fleet != null, phone);
        if (fleet == null)
        {
            if (w.title != null) w.title.Value = word;
            var empty = UiLabel(body, "вы не во флоте", true, phone ? 15 : 13);
            empty.Alignment = TextAnchor.LowerCenter;
            empty.Element.GetComponent<LayoutElement>()!.MinHeight = phone ? 150 : 110;
            var row = UiRow(body);
            row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
            // The click only sends the order. The window changes once a snapshot brings the fleet
            // and the watch sees a new signature.
            UiButton(row, "создать флот", () => FleetAsk("fleet/create", new JsonObject()), phone ? 220 : 180);
            return;
        }
        string role = JsonRead.Text(fleet, "role", "");
        // Only squad roles get the wing and squad names before the role; wing and fleet commanders
        // see their role alone. The title reads markup, so the names are escaped here.
        string unit = role is "squad_member" or "squad_commander"
            ? UiEscape(FleetWingName(fleet, fleet["wing"])) + " · " + UiEscape(FleetSquadName(fleet, fleet["wing"], fleet["squad"])) + " · "
            : "";
        if (w.title != null)
            w.title.Value = string.Format(CultureInfo.InvariantCulture, "{0}   <size={1}><color=#8fa6c4>{2}{3}</color></size>",
                UiEscape(word), phone ? 13 : 11, unit, UiEscape(FleetRoleWord(role)));

        UiTabs(body, ["флот", "история"], fleetTab == "fleet" ? 0 : 1, i =>
        {
            fleetTab = i == 0 ? "fleet" : "history";
            if (fleetTab == "history") FleetHistoryFetch(fleet);
            fleetLook = "";
            FleetRender();
        });
        if (fleetTab != "fleet")
        {
            FleetHistoryList(body, fleet, phone);
            return;
        }
        var top = UiRow(body);
        var dots = UiButton(top, "⋯", null, 48);
        dots.OnClick.AddListener(() =>
        {
            var at = Host.Input.MousePositionBottomLeft;
            FleetDotsMenu(at.X, at.Y);
        });
        UiTip(dots.Element, "меню флота");
        // The count comes from the member list and the limit is printed as its JSON text: 12
        // members and a max_size of 50 give "12 / 50".
        var count = UiLabel(top, $"{FleetMembers(fleet).Count} / {JsonText.Compact(fleet["max_size"])} пилотов", true, phone ? 13 : 11);
        count.Alignment = TextAnchor.MiddleRight;
        count.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        FleetTree(body, fleet, phone);
    }

    /// <summary>The signal bar along the window's bottom: built once, filled anew with each render, hidden outside a fleet.</summary>
    public void FleetFooter(UiWindow window, bool show, bool phone)
    {
        // The field can still hold an element that has been destroyed, so its existence is checked
        // as well as null.
        if (fleetFooter == null || !UiElement.Exists(fleetFooter))
        {
            fleetFooter = new UiElement("fleet signals", window.root)
            {
                AnchorMin = new Vector2(0, 0),
                AnchorMax = new Vector2(1, 0),
                Pivot = new Vector2(0.5f, 0),
                SizeDelta = new Vector2(0, 121),
                AnchoredPosition = Vector2.Zero,
            };
            var g = fleetFooter.AddComponent<VerticalLayoutGroup>();
            g.Padding = new RectOffset(8);
            g.Spacing = 4;
            g.ChildControlWidth = g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        }
        fleetFooter.SetActive(show);
        // Lifts the bottom of the body's parent to clear the bar: 121 units of bar and a gap of 4
        // make 125. With the bar hidden only a margin of 8 remains. Change this together with the
        // height in SizeDelta.
        if (window.body?.Parent is { } view) view.OffsetMin = view.OffsetMin with { Y = show ? 125 : 8 };
        if (!show) return;
        // Removes the old buttons but keeps the footer and its layout group, so the lines below
        // always fill an empty bar.
        UiClear(fleetFooter);
        var rule = new UiElement("rule", fleetFooter);
        rule.AddComponent<Image>().Color = UiHex("#16283f");
        var rle = rule.AddComponent<LayoutElement>();
        rle.MinHeight = rle.PreferredHeight = 1;

        var signals = UiRow(fleetFooter);
        signals.GetComponent<HorizontalLayoutGroup>()!.Spacing = 4;
        var broadcasts = FleetRules?["broadcasts"] as JsonObject;
        float px = phone ? 24 : 18;
        foreach (string kind in FLEET_EIGHT)
        {
            string k = kind;
            var b = UiButton(signals, "", () => Host.StartStep(() => FleetBroadcast(k), "сигнал"));
            b.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            UiTip(b.Element, FleetTextOf((broadcasts?[kind] as JsonObject)?["name"]));
            // The indexer throws for an unknown key, so every kind in FLEET_EIGHT must have an
            // entry in FLEET_SIGNAL_ICONS.
            var (colour, icon) = FLEET_SIGNAL_ICONS[kind];
            var pic = UiIcon(b.Element, icon, colour, px);
            // Both anchors sit at the button's centre and the size is fixed, so the icon stays
            // centred and undistorted while the button stretches.
            pic.Element.AnchorMin = pic.Element.AnchorMax = new Vector2(0.5f, 0.5f);
            pic.Element.SizeDelta = new Vector2(px, px);
            pic.Element.AnchoredPosition = Vector2.Zero;
        }

        var scopes = UiRow(fleetFooter);
        UiLabel(scopes, "кому:", true, phone ? 13 : 11);
        // The buttons follow the order of the rules' object; without scopes only the label is
        // shown.
        if (FleetRules?["scopes"] is JsonObject all)
            foreach (var (key, text) in all)
            {
                string scope = key;
                UiButton(scopes, UiEscape(FleetTextOf(text)), () =>
                {
                    fleetScope = scope;
                    fleetLook = "";
                    // The render moves the highlight to the new scope at once.
                    FleetRender();
                }, 0, key == fleetScope);
            }
    }
}

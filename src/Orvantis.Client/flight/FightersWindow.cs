/*
 * Draws the fighter bay and turns clicks and drags on it into commands. FightersWatch polls the
 * bay and calls FightersRender when its JSON text differs from fightersLook. FightersRender builds
 * the tube rows, mass bar and hangar rows anew from the latest bay, so a command shows its effect
 * when the bay itself changes. FighterDragSource on hangar rows and FighterDropTarget on tube rows
 * pass the drag to the client object. While fighterGhost is set, neither polling nor rendering
 * touches the window.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The fighters window: the tubes with launch, unload and recall, the hangar's mass against its
// capacity, and loading by dragging a hangar row onto a tube row. The body is rebuilt whole, and
// never while a drag runs: the rows under the pointer must stay where they are until it ends.
public partial class Клиент
{
    /// <summary>
    /// Seconds between polls, and so roughly the longest a change in the bay waits to be shown when
    /// no drag or press holds it back.
    /// </summary>
    public const float FIGHTERS_WATCH_S = 0.25f;

    /// <summary>
    /// The bay text at the last redraw made by the poll. FightersRender does not write it; emptying
    /// it makes the next poll redraw an unchanged bay.
    /// </summary>
    public string fightersLook = "";
    /// <summary>
    /// Doubles as the sign that a drag is running: the window stays frozen until this is null
    /// again.
    /// </summary>
    public UiElement? fighterGhost;

    private static readonly Color FIGHTER_ROW_BACK = new(1, 1, 1, 0.04f);

    /// <summary>
    /// Starts its two steps without keeping their handles, so it is meant to run once; another call
    /// would add a second polling loop.
    /// </summary>
    public void FightersWinMake()
    {
        // Pixels over dp give interface units: a screen 1920 wide at dp 2 is 960 units, less the
        // margin of 80 leaves 880, and the window takes its cap of 560.
        float dp = UiDp();
        float w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        UiFeatureWin("fighters", FText(FighterUi?["button"]), 460, 90, MathF.Min(560, w - 80), MathF.Min(520, h - 90));
        Host.StartStep(FightersWatch, "истребители окно");
        Host.StartStep(FighterKeys, "истребители клавиши");
    }

    public void FightersOpen()
    {
        fightersLook = "";
        FightersRender();
    }

    private UiWindow? FightersWindow => uiWindows.TryGetValue("fighters", out var w) ? w : null;

    public async Task FightersWatch()
    {
        while (true)
        {
            await Step.Seconds(FIGHTERS_WATCH_S);
            // A press held on the window waits too: a body rebuilt under it would lose the press, or the drag it starts.
            if (FightersWindow is not { Open: true, root: { } root } || fighterGhost != null || PressHeldOver(root)) continue;
            // The words count by presence alone: their arrival causes a redraw, a later change in
            // their text does not.
            string look = (FighterView is { } bay ? JsonText.Compact(bay) : "") + (FighterUi != null ? "|ui" : "");
            if (look == fightersLook) continue;
            fightersLook = look;
            FightersRender();
        }
    }

    public void FightersRender()
    {
        // Leaves before anything is cleared, because the rows taking part in a drag have to
        // outlive it.
        if (FightersWindow is not { Open: true, body: { } body } win || fighterGhost != null) return;
        UiClear(body);
        var ui = FighterUi;
        if (ui != null && win.title != null) win.title.Value = FText(ui["button"]);
        if (FighterView is not { } bay) return;

        var tubes = FighterTubes();
        // Tubes per class, counted under the same keys as the limits below: two tubes of a class
        // limited to 3 read as 2 used of 3. Tubes without a class are left out.
        var used = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in tubes)
            if (FText(t["class"]) is { Length: > 0 } c) used[c] = used.GetValueOrDefault(c) + 1;
        var limits = new List<string>();
        if (bay["limits"] is JsonObject lim)
            foreach (var (cls, max) in lim)
                if (FNum(max) > 0)
                    limits.Add(FighterFormat(FText(ui?["limit"]), ("kind", FighterWord("tube_words", cls)),
                        ("used", used.GetValueOrDefault(cls)), ("max", FCount(max))));
        FighterHead(body, FighterFormat(FText(ui?["tubes_head"]), ("n", tubes.Count)), string.Join(" · ", limits));
        foreach (var t in tubes) FighterTubeRow(body, t, ui);

        // Rounded for the text alone; the bar below takes the raw numbers.
        double mass = Math.Round(FNum(bay["mass_kg"]), MidpointRounding.ToEven);
        double capacity = Math.Round(FNum(bay["hangar_kg"]), MidpointRounding.ToEven);
        FighterHead(body, FText(ui?["in_hangar"]), Pieces(mass) + " / " + Pieces(capacity) + " кг");
        // 300 kg in a hangar for 1200 fills 0.25 of the bar; an overfull hangar shows as full.
        FighterBar(body, FighterShare(FNum(bay["mass_kg"]), FNum(bay["hangar_kg"])));

        if (bay["hangar"] is JsonArray hangar)
            foreach (var item in hangar)
            {
                if (item is not JsonObject o) continue;
                var row = FighterRowBox(body);
                var source = row.AddComponent<FighterDragSource>();
                source.owner = this;
                source.fighter = FText(o["name"]);
                // Null and "" differ here: FighterTitle leaves the ability part out for null but
                // adds it for any text, so a missing value must not become "".
                string? ewar = o["ewar"] is JsonValue ev && ev.GetValueKind() == System.Text.Json.JsonValueKind.String ? FText(ev) : null;
                var label = UiLabel(row, string.Format("<b>{0}</b>\n{1} · ", FText(o["name"]), FighterTitle(FText(o["kind"]), ewar))
                    + FighterFormat(FText(ui?["hangar_count"]), ("n", FCount(o["n"]))), false, 13);
                label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            }
        UiLabel(body, FText(ui?["hint"]), true, 12);
    }

    /// <summary>The hangar bar's share: mass over capacity in 0..1, nothing without a capacity.</summary>
    public static float FighterShare(double mass, double capacity) =>
        capacity <= 0 ? 0 : (float)Math.Clamp(mass / capacity, 0, 1);

    /// <summary>
    /// The left text takes all spare width, which pushes the right one to the edge.
    /// </summary>
    public void FighterHead(UiElement parent, string left, string right)
    {
        var row = UiRow(parent);
        UiLabel(row, left, true, 12).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        UiLabel(row, right, true, 12).Alignment = TextAnchor.MiddleRight;
    }

    public void FighterBar(UiElement parent, float share)
    {
        var bar = new UiElement("bar", parent);
        bar.AddComponent<Image>().Color = UI_BUTTON;
        var le = bar.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = 6;
        HudBarSet(HudBar(bar, MARKET_GREEN), share);
    }

    public UiElement FighterRowBox(UiElement parent)
    {
        var row = UiRow(parent);
        row.AddComponent<Image>().Color = FIGHTER_ROW_BACK;
        row.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(6, 6, 4, 4);
        return row;
    }

    public void FighterTubeRow(UiElement parent, JsonObject tube, JsonObject? ui)
    {
        // Tube numbers count from 0 in commands and selection; the row shows one more.
        int no = (int)FCount(tube["tube"]);
        var row = FighterRowBox(parent);
        // Attached before the check for an empty tube, since an empty tube must accept a drop too.
        var drop = row.AddComponent<FighterDropTarget>();
        drop.owner = this;
        drop.tube = no;
        UiLabel(row, (no + 1).ToString(CultureInfo.InvariantCulture), true, 13).Element.GetComponent<LayoutElement>()!.MinWidth = 22;
        if (FText(tube["name"]) == "")
        {
            UiLabel(row, FText(ui?["empty_row"]), true, 13).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            return;
        }
        // Support squadrons are named with the kind of their first ability; null for the others
        // keeps the title to the kind word.
        string? ability = FText(tube["kind"]) == "support" && tube["abilities"] is JsonArray { Count: > 0 } abs
            ? FText((abs[0] as JsonObject)?["kind"]) : null;
        var label = UiLabel(row, string.Format("<b>{0}</b>\n{1} · {2}/{3} · {4}", FText(tube["name"]), FighterTitle(FText(tube["kind"]), ability),
            FighterCount(tube), FCount(tube["size"]), FighterState(tube)), false, 13);
        label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // Any other state, refuelling for one, gets no button.
        switch (FText(tube["state"]))
        {
            case "ready":
                UiButton(row, FText(ui?["launch"]), () => FighterPost(new JsonObject { ["act"] = "launch", ["tubes"] = new JsonArray(no) }), 110);
                UiButton(row, FText(ui?["unload"]), () => FighterPost(new JsonObject { ["act"] = "unload", ["tube"] = no }), 110);
                break;
            case "space":
                // Goes through FighterOrder, which turns the tube number into the squadron's key,
                // as orders are addressed to squadrons and not to tubes.
                UiButton(row, FText(ui?["recall"]), () => Host.StartStep(() => FighterOrder([no], "recall"), "истребители вернуть"), 110);
                break;
        }
        FighterTubeExtras(parent, tube);
    }

    /// <summary>On a phone, where the HUD has no cards: the tube's selection, ability and order buttons.</summary>
    public void FighterTubeExtras(UiElement parent, JsonObject tube)
    {
        if (!FighterPhone || tube["squadron"] is not JsonObject) return;
        int no = (int)FCount(tube["tube"]);
        var row = UiRow(parent);
        UiButton(row, (no + 1).ToString(CultureInfo.InvariantCulture), () => FighterSelect(no), 48, fighterSel.Contains(no));
        var abilities = tube["abilities"] as JsonArray;
        // Three buttons at most, fewer when the tube lists fewer abilities, none when it has no
        // list.
        for (int slot = 0; slot < 3 && slot < (abilities?.Count ?? 0); slot++)
        {
            var b = FighterAbilityButton(row, tube, slot, abilities, true);
            var le = b.Element.AddComponent<LayoutElement>();
            le.MinHeight = le.PreferredHeight = UI_TOUCH;
            le.FlexibleWidth = 1;
        }
        // Declared first because the click handler names the very button being made; by the time
        // of a click it has been assigned.
        Button? more = null;
        more = UiButton(row, "⋯", () => FighterOrders(tube, more!.Element), 48);
    }

    public void FighterDragBegin(string fighter, Vector2 screen)
    {
        // Clears a ghost left from an earlier drag, which would otherwise lose its last reference
        // and stay on screen.
        FighterDragEnd();
        UiInit();
        var ghost = fighterGhost = new UiElement("fighter_ghost", uiCanvas!) { SizeDelta = new Vector2(220, 28), Pivot = new Vector2(0.5f, 0.5f) };
        var back = ghost.AddComponent<Image>();
        back.Color = UI_BUTTON_ON with { A = 0.85f };
        // The ghost lies under the pointer, so its image must let the pointer through for the drop
        // to reach the tube row below.
        back.RaycastTarget = false;
        var t = UiText(ghost, fighter, 13, FontStyle.Bold, UI_TEXT);
        t.Alignment = TextAnchor.MiddleCenter;
        t.Element.Stretch();
        FighterDragMove(screen);
    }

    public void FighterDragMove(Vector2 screen)
    {
        if (fighterGhost == null || !UiElement.Exists(fighterGhost) || uiCanvas == null) return;
        uiCanvas.ScreenPointToLocal(screen, out var local);
        var r = uiCanvas.Rect;
        fighterGhost.AnchorMin = fighterGhost.AnchorMax = new Vector2(0.5f, 0.5f);
        // The ghost is anchored to the canvas centre, so its offset is counted from there: in an
        // 800 by 600 rect starting at 0, 0 the local point 500, 300 becomes 100, 0.
        fighterGhost.AnchoredPosition = local - new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        fighterGhost.SetAsLastSibling();
    }

    /// <summary>
    /// May be called with no drag running. Nulling the field, even if the ghost is already gone, is
    /// what lets the window redraw again.
    /// </summary>
    public void FighterDragEnd()
    {
        if (fighterGhost != null && UiElement.Exists(fighterGhost)) fighterGhost.Destroy();
        fighterGhost = null;
    }
}

/// <summary>A hangar row: dragging it carries its fighter type, shown by the ghost under the pointer.</summary>
public sealed class FighterDragSource : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Set by FightersRender right after the component is added; without it the drag does nothing.
    /// </summary>
    public Клиент? owner;
    public string fighter = "";

    public void OnBeginDrag(PointerEventData e) => owner?.FighterDragBegin(fighter, e.Position);

    public void OnDrag(PointerEventData e) => owner?.FighterDragMove(e.Position);

    public void OnEndDrag(PointerEventData e) => owner?.FighterDragEnd();
}

/// <summary>A tube row: a hangar row dropped on it loads its type into the tube; drops of anything else are ignored.</summary>
public sealed class FighterDropTarget : UiComponent, IDropHandler
{
    public Клиент? owner;
    public int tube;

    public void OnDrop(PointerEventData e)
    {
        // The dragged object is recognised by its FighterDragSource. The load is just posted: the
        // row stays as it is until a poll sees the changed bay.
        if (e.PointerDrag?.GetComponent<FighterDragSource>() is { } source) owner?.FighterLoad(tube, source.fighter);
    }
}

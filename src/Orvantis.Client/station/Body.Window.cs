/*
 * Holds the body window's state and rebuilds its contents from it. BodyWinMake creates the window
 * and starts the jump watch; BodyOpen loads the data; taps change the shared fields and call
 * BodyRender, which clears and redraws everything. BodyRender does nothing unless the window is
 * open, so it must be open before a load can show anything.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The pilot's body: the figure with a cell per implant socket, the capacity, the jump block, the
// seats of the shown socket, sets, bonuses, troubles and the implants waiting in the hangar; and a
// tab of class skills. The server owns the body: the window loads it on opening and after every
// change, and changes it only by putting and pulling.
public partial class Клиент
{
    public static readonly string[] BODY_TABS = ["тело", "импланты класса"];
    public const float BODY_CELL = 44, BODY_CELL_H = 61, BODY_BEAT = 0.26f;
    public const string BODY_STYLE = "cross";

    /// <summary>
    /// Either "body" or "class", matching entries 0 and 1 of BODY_TABS.
    /// </summary>
    public string bodyTab = "body";
    /// <summary>
    /// The last answer received; null until the first load succeeds.
    /// </summary>
    public JsonObject? bodyData;
    public string? bodySel;
    /// <summary>
    /// The hangar entry picked up for putting, or null. While it is set, taps on sockets and seats
    /// mean put or let go.
    /// </summary>
    public JsonObject? bodyHeld;
    public string? bodyWorld;
    public UiElement? bodyJumps;

    public void BodyWinMake()
    {
        // A second call finds the window made and its watch running.
        if (uiWindows.ContainsKey("body")) return;
        // Screen pixels become window units. On a desktop 800 units wide the window is 720, not
        // 760.
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("body", "тело", new Vector2(8, 46), new Vector2(w - 16, h - 62));
        else UiWin("body", "тело", new Vector2(240, 70), new Vector2(MathF.Min(760, w - 80), MathF.Min(560, h - 100)));
        Host.StartStep(BodyWatch, "тело: прыжки");
    }

    public void BodyOpen()
    {
        bodyHeld = null;
        Host.StartStep(() => BodyLoad(), "тело");
    }

    /// <summary>Redraws the jump block once a second, so its countdowns follow the snapshot.</summary>
    public async Task BodyWatch()
    {
        while (true)
        {
            await Step.Seconds(1);
            if (WinOpen("body") && UiElement.Exists(bodyJumps)) BodyJumpsDraw();
        }
    }

    /// <summary>
    /// Draws what is already known before asking, then again with the answer. If none comes, the
    /// old data and selection stay.
    /// </summary>
    public async Task BodyLoad(string? select = null)
    {
        BodyRender();
        JsonObject? answer = null;
        await UiGet("implants", a => answer = a);
        if (answer == null) return;
        bodyData = answer;
        if (select != null) bodySel = select;
        BodyRender();
    }

    public void BodyRender()
    {
        if (!uiWindows.TryGetValue("body", out var win) || !win.Open) return;
        var body = win.body!;
        // Clearing destroys the scroll pane, so its position is read first and given to the new
        // one below.
        float scrolled = FirstScroll(body)?.Content?.AnchoredPosition.Y ?? 0;
        UiClear(body);
        body.GetComponent<VerticalLayoutGroup>()!.Spacing = 4;
        UiTabs(body, BODY_TABS, bodyTab == "body" ? 0 : 1, i =>
        {
            bodyTab = i == 0 ? "body" : "class";
            bodyHeld = null;
            BodyRender();
        });
        int size = UiPhonePx(12), small = UiPhonePx(11);
        if (bodyData is not { } d)
        {
            UiLabel(body, "грузится…", true, size);
            return;
        }
        var sockets = (d["sockets"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        if (sockets.Count == 0)
        {
            UiLabel(body, "тело недоступно", true, size);
            return;
        }
        if (bodyTab == "class")
        {
            BodyClass(body, d);
            return;
        }
        // Falls back to the first socket when the selected one is gone from the answer.
        if (bodySel == null || !sockets.Any(s => BodyKey(s) == bodySel)) bodySel = BodyKey(sockets[0]);
        // A held implant shows its own socket without touching bodySel, so letting go through a
        // seat returns to the earlier selection.
        string sel = bodyHeld != null ? JsonRead.Text(bodyHeld["socket"], "") : bodySel;

        // A window 541 high leaves 433 and a scale of 1; one 400 high leaves 292, about 0.67. The
        // field is never enlarged.
        float c = win.root!.RectSize.Y - 108;
        var row = TableLine(body);
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.Spacing = 12;
        g.ChildForceExpandHeight = true;
        g.Padding = new RectOffset(0);
        var le = row.GetComponent<LayoutElement>() ?? row.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = c;
        BodyField(row, d, sockets, sel, MathF.Min(1, c / 433));

        var pane = ScrollPane(row);
        pane.AnchoredPosition = new Vector2(0, scrolled);
        BodyCapacity(pane, d, small);
        var jumps = new UiElement("jumps", pane);
        var jg = jumps.AddComponent<VerticalLayoutGroup>();
        jg.Spacing = 2;
        jg.Padding = new RectOffset(10, 10, 6, 6);
        jg.ChildControlWidth = jg.ChildControlHeight = true;
        jg.ChildForceExpandHeight = false;
        jumps.AddComponent<Image>().Color = UiHex("#0b1626");
        var frame = jumps.AddComponent<Outline>();
        frame.EffectColor = UiHex("#1d3450");
        frame.EffectDistance = new Vector2(1, -1);
        // Must be set before the draw, which finds the block through this field.
        bodyJumps = jumps;
        BodyJumpsDraw();
        // The first socket stands in when the held entry's socket matches none.
        BodySeats(pane, sockets.FirstOrDefault(s => BodyKey(s) == sel) ?? sockets[0], small);
        BodyLists(pane, d, size, small);
    }

    private static string BodyKey(JsonObject socket) => JsonRead.Text(socket["key"], "");

    /// <summary>
    /// Searches depth first in child order, skipping children that no longer exist; null when there
    /// is no scroll pane.
    /// </summary>
    private static ScrollRect? FirstScroll(UiElement e)
    {
        foreach (var child in e.Children)
        {
            if (!UiElement.Exists(child)) continue;
            if (child.GetComponent<ScrollRect>() is { } s) return s;
            if (FirstScroll(child) is { } deeper) return deeper;
        }
        return null;
    }
}

/*
 * Fills the scrolling pane beside the figure and, on the other tab, the list of class skills.
 * BodyRender calls the drawing methods on a freshly cleared window, so they only add elements and
 * keep no references to them. Their data is the last "implants" answer, except for the jump block,
 * which reads the live snapshot and can be redrawn alone. Taps either change bodyHeld or bodyWorld
 * and redraw everything, or start a put or a pull, whose result comes back through a new load.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The right pane of the body window and its class tab: capacity, jumps, the seats of the shown
// socket, sets, bonuses, troubles, the hangar's implants, and class skills as five squares.
public partial class Клиент
{
    private const string BODY_DIM = "#8fa6c4", BODY_TEXT = "#dbe7f5", BODY_OVER = "#e08b6b";

    /// <summary>
    /// Seconds and Share are the names of fields in the snapshot's jump object, looked up by
    /// BodyJumpsDraw, so a row's texts must match those keys.
    /// </summary>
    private static readonly (string Label, string Seconds, string Share, string Colour)[] BODY_JUMP_LINES =
    [
        ("усталость прыжков", "fatigue_s", "fatigue_share", "#c77dff"),
        ("перезарядка привода", "cooldown_s", "cooldown_share", "#5fd0ff"),
    ];

    /// <summary>
    /// With 60 used of 50 the text and bar both take the warning colour, and the share of 1.2 is
    /// cut to a full bar by BodyBar. A capacity of zero gives an empty bar instead of a division by
    /// zero.
    /// </summary>
    public void BodyCapacity(UiElement pane, JsonObject answer, int size)
    {
        double used = Dbl(answer["used"], 0), capacity = Dbl(answer["capacity"], 0);
        string colour = used > capacity ? BODY_OVER : BODY_TEXT;
        var line = TableLine(pane);
        TableCell(line, "ёмкость тела", size, BODY_DIM, 1, 0, true);
        TableCell(line, Amount(used) + " / " + Amount(capacity), size, colour, 0).Alignment = TextAnchor.UpperRight;
        BodyBar(pane, capacity > 0 ? used / capacity : 0, used > capacity ? BODY_OVER : "#4a9fd8");
    }

    /// <summary>
    /// Redraws only the jump block, so the once-a-second watch does not rebuild the window or
    /// disturb its scrolling. It is also called by BodyRender right after the block is made.
    /// </summary>
    public void BodyJumpsDraw()
    {
        if (bodyJumps is not { } block || !UiElement.Exists(block)) return;
        UiClear(block);
        // Without jump data the block is hidden rather than removed, so a later tick can show it
        // again.
        if (срез?["jump"] is not JsonObject jump)
        {
            block.SetActive(false);
            return;
        }
        block.SetActive(true);
        int size = UiPhonePx(11);
        UiPlain(block, "прыжки", size, BODY_DIM);
        foreach (var (label, seconds, share, colour) in BODY_JUMP_LINES)
        {
            double s = Dbl(jump[seconds], 0);
            var line = TableLine(block);
            TableCell(line, label, size, BODY_DIM, 1, 0, true);
            // Seconds are turned into hours first: 5400 goes in as 1.5. Zero, a missing value or a
            // negative one shows a dash.
            TableCell(line, s > 0 ? CraftHours(s / 3600) : "—", size, BODY_TEXT, 0).Alignment = TextAnchor.UpperRight;
            BodyBar(block, Math.Min(1, Dbl(jump[share], 0)), colour);
        }
    }

    /// <summary>
    /// The frame's seat comes first, then one per nest in the answer's order. While an implant is
    /// held BodyRender passes the socket it belongs to, so the seats shown are the ones it could go
    /// into.
    /// </summary>
    public void BodySeats(UiElement pane, JsonObject socket, int size)
    {
        string key = BodyKey(socket);
        BodyHead(pane, JsonRead.Text(socket["name"], key), size);
        var seats = TableLine(pane);
        seats.GetComponent<HorizontalLayoutGroup>()!.Spacing = 8;
        string? heldKind = bodyHeld != null ? JsonRead.Text(bodyHeld["kind"], "") : null;
        string? heldNest = bodyHeld != null ? JsonRead.Text(bodyHeld["nest"], "") : null;
        string frame = JsonRead.Text(socket["frame"], "");
        // The frame's seat accepts a held frame but passes false for target, so it is not outlined
        // as the nests are. The null nest in its pull stands for the whole frame.
        BodySeat(seats, frame, Truthy(socket["core"]) ? "оправа набора" : "оправа", "оправа", heldKind == "оправа", false,
            p => BodyPullAsk(frame, key, null, p), size, true);
        foreach (var nest in Nests(socket))
        {
            string name = JsonRead.Text(nest["nest"], ""), item = JsonRead.Text(nest["item"], "");
            // A held cluster fits only the nest whose name equals the one in its hangar entry; the
            // other nests treat a tap as letting go.
            bool takes = heldKind == "кластер" && heldNest == name;
            BodySeat(seats, item, "кластер", name, takes, takes, p => BodyPullAsk(item, key, name, p), size, frame.Length > 0);
        }
    }

    /// <summary>
    /// Takes decides what a tap does, target only the outline, and lit only how bright the empty
    /// seat's words are; nests are dimmer while their socket has no frame.
    /// </summary>
    public void BodySeat(UiElement row, string item, string empty, string caption, bool takes, bool target, Action<Vector2> pull, int size, bool lit)
    {
        var seat = TableColumn(row, 1, true);
        seat.GetComponent<VerticalLayoutGroup>()!.Spacing = 3;
        var holder = new UiElement("seat box", seat);
        var le = holder.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = UiPhonePx(52);
        le.FlexibleWidth = 1;
        bool filled = item.Length > 0;
        var box = BodyBox(holder, filled, false, target ? "ok" : null, 1);
        box.Stretch();
        BodyWord(box, filled ? item : empty, UiPhonePx(10), filled ? BODY_TEXT : lit ? "#3a5068" : "#26364a");
        UiPlain(seat, caption, size, BODY_DIM, 0, false, true).Alignment = TextAnchor.UpperCenter;
        if (filled) UiTip(box, item);
        box.AddComponent<UiRowPress>().tap = (_, _) =>
        {
            // The order of the cases matters: a held implant is put or let go before a pull is
            // considered, so a tap on a filled seat cannot open the pull question while something
            // is held. An empty seat with nothing held does nothing.
            if (takes && bodyHeld is { } entry)
            {
                // Cleared before the request starts, so the redraw that follows the server's
                // answer no longer shows it as held.
                bodyHeld = null;
                BodyPut(entry, JsonRead.Text(entry["socket"], ""));
            }
            else if (bodyHeld != null)
            {
                bodyHeld = null;
                BodyRender();
            }
            else if (filled) pull(Host.Input.MousePositionBottomLeft);
        };
    }

    /// <summary>
    /// Sets and troubles appear only when there are some; bonuses and the hangar always keep their
    /// heading and say so when empty.
    /// </summary>
    public void BodyLists(UiElement pane, JsonObject answer, int size, int small)
    {
        UiElement Row(string text, string colour)
        {
            var line = TableLine(pane, true);
            TableCell(line, text, size, colour, 1, 0, true);
            return line;
        }
        void Right(UiElement line, string text, string colour) => TableCell(line, text, size, colour, 0).Alignment = TextAnchor.UpperRight;

        if (answer["sets"] is JsonObject sets && sets.Count > 0)
        {
            BodyHead(pane, "наборы", small);
            foreach (var (name, v) in sets)
            {
                var set = v as JsonObject;
                bool whole = Truthy(set?["whole"]);
                string right = JsonRead.Text(set?["parts"], "0") + " / " + JsonRead.Text(set?["of"], "0") + (whole ? " · ×" + Amount(set?["multiplier"]) : "");
                Right(Row(name, BODY_TEXT), right, whole ? "#ffd54f" : BODY_TEXT);
            }
        }
        BodyHead(pane, "прибавки от тела", small);
        var bonuses = (answer["bonuses_text"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        // The label falls back to the key. A share of 0.035 is shown as 3.50 with the decimal mark
        // of RU.
        foreach (var b in bonuses)
            Right(Row(JsonRead.Text(b["label"], JsonRead.Text(b["key"], "")), BODY_TEXT),
                "+" + (Dbl(b["share"], 0) * 100).ToString("0.00", RU) + " %", BODY_TEXT);
        if (bonuses.Count == 0) Row("нет", BODY_TEXT);
        var troubles = (answer["troubles"] as JsonArray ?? []).Select(t => JsonRead.Text(t, "")).ToList();
        if (troubles.Count > 0)
        {
            BodyHead(pane, "беды", small);
            foreach (string t in troubles) Row(t, BODY_OVER);
        }
        BodyHead(pane, "в ангаре станции", small);
        var hangar = (answer["in_hangar"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        if (hangar.Count == 0) Row("пусто", BODY_DIM);
        // Held items are compared by name, so every hangar row with the same item name is dimmed
        // together.
        string? heldItem = bodyHeld != null ? JsonRead.Text(bodyHeld["item"], "") : null;
        foreach (var entry in hangar)
        {
            string item = JsonRead.Text(entry["item"], "");
            var line = Row(item, item == heldItem ? "#3a5068" : BODY_TEXT);
            long count = (long)Dbl(entry["count"], 1);
            if (count > 1) Right(line, "×" + count.ToString(CultureInfo.InvariantCulture), BODY_DIM);
            TableRowPress(line, () =>
            {
                // A skill needs no place and is put at once. An entry without a socket ignores the
                // tap. Anything else is picked up, or let go if it is already the held item, and
                // the redraw then marks its socket.
                if (JsonRead.Text(entry["kind"], "") == "навык") Host.StartStep(() => BodyPutCall(item, null, null), "тело: навык");
                else if (JsonRead.Text(entry["socket"], "").Length == 0) return;
                else
                {
                    bodyHeld = item == heldItem ? null : entry;
                    BodyRender();
                }
            });
        }
    }

    /// <summary>
    /// Each world is a pair of code and name; entries that are not arrays are dropped. Nothing is
    /// drawn when there are no worlds.
    /// </summary>
    public void BodyClass(UiElement parent, JsonObject answer)
    {
        var worlds = (answer["worlds"] as JsonArray ?? []).OfType<JsonArray>()
            .Select(w => (code: JsonRead.Text(w.Count > 0 ? w[0] : null, ""), name: JsonRead.Text(w.Count > 1 ? w[1] : null, ""))).ToList();
        if (worlds.Count == 0) return;
        // A remembered world missing from this answer is replaced by the first, so the tab index
        // below is always found.
        if (bodyWorld == null || !worlds.Any(w => w.code == bodyWorld)) bodyWorld = worlds[0].code;
        UiTabs(parent, worlds.Select(w => w.name).ToList(), worlds.FindIndex(w => w.code == bodyWorld), i =>
        {
            bodyWorld = worlds[i].code;
            BodyRender();
        });
        int size = UiPhonePx(12), small = UiPhonePx(11), side = UiPhonePx(11);
        string? family = null;
        bool first = true;
        foreach (var skill in (answer["class_skills"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (JsonRead.Text(skill["world"], "") != bodyWorld) continue;
            string? f = skill["family"] is JsonValue ? JsonRead.Text(skill["family"], "") : null;
            // A heading is drawn where the family changes from the row before, and the first row
            // gets one only if it has a family. For none, A, A, none the headings are: nothing,
            // "A", nothing, an empty one. Rows are not sorted here, so a family that returns later
            // is headed again.
            if (first ? f != null : f != family) BodyHead(parent, f ?? "", small);
            family = f;
            first = false;
            var line = TableLine(parent, true);
            TableCell(line, JsonRead.Text(skill["skill"], ""), size, BODY_TEXT, 1, 0, true);
            var squares = TableColumn(line, 0, false);
            squares.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleRight;
            squares.GetComponent<LayoutElement>()!.PreferredWidth = side * 5 + 20;
            int level = (int)Dbl(skill["level"], 0);
            string? next = skill["next"] is JsonValue ? JsonRead.Text(skill["next"], "") : null;
            // At level 2 with a next implant, squares 0 and 1 are filled, square 2 has the green
            // outline and the last two are plain. At level 5 all are filled.
            for (int i = 0; i < 5; i++)
            {
                var sq = new UiElement("level", squares);
                var le = sq.AddComponent<LayoutElement>();
                le.MinWidth = le.PreferredWidth = le.MinHeight = le.PreferredHeight = side;
                sq.AddComponent<Image>().Color = UiHex(i < level ? "#8fc8ff" : "#08111d");
                var o = sq.AddComponent<Outline>();
                o.EffectColor = UiHex(i < level ? "#8fc8ff" : i == level && next != null ? "#69f0ae" : "#3a5a7e");
                o.EffectDistance = new Vector2(1, -1);
            }
            // Without a next implant the row only shows the level and cannot be pressed.
            if (next == null) continue;
            UiTip(line, "вживить: " + next);
            TableRowPress(line, () => Host.StartStep(() => BodyPutCall(next, null, null), "тело: навык"));
        }
    }

    /// <summary>
    /// Only raises the row's minimum height, never lowers it: size 11 asks for at least 25.
    /// </summary>
    public Text BodyHead(UiElement parent, string text, int size)
    {
        var t = TableHead(parent, text, size);
        t.Color = UiHex(BODY_DIM);
        var le = t.Element.GetComponent<LayoutElement>()!;
        le.MinHeight = Math.Max(le.MinHeight, size + 14);
        return t;
    }

    /// <summary>
    /// The fill is sized by its right anchor with no size of its own, so a share of 0.25 stays a
    /// quarter of the bar at whatever width the layout gives it.
    /// </summary>
    public UiElement BodyBar(UiElement parent, double share, string colour)
    {
        var bar = new UiElement("bar", parent);
        var le = bar.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = 6;
        le.FlexibleWidth = 1;
        bar.AddComponent<Image>().Color = UiHex("#0f2036");
        var o = bar.AddComponent<Outline>();
        o.EffectColor = UiHex("#24425f");
        o.EffectDistance = new Vector2(1, -1);
        var fill = new UiElement("fill", bar)
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2((float)Math.Clamp(share, 0, 1), 1), Pivot = Vector2.Zero,
            SizeDelta = Vector2.Zero, AnchoredPosition = Vector2.Zero,
        };
        fill.AddComponent<Image>().Color = UiHex(colour);
        return bar;
    }
}

/*
 * Builds the ship's fitting field from the server's answer and handles presses on its cells.
 * FitField sorts racks, subsystem places and rigs into FitGroups for an inner and an outer ring;
 * FitRingAngles turns the groups into angles, and FitRing places cells and captions at them. A
 * press on an empty rack cell is kept in fitChosen until FitInstallBody puts it into an install
 * order, while a press on a filled one offers removal. Removals go through FitDo, which does not
 * touch the drawn cells but resets fitAskedAt so that the fit is fetched again.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One cell of the fitting field: a module or rig, or an empty place of a rack.</summary>
public sealed class FitCell
{
    /// <summary>
    /// Null means an empty place, which decides the picture or plus, the tip and what a press does.
    /// </summary>
    public string? name;
    public string genus = "модуль";
    public string? label;
    public string? rack;
    /// <summary>
    /// Position within the rack, sent back to the server on removal or install. It stays -1 for
    /// rigs and empty subsystem places, which have no rack address.
    /// </summary>
    public int index = -1;
    /// <summary>
    /// Set for a subsystem place without a module; it turns the frame, the plus and the caption
    /// red.
    /// </summary>
    public bool warn;
    public bool rig;
}

/// <summary>Cells drawn together on one ring, under one caption, optionally centred on an angle.</summary>
public sealed class FitGroup
{
    public string? label;
    /// <summary>
    /// In radians. FitRingAngles reads it from the first group of a ring and ignores it on later
    /// ones.
    /// </summary>
    public float? centre;
    public List<FitCell> cells = new();
}

// The ship field: two rings of cells grouped by rack around the portrait. The bands and every
// caption are vector layers of one map graphic each; only the cells are elements, placed by hand.
public partial class Клиент
{
    private const string FIT_RED = "#ff8a80", FIT_LINE = "#24405f";

    /// <summary>
    /// The empty rack cell last pressed, waiting for a module. FitInstallBody uses it once and
    /// clears it.
    /// </summary>
    public (string rack, int index)? fitChosen;
    public RawImage? fitShipPic;
    /// <summary>
    /// Side of the portrait in layout units; FitShipTick multiplies it by UiDp() to get the pixels
    /// to shoot.
    /// </summary>
    public float fitShipDp;

    private static float FitRule(JsonObject rules, string key) => (float)Dbl(rules[key], 0);

    /// <summary>
    /// Lays out the field in a fixed square, creating the bands, the ship picture, the cells and
    /// the captions in that order. Lengths from the rules are scaled by k; the band widths are
    /// fractions of the scaled cell, and the group gap is counted in cell steps, so neither is
    /// multiplied by k again.
    /// </summary>
    public UiElement FitField(UiElement parent, JsonObject answer, JsonObject rules, float size, float k)
    {
        // One cell is added on each side of the requested size as room beyond the rings: size 400
        // with a cell of 40 gives a side of 480 and a centre at 240.
        float c1 = FitRule(rules, "cell") * k, side = size + 2 * c1, inner = FitRule(rules, "inner") * k, outer = FitRule(rules, "outer") * k;
        var c = new Vector2(side / 2, side / 2);
        var box = new UiElement("field", parent);
        var le = box.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = le.PreferredHeight = le.MinHeight = side;
        le.FlexibleWidth = 0;

        var rings = FitLayer(box, "rings");
        rings.Begin();
        float band = c1 * FitRule(rules, "band"), edge = c1 * FitRule(rules, "band_edge");
        foreach (float r in (ReadOnlySpan<float>)[inner, outer])
        {
            rings.Ring(c, r, band, UiHex("#1b3050"));
            rings.Ring(c, r - edge, 1, UiHex(FIT_LINE));
            rings.Ring(c, r + edge, 1, UiHex(FIT_LINE));
        }
        rings.End();

        float ship = FitRule(rules, "ship") * k;
        // Anchored to the top left corner with y negated, so that c, measured downwards from the
        // top, lands in the middle. FitCellMake uses the same convention.
        var pic = new UiElement("ship", box)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(ship, ship), AnchoredPosition = new Vector2(c.X, -c.Y),
        };
        fitShipPic = pic.AddComponent<RawImage>();
        fitShipPic.RaycastTarget = false;
        // Hidden until FitShipTick has a texture to show.
        pic.SetActive(false);
        fitShipDp = ship;

        var cells = new UiElement("cells", box) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var labels = FitLayer(box, "labels");
        labels.Begin();

        var sub = answer["subsystems"] as JsonObject;
        string? subRack = sub != null ? JsonRead.Text(sub["slot"], "") : null;
        var innerRacks = (rules["inner_slots"] as JsonArray ?? []).Select(n => JsonRead.Text(n, "")).ToHashSet();
        var innerGroups = new List<FitGroup>();
        var outerGroups = new List<FitGroup>();
        // This group must be added first, because a ring is turned to the centre angle of its
        // first group.
        if (sub != null) outerGroups.Add(FitSubsystems(answer, sub, subRack!, rules));
        if (answer["slots"] is JsonObject slots)
            foreach (var (rack, count) in slots)
            {
                int n = (int)Math.Max(0, Math.Floor(Dbl(count, 0)));
                // The subsystem rack is skipped since its places are already drawn by
                // FitSubsystems; otherwise its modules would appear twice.
                if (n <= 0 || rack == subRack) continue;
                var g = new FitGroup { label = rack };
                for (int i = 0; i < n; i++) g.cells.Add(new FitCell { name = FitModuleAt(answer, rack, i), rack = rack, index = i });
                (innerRacks.Contains(rack) ? innerGroups : outerGroups).Add(g);
            }
        int rigs = (int)Math.Floor(Dbl(answer["rig_slots"], 0));
        if (rigs > 0)
        {
            var fitted = answer["rigs"] as JsonArray ?? [];
            var g = new FitGroup { label = "оснастка" };
            // Slots past the end of the fitted list become empty cells: 3 slots with 1 rig give
            // one filled and two empty.
            for (int i = 0; i < rigs; i++)
                g.cells.Add(new FitCell { name = i < fitted.Count ? FitText(fitted[i]) : null, genus = "оснастка", rig = true });
            outerGroups.Add(g);
        }
        float icon = FitRule(rules, "icon") * k, gap = FitRule(rules, "group_gap"), labelGap = FitRule(rules, "label_gap") * k;
        // The caption radius runs from the centre to the ring's middle line, then half a cell to
        // the cells' outer edge, then the gap: 100 + 20 + 8 = 128 for a cell of 40.
        FitRing(cells, labels, innerGroups, c.X, c.Y, inner, c1, icon, gap, k, c1 / 2 + inner + labelGap, labelGap);
        FitRing(cells, labels, outerGroups, c.X, c.Y, outer, c1, icon, gap, k, c1 / 2 + outer + FitRule(rules, "outer_label_gap") * k, labelGap);
        labels.End();
        return box;
    }

    /// <summary>
    /// Makes a vector layer stretched over the whole box. Raycasts are off so that the layer does
    /// not catch presses meant for the cells. The caller must bracket its drawing with Begin and
    /// End.
    /// </summary>
    private UiStarMap FitLayer(UiElement box, string name)
    {
        var e = new UiElement(name, box) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var map = e.AddComponent<UiStarMap>();
        map.font = uiFont;
        map.RaycastTarget = false;
        return map;
    }

    /// <summary>
    /// Makes one cell per subsystem place, captioned by the place itself, so the group has no
    /// caption of its own. The centre is converted from degrees to radians; -90 is the top of the
    /// ring, as y runs downwards.
    /// </summary>
    private static FitGroup FitSubsystems(JsonObject answer, JsonObject sub, string rack, JsonObject rules)
    {
        var g = new FitGroup { centre = FitRule(rules, "subsystems_centre_deg") * 0.017453292f };
        var held = (answer["cells"] as JsonObject)?[rack] as JsonArray;
        foreach (var place in (sub["places"] as JsonArray ?? []).OfType<JsonObject>())
        {
            string module = JsonRead.Text(place["module"], "");
            var cell = new FitCell { label = JsonRead.Text(place["label"], "") };
            if (module.Length == 0) cell.warn = true;
            else
            {
                cell.name = module;
                cell.rack = rack;
                // The place names its module but not its cell, so the index is found by name in
                // the rack's list, taking the first match. Without a match, -1 becomes 0.
                int at = held == null ? -1 : held.Select(FitText).ToList().IndexOf(module);
                cell.index = Math.Max(0, at);
            }
            g.cells.Add(cell);
        }
        return g;
    }

    /// <summary>
    /// Anything but a string gives null. Mapped over a rack's list, this keeps empty cells in
    /// place, so a position found there is still the cell index.
    /// </summary>
    private static string? FitText(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>The module in cell i of a rack: from the answer's cells, or from the snapshot's slots when it has none.</summary>
    public string? FitModuleAt(JsonObject answer, string rack, int i)
    {
        // When the answer has cells, they alone decide: an absent rack or a short list means an
        // empty cell, without turning to the snapshot.
        if (answer["cells"] is JsonObject cells)
            return cells[rack] is JsonArray a && i < a.Count && a[i] != null ? JsonRead.Text(a[i], "") : null;
        var rows = (срез?["ship"] as JsonObject)?["slots"] as JsonArray ?? [];
        // Here i counts within the rows of this rack, in snapshot order, not within the whole slot
        // list.
        var inRack = rows.OfType<JsonObject>().Where(r => JsonRead.Text(r["slot"], "") == rack).ToList();
        return i < inRack.Count ? JsonRead.Text(inRack[i]["name"], "") : null;
    }

    /// <summary>
    /// The angle of every cell of a ring, and of each group's caption (null for a group without one):
    /// one step per cell and group gap around the whole ring, the first group centred on its angle or
    /// starting at the top.
    /// </summary>
    public static (List<float> cells, List<float?> labels) FitRingAngles(IReadOnlyList<FitGroup> groups, float gap)
    {
        var cells = new List<float>();
        var labels = new List<float?>();
        int n = groups.Sum(g => g.cells.Count);
        // Returns before groups[0] is read and before the step is divided by a possible zero;
        // FitRing then draws nothing.
        if (n == 0) return (cells, labels);
        // A gap counts as a fraction of a cell step, and there is one after each group, including
        // the last. With 10 cells in 2 groups and a gap of 1, the step is 360 / 12 = 30 degrees.
        float s = MathF.Tau / (n + groups.Count * gap);
        // Steps back half the group's span from its centre: 3 cells at 30 degrees centred on -90
        // start at -120 and end at -60.
        float a = groups[0].centre is float t ? t - s * (groups[0].cells.Count - 1) / 2 : -MathF.PI / 2;
        foreach (var g in groups)
        {
            float start = a;
            foreach (var _ in g.cells)
            {
                cells.Add(a);
                a += s;
            }
            // By now a is one step past the last cell, hence the - s. Three cells from 0 at 30
            // degrees leave a at 90, and the caption goes to (0 + 90 - 30) / 2 = 30.
            labels.Add(g.label != null ? (start + a - s) / 2 : null);
            a += s * gap;
        }
        return (cells, labels);
    }

    /// <summary>
    /// Walks the groups in the order FitRingAngles did: the angles form one flat list, so i runs on
    /// across groups, while captions come one per group. The loop is bounded by the captions, which
    /// are an empty list when the ring has no cells.
    /// </summary>
    public void FitRing(UiElement cellsLayer, UiStarMap labels, IReadOnlyList<FitGroup> groups, float cx, float cy, float r,
        float cell, float icon, float gap, float k, float groupLabelR, float labelGap)
    {
        var (angles, heads) = FitRingAngles(groups, gap);
        int i = 0;
        for (int gi = 0; gi < heads.Count; gi++)
        {
            var g = groups[gi];
            foreach (var fc in g.cells)
            {
                float a = angles[i++];
                FitCellMake(cellsLayer, fc, cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), cell, icon, k);
                if (fc.label != null) FitArcLabel(labels, cx, cy, fc.label, a, cell / 2 + r + labelGap, fc.warn, true, k);
            }
            if (heads[gi] is float h) FitArcLabel(labels, cx, cy, g.label!, h, groupLabelR, false, false, k);
        }
    }

    /// <summary>
    /// Builds one square cell centred on x, y, with y measured downwards. The press and the tip
    /// hold on to the FitCell given here, so they act on the fit as it was when the field was
    /// built.
    /// </summary>
    public UiElement FitCellMake(UiElement layer, FitCell cell, float x, float y, float side, float icon, float k)
    {
        var e = new UiElement("cell", layer)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0.5f, 0.5f),
            SizeDelta = new Vector2(side, side), AnchoredPosition = new Vector2(x, -y),
        };
        var back = e.AddComponent<Image>();
        back.Color = UiHex("#0b1524");
        var frame = e.AddComponent<Outline>();
        frame.EffectColor = UiHex(cell.warn ? FIT_RED : FIT_LINE);
        frame.EffectDistance = new Vector2(1, -1);
        e.AddComponent<UiRowPress>().tap = (_, _) => FitCellTap(cell);
        // The order of cases matters: rigs and empty subsystem places have no rack to name, so
        // they must be caught before the last case.
        UiTip(e, () => cell.name != null ? ItemTip(cell.name)
            : cell.rig ? ("гнездо оснастки", "")
            : cell.warn ? ("пусто: без подсистемы корабль не выйдет из дока", "")
            : ("слот: " + cell.rack, ""));
        if (cell.name != null)
        {
            var pic = ItemIconPicture(e, cell.name, icon, cell.genus).Element;
            pic.AnchorMin = pic.AnchorMax = pic.Pivot = new Vector2(0.5f, 0.5f);
            pic.SizeDelta = new Vector2(icon, icon);
            pic.AnchoredPosition = Vector2.Zero;
            GuideGlow(back, "вещь:" + cell.name);
        }
        else
        {
            var plus = UiText(e, "+", Math.Max(10, (int)MathF.Round(18 * k, MidpointRounding.ToEven)), FontStyle.Normal,
                UiHex(cell.warn ? FIT_RED : "#3a4d66"));
            plus.SupportRichText = false;
            plus.Alignment = TextAnchor.MiddleCenter;
            plus.Element.Stretch();
        }
        return e;
    }

    /// <summary>
    /// Writes a caption at an angle, small for a single place and larger in capitals for a group.
    /// Text hangs from its upper centre, so it is raised by half its size plus 2 to sit about the
    /// point: 7 units for size 10.
    /// </summary>
    public Text FitArcLabel(UiStarMap labels, float cx, float cy, string text, float angle, float radius, bool warn, bool small, float k)
    {
        float size = Math.Max(7, (int)MathF.Round((small ? 9 : 10) * k, MidpointRounding.ToEven));
        string colour = warn ? FIT_RED : small ? "#9fb3cf" : "#7b93b3";
        var at = new Vector2(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle) - (size / 2 + 2));
        return labels.Label(small ? text : text.ToUpper(RU), at, size, UiHex(colour), FontStyle.Normal, TextAnchor.UpperCenter);
    }

    public void FitCellTap(FitCell cell)
    {
        // Taken at the press, so that the question FitRemove may ask later opens at the same spot
        // and not where the menu item was clicked.
        var at = Host.Input.MousePositionBottomLeft;
        if (cell.name == null)
        {
            // A press on an empty rig or subsystem place drops any earlier choice, so the next
            // install carries no cell.
            fitChosen = !cell.rig && cell.rack != null ? (cell.rack, cell.index) : null;
            InventoryShow("hangar");
            return;
        }
        string name = cell.name;
        UiPopup(at, name,
        [
            ("свойства", () => InfoOpen(name)),
            ("снять", () => FitRemove(cell, at)),
            ("на рынке", () => MarketShow(name)),
        ]);
    }

    /// <summary>
    /// Rack modules are removed by name, rack and cell; rigs have no rack address and go by name
    /// alone. The rig's message follows the answer's "kept", which tells whether it survived.
    /// </summary>
    private void FitRemove(FitCell cell, Vector2 at)
    {
        string name = cell.name!;
        if (!cell.rig)
        {
            Host.StartStep(() => FitDo("fit/remove", new JsonObject { ["module"] = name, ["cell"] = cell.index, ["rack"] = cell.rack },
                _ => name + " снят"), "фитинг: снять");
            return;
        }
        void Pull() => Host.StartStep(() => FitDo("fit/remove", new JsonObject { ["module"] = name },
            a => name + (Truthy(a["kept"]) ? " снята в ангар" : " снята и разрушена")), "фитинг: снять");
        // Asks first unless the fit says rigs are kept, because removal otherwise destroys the
        // rig.
        if (Truthy(fitData?["rig_kept"])) Pull();
        else UiPopup(at, "Снять «" + name + "»? Снятая оснастка разрушится.", [("снять", Pull)]);
    }

    public void FitDrones(UiElement parent, JsonObject answer)
    {
        var drones = (answer["drones"] as JsonArray ?? []).Select(FitText).OfType<string>().ToList();
        if (drones.Count == 0) return;
        TableHead(parent, "ДРОНЫ В ОТСЕКЕ", UiPhonePx(11));
        foreach (string name in drones)
        {
            var line = TableLine(parent, true);
            TableCell(line, name, UiPhonePx(12), "#dbe7f5", 1);
            UiButton(line, "снять", () => Host.StartStep(() => FitDo("fit/remove", new JsonObject { ["module"] = name }, _ => name + " → ангар"),
                "фитинг: дрон"), Phone ? 48 : 70);
        }
    }

    /// <summary>Posts one fitting order; whatever the answer, the watch fetches the fit at its next wake.</summary>
    public async Task FitDo(string path, JsonObject body, Func<JsonObject, string> said)
    {
        // The try-on compares against the fit before this order, so it is dropped before the
        // request goes out.
        fitTryName = null;
        fitTry = null;
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (Принято(answer)) Весть(said(answer));
        else UiRefused(ПричинаОтказа(answer));
        fitAskedAt = float.NegativeInfinity;
    }

    /// <summary>
    /// Builds the body of an install order and, as a side effect, ends the try-on and marks the fit
    /// for fetching. Call it once per order: the chosen cell is spent by the call.
    /// </summary>
    public JsonObject FitInstallBody(string name)
    {
        var body = new JsonObject { ["module"] = name };
        // The choice counts only while the fitting window is open, but it is cleared below either
        // way, so it cannot leak into a later order.
        if (fitChosen is { } chosen && WinOpen("fitting"))
        {
            body["cell"] = chosen.index;
            body["rack"] = chosen.rack;
        }
        fitChosen = null;
        fitTryName = null;
        fitTry = null;
        fitShown = "";
        fitAskedAt = float.NegativeInfinity;
        return body;
    }
}

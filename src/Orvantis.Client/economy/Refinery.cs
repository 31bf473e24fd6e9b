/*
 * Keeps the refinery window's state, draws it and sends refining orders. RefineryLoad fetches the
 * data and ends in RefineryRender, which clears the body and rebuilds it from the fields, so a
 * handler changes a field first and then renders or reloads. On the refining tab RefineList draws
 * the materials and puts RefineConfirm under the one named in refineConfirm; its button starts
 * Refine. The fusion and "can" tabs are drawn by FuseCells and RefineCan from the same fields.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The refinery: raw material at the station refined in whole portions, fusions that run in a
// workshop cell, and what the store could become. The server owns every amount; the client only
// works out how many whole portions a typed mass gives.
public partial class Клиент
{
    /// <summary>
    /// Sizes fuseCells and bounds the loop that draws the cells, so both follow a change here.
    /// </summary>
    public const int FUSE_CELLS = 3;
    public static readonly Color REFINE_PANE = new(0.05f, 0.09f, 0.15f, 1);
    /// <summary>
    /// Index i here belongs to caption i in the UiTabs call of RefineryRender, so the two lists
    /// must keep the same order and length.
    /// </summary>
    public static readonly string[] REFINE_TABS = ["refine", "fuse", "can"];

    /// <summary>
    /// Both stay null until their first answer; refineCan is fetched only while its tab is chosen.
    /// </summary>
    public JsonObject? refineData, refineCan;
    public string refineTab = "refine";
    /// <summary>
    /// The "что" of the material whose confirmation is open, or an empty string for none.
    /// </summary>
    public string refineConfirm = "";
    /// <summary>
    /// The result of the last accepted order, shown above the tabs; it stays through tab changes
    /// until another order replaces it.
    /// </summary>
    public string refineSay = "";
    /// <summary>
    /// Typed mass by material. A missing entry makes RefineTyped offer the whole stock, so removing
    /// one resets the input.
    /// </summary>
    public readonly Dictionary<string, string> refineKg = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> fusePortions = new(StringComparer.Ordinal);
    /// <summary>
    /// A null element is an empty cell.
    /// </summary>
    public readonly string?[] fuseCells = new string?[FUSE_CELLS];
    /// <summary>
    /// Index of the cell whose list of choices is open, -1 for none.
    /// </summary>
    public int fusePicking = -1;

    /// <summary>An order on its way: a second press would refine or fuse twice.</summary>
    public bool refining, fusing;

    public void RefineryWinMake()
    {
        float dp = UiDp();
        // Screen pixels are divided by the UI scale before the window is capped: 1000 pixels at a
        // scale of 2 give 500 units, so the width becomes 400 instead of 720.
        float sw = Host.Backend.ScreenWidth / dp, sh = Host.Backend.ScreenHeight / dp;
        UiWin("refinery", "переработка", new Vector2(140, 100), new Vector2(MathF.Min(720, sw - 100), MathF.Min(540, sh - 90)));
    }

    public void RefineryOpen() => Host.StartStep(RefineryLoad, "переработка");

    /// <summary>The inventory's way in: the refining tab with this material's confirmation open.</summary>
    public void RefineryShow(string item)
    {
        refineTab = "refine";
        refineConfirm = item;
        // Drops a mass typed earlier, so the confirmation opens on the whole stock.
        refineKg.Remove(item);
        // The windows have to be made before one can be shown, and this path may be the first to
        // need them.
        if (uiOpeners == null) UiWindowsMake();
        ShowUiWindow("refinery", true);
    }

    public async Task RefineryLoad()
    {
        await Прочитать("refine", a => refineData = a);
        // The second request goes out only for the tab that shows its answer, which is why a tab
        // change calls this method and not just RefineryRender.
        if (refineTab == "can") await Прочитать("refine/can", a => refineCan = a);
        RefineryRender();
    }

    public void RefineryRender()
    {
        // A load may finish after the window was closed; the data is then kept in the fields and
        // nothing is drawn.
        if (!uiWindows.TryGetValue("refinery", out var w) || !w.Open) return;
        // Before the first answer an empty object stands in, so the readers below fall back to
        // their defaults, such as 0.
        var data = refineData ?? new JsonObject();
        var pilot = срез?["pilot"] as JsonObject;
        w.title!.Value = "Переработка · " + UiEscape(JsonRead.Text(pilot?["place"], ""));
        var body = w.body!;
        UiClear(body);
        if (!JsonRead.Bool(pilot?["docked"], false))
        {
            UiLabel(body, "переработка идёт на станции", true, 13);
            return;
        }
        // Shares arrive as fractions and are shown as whole percentages with halves to even: 0.125
        // becomes 12.
        UiLabel(body, "выход " + Percent(data["yield_share"]) + "% · порция " + Dbl(data["batch_kg"], 0).ToString(INV) + " кг · "
            + "плата " + Percent(data["fee_share"]) + "% ценности сырья", true, 12);
        if (refineSay != "") UiLabel(body, UiEscape(refineSay), false, 13);
        // IndexOf gives -1 for a name not in REFINE_TABS, and Max turns that into the first tab.
        UiTabs(body, ["переработка", "слияние", "что я могу"], Math.Max(0, Array.IndexOf(REFINE_TABS, refineTab)), i =>
        {
            refineTab = REFINE_TABS[i];
            // An open confirmation or cell list belongs to the tab being left, so both are closed;
            // typed masses and filled cells are kept.
            refineConfirm = "";
            fusePicking = -1;
            Host.StartStep(RefineryLoad, "переработка: вкладка");
        });
        if (refineTab == "refine") RefineList(body, data);
        else if (refineTab == "fuse") FuseCells(body, data);
        else RefineCan(body);
    }

    /// <summary>A share as a whole percentage, halves to even.</summary>
    public static string Percent(JsonNode? share) => Math.Round(Dbl(share, 0) * 100, MidpointRounding.ToEven).ToString(INV);

    /// <summary>A number brought to a whole one, halves to even, written plainly.</summary>
    public static string Even(double x) => Math.Round(x, MidpointRounding.ToEven).ToString(INV);

    public static IEnumerable<JsonObject> RefineItems(JsonObject data) =>
        data["items"] is JsonArray a ? a.OfType<JsonObject>() : [];

    /// <summary>The entries of an object (material → kg) as "name N кг", joined; nothing for what is not an object.</summary>
    public static string Kgs(JsonNode? parts, string separator) =>
        parts is JsonObject o ? string.Join(separator, o.Select(p => p.Key + " " + Even(Dbl(p.Value, 0)) + " кг")) : "";

    /// <summary>What the mass input shows for a material: the typed text, else the whole stock in portions.</summary>
    public string RefineTyped(JsonObject item)
    {
        string what = JsonRead.Text(item["что"], "");
        // An emptied input is still an entry and stays empty rather than falling back. Without an
        // entry, portions of 100 kg and a count of 3 give "300".
        return refineKg.TryGetValue(what, out var typed) ? typed
            : (Dbl(item["порция_кг"], 0) * JsonRead.Int(item["порций"], 0)).ToString(INV);
    }

    /// <summary>Whole portions a typed mass gives: the mass is cut to what is held; 0 for a portion of 0 or no number.</summary>
    public static int RefinePortions(JsonObject item, string typed)
    {
        double portion = Dbl(item["порция_кг"], 0), have = Dbl(item["есть"], 0);
        // With portions of 100 kg and 250 kg held, typing 999 is cut to 250 and gives 2. A
        // negative mass gives a negative count, so callers must test for count <= 0.
        return portion > 0 ? (int)Math.Floor(Math.Min(Num(typed), have) / portion) : 0;
    }

    public void RefineList(UiElement parent, JsonObject data)
    {
        var items = RefineItems(data).ToList();
        if (items.Count == 0)
        {
            UiLabel(parent, "перерабатывать нечего", true, 12);
            return;
        }
        foreach (var item in items)
        {
            string what = JsonRead.Text(item["что"], "");
            double portion = Dbl(item["порция_кг"], 0);
            // Each output is a share of the input mass: a share of 0.35 and a portion of 100 kg
            // show 35 kg.
            string outputs = item["выход"] is JsonObject o
                ? string.Join(", ", o.Select(p => p.Key + " " + Even(Dbl(p.Value, 0) * portion) + " кг")) : "";
            UiLabel(parent, UiEscape(what + " · порция → " + outputs), false, 13);
            var row = UiRow(parent);
            var held = UiLabel(row, MassWords(Dbl(item["есть"], 0)) + " · порций " + JsonRead.Int(item["порций"], 0), true, 12);
            held.Alignment = TextAnchor.MiddleLeft;
            held.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            // Typing only stores the text and does not render, so an open confirmation keeps its
            // figures until the next render, which the button beside the input brings about.
            UiInput(row, RefineTyped(item), t => refineKg[what] = t, 110, null, false, ContentType.DecimalNumber);
            UiButton(row, "переработать", () =>
            {
                refineConfirm = what;
                RefineryRender();
            }, 160, refineConfirm == what);
            if (refineConfirm == what) RefineConfirm(parent, item, data);
        }
    }

    public void RefineConfirm(UiElement parent, JsonObject item, JsonObject data)
    {
        string what = JsonRead.Text(item["что"], "");
        double portion = Dbl(item["порция_кг"], 0);
        // Worked out again from the stored text at each render, so the pane and the order it sends
        // rest on the same count.
        int count = RefinePortions(item, RefineTyped(item));
        var pane = ColumnBox(parent);
        pane.AddComponent<Image>().Color = REFINE_PANE;
        if (count <= 0)
        {
            UiLabel(pane, "неполная порция — нужно хотя бы " + portion.ToString(INV) + " кг", false, 12).Color = MARKET_RED;
            return;
        }
        // The order is for whole portions, not the typed mass: 250 kg typed with portions of 100
        // kg sends 200.
        double volume = portion * count;
        UiLabel(pane, UiEscape(what) + " · " + volume.ToString(INV) + " кг (" + count + " порц.) → в ангар станции:", true, 12);
        if (item["выход"] is JsonObject outputs)
            foreach (var (product, share) in outputs)
            {
                var line = UiRow(pane);
                UiLabel(line, UiEscape(product), false, 13).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
                UiLabel(line, Even(Dbl(share, 0) * volume) + " кг", false, 13, true);
            }
        UiLabel(pane, "плата станции " + Percent(data["fee_share"]) + "% ценности сырья", true, 11);
        var buttons = UiRow(pane);
        // The handler captures this volume, so what is ordered is the mass shown in the pane, even
        // if the input has been edited since.
        UiButton(buttons, "переработать", () => Host.StartStep(() => Refine(what, volume), "переработка: заказ"));
        UiButton(buttons, "отмена", () =>
        {
            refineConfirm = "";
            RefineryRender();
        });
    }

    public async Task Refine(string what, double kg)
    {
        if (refining) return;
        // Set before the first await and cleared in the finally, so a failed call does not block
        // the next order.
        refining = true;
        var answer = new JsonObject();
        try { await UiCall("refine/do", new JsonObject { ["what"] = what, ["kg"] = kg }, answer); }
        finally { refining = false; }
        // A refusal leaves the confirmation and the typed mass as they were, so the player can
        // change the mass and try again.
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        string produced = answer["produced"] is JsonObject p
            ? string.Join(", ", p.Select(e => e.Key + " " + Even(Dbl(e.Value, 0)) + " кг")) : "";
        refineSay = "в ангаре: " + produced + " · плата " + JsonRead.Text(answer["fee"], "");
        refineConfirm = "";
        // The old mass is dropped before the reload, so the render at its end offers the stock
        // that remains.
        refineKg.Remove(what);
        await RefineryLoad();
    }
}

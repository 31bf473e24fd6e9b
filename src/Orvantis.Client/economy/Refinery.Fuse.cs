/*
 * Draws two tabs of the refinery window and sends the fusion order. RefineryRender calls FuseCells
 * or RefineCan on a body it has just cleared, so the elements made here last only until the next
 * render; what must outlive it sits in fuseCells, fusePicking and fusePortions. FuseCells hands
 * the filled cells to FuseMatches and draws a FuseRow for each hit. A row's button starts Fuse,
 * which on success sets refineSay and reloads through RefineryLoad.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The refinery's fusion cells with the recipes they match, and the list of what the store could become.
public partial class Клиент
{
    public const string FUSE_EMPTY = "— пусто —";

    public void FuseCells(UiElement parent, JsonObject data)
    {
        UiLabel(parent, "положи материалы в ячейки — что выйдет, покажу сам", true, 12);
        // Only the names in the store are offered, whatever their amounts; without a store object
        // the empty choice is the only one left.
        var choices = data["store"] is JsonObject store ? store.Select(p => p.Key).ToList() : [];
        choices.Sort(StringComparer.Create(RU, false));
        for (int i = 0; i < FUSE_CELLS; i++)
        {
            // The click handlers run after the loop has ended, when the shared i already equals
            // FUSE_CELLS, so they need their own copy of the index.
            int cell = i;
            var row = UiRow(parent);
            var label = UiLabel(row, "ячейка " + (i + 1), true, 12);
            label.Alignment = TextAnchor.MiddleLeft;
            var le = label.Element.GetComponent<LayoutElement>()!;
            le.PreferredWidth = le.MinWidth = 90;
            var pick = UiButton(row, UiEscape(fuseCells[i] ?? FUSE_EMPTY) + " ▾", () =>
            {
                // One index holds the open list, so opening cell 2 while cell 0 is open closes
                // cell 0, and a second press on the same cell gives -1 and closes it.
                fusePicking = fusePicking == cell ? -1 : cell;
                RefineryRender();
            }, 0, fusePicking == i);
            ButtonText(pick)!.Alignment = TextAnchor.MiddleLeft;
            if (fusePicking != i) continue;
            // The leading null is the empty choice: picking it writes null to the cell, which
            // drops it from the search below.
            foreach (string? choice in new string?[] { null }.Concat(choices))
            {
                var b = UiButton(parent, "      " + UiEscape(choice ?? FUSE_EMPTY), () =>
                {
                    fuseCells[cell] = choice;
                    fusePicking = -1;
                    RefineryRender();
                }, 0, choice == fuseCells[i]);
                ButtonText(b)!.Alignment = TextAnchor.MiddleLeft;
            }
        }

        var pane = ColumnBox(parent);
        pane.AddComponent<Image>().Color = REFINE_PANE;
        var taken = fuseCells.Where(c => c != null).Select(c => c!).ToList();
        if (taken.Count == 0)
        {
            UiLabel(pane, "ячейки пусты", true, 12);
            return;
        }
        var (matches, nearest) = FuseMatches(data, taken);
        foreach (var fusion in matches) FuseRow(pane, fusion);
        if (matches.Count > 0) return;
        UiLabel(pane, "такого сочетания нет", false, 13).Color = MARKET_RED;
        if (nearest != null) UiLabel(pane, UiEscape("ближайшее: " + Kgs(nearest["вход"], " + ")), true, 12);
    }

    /// <summary>
    /// The fusions whose inputs hold every material in the cells (a material in two cells matches as
    /// one), and, only when none does, the first that holds at least one of them.
    /// </summary>
    public static (List<JsonObject> matches, JsonObject? nearest) FuseMatches(JsonObject data, IReadOnlyList<string> taken)
    {
        var fusions = data["fusions"] is JsonArray a ? a.OfType<JsonObject>().ToList() : [];
        // Only the presence of the material counts, not the kilograms the recipe asks for.
        static bool Takes(JsonObject f, string m) => f["вход"] is JsonObject input && input.ContainsKey(m);
        // For inputs {A, B}, cells holding A or A and B match, while A and C do not and leave the
        // fusion as a candidate for nearest. All is true on an empty list, so with nothing taken
        // every fusion would match; FuseCells returns before that.
        var matches = fusions.Where(f => taken.All(m => Takes(f, m))).ToList();
        return (matches, matches.Count > 0 ? null : fusions.FirstOrDefault(f => taken.Any(m => Takes(f, m))));
    }

    private void FuseRow(UiElement pane, JsonObject fusion)
    {
        string what = JsonRead.Text(fusion["что"], "");
        // Hours is given seconds, as with ready_in_s in Fuse, so a recipe time of 1.5 hours goes
        // in as 5400.
        UiLabel(pane, UiEscape(Kgs(fusion["вход"], " + ") + " → " + Kgs(fusion["выход"], ", ") + " · " + Hours(Dbl(fusion["часы"], 0) * 3600) + " за порцию"), false, 13);
        var row = UiRow(pane);
        // A reason sent in "why" takes precedence over the materials flag, which is read only
        // without one.
        string state = fusion["why"] is JsonValue why ? JsonRead.Text(why, "")
            : Truthy(fusion["хватает"]) ? "материалы есть" : "не хватает материалов";
        var label = UiLabel(row, UiEscape(state), true, 12);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The typed text is kept under the fusion's "что", so it survives a render, and Fuse reads
        // it only when the order is sent.
        UiInput(row, fusePortions.GetValueOrDefault(what, "1"), t => fusePortions[what] = t, 90, null, false, ContentType.IntegerNumber);
        UiButton(row, "слить", () => Host.StartStep(() => Fuse(what), "переработка: слияние"), 120);
    }

    /// <summary>Portions to send for a typed count: 1 unless it is a number above 0.</summary>
    public static double FuseCount(string? typed)
    {
        // A missing text counts as "1"; zero, a negative number and NaN all fail the comparison
        // below and give 1 as well.
        double n = Num(typed ?? "1");
        return n > 0 ? n : 1;
    }

    public async Task Fuse(string what)
    {
        if (fusing) return;
        // Set before the first await and cleared in the finally, so a call that throws does not
        // leave later fusions blocked.
        fusing = true;
        var answer = new JsonObject();
        try { await UiCall("refine/fuse", new JsonObject { ["what"] = what, ["kg"] = FuseCount(fusePortions.GetValueOrDefault(what, "1")) }, answer); }
        finally { fusing = false; }
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        // Set before the reload, because RefineryLoad ends in the render that shows this line.
        refineSay = "слияние «" + what + "» запущено: ячейка " + JsonRead.Text(answer["cell"], "") + ", готово через " + Hours(Dbl(answer["ready_in_s"], 0));
        await RefineryLoad();
    }

    public void RefineCan(UiElement parent)
    {
        // A list not fetched yet and an empty one look the same here and show the same text.
        var items = refineCan?["items"] is JsonArray a ? a.OfType<JsonObject>().ToList() : [];
        if (items.Count == 0)
        {
            UiLabel(parent, "из того, что на складе, пока ничего", true, 12);
            return;
        }
        static string Parts(JsonNode? o, string sep) =>
            o is JsonObject obj ? string.Join(sep, obj.Select(p => p.Key + " " + Even(Dbl(p.Value, 0)))) : "";
        foreach (var item in items)
        {
            var row = UiRow(parent);
            var name = UiLabel(row, UiEscape(JsonRead.Text(item["что"], "") + " · " + JsonRead.Text(item["путь"], "")), false, 13);
            name.Alignment = TextAnchor.MiddleLeft;
            name.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            UiLabel(row, UiEscape(Parts(item["надо"], " + ") + " → " + Parts(item["выйдет"], ", ")), true, 12).Alignment = TextAnchor.MiddleRight;
        }
    }
}

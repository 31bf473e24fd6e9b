/*
 * Draws the input tree of the open recipe's card, one CraftPart call per node, depth first into a
 * single parent. CraftCard makes the top calls with an empty ancestor set and the need for all
 * runs; each node then scales its own recipe's inputs and recurses. Folds and the open node live
 * in craftFolded and craftPartOpen under path keys, so one item in two branches folds separately.
 * A click changes that state and calls CraftListRender, which builds the rows anew.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The material tree of a recipe card: each input with what the hangar holds, unfolded into the
// inputs of its own recipe down to what no recipe makes. An item never unfolds inside its own
// chain, so recipes that make each other end the recursion.
public partial class Клиент
{
    public const float CRAFT_INDENT = 18, CRAFT_FOLD_W = 48;

    public void CraftPart(UiElement parent, string item, double need, int depth, IReadOnlySet<string> above, string key)
    {
        double taken = CraftTaken(item, need), have = CraftHave(item);
        var recipe = RecipeFor(item);
        // An item already above itself gets a dot instead of a fold button: with A made from B and
        // B from A, the inner A is a leaf.
        bool expandable = recipe != null && !above.Contains(item);
        bool folded = craftFolded.Contains(key);
        bool pieces = CraftPieces(item);
        // True for a fractional need of a piece item: 2.4 is shown as 3, with the exact 2.40
        // beside it.
        bool odd = pieces && Math.Abs(need - Math.Round(need, MidpointRounding.ToEven)) > 1e-9;

        var row = UiRow(parent);
        if (depth > 0) CraftSpacer(row, depth * CRAFT_INDENT);
        if (expandable)
        {
            var fold = UiButton(row, folded ? "▸" : "▾", () =>
            {
                if (!craftFolded.Remove(key)) craftFolded.Add(key);
                CraftListRender();
            }, CRAFT_FOLD_W);
            UiTip(fold.Element, "из чего это делается");
        }
        else
        {
            var dot = UiLabel(row, "·", true, 14);
            dot.Alignment = TextAnchor.MiddleCenter;
            dot.Element.GetComponent<LayoutElement>()!.MinWidth = CRAFT_FOLD_W;
        }
        string text = item + " " + CraftAmount(item, taken)
                      + (odd ? " (норма " + need.ToString("0.00", CultureInfo.InvariantCulture) + ")" : "")
                      + " · есть " + CraftAmount(item, have);
        var node = UiButton(row, text, () =>
        {
            craftPartOpen = craftPartOpen == key ? "" : key;
            CraftListRender();
        }, 0, craftPartOpen == key);
        if (CraftCaptionPlain(node, 13) is { } caption && taken > have) caption.Color = MARKET_RED;

        if (craftPartOpen == key)
        {
            var acts = UiRow(parent);
            if (depth > 0) CraftSpacer(acts, depth * CRAFT_INDENT + CRAFT_FOLD_W);
            if (recipe != null) UiButton(acts, "открыть в цехе", () => CraftShowRecipe(item));
            UiButton(acts, "свойства", () => InfoOpen(item));
            UiButton(acts, "на рынке", () => MarketShow(item));
        }
        if (!expandable || folded) return;

        // Yield of one run, from the first output row naming the item; 1 when none does or the
        // yield is not positive, so the division below holds.
        double per = 1;
        foreach (var o in (recipe!["выход"] as JsonArray)?.OfType<JsonObject>() ?? [])
            if (JsonRead.Text(o["что"], "\0") == item)
            {
                per = Dbl(o["сколько"], 1);
                break;
            }
        if (per <= 0) per = 1;
        double runs = (depth == 0 ? taken : need) / per;
        // Piece items take whole runs: 7 needed at 5 a run is 1.4, so 2 runs, and an input of 3 a
        // run becomes 6. By mass the 1.4 stays and gives 4.2. The 1e-9 keeps rounding noise from
        // adding a run.
        if (pieces) runs = Math.Ceiling(runs - 1e-9);
        // A typed run count of 0 brings a zero need here; the inputs are then shown for one run.
        if (runs <= 0) runs = 1;
        // A copy for each node, so siblings do not count as each other's ancestors and may both
        // unfold the same item.
        var below = new HashSet<string>(above, StringComparer.Ordinal) { item };
        foreach (var o in (recipe["нужно"] as JsonArray)?.OfType<JsonObject>() ?? [])
        {
            double child = runs * Dbl(o["сколько"], 0);
            string what = JsonRead.Text(o["что"], "");
            if (child > 0.005) CraftPart(parent, what, child, depth + 1, below, key + "/" + what);
        }
    }

    private static void CraftSpacer(UiElement row, float width)
    {
        var le = new UiElement("spacer", row).AddComponent<LayoutElement>();
        le.MinWidth = le.PreferredWidth = width;
        le.FlexibleWidth = 0;
    }
}

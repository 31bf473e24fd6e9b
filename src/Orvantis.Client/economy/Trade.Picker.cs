/*
 * Fills the "trade_put" window with what the player can offer, read from the pilot part of срез,
 * and sends each choice as a "trade/put" request through TradeAsk. TradePickerRender compares a
 * signature of its sources with tradePickSig, so a quiet call rebuilds the window only after a
 * change. Each section builds its rows with TradePickRow, then adds its own amount and button. The
 * handlers capture names and ids, not list positions.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The picker of what the player can put into the trade: the station's store and unpacked modules,
// the spare ships, the point copies.
public partial class Клиент
{
    /// <summary>
    /// A quiet call is a refresh that may be skipped; one that is not quiet rebuilds the open
    /// window even when nothing has changed.
    /// </summary>
    public void TradePickerRender(bool quiet)
    {
        if (!uiWindows.TryGetValue("trade_put", out var w) || !w.Open || TradeView is not { } trade) return;
        var pilot = срез?["pilot"] as JsonObject;
        string Text(string key) => pilot?[key] is { } n ? JsonText.Compact(n) : "";
        // Holds each source the rows are built from, and whether kinds is loaded, so the arrival
        // of the catalogue also triggers a rebuild and corrects the units.
        string sig = string.Join("|", Text("store"), Text("mod_hangar"), Text("ships"), Text("point_copies"), kinds != null ? "True" : "False");
        // A rebuild would destroy the input being typed in. The signature is not stored on this
        // path, so a change seen while typing is picked up by a later quiet call.
        if (quiet && (sig == tradePickSig || UiTyping())) return;
        tradePickSig = sig;
        // The window is drawn without waiting for the catalogue; kindsLoading keeps another render
        // from starting a second load.
        if (kinds == null && !kindsLoading) Host.StartStep(LoadKinds, "каталог");
        var body = w.body!;
        UiClear(body);
        // The title carries markup tags, so the station's name is escaped to keep it from being
        // read as one.
        w.title!.Value = "положить в обмен   <size=" + Pd(13, 11) + "><color=#8fa6c4>" + UiEscape(JsonRead.Text(trade["station"], "")) + "</color></size>";
        bool any = false;

        var store = pilot?["store"] as JsonObject;
        var mods = pilot?["mod_hangar"] as JsonObject;
        // A missing object makes its count null, and null > 0 is false, so the section appears
        // only when at least one of the two has entries.
        if (store?.Count > 0 || mods?.Count > 0)
        {
            any = true;
            TradeSection(body, "склад станции");
            foreach (var (name, amount) in store ?? [])
            {
                var row = TradePickRow(body, new JsonObject { ["kind"] = "item", ["what"] = name, ["name"] = name }, name, null);
                // Starts at the whole amount, rounded with halves to even. No change handler is
                // passed because the button reads qty.Text when pressed.
                var qty = UiInput(row, Even(Dbl(amount, 0)), null, Pd(90, 70), null, false, ContentType.DecimalNumber);
                // Until kinds is loaded this is false, so goods counted by the piece show "кг" at
                // first.
                bool pieces = JsonRead.Bool(kinds?[name]?["by_piece"], false);
                UiPlain(row, pieces ? "шт" : "кг", Pd(13, 11), "#8fa6c4", 22);
                string what = name;
                UiButton(row, "в обмен", () => TradeAsk("trade/put", new JsonObject { ["kind"] = "item", ["what"] = what, ["qty"] = Num(qty.Text) }), Pd(110, 80));
            }
            foreach (var (name, counts) in mods ?? [])
                foreach (bool broken in new[] { false, true })
                {
                    int count = JsonRead.Int(counts?[broken ? "broken" : "whole"], 0);
                    if (count <= 0) continue;
                    var module = new JsonObject { ["kind"] = "module", ["what"] = name, ["name"] = name, ["broken"] = broken };
                    var row = TradePickRow(body, module, name, TradeSmall(module));
                    UiPlain(row, count + " шт", Pd(13, 11), "#cfe0f5", 50);
                    string what = name;
                    // Each press offers one module, whatever the count shown; the broken flag
                    // tells the server which of the two stocks it comes from.
                    UiButton(row, "в обмен", () => TradeAsk("trade/put", new JsonObject { ["kind"] = "module", ["what"] = what, ["broken"] = broken, ["qty"] = 1 }), Pd(110, 80));
                }
        }

        // The active ship is left out; without a list of ships the result is empty and the section
        // is skipped.
        var spare = (pilot?["ships"] as JsonArray)?.OfType<JsonObject>().Where(s => !Truthy(s["active"])).ToList() ?? [];
        if (spare.Count > 0)
        {
            any = true;
            TradeSection(body, "ангар кораблей");
            foreach (var ship in spare)
            {
                string hull = JsonRead.Text(ship["hull"], "");
                var row = TradePickRow(body, new JsonObject { ["kind"] = "ship", ["what"] = JsonRead.Text(ship["id"], ""), ["name"] = hull }, hull, null);
                // A JsonNode can have only one parent, so the id is copied out of the pilot data
                // here and copied again at each press, since every request body needs its own
                // node.
                var id = ship["id"]?.DeepClone();
                UiButton(row, "в обмен", () => TradeAsk("trade/put", new JsonObject { ["kind"] = "ship", ["what"] = id?.DeepClone(), ["qty"] = 1 }), Pd(110, 80));
            }
        }

        var copies = (pilot?["point_copies"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        if (copies.Count > 0)
        {
            any = true;
            TradeSection(body, "копии точек");
            foreach (var copy in copies)
            {
                string shown = CopyName(copy);
                // Built only for TradeSmall to make the row's second line; the coordinates are
                // cloned because they still belong to the copy's own object.
                var place = new JsonObject { ["kind"] = "copy", ["system"] = copy["system"]?.DeepClone(), ["x"] = copy["x"]?.DeepClone(), ["y"] = copy["y"]?.DeepClone() };
                var row = TradePickRow(body, new JsonObject { ["kind"] = "copy", ["what"] = "", ["name"] = shown }, shown, TradeSmall(place));
                var id = copy["id"]?.DeepClone();
                UiButton(row, "в обмен", () => TradeAsk("trade/put", new JsonObject { ["kind"] = "copy", ["what"] = id?.DeepClone(), ["qty"] = 1 }), Pd(110, 80));
            }
        }
        if (!any) UiLabel(body, "на этой станции положить нечего", true, Pd(14, 12));
    }

    private void TradeSection(UiElement body, string text) => UiLabel(body, text, true, Pd(13, 11), true);

    /// <summary>A picker row: the icon, the name and, when given, a second line under it.</summary>
    private UiElement TradePickRow(UiElement body, JsonObject icon, string name, string? small)
    {
        var row = UiRow(body);
        // Keeps the row from stretching its children to the full height.
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        TradeIcon(row, icon, JsonRead.Text(icon["kind"], ""), JsonRead.Text(icon["what"], ""), JsonRead.Text(icon["name"], ""));
        var column = new UiElement("column", row);
        var g = column.AddComponent<VerticalLayoutGroup>();
        g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        // The text column takes the width left over, which pushes whatever the caller adds to the
        // returned row to the right edge.
        column.AddComponent<LayoutElement>().FlexibleWidth = 1;
        UiPlain(column, name, Pd(14, 12), "#dbe7f5");
        if (small != null) UiPlain(column, small, Pd(12, 10), "#8fa6c4");
        return row;
    }
}

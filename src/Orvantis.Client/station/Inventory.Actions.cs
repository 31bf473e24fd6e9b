using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The open row's box for now: its card, a part of it into the hold, destroying and unpacking,
// each where the row allows it. The full set of actions replaces this list.
public partial class Клиент
{
    /// <summary>Where a row lies, as the actions see it: its special kind, else the kind of its place.</summary>
    public static string InvAt(InvRow r, InvNode node)
    {
        if (r.kind.Length > 0) return r.kind;
        if (node.key == "hangar") return "store";
        if (node.key == "hold") return "hold";
        if (node.key.StartsWith("bay:", StringComparison.Ordinal)) return "bay";
        if (node.key == "drones") return "drones";
        return node.container >= 0 ? "container" : "far";
    }

    public void InvActionsRender(UiElement p, InvRow r, InvNode node)
    {
        var box = ColumnBox(p);
        box.AddComponent<Image>().Color = new Color(0.05f, 0.09f, 0.15f, 1);
        if (invAsk == r.id)
        {
            if (invConfirmDo != null) InvConfirmRender(box);
            else InvAskRender(box, r);
            return;
        }
        var actions = InvActions(r, node);
        for (int i = 0; i < actions.Count; i += 2)
        {
            var line = UiRow(box);
            for (int j = i; j < Math.Min(actions.Count, i + 2); j++)
            {
                var (label, act) = actions[j];
                var b = UiButton(line, label, act);
                ButtonText(b)!.FontSize = 13;
            }
        }
    }

    public List<(string label, Action act)> InvActions(InvRow r, InvNode node)
    {
        string at = InvAt(r, node), name = r.name;
        bool docked = InvTrue(InvPilot["docked"]);
        var list = new List<(string, Action)>();
        if (at == "copy") return list;
        list.Add(("свойства", () => InfoOpen(name)));
        if (at == "store" && r.wear == null)
            list.Add(("в трюм частью…", () => InvAskOpen(r, node.items.GetValueOrDefault(name), kg =>
                InvDo("load", new JsonObject { ["what"] = name, ["kg"] = kg }, null, _ => string.Format(RU, "{0} × {1} → трюм", name, kg)))));
        if (docked && (at is "store" or "unpacked" or "broken" || at == "ship" && !InvTrue(r.ship?["active"])))
            list.Add(("уничтожить…", () => InvTrashOpen(r, at)));
        if (at == "store" && Kind(name).pressed != null)
            list.Add(("разжать…", () => Host.StartStep(() => InvUnpackOpen(r), "инвентарь: разжать")));
        return list;
    }
}

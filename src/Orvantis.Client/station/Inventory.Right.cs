using System.Numerics;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The right pane for now: the chosen place's rows of the rail's branch, one plain line each.
public partial class Клиент
{
    public void InvRight(UiElement pane, InvNode node, List<InvRow> rows)
    {
        invShown = node;
        invShownRows = rows;
        invRowsBox = pane;
        int shown = 0;
        foreach (var r in rows)
        {
            if (!InBranch(InvRowPath(r), invPath)) continue;
            UiPlain(pane, r.name + " · " + InvRowAmount(r), 13, r.absent ? "#8ca1bd" : "#dbe7f5", 0, false, true);
            shown++;
        }
        if (shown == 0) UiLabel(pane, "пусто", true, 12);
    }

    /// <summary>A row's amount: its fixed text; pieces in the drone bay and for kinds counted by piece; else a mass.</summary>
    private string InvRowAmount(InvRow r)
    {
        if (r.label != null) return r.label;
        if (r.absent) return "нет в наличии";
        bool pieces = invShown?.key == "drones" || Truthy((kinds?[r.name] as System.Text.Json.Nodes.JsonObject)?["by_piece"]);
        return pieces ? Math.Round(r.qty, MidpointRounding.ToEven).ToString("#,0", RU) + " шт" : MassWords(r.qty);
    }

    public void InvListScrolled(Vector2 at) { }
}

using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The right pane for now: the chosen place's list under nothing else yet; the header, the tools
// and the column heads come later above it.
public partial class Клиент
{
    /// <summary>The tile view rather than the list, as stored.</summary>
    public bool InvTiles
    {
        get => Host.Prefs.GetString("inv_view", "list") == "tiles";
        set
        {
            Host.Prefs.SetString("inv_view", value ? "tiles" : "list");
            Host.Prefs.Flush();
        }
    }

    public void InvRight(UiElement pane, InvNode node, List<InvRow> rows)
    {
        invShown = node;
        invShownRows = rows;
        invRowsBox = ColumnBox(pane);
        InvRowsRender();
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The fleet's history tab, its invitation and rejoin notices and the overview's fleet tab. They
// come next; until then the tab is empty, no notice shows and the overview keeps its tabs.
public partial class Клиент
{
    /// <summary>Asks for the history when the fleet's newest entry moved since the last ask.</summary>
    public void FleetHistoryFetch(JsonObject fleet) { }

    /// <summary>The history tab's filters and entries.</summary>
    public void FleetHistoryList(UiElement body) { }

    /// <summary>Shows each fleet invitation and rejoin offer once.</summary>
    public void FleetNotices() { }

    /// <summary>Adds the overview's fleet tab once per device.</summary>
    public void FleetOverviewTab() { }
}

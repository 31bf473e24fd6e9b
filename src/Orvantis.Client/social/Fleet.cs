using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The fleet's entries in other windows: the context menu's fleet rows and the jump rows come with
// the fleet's menus, and until then add nothing. The fleet model itself is in Fleet.Model.cs.
public partial class Клиент
{
    /// <summary>Light years with one decimal and a decimal comma.</summary>
    public static string FleetLy(double ly) => ly.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',');

    /// <summary>A commander's fleet rows of a point's context menu.</summary>
    public void FleetPointItems(string pointName, Action<string, Action> add) { }

    /// <summary>The fleet rows of another ship's context menu.</summary>
    public void FleetShipItems(JsonObject ship, Action<string, Action> add) { }

    /// <summary>The jump rows for a system.</summary>
    public List<ImguiItem> MapJumpItems(string system) => [];

    /// <summary>Opens the jump rows of a system as a popup menu; nothing when there are none.</summary>
    public void MapJumpMenu(string system)
    {
        var items = MapJumpItems(system);
        if (items.Count > 0) ImguiMenuOpen(system, () => MapJumpItems(system));
    }
}

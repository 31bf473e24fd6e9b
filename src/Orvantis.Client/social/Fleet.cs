using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The player's fleet as the snapshot tells it. Flight reads it for its rows and signals; the
// fleet's own rows of the context menu and the jump rows come with the fleet windows, and until
// then add nothing.
public partial class Клиент
{
    /// <summary>The snapshot's fleet while the player is in one.</summary>
    public JsonObject? FleetView => срез?["fleet"] as JsonObject;

    /// <summary>The rules of fleets (signal kinds and their names).</summary>
    public JsonObject? FleetRules => (срез?["rules"] as JsonObject)?["fleet"] as JsonObject;

    /// <summary>The fleet member whose pilot id is the key.</summary>
    public JsonObject? FleetMember(string key)
    {
        if (FleetView is not { } fleet || fleet["members"] is not JsonArray members) return null;
        for (int i = 0; i < members.Count; i++)
            if (members[i] is JsonObject member && member["pid"] is JsonValue && Т(member["pid"]) == key) return member;
        return null;
    }

    /// <summary>The objects of a fleet's members list; empty when it has none.</summary>
    public static List<JsonObject> FleetMembers(JsonObject? fleet)
    {
        var list = new List<JsonObject>();
        if (fleet?["members"] is JsonArray members)
            foreach (var m in members)
                if (m is JsonObject member) list.Add(member);
        return list;
    }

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

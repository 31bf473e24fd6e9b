using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The ship's bays as the snapshot tells them, and opening the inventory on a location.
public partial class Клиент
{
    /// <summary>The location the inventory window shows ("c" + index: a wreck's container in space).</summary>
    public string invNode = "";

    /// <summary>A bay's capacity, kg: its entry of ship.holds; 0 without one.</summary>
    public float BayCapacity(string bay)
    {
        if ((срез?["ship"] as JsonObject)?["holds"] is JsonArray holds)
            foreach (var h in holds)
                if (h is JsonObject hold && hold["key"] is JsonValue && Т(hold["key"]) == bay) return (float)Dbl(hold["kg"], 0);
        return 0;
    }

    /// <summary>What a bay holds, kg: its entry of pilot.holds_kg; 0 without one.</summary>
    public float BayMass(string bay) => (float)Dbl(((срез?["pilot"] as JsonObject)?["holds_kg"] as JsonObject)?[bay], 0);

    /// <summary>Opens the inventory window on a location; its rows come with the inventory.</summary>
    public void InventoryShow(string node)
    {
        invNode = node;
        if (!uiWindows.ContainsKey("inventory")) UiWindowsMake();
        ShowUiWindow("inventory", true);
    }
}

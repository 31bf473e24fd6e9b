using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The fleet's menus and signals, opened from the fleet window's rows, its "⋯" and its signal bar.
// They come with the fleet's commands; until then nothing opens and nothing is sent.
public partial class Клиент
{
    /// <summary>The pilot menu of a member at a screen point.</summary>
    public void FleetPilotMenu(JsonObject member, float x, float y) { }

    /// <summary>The menu of a wing (squad none) or a squad at a screen point.</summary>
    public void FleetUnitMenu(JsonNode? wing, JsonNode? squad, float x, float y) { }

    /// <summary>The fleet menu "⋯" at a screen point.</summary>
    public void FleetDotsMenu(float x, float y) { }

    /// <summary>Sends a signal of the kind to the chosen scope.</summary>
    public void FleetBroadcast(string kind) { }
}

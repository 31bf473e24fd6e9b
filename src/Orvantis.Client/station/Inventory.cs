using System.Text;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;

namespace Orvantis.Client;

// The inventory's ways in: open it on a place, load the other stations' list, and redraw it only
// when something it shows has changed (the tutorial's loop asks twice a second; there is no poll).
public partial class Клиент
{
    /// <summary>Opens the window on a place (its key), with the row state of the last place forgotten.</summary>
    public void InventoryShow(string node)
    {
        invNode = node;
        InvForget();
        if (!uiWindows.ContainsKey("inventory")) UiWindowsMake();
        ShowUiWindow("inventory", true);
    }

    /// <summary>The window's opener: loads in the background and draws when the load ends.</summary>
    public void InventoryOpen() => Host.StartStep(InventoryLoad, "инвентарь");

    /// <summary>Waits for the catalogue, fetches the other stations and draws; a failed fetch keeps the last list.</summary>
    public async Task InventoryLoad()
    {
        if (kinds == null && !kindsLoading) await LoadKinds();
        while (kindsLoading) await Step.NextFrame();
        await Прочитать("assets", a => invAssets = a["places"] as JsonArray);
        InventoryRender();
    }

    private static readonly string[] INV_PRINT_PILOT =
    [
        "cargo", "store", "holds", "drones", "charge_wear", "mod_hangar", "ships", "point_copies", "fuel", "docked",
        "surface", "place", "blueprints",
    ];

    /// <summary>
    /// The compact text of everything the window shows. Masses are left out: they move with the
    /// things they weigh, and on their own they would redraw the window at every step of a flight.
    /// </summary>
    public string InventoryPrint()
    {
        var sb = new StringBuilder(512);
        var pilot = срез?["pilot"] as JsonObject;
        foreach (string key in INV_PRINT_PILOT) sb.Append(pilot?[key]?.ToJsonString()).Append('|');
        var ship = InvShip();
        sb.Append(ship?["hull"]?.ToJsonString()).Append('|').Append(ship?["holds"]?.ToJsonString());
        if (InvScene()?["wrecks"] is JsonArray wrecks)
            foreach (var w in wrecks)
                sb.Append('|').Append(InvText(w?["whose"])).Append(w?["hidden"]?.ToJsonString()).Append(w?["goods"]?.ToJsonString());
        return sb.ToString();
    }

    /// <summary>Redraws the open window when its print changed, but never under the player's typing.</summary>
    public void InventoryRefresh()
    {
        if (срез == null || !uiWindows.TryGetValue("inventory", out var w) || !w.Open) return;
        foreach (var f in invFields)
            if (f is { IsDestroyed: false, IsFocused: true }) return;
        if (InventoryPrint() != invPrint) InventoryRender();
    }
}

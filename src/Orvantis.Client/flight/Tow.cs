using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The towing rows of the space context menu: the grapple, the coupling, pumping fuel and the shared
// ore hold for another ship; consent and handing ore over for a tug; releasing the own coupling.
public partial class Клиент
{
    /// <summary>The own ship's towing rows: "отцепить" while it tows or is towed.</summary>
    public void TowOwnItems(Action<string, Action> add)
    {
        var pilot = срез?["pilot"] as JsonObject;
        if (Truthy(pilot?["tow"]) || Truthy(pilot?["towed_by"]))
            add("отцепить", () => TowAsk("tow/release", new JsonObject()));
    }

    /// <summary>Another ship's towing rows, in the menu's order.</summary>
    public void TowItems(JsonObject ship, Action<string, Action> add)
    {
        string k = ship["key"]?.ToString() ?? "";
        var pilot = срез?["pilot"] as JsonObject;
        bool towing = Truthy(pilot?["tow"]);
        if (HasBay("fuel"))
        {
            if (!towing)
            {
                if (Truthy(pilot?["pulling"])) add("отпустить захват", TugRelease);
                else add("подтянуть захватом", () => Host.StartStep(() => TugGrab(k), "захват " + k));
                add("взять на сцепку", () => TowAsk("tow/hook", new JsonObject { ["key"] = k }));
            }
            add("перекачать топливо", () => TowAsk("tow/pump", new JsonObject { ["key"] = k, ["kg"] = 0 }));
            if (towing) add("отцепить", () => TowAsk("tow/release", new JsonObject()));
            if (pilot?["ore_open"]?.ToString() == k)
                add("закрыть рудный трюм для него", () => TowAsk("orehold/allow", new JsonObject { ["key"] = "" }));
            else
                add("открыть рудный трюм для него", () => TowAsk("orehold/allow", new JsonObject { ["key"] = k }));
        }
        if (Truthy(ship["tug"]))
        {
            if (pilot?["tow_consent"]?.ToString() == k)
                add("отозвать разрешение на сцепку", () => TowAsk("tow/allow", new JsonObject { ["key"] = "" }));
            else
                add("разрешить сцепку этому буксиру", () => TowAsk("tow/allow", new JsonObject { ["key"] = k }));
            add("переложить всю руду в буксир", () => TowAsk("orehold/give", new JsonObject { ["to"] = k }));
        }
    }

    /// <summary>The own ship has a hold with this key.</summary>
    public bool HasBay(string key)
    {
        if ((срез?["ship"] as JsonObject)?["holds"] is not JsonArray holds) return false;
        foreach (var h in holds)
            if (h is JsonObject o && o["key"]?.ToString() == key) return true;
        return false;
    }

    private void TowAsk(string path, JsonObject body) => Host.StartStep(() => UiAsk(path, body), path);
}

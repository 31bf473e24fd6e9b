using System.Text.Json.Nodes;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The rarely changing display rules the client loads once.</summary>
public static class ClientRules
{
    public static JsonObject Build() => new()
    {
        ["ok"] = true,
        ["show"] = new JsonObject
        {
            ["default_km"] = new JsonObject { ["orbit"] = 5, ["keep"] = 10 },
            ["ground_speed_per_kmh"] = 0.2778,
            ["pinch_share"] = 1.6,
        },
        ["module_card"] = new JsonObject
        {
            ["pc"] = new JsonObject { ["on"] = "работает — щелчок выключит", ["ending"] = "докручивает цикл", ["idle"] = "выключен — щелчок включит" },
            ["phone"] = new JsonObject { ["on"] = "работает — коснитесь, чтобы выключить", ["ending"] = "докручивает цикл", ["idle"] = "выключен — коснитесь, чтобы включить" },
        },
        ["dock"] = new JsonObject { ["traffic_own_share"] = 0.6 },
        ["fitting"] = Fitting(),
        ["keys"] = new JsonArray(
            Pair("двойной щелчок", "лететь в точку"),
            Pair("Ctrl+щелчок", "взять в прицел"),
            Pair("Ctrl+Пробел", "стоп"),
            Pair("Q / W / E", "разгон, орбита, держать дистанцию"),
            Pair("A / S / D", "подойти, варп, стыковка или прыжок"),
            Pair("F1–F8", "модули верхнего ряда")),
    };

    /// <summary>The fitting field's geometry: a field of 420 units, the engine and hull racks inside.</summary>
    public static JsonObject Fitting() => new()
    {
        ["field"] = 420, ["cell"] = 40, ["ship"] = 150, ["inner"] = 118, ["outer"] = 188,
        ["inner_slots"] = new JsonArray("внутренние", "двигатель"),
        ["band"] = 1.3, ["band_edge"] = 0.72, ["group_gap"] = 1, ["icon"] = 32,
        ["label_gap"] = 4, ["outer_label_gap"] = 10, ["subsystems_centre_deg"] = 90,
    };

    private static JsonNode Pair(string key, string what) => new JsonArray(key, what);
}

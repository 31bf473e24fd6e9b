/*
 * Builds the JSON the client reads for its display settings: default distances, module card texts,
 * the key help, the geometry of the fitting field and the tuning of the generated ground. Build
 * puts the parts together, with the ground as an optional one. The values are fixed in the code
 * and depend on no world or pilot, so no lock is needed.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.Snapshot;

/// <summary>The rarely changing display rules the client loads once.</summary>
public static class ClientRules
{
    /// <summary>
    /// With ground set to false the "ground" key is absent altogether, not null or empty, so a
    /// reader has to test for the key.
    /// </summary>
    public static JsonObject Build(bool ground = true)
    {
        var rules = Rules();
        // Each call makes new nodes. A JsonNode can have only one parent, so a tree kept in a
        // field and attached to a second answer would throw.
        if (ground) rules["ground"] = Ground();
        return rules;
    }

    /// <summary>The ground generator's tuning: a 256-texel noise, six octaves of relief, a low western sun.</summary>
    public static JsonObject Ground() => new()
    {
        ["noise"] = new JsonObject { ["size"] = 256, ["seed"] = 20261227, ["cells"] = new JsonArray(16, 8) },
        ["wave"] = new JsonObject
        {
            ["of_screen"] = 0.125, ["lacunarity"] = 2.03, ["gain"] = 0.5, ["octaves"] = 6, ["light_octaves"] = 4,
            ["turn"] = new JsonArray(0.8, 0.6), ["shift"] = new JsonArray(0.37, 0.71, 0.13, 0.29),
        },
        ["warp"] = new JsonObject { ["mid"] = 0.5, ["k"] = 0.35 },
        ["slope"] = new JsonObject { ["k"] = 6, ["step"] = 0.01 },
        ["sun"] = new JsonArray(-0.55, 0.45, 0.7),
        ["bright"] = new JsonArray(0.55, 0.75),
        ["tone"] = new JsonObject { ["scale"] = new JsonArray(1.6, -0.3), ["shift"] = new JsonArray(0.75, 0, 1.15, 0.02), ["mix"] = new JsonArray(0.85, 0.1) },
        ["colour"] = new JsonObject { ["base"] = 0.35, ["tone"] = 0.65, ["fine"] = 0.25, ["fine_mid"] = 0.5 },
    };

    /// <summary>
    /// The "pc" and "phone" cards carry the same three keys, on, ending and idle, and differ only
    /// in speaking of a click or a touch; a new state needs its text in both.
    /// </summary>
    private static JsonObject Rules() => new()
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

    /// <summary>
    /// One line of the key help as a two-item array, the keys first and the action second, as in
    /// ["Ctrl+Пробел", "стоп"].
    /// </summary>
    private static JsonNode Pair(string key, string what) => new JsonArray(key, what);
}

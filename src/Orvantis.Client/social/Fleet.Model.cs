using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The player's fleet as the server keeps it: read-only views of the snapshot's `fleet` and of the
// fleet rules, which carry every word the interface shows. Flight, the galaxy map and the fleet
// windows all read the fleet through these and nothing else.
public partial class Клиент
{
    public const float FLEET_WATCH_S = 0.25f;

    /// <summary>The signals of the signal bar, in its order.</summary>
    public static readonly string[] FLEET_EIGHT =
        ["enemy_spotted", "need_armour", "need_shield", "need_capacitor", "in_position", "need_backup", "hold_position", "location"];

    public const string FLEET_MEMBER_ICON = "<circle cx=\"8\" cy=\"5.5\" r=\"2.6\"/><path d=\"M3 14c.6-3 2.6-4.6 5-4.6s4.4 1.6 5 4.6\"/>";
    public const string FLEET_PURPLE = "#b388ff";

    /// <summary>Each signal kind's colour and icon (16-unit strokes).</summary>
    public static readonly IReadOnlyDictionary<string, (string Colour, string Icon)> FLEET_SIGNAL_ICONS = new Dictionary<string, (string, string)>
    {
        ["enemy_spotted"] = ("#ff5252", "<path d=\"M8 2L14.5 13.5H1.5z\"/><path d=\"M8 6.2v3.6M8 11.6v.2\"/>"),
        ["need_armour"] = ("#ffb74d", "<path d=\"M3 3.5h10v5.5c0 2.6-2.2 4.4-5 5.5-2.8-1.1-5-2.9-5-5.5z\"/><path d=\"M3 7h10\"/>"),
        ["need_shield"] = ("#7ebbff", "<path d=\"M8 1.8l5.6 2.2v4.2c0 3.2-2.4 5.3-5.6 6.2-3.2-.9-5.6-3-5.6-6.2V4z\"/>"),
        ["need_capacitor"] = ("#c77dff", "<path d=\"M9 1.5L4 9h3.6L7 14.5 12 7H8.4z\"/>"),
        ["in_position"] = ("#69f0ae", "<circle cx=\"8\" cy=\"8\" r=\"6\"/><path d=\"M5 8.2l2 2 4-4.4\"/>"),
        ["need_backup"] = ("#ffd54f", "<circle cx=\"8\" cy=\"8\" r=\"6\"/><path d=\"M8 5v6M5 8h6\"/>"),
        ["hold_position"] = ("#dbe7f5", "<path d=\"M5.5 2h5l3.5 3.5v5L10.5 14h-5L2 10.5v-5z\"/><path d=\"M6.2 8h3.6\"/>"),
        ["location"] = ("#5fd0ff", "<path d=\"M8 14.5s4.5-4.6 4.5-8a4.5 4.5 0 0 0-9 0c0 3.4 4.5 8 4.5 8z\"/><circle cx=\"8\" cy=\"6.4\" r=\"1.6\"/>"),
        ["target"] = ("#ff5252", "<circle cx=\"8\" cy=\"8\" r=\"4.6\"/><path d=\"M8 1.2v3.6M8 11.2v3.6M1.2 8h3.6M11.2 8h3.6\"/>"),
        ["align_to"] = ("#9fc4de", "<path d=\"M2 8h10M8.5 4.2L12.3 8l-3.8 3.8\"/>"),
        ["warp_to"] = ("#9fc4de", "<path d=\"M2.5 4.2L6.3 8l-3.8 3.8M7.5 4.2L11.3 8l-3.8 3.8M13.5 3.5v9\"/>"),
    };

    /// <summary>The marks of pilot rows: the boss's crown and the commanders' chevrons.</summary>
    public static readonly IReadOnlyDictionary<string, string> FLEET_ROLE_MARKS = new Dictionary<string, string>
    {
        ["boss"] = "<path d=\"M2.5 12.5h11M3.2 10.6L2 4.8l3.6 2.9L8 3l2.4 4.7L14 4.8l-1.2 5.8z\"/>",
        ["fleet_commander"] = "<path d=\"M3 5.5L8 2.5l5 3M3 9L8 6l5 3M3 12.5L8 9.5l5 3\"/>",
        ["wing_commander"] = "<path d=\"M3 7L8 4l5 3M3 11L8 8l5 3\"/>",
        ["squad_commander"] = "<path d=\"M3 9.5L8 6.5l5 3\"/>",
    };

    /// <summary>The snapshot's fleet rules; null without a snapshot, rules or rules object.</summary>
    public JsonObject? FleetRules => (срез?["rules"] as JsonObject)?["fleet"] as JsonObject;

    /// <summary>The snapshot's fleet while the player is in one.</summary>
    public JsonObject? FleetView => срез?["fleet"] as JsonObject;

    public string FleetWord(string key) => FleetTextOf((FleetRules?["words"] as JsonObject)?[key]);

    public string FleetRoleWord(string? role) => FleetTextOf((FleetRules?["roles"] as JsonObject)?[role ?? ""]);

    public static bool FleetIsCommander(string? role) => role is "fleet_commander" or "wing_commander" or "squad_commander";

    public static List<JsonObject> FleetMembers(JsonObject? fleet) => FleetObjects(fleet?["members"]);

    public static List<JsonObject> FleetWings(JsonObject? fleet) => FleetObjects(fleet?["wings"]);

    public static List<JsonObject> FleetSquads(JsonObject? wing) => FleetObjects(wing?["squads"]);

    private static List<JsonObject> FleetObjects(JsonNode? node)
    {
        var list = new List<JsonObject>();
        if (node is JsonArray array)
            foreach (var e in array)
                if (e is JsonObject o) list.Add(o);
        return list;
    }

    /// <summary>Ids match by their text: 3 and "3" are one id; a missing id, JSON null and "" are one too.</summary>
    public static bool FleetSame(JsonNode? a, JsonNode? b) => FleetIdText(a) == FleetIdText(b);

    private static string FleetIdText(JsonNode? n) => n switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => n.ToJsonString(),
    };

    // A word of the rules: a text as it is, anything else "".
    private static string FleetTextOf(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>The member of the player's fleet with that pilot id; null outside a fleet.</summary>
    public JsonObject? FleetMember(string? pilot)
    {
        var id = JsonValue.Create(pilot ?? "");
        foreach (var m in FleetMembers(FleetView))
            if (FleetSame(m["pid"], id)) return m;
        return null;
    }

    public static string FleetWingName(JsonObject? fleet, JsonNode? wing)
    {
        foreach (var w in FleetWings(fleet))
            if (FleetSame(w["id"], wing)) return FleetTextOf(w["name"]);
        return "";
    }

    public static string FleetSquadName(JsonObject? fleet, JsonNode? wing, JsonNode? squad)
    {
        foreach (var w in FleetWings(fleet))
        {
            if (!FleetSame(w["id"], wing)) continue;
            foreach (var s in FleetSquads(w))
                if (FleetSame(s["id"], squad)) return FleetTextOf(s["name"]);
            return "";
        }
        return "";
    }

    /// <summary>A seat in words: the role's word (or its key) and the wing · squad names, the non-empty ones joined by the separator.</summary>
    public string FleetSeatText(JsonObject? fleet, string? role, JsonNode? wing, JsonNode? squad, string separator)
    {
        string unit = FleetJoin(" · ", FleetWingName(fleet, wing), FleetSquadName(fleet, wing, squad));
        string word = FleetRoleWord(role);
        return FleetJoin(separator, word != "" ? word : role ?? "", unit);
    }

    private static string FleetJoin(string separator, params string[] parts) => string.Join(separator, parts.Where(p => p != ""));

    /// <summary>The word for the group a commander of the role leads; the squad's word when the role has none.</summary>
    public string FleetGroupWord(string? role)
    {
        var groups = (FleetRules?["words"] as JsonObject)?["group_of"] as JsonObject;
        string word = FleetTextOf(groups?[role ?? ""]);
        return word != "" ? word : FleetTextOf(groups?["squad_commander"]);
    }

    /// <summary>Whether the player commands the member: everyone below in his own wing or squad, never himself; the boss is no rank.</summary>
    public bool FleetAbove(JsonObject? fleet, JsonObject? m)
    {
        if (fleet == null || m == null || FleetSame(m["pid"], JsonValue.Create(pid))) return false;
        string theirs = FleetTextOf(m["role"]);
        return FleetTextOf(fleet["role"]) switch
        {
            "fleet_commander" => true,
            "wing_commander" => FleetSame(m["wing"], fleet["wing"]) && theirs is not ("fleet_commander" or "wing_commander"),
            "squad_commander" => FleetSame(m["squad"], fleet["squad"]) && theirs == "squad_member",
            _ => false,
        };
    }

    /// <summary>A fleet order without an answer of its own: a refusal goes to the message line.</summary>
    public void FleetAsk(string path, JsonObject body) => Host.StartStep(() => UiAsk(path, body), "флот " + path);

    /// <summary>Where a member is, and its colour: in warp first, then docked (stations shortened), else system · point.</summary>
    public static (string Text, string Colour) FleetPlace(JsonObject m)
    {
        if (Truthy(m["in_warp"])) return ("в варпе", "#5fd0ff");
        if (Truthy(m["docked"])) return ("в доке · " + FleetTextOf(m["point"]).Replace("станция ", "ст. "), "#5f7a99");
        return (FleetTextOf(m["system"]) + " · " + FleetTextOf(m["point"]), "#8fa6c4");
    }
}

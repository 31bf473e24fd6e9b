using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// One text names everything the pilot can point at in space; selection, menus, locks and orders
// all carry it. These reads keep nothing between calls: each asks the current snapshot again, so
// a key whose object left the snapshot simply resolves to nothing.
public partial class Клиент
{
    public const string KIND_POINT = "точка", KIND_ROCK = "камень", KIND_WRECK = "обломки", KIND_DROP = "брошдрон";
    public const string KIND_OWN = "свой", KIND_SHIP = "корабль", KIND_DRONE = "дрон";
    public const string POINT_KEY = "т:";
    public const string KM_PREF = "дефолт_";

    /// <summary>Orbit and keep-distance choices, km.</summary>
    public static readonly float[] ОРБИТЫ_КМ = [1, 2, 5, 8, 15, 30];

    /// <summary>Warp-to distances, km; 0 is "вплотную".</summary>
    public static readonly float[] ВАРП_КМ = [0, 10, 20, 30, 50, 70, 100];

    /// <summary>A table's default: its third entry, or its first when it is shorter.</summary>
    public static float ТаблицаПоУмолчанию(float[] table) => table.Length >= 3 ? table[2] : table.Length > 0 ? table[0] : 0;

    /// <summary>An object key resolved against the snapshot to its kind and its entry; null when it names nothing.</summary>
    public (string Kind, JsonObject Entry)? НайтиОбъект(string key)
    {
        if (срез == null || string.IsNullOrEmpty(key)) return null;
        var scene = срез["scene"] as JsonObject;
        if (key.StartsWith(POINT_KEY, StringComparison.Ordinal))
        {
            var name = key.AsSpan(POINT_KEY.Length);
            if ((срез["overview"] as JsonObject)?["points"] is JsonArray points)
                for (int i = 0; i < points.Count; i++)
                    if (points[i] is JsonObject o && o["name"] is JsonValue && Т(o["name"]).AsSpan().SequenceEqual(name)) return (KIND_POINT, o);
            return null;
        }
        if (key.StartsWith(KIND_ROCK, StringComparison.Ordinal))
        {
            var id = key.AsSpan(KIND_ROCK.Length);
            if (scene?["rocks"] is JsonArray rocks)
                for (int i = 0; i < rocks.Count; i++)
                {
                    if (rocks[i] is not JsonObject o) continue;
                    // A rock nobody has read through is matched on its parsed text, leaving it unbuilt.
                    if (JsonUnread.TryElement(o, out var el) ? JsonUnread.TextEquals(el, "id", id) : o["id"] is JsonValue && Т(o["id"]).AsSpan().SequenceEqual(id))
                        return (KIND_ROCK, o);
                }
            return null;
        }
        if (key.StartsWith(KIND_WRECK, StringComparison.Ordinal) && ИндексКлюча(key.AsSpan(KIND_WRECK.Length), out long w))
            return Под(scene?["wrecks"] as JsonArray, w, KIND_WRECK);
        if (key.StartsWith(DERELICT_KEY, StringComparison.Ordinal)) return DerelictFind(key);
        if (key.StartsWith(KIND_DROP, StringComparison.Ordinal) && ИндексКлюча(key.AsSpan(KIND_DROP.Length), out long d))
            return Под(scene?["abandoned_drones"] as JsonArray, d, KIND_DROP);
        if (scene?["fighters"] is not JsonArray ships) return null;
        // Index loops: a foreach over a JSON array boxes its enumerator, one per ship's wing.
        for (int i = 0; i < ships.Count; i++)
        {
            if (ships[i] is not JsonObject ship) continue;
            if (ТекстРавен(ship, "key", key)) return (key == pid ? KIND_OWN : KIND_SHIP, ship);
            if (ЗвеноУ(ships, i)?["drones"] is not JsonArray wing) continue;
            for (int j = 0; j < wing.Count; j++)
                if (wing[j] is JsonObject drone && ТекстРавен(drone, "key", key)) return (KIND_DRONE, drone);
        }
        return null;
    }

    private static (string Kind, JsonObject Entry)? Под(JsonArray? list, long n, string kind) =>
        list != null && n >= 0 && n < list.Count && list[(int)n] is JsonObject o ? (kind, o) : null;

    /// <summary>
    /// The index after a key's prefix: ASCII digits with an optional leading minus, nothing else (a
    /// blank, a plus or another script's digits would make two keys name one wreck). Too many digits
    /// stay an integer, only one far out of range.
    /// </summary>
    public static bool ИндексКлюча(ReadOnlySpan<char> rest, out long n)
    {
        n = 0;
        int i = rest.Length > 0 && rest[0] == '-' ? 1 : 0;
        if (i == rest.Length) return false;
        for (; i < rest.Length; i++)
        {
            char c = rest[i];
            if (c < '0' || c > '9') return false;
            n = n > long.MaxValue / 10 - 1 ? long.MaxValue : n * 10 + (c - '0');
        }
        if (rest[0] == '-') n = -n;
        return true;
    }

    /// <summary>Distance in km from the own ship to what a key names; 0 when it cannot be worked out.</summary>
    public double ДистКм(string key, JsonObject? o)
    {
        if (key.StartsWith(POINT_KEY, StringComparison.Ordinal)) return Dbl(o?["km"], 0);
        if (срез?["around"] is JsonArray around)
            for (int i = 0; i < around.Count; i++)
                if (around[i] is JsonObject e && e["key"] is JsonValue && Т(e["key"]) == key) return Dbl(e["km"], 0);
        if (мойУч == null || o?["x"] == null) return 0;
        double dx = Dbl(o["x"], 0) - Dbl(мойУч["x"], 0), dy = Dbl(o["y"], 0) - Dbl(мойУч["y"], 0);
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The name the player reads for a resolved object.</summary>
    public string ИмяОбъекта(string kind, JsonObject? o)
    {
        switch (kind)
        {
            case KIND_ROCK:
                return o?["ore"] is JsonValue ? Т(o["ore"]) : KIND_ROCK;
            case KIND_WRECK:
                string whose = o?["whose"] is JsonValue ? Т(o["whose"]) : "";
                return (Dbl(o?["mass"], 0) > 0 ? "обломки " : "контейнер ") + whose;
            default:
                return o?["name"] is JsonValue ? Т(o["name"]) : kind;
        }
    }

    /// <summary>The distance to offer for "орбита", "держать" or "варп": the player's last choice, the rules' value, the fallback.</summary>
    public float ДефолтКм(string branch, float fallback)
    {
        string pref = branch switch { "орбита" => KM_PREF + "орбита", "держать" => KM_PREF + "держать", "варп" => KM_PREF + "варп", _ => KM_PREF + branch };
        if (Host.Prefs.HasKey(pref)) return Host.Prefs.GetFloat(pref, fallback);
        return RuleDefaultKm(branch) ?? fallback;
    }
}

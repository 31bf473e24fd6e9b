using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Wrecks, dropped drones and abandoned ships are keyed by their place in a snapshot list, so when
// one ahead of them goes, the key names the next one. What stood there is remembered when a key
// is taken up, and a key whose place now holds another thing is dropped rather than followed.
public partial class Клиент
{
    /// <summary>What an index-keyed object is: a wreck's row id (else owner and mass), a drone's name, a hull and owner.</summary>
    public readonly record struct ЧтоНаМесте(string? А, string? Б, double Ч);

    /// <summary>Whether a key names its object by a place in a list.</summary>
    public static bool ПоИндексу(string key) =>
        key.StartsWith(DERELICT_KEY, StringComparison.Ordinal)
        || (key.StartsWith(KIND_WRECK, StringComparison.Ordinal) && ИндексКлюча(key.AsSpan(KIND_WRECK.Length), out _))
        || (key.StartsWith(KIND_DROP, StringComparison.Ordinal) && ИндексКлюча(key.AsSpan(KIND_DROP.Length), out _));

    /// <summary>What stands at an index key's place now; the empty value for other keys and empty places.</summary>
    public ЧтоНаМесте НаМесте(string key)
    {
        if (!ПоИндексу(key) || срез?["scene"] is not JsonObject scene) return default;
        if (key.StartsWith(DERELICT_KEY, StringComparison.Ordinal))
        {
            if (!ИндексКлюча(key.AsSpan(DERELICT_KEY.Length), out long a) || Место(scene["abandoned_ships"], a) is not { } ship) return default;
            return new ЧтоНаМесте(Т(ship["hull"]), Т(ship["owner"]), 0);
        }
        if (key.StartsWith(KIND_WRECK, StringComparison.Ordinal))
        {
            ИндексКлюча(key.AsSpan(KIND_WRECK.Length), out long w);
            if (Место(scene["wrecks"], w) is not { } wreck) return default;
            string row = Т(wreck["row_id"]);
            return row.Length > 0 ? new ЧтоНаМесте(row, null, 0) : new ЧтоНаМесте(null, Т(wreck["whose"]), Dbl(wreck["mass"], 0));
        }
        ИндексКлюча(key.AsSpan(KIND_DROP.Length), out long d);
        return Место(scene["abandoned_drones"], d) is { } drone ? new ЧтоНаМесте(Т(drone["name"]), null, 0) : default;
    }

    private static JsonObject? Место(JsonNode? list, long n) =>
        list is JsonArray a && n >= 0 && n < a.Count ? a[(int)n] as JsonObject : null;
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Engine.Json;

/// <summary>
/// Readers with fallbacks over JSON values. Every reader takes <c>JsonNode?</c>: a value taken from a
/// tree (<c>obj["key"]</c>), where null stands for both a missing key and JSON null. The overloads with
/// an object and a key read that key. Use <see cref="Has"/> and <see cref="IsNull"/> where a missing
/// key and JSON null must be told apart.
/// <para>
/// Numbers: a JSON number is read as it is; a JSON text holding a number in the invariant culture
/// (e.g. "12.5", "-3", "1e2") is read too. Anything else (missing, null, true/false, objects, arrays,
/// other texts) gives the fallback. Integer readers truncate a fraction toward zero and give the
/// fallback when the value is out of their range.
/// </para>
/// </summary>
public static class JsonRead
{
    /// <summary>True when the object holds the key, whatever its value (JSON null included).</summary>
    public static bool Has(JsonObject? obj, string key) => obj is not null && obj.ContainsKey(key);

    /// <summary>True when the object holds the key with the value JSON null (false when the key is missing).</summary>
    public static bool IsNull(JsonObject? obj, string key) =>
        obj is not null && obj.TryGetPropertyValue(key, out JsonNode? v) && v is null;

    /// <summary>
    /// True for a JSON number written without '.', 'e' or 'E': "5" and "-3" are integers, "5.0", "1e2"
    /// and "1E2" are not. A value built in code counts as the token it would be written as. Not a
    /// number (text, null, missing, objects...) gives false.
    /// </summary>
    public static bool IsInteger(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        string token = v.TryGetValue(out JsonElement e) ? e.GetRawText() : v.ToJsonString();
        return token.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
    }

    /// <summary>True for a JSON number token.</summary>
    public static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    public static bool TryDouble(JsonNode? node, out double value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue(out JsonElement e)) return e.TryGetDouble(out value);
                return TryBoxedNumber(v, out value);
            case JsonValueKind.String:
                return double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    public static double Double(JsonNode? node, double fallback) => TryDouble(node, out double d) ? d : fallback;

    public static double Double(JsonObject? obj, string key, double fallback) => Double(obj?[key], fallback);

    public static float Float(JsonNode? node, float fallback) => TryDouble(node, out double d) ? (float)d : fallback;

    public static float Float(JsonObject? obj, string key, float fallback) => Float(obj?[key], fallback);

    public static long Long(JsonNode? node, long fallback)
    {
        // Integer tokens go through long directly: a double cannot hold every 64-bit id exactly.
        if (node is JsonValue v && v.TryGetValue(out JsonElement e) && e.ValueKind == JsonValueKind.Number
            && e.TryGetInt64(out long exact))
            return exact;
        if (node is JsonValue p && p.TryGetValue(out long boxed)) return boxed;
        if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String
            && long.TryParse(s.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
            return parsed;
        if (!TryDouble(node, out double d) || double.IsNaN(d)) return fallback;
        d = Math.Truncate(d);
        return d >= -9.2233720368547758E18 && d < 9.2233720368547758E18 ? (long)d : fallback;
    }

    public static long Long(JsonObject? obj, string key, long fallback) => Long(obj?[key], fallback);

    public static int Int(JsonNode? node, int fallback)
    {
        if (!TryDouble(node, out double d) || double.IsNaN(d)) return fallback;
        d = Math.Truncate(d);
        return d >= int.MinValue && d <= int.MaxValue ? (int)d : fallback;
    }

    public static int Int(JsonObject? obj, string key, int fallback) => Int(obj?[key], fallback);

    /// <summary>
    /// A JSON text as it is; a number or true/false as its JSON token ("5", "2.5", "true");
    /// anything else (missing, null, objects, arrays) gives the fallback.
    /// </summary>
    public static string Text(JsonNode? node, string fallback)
    {
        if (node is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.ToJsonString(),
            _ => fallback,
        };
    }

    public static string Text(JsonObject? obj, string key, string fallback) => Text(obj?[key], fallback);

    /// <summary>
    /// Reads a truth value: JSON true/false; a number other than 0 is true and 0 is false; the texts
    /// "true" and "false" (exactly, lower case). Anything else is unreadable and gives false.
    /// </summary>
    public static bool TryBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v) return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
                return true;
            case JsonValueKind.Number:
                if (!TryDouble(v, out double d) || double.IsNaN(d)) return false;
                value = d != 0;
                return true;
            case JsonValueKind.String:
                string s = v.GetValue<string>();
                if (s == "true") value = true;
                else if (s != "false") return false;
                return true;
            default:
                return false;
        }
    }

    /// <summary><see cref="TryBool"/>, or the fallback when the value is unreadable.</summary>
    public static bool Bool(JsonNode? node, bool fallback) => TryBool(node, out bool b) ? b : fallback;

    public static bool Bool(JsonObject? obj, string key, bool fallback) => Bool(obj?[key], fallback);

    /// <summary>The value as an object, or null when it is missing or of another kind.</summary>
    public static JsonObject? Object(JsonNode? node) => node as JsonObject;

    /// <summary>The value as an array, or null when it is missing or of another kind.</summary>
    public static JsonArray? Array(JsonNode? node) => node as JsonArray;

    // Values built in code hold the CLR primitive they were made from.
    private static bool TryBoxedNumber(JsonValue v, out double value)
    {
        value = 0;
        if (!v.TryGetValue(out object? boxed)) return false;
        switch (boxed)
        {
            case double x: value = x; return true;
            case float x: value = x; return true;
            case int x: value = x; return true;
            case long x: value = x; return true;
            case short x: value = x; return true;
            case byte x: value = x; return true;
            case sbyte x: value = x; return true;
            case ushort x: value = x; return true;
            case uint x: value = x; return true;
            case ulong x: value = x; return true;
            case decimal x: value = (double)x; return true;
            default: return false;
        }
    }
}

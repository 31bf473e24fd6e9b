using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Engine.Json;

/// <summary>
/// Reading an object parsed from text that nobody has read through yet straight from the parsed
/// document. The first read of a member through the node builds the node's whole member table, a node
/// for every value; a reader that wants a few numbers of each of hundreds of objects (a snapshot's
/// asteroids) would build thousands of nodes it never looks at again. While the object is unread its
/// node is only a view of the document, so reading the document gives exactly what the node would.
/// <para>
/// Each reader gives what the <see cref="JsonRead"/> reader of the same name gives for
/// <c>obj[key]</c>. An object that was read through, edited, or built in code has no document:
/// <see cref="TryElement"/> says so and the caller reads the node as usual.
/// </para>
/// </summary>
public static class JsonUnread
{
    // The node keeps the element it was parsed from until it builds its members; there is no public
    // way to ask for it. Should a runtime name the field otherwise, every object reads as its node.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_jsonElement")]
    private static extern ref JsonElement? ElementOf(JsonObject obj);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_jsonElement")]
    private static extern ref JsonElement? ElementOf(JsonArray array);

    private static bool _reachable = true;

    /// <summary>
    /// The document element of an object or array not yet read through; false for any other node.
    /// The element is immutable, so it can stand for the node's value after the node itself changed.
    /// </summary>
    public static bool TryElement(JsonNode? node, out JsonElement element)
    {
        element = default;
        if (!_reachable) return false;
        try
        {
            JsonElement? e = node switch
            {
                JsonObject obj => ElementOf(obj),
                JsonArray array => ElementOf(array),
                _ => null,
            };
            if (e is not { ValueKind: JsonValueKind.Object or JsonValueKind.Array } found) return false;
            element = found;
            return true;
        }
        catch (MissingFieldException)
        {
            _reachable = false;
            return false;
        }
    }

    /// <summary>
    /// Whether two parsed values are written the same, byte for byte (a value read before, from an
    /// earlier document, against the value at its place now); a missing value is never the same.
    /// Two values written differently may still mean the same; this only says they surely do.
    /// </summary>
    public static bool SameText(JsonElement a, JsonElement b) =>
        a.ValueKind != JsonValueKind.Undefined && b.ValueKind != JsonValueKind.Undefined
        && System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(a).SequenceEqual(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(b));

    /// <summary>The member's value; false when it is missing or JSON null (the node reader's null).</summary>
    public static bool TryMember(JsonElement obj, string key, out JsonElement value)
    {
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private static bool Value(JsonElement obj, string key, out JsonElement value) => TryMember(obj, key, out value);

    // The readers of a value already found (a member read by JsonMembers, say): a missing value
    // (default, Undefined) and JSON null read as the node reader's null.

    public static bool TryDouble(JsonElement value, out double d)
    {
        d = 0;
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetDouble(out d),
            JsonValueKind.String => double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d),
            _ => false,
        };
    }

    public static double Double(JsonElement value, double fallback) => TryDouble(value, out double d) ? d : fallback;

    public static long Long(JsonElement value, long fallback)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long exact)) return exact;
        if (value.ValueKind == JsonValueKind.String
            && long.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed))
            return parsed;
        if (!TryDouble(value, out double d) || double.IsNaN(d)) return fallback;
        d = Math.Truncate(d);
        return d >= -9.2233720368547758E18 && d < 9.2233720368547758E18 ? (long)d : fallback;
    }

    public static bool Bool(JsonElement value, bool fallback)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                return value.TryGetDouble(out double d) ? d != 0 : fallback;
            case JsonValueKind.String:
                string? s = value.GetString();
                return s == "true" || (s != "false" && fallback);
            default:
                return fallback;
        }
    }

    public static bool TryDouble(JsonElement obj, string key, out double value)
    {
        value = 0;
        return Value(obj, key, out var v) && TryDouble(v, out value);
    }

    public static double Double(JsonElement obj, string key, double fallback) => TryDouble(obj, key, out double d) ? d : fallback;

    public static long Long(JsonElement obj, string key, long fallback) => Value(obj, key, out var v) ? Long(v, fallback) : fallback;

    /// <summary>
    /// The member as text. When it equals <paramref name="known"/> (the same member read from an earlier
    /// snapshot), that string is given back rather than a new one.
    /// </summary>
    public static string Text(JsonElement obj, string key, string fallback, string? known = null)
    {
        if (!Value(obj, key, out var v)) return fallback;
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return known != null && v.ValueEquals(known) ? known : v.GetString()!;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                return v.GetRawText();
            default:
                return fallback;
        }
    }

    /// <summary>
    /// Whether the member is a value whose text (as <see cref="Text"/> reads it) is exactly
    /// <paramref name="text"/>; a missing member, JSON null, an object or an array is never equal.
    /// </summary>
    public static bool TextEquals(JsonElement obj, string key, ReadOnlySpan<char> text)
    {
        if (!Value(obj, key, out var v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                return v.ValueEquals(text);
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                // Number and literal tokens are ASCII.
                var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(v);
                if (raw.Length != text.Length) return false;
                for (int i = 0; i < raw.Length; i++)
                    if (raw[i] != text[i]) return false;
                return true;
            default:
                return false;
        }
    }

    public static bool Bool(JsonElement obj, string key, bool fallback) => Value(obj, key, out var v) ? Bool(v, fallback) : fallback;
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Reading the snapshot many times a second without making garbage: a text read out of a parsed
// value is a new string each time, so parsed texts come from a pool where each distinct text is
// one string, and a text built in code is read once per node and snapshot; store keys built from
// an index or an id are made once and kept.
// An object of the snapshot that nobody has read through is read from its parsed text by the
// member readers below: the first read through the node builds a node for each of its members,
// which for a few hundred ships a snapshot is most of what a new snapshot costs.
public partial class Клиент
{
    private const int ТЕКСТЫ_ПРЕДЕЛ = 20000;

    private readonly JsonTextPool _пулТекстов = new(ТЕКСТЫ_ПРЕДЕЛ);
    private readonly Dictionary<JsonNode, string> _тексты = new(ReferenceEqualityComparer.Instance);
    private JsonObject? _текстыСреза;
    private int _текстыN = -1;
    private readonly Dictionary<string, List<string>> _ключиИндексов = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> _ключиКамней = new();
    private readonly Dictionary<string, string> _ключиДронов = new(StringComparer.Ordinal);

    /// <summary>Forgets the texts of an older snapshot; the first drawing pass of a frame calls it.</summary>
    private void ТекстыСвежие()
    {
        if (ReferenceEquals(срез, _текстыСреза) && срезN == _текстыN && _тексты.Count < ТЕКСТЫ_ПРЕДЕЛ) return;
        _тексты.Clear();
        _текстыСреза = срез;
        _текстыN = срезN;
    }

    /// <summary>A snapshot value as text ("" when missing or not a text or number).</summary>
    public string Т(JsonNode? node)
    {
        if (node is not JsonValue v) return "";
        if (v.TryGetValue(out JsonElement parsed)) return _пулТекстов.Text(parsed, "");
        if (_тексты.TryGetValue(node, out string? s)) return s;
        s = JsonRead.Text(node, "");
        _тексты[node] = s;
        return s;
    }

    /// <summary>The object's member as text, as <c>Т(o[key])</c> reads it.</summary>
    public string Т(JsonObject? o, string key) =>
        JsonUnread.TryElement(o, out var e) ? _пулТекстов.Member(e, key, "") : Т(o?[key]);

    private static readonly JsonMembers ЧЛЕН_КЛЮЧ = new("key");
    private readonly JsonElement[] _членКлюч = new JsonElement[1];

    /// <summary>
    /// The object's "key" as <c>Т(o["key"])</c> reads it. It is the first member of most snapshot
    /// objects: a parsed one is not walked past it, where a lookup by name starts from the end.
    /// </summary>
    public string КлючУ(JsonObject? o)
    {
        КлючЧлен(o, out string text);
        return text;
    }

    /// <summary>The object's "key" when it is a text, else null.</summary>
    public string? КлючТекстом(JsonObject? o) => КлючЧлен(o, out string text) == JsonValueKind.String ? text : null;

    private JsonValueKind КлючЧлен(JsonObject? o, out string text)
    {
        if (!JsonUnread.TryElement(o, out var e))
        {
            var node = o?["key"];
            text = Т(node);
            return node?.GetValueKind() ?? JsonValueKind.Undefined;
        }
        ЧЛЕН_КЛЮЧ.Read(e, _членКлюч);
        text = _пулТекстов.Text(_членКлюч[0], "");
        return _членКлюч[0].ValueKind;
    }

    /// <summary>Whether the member is a value whose text is <paramref name="text"/> (a missing one never is).</summary>
    public bool ТекстРавен(JsonObject? o, string key, string text) =>
        JsonUnread.TryElement(o, out var e) ? JsonUnread.TextEquals(e, key, text) : o?[key] is JsonValue && Т(o[key]) == text;

    /// <summary>The object's member as a number, as <c>Dbl(o[key], fallback)</c> reads it.</summary>
    public static double Dbl(JsonObject? o, string key, double fallback) =>
        JsonUnread.TryElement(o, out var e) ? JsonUnread.Double(e, key, fallback) : Dbl(o?[key], fallback);

    /// <summary>The object's member as a truth value, as <c>JsonRead.Bool(o[key], fallback)</c> reads it.</summary>
    public static bool Да(JsonObject? o, string key, bool fallback) =>
        JsonUnread.TryElement(o, out var e) ? JsonUnread.Bool(e, key, fallback) : JsonRead.Bool(o?[key], fallback);

    /// <summary>The object's member as <c>Truthy(o[key])</c> reads it: missing, null, false and "" are false.</summary>
    public static bool Truthy(JsonObject? o, string key) =>
        JsonUnread.TryElement(o, out var e) ? Truthy(JsonUnread.TryMember(e, key, out var v) ? v : default) : Truthy(o?[key]);

    /// <summary>A parsed value as <c>Truthy</c> reads its node; default (a missing member) is false.</summary>
    public static bool Truthy(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.False => false,
        JsonValueKind.String => !v.ValueEquals(""u8),
        _ => true,
    };

    /// <summary>
    /// The kind of the object's member: Undefined when it is missing, Null for JSON null (a built
    /// object tells the two apart too), otherwise the value's own kind.
    /// </summary>
    public static JsonValueKind Вид(JsonObject? o, string key)
    {
        if (JsonUnread.TryElement(o, out var e))
            return e.TryGetProperty(key, out var v) ? v.ValueKind : JsonValueKind.Undefined;
        if (o == null || !o.TryGetPropertyValue(key, out JsonNode? n)) return JsonValueKind.Undefined;
        return n?.GetValueKind() ?? JsonValueKind.Null;
    }

    /// <summary>The number of items of the member when it is an array, otherwise −1.</summary>
    public static int Длина(JsonObject? o, string key)
    {
        if (JsonUnread.TryElement(o, out var e))
            return e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : -1;
        return o?[key] is JsonArray a ? a.Count : -1;
    }

    /// <summary>The store key prefix + index, made once per prefix and index.</summary>
    public string КлючИндекса(string префикс, int индекс)
    {
        if (!_ключиИндексов.TryGetValue(префикс, out var list)) _ключиИндексов[префикс] = list = new List<string>();
        while (list.Count <= индекс) list.Add(префикс + list.Count.ToString(CultureInfo.InvariantCulture));
        return list[индекс];
    }

    /// <summary>"к" + the rock's id in decimal.</summary>
    private string КлючКамня(long id)
    {
        if (_ключиКамней.TryGetValue(id, out string? k)) return k;
        if (_ключиКамней.Count > ТЕКСТЫ_ПРЕДЕЛ) _ключиКамней.Clear();
        return _ключиКамней[id] = "к" + id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"дп:" + a wing drone's key.</summary>
    private string КлючДрона(string key)
    {
        if (_ключиДронов.TryGetValue(key, out string? k)) return k;
        if (_ключиДронов.Count > ТЕКСТЫ_ПРЕДЕЛ) _ключиДронов.Clear();
        return _ключиДронов[key] = "дп:" + key;
    }

    /// <summary>A remainder in [0, m) whatever the sign of v, so a negative id never gives a negative index.</summary>
    public static long ОстатокВверх(long v, long m)
    {
        long r = v % m;
        return r < 0 ? r + m : r;
    }
}

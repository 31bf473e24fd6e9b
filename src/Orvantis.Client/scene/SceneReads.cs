using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Reading the snapshot many times a second without making garbage: a text read out of a parsed
// value is a new string each time, so the scene reads each text node once per snapshot; store
// keys built from an index or an id are made once and kept.
public partial class Клиент
{
    private const int ТЕКСТЫ_ПРЕДЕЛ = 20000;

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

    /// <summary>A snapshot value as text ("" when missing or not a text or number), read once per node.</summary>
    public string Т(JsonNode? node)
    {
        if (node is not JsonValue) return "";
        if (_тексты.TryGetValue(node, out string? s)) return s;
        s = JsonRead.Text(node, "");
        _тексты[node] = s;
        return s;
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

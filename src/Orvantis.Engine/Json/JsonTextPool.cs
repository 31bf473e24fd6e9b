using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Orvantis.Engine.Json;

/// <summary>
/// Texts read out of parsed documents, each distinct text kept as one string. A reader that looks at
/// the same names and keys in every message (a few hundred ships, many times a second) would
/// otherwise make a new string per read; here a text already seen is found by its characters and
/// given back. The pool forgets everything once it holds <see cref="Limit"/> texts, so a stream of
/// ever new texts cannot grow it without end.
/// </summary>
public sealed class JsonTextPool
{
    // Longer texts are rare in what is read this way and are decoded the ordinary way.
    private const int STACK_CHARS = 256;

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _bySpan;

    public JsonTextPool(int limit = 20000)
    {
        Limit = Math.Max(1, limit);
        _bySpan = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Limit { get; }

    public int Count => _texts.Count;

    /// <summary>
    /// The value as <see cref="JsonRead.Text(System.Text.Json.Nodes.JsonNode?, string)"/> reads its node:
    /// a text as it is, a number or true/false as its token, anything else the fallback.
    /// </summary>
    public string Text(JsonElement value, string fallback)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
            {
                var raw = JsonMarshal.GetRawUtf8Value(value);
                // The raw value keeps its quotes; escapes need the parser's own decoding.
                var inner = raw.Length >= 2 ? raw[1..^1] : raw;
                if (inner.IndexOf((byte)'\\') >= 0 || inner.Length > STACK_CHARS) return Keep(value.GetString()!);
                return Decoded(inner);
            }
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
            {
                var raw = JsonMarshal.GetRawUtf8Value(value);
                return raw.Length > STACK_CHARS ? Keep(value.GetRawText()) : Decoded(raw);
            }
            default:
                return fallback;
        }
    }

    /// <summary>The object's member as <see cref="Text(JsonElement, string)"/>; missing or JSON null gives the fallback.</summary>
    public string Member(JsonElement obj, string key, string fallback) =>
        JsonUnread.TryMember(obj, key, out var v) ? Text(v, fallback) : fallback;

    private string Decoded(ReadOnlySpan<byte> utf8)
    {
        Span<char> chars = stackalloc char[STACK_CHARS];
        int n = Encoding.UTF8.GetChars(utf8, chars);
        var text = chars[..n];
        if (_bySpan.TryGetValue(text, out string? known)) return known;
        return Add(new string(text));
    }

    private string Keep(string text) => _texts.TryGetValue(text, out string? known) ? known : Add(text);

    private string Add(string text)
    {
        if (_texts.Count >= Limit) _texts.Clear();
        _texts[text] = text;
        return text;
    }
}

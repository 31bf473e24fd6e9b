using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Engine.Json;

/// <summary>
/// Parsing and writing of JSON texts. Written texts keep Cyrillic and other non-ASCII letters as they
/// are (relaxed escaping): they go into request bodies, signatures and stored values, never into HTML.
/// </summary>
public static class JsonText
{
    // A repeated key would otherwise parse and then throw on first access deep inside some feature;
    // refusing it here turns it into an ordinary parse failure with a message.
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };
    // The same text read without the parser's own check of names, for the quick walk to vouch for.
    private static readonly JsonDocumentOptions QuickOptions = new() { AllowDuplicateProperties = true };

    private static readonly JsonSerializerOptions IndentedOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions CompactOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Parses a JSON text whose top level is an object. On failure <paramref name="error"/> holds the
    /// parser's own message, or "not a JSON object" when the text is valid JSON of another kind
    /// (array, number, text, null). A null or empty text is a parse failure.
    /// </summary>
    public static bool TryParseObject(string? text, [NotNullWhen(true)] out JsonObject? obj, out string error)
    {
        obj = null;
        if (!TryParse(text, out JsonNode? node, out error)) return false;
        if (node is JsonObject o)
        {
            obj = o;
            return true;
        }
        error = NotAnObject;
        return false;
    }

    /// <summary>The error text of <see cref="TryParseObject"/> for valid JSON that is not an object.</summary>
    public const string NotAnObject = "not a JSON object";

    /// <summary>
    /// Parses any JSON text. A successful parse of the literal <c>null</c> gives a null node and true.
    /// On failure <paramref name="error"/> holds the parser's message.
    /// </summary>
    public static bool TryParse(string? text, out JsonNode? node, out string error)
    {
        node = null;
        error = "";
        if (text is null)
        {
            error = "no text";
            return false;
        }
        try
        {
            var root = JsonElement.Parse(text, QuickOptions);
            node = DistinctNames.Surely(root) ? Node(root) : JsonNode.Parse(text, documentOptions: ParseOptions);
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The node over a parsed element, as the node parser makes it: read lazily from the element.</summary>
    private static JsonNode? Node(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => JsonObject.Create(e),
        JsonValueKind.Array => JsonArray.Create(e),
        JsonValueKind.Null => null,
        _ => JsonValue.Create(e),
    };

    /// <summary>The object a text holds, or null when it does not parse or is not an object.</summary>
    public static JsonObject? Parse(string? text) => TryParseObject(text, out JsonObject? obj, out _) ? obj : null;

    /// <summary>The object a text holds; a new empty object when it does not parse or is not an object.</summary>
    public static JsonObject ParseOrEmpty(string? text) => Parse(text) ?? new JsonObject();

    /// <summary>Writes a node indented (request bodies, files meant to be read by people). Null writes "null".</summary>
    public static string Indented(JsonNode? node) => node?.ToJsonString(IndentedOptions) ?? "null";

    /// <summary>Writes a node on one line with no spaces (signatures, stored values). Null writes "null".</summary>
    public static string Compact(JsonNode? node) => node?.ToJsonString(CompactOptions) ?? "null";

    /// <summary>
    /// An independent copy. Nodes have a single parent, so a node taken from one tree must be copied
    /// (or removed from it) before it is put into another.
    /// </summary>
    [return: NotNullIfNotNull(nameof(node))]
    public static T? Copy<T>(T? node) where T : JsonNode => (T?)node?.DeepClone();
}

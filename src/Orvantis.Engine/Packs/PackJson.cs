using System.Text.Json.Nodes;

namespace Orvantis.Engine.Packs;

/// <summary>The strict little JSON readers of pack entries: a value of the wrong kind makes the entry unreadable.</summary>
internal static class PackJson
{
    // A key written twice would parse and then fail wherever it is first looked up; refused at the parse
    // it is one plain reason for the whole asset.
    public static readonly System.Text.Json.JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    public static JsonObject Object(string json, string what)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: Strict) as JsonObject ?? throw new PackException($"the {what} is not a JSON object");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new PackException($"the {what} does not parse: {e.Message}");
        }
    }

    /// <summary>An array of numbers, null when the node is missing; anything else is refused.</summary>
    public static float[]? Floats(JsonNode? node, string what)
    {
        if (node is null) return null;
        if (node is not JsonArray a) throw new PackException($"{what} is not a list of numbers");
        var f = new float[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonValue v || !v.TryGetValue(out double d) || !double.IsFinite(d))
                throw new PackException($"{what} holds something that is not a number");
            f[i] = (float)d;
        }
        return f;
    }
}

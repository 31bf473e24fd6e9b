using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Orvantis.StandIn.Hosting;

/// <summary>Reading bodies and writing answers the way the client expects them.</summary>
public static class Json
{
    /// <summary>Cyrillic stays readable on the wire; the client parses UTF-8 either way.</summary>
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    public static readonly JsonSerializerOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = true };

    public static string Text(JsonNode? node) => node is null ? "null" : node.ToJsonString(Compact);

    /// <summary>The request body as a JSON object, or null when it is empty, not JSON or not an object.</summary>
    public static async Task<JsonObject?> ReadBodyAsync(HttpContext ctx)
    {
        try
        {
            ctx.Request.EnableBuffering();
            ctx.Request.Body.Position = 0;
            using var reader = new StreamReader(ctx.Request.Body, leaveOpen: true);
            string text = await reader.ReadToEndAsync(ctx.RequestAborted);
            ctx.Request.Body.Position = 0;
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException) { return null; }
    }

    public static Task AnswerAsync(HttpContext ctx, JsonObject answer, int status = 200)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return ctx.Response.WriteAsync(answer.ToJsonString(Compact), ctx.RequestAborted);
    }

    /// <summary>A refusal always travels as HTTP 200: any other status hides the reason from the player.</summary>
    public static Task RefuseAsync(HttpContext ctx, string why, string? code = null)
    {
        var a = new JsonObject { ["ok"] = false, ["why"] = why };
        if (code is not null) a["code"] = code;
        return AnswerAsync(ctx, a);
    }

    public static Task OkAsync(HttpContext ctx, JsonObject? more = null)
    {
        var a = new JsonObject { ["ok"] = true };
        if (more is not null)
            foreach (var (k, v) in more.ToList()) { more.Remove(k); a[k] = v; }
        return AnswerAsync(ctx, a);
    }

    public static string? Str(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public static double? Num(JsonObject? o, string key)
    {
        if (o?[key] is not JsonValue v) return null;
        if (v.TryGetValue(out double d)) return double.IsFinite(d) ? d : null;
        if (v.TryGetValue(out string? s) && double.TryParse(s, System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
        return null;
    }
}

namespace Orvantis.Engine.Net;

/// <summary>The end of one HTTP exchange, as plain data: nothing to dispose.</summary>
public sealed class HttpResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The exchange finished and the status is 2xx (and the body, when asked for, was read whole).</summary>
    public bool Ok { get; init; }

    /// <summary>The response status, 0 when no response arrived.</summary>
    public int Status { get; init; }

    /// <summary>The response body as UTF-8 text; read only on success, "" otherwise.</summary>
    public string Text { get; init; } = "";

    /// <summary>The response body as bytes, for requests that asked for bytes; empty otherwise.</summary>
    public byte[] Bytes { get; init; } = [];

    /// <summary>"" on success; otherwise a readable reason: the transport's message or "HTTP 500 Internal Server Error".</summary>
    public string Error { get; init; } = "";

    /// <summary>Response and content headers, names compared case-insensitively, repeated values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>One response header (e.g. "Retry-After"), or null when absent.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out string? v) ? v : null;

    public override string ToString() => Ok ? $"HTTP {Status}" : Error;
}

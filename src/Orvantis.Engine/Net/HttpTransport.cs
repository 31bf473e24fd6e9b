using System.Net.Http.Headers;
using System.Text;

namespace Orvantis.Engine.Net;

/// <summary>
/// GET and POST over one shared HttpClient with no time-out and no retries. Every call ends in an
/// <see cref="HttpResult"/> and never throws, cancellation included; await it from a main-thread step
/// (its continuations come back to the step's context, the work inside never needs it).
/// Headers are given as name/value pairs; "Content-Type" applies to the body. Nothing here logs.
/// </summary>
public static class HttpTransport
{
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        // DNS changes are picked up by long sessions.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        // A server that never answers the connection would otherwise hold a request for the two
        // minutes the system gives a connect; a request under way still has no time limit.
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private enum Body { Text, Bytes }

    /// <summary>A GET whose body is read as UTF-8 text into <see cref="HttpResult.Text"/>.</summary>
    public static Task<HttpResult> GetAsync(string url, IEnumerable<KeyValuePair<string, string>>? headers = null,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, url, null, headers, Body.Text, ct);

    /// <summary>A GET whose body is read into <see cref="HttpResult.Bytes"/> (images, packs).</summary>
    public static Task<HttpResult> GetBytesAsync(string url, IEnumerable<KeyValuePair<string, string>>? headers = null,
        CancellationToken ct = default) =>
        SendAsync(HttpMethod.Get, url, null, headers, Body.Bytes, ct);

    /// <summary>A POST of a UTF-8 body (Content-Type application/json unless a header says otherwise).</summary>
    public static Task<HttpResult> PostAsync(string url, string body,
        IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken ct = default) =>
        SendAsync(HttpMethod.Post, url, body, headers, Body.Text, ct);

    /// <summary>
    /// Starts a GET whose body goes to <paramref name="path"/>: written to a temporary file beside it
    /// and renamed when whole. The partial file is removed when the download fails or is cancelled.
    /// </summary>
    public static HttpDownload Download(string url, string path,
        IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken ct = default) =>
        new(url, path, headers, ct);

    private static async Task<HttpResult> SendAsync(HttpMethod method, string url, string? body,
        IEnumerable<KeyValuePair<string, string>>? headers, Body kind, CancellationToken ct)
    {
        HttpResponseMessage? response = null;
        try
        {
            using HttpRequestMessage request = NewRequest(method, url, body, headers);
            response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return StatusFailure(response);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            return new HttpResult
            {
                Ok = true,
                Status = (int)response.StatusCode,
                Text = kind == Body.Text ? DecodeUtf8(bytes) : "",
                Bytes = kind == Body.Bytes ? bytes : [],
                Headers = HeadersOf(response),
            };
        }
        catch (Exception e)
        {
            return TransportFailure(e, response);
        }
        finally
        {
            response?.Dispose();
        }
    }

    internal static HttpRequestMessage NewRequest(HttpMethod method, string url, string? body,
        IEnumerable<KeyValuePair<string, string>>? headers)
    {
        var request = new HttpRequestMessage(method, new Uri(url, UriKind.Absolute));
        if (body is not null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        if (headers is null) return request;
        foreach ((string name, string value) in headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type...) belong to the body; without a body they have no place.
            if (request.Content is null) continue;
            request.Content.Headers.Remove(name);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    internal static HttpResult StatusFailure(HttpResponseMessage response)
    {
        int status = (int)response.StatusCode;
        // The body of an error answer is never read: the status says all the client acts on.
        return new HttpResult
        {
            Status = status,
            Error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd(),
            Headers = HeadersOf(response),
        };
    }

    internal static HttpResult TransportFailure(Exception e, HttpResponseMessage? response) => new()
    {
        Status = response is null ? 0 : (int)response.StatusCode,
        Error = string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message,
        Headers = response is null ? new Dictionary<string, string>() : HeadersOf(response),
    };

    internal static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) all[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) all[name] = string.Join(", ", values);
        return all;
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

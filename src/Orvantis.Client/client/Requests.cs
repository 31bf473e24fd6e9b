using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

/// <summary>A prepared API request: a method, an address, headers and (for a POST) a body.</summary>
public sealed class ApiRequest
{
    public ApiRequest(HttpMethod method, string url, string? body = null)
    {
        Method = method;
        Url = url;
        Body = body;
    }

    public HttpMethod Method { get; }
    public string Url { get; }
    public string? Body { get; }
    public Dictionary<string, string> Headers { get; } = new();

    public Task<HttpResult> SendAsync() =>
        Method == HttpMethod.Post ? HttpTransport.PostAsync(Url, Body ?? "{}", Headers) : HttpTransport.GetAsync(Url, Headers);

    /// <summary>A GET whose answer is read as bytes (pictures), with the same headers.</summary>
    public Task<HttpResult> SendBytesAsync() => HttpTransport.GetBytesAsync(Url, Headers);

    // The session key is a secret: an address or a request may be logged, its headers never are.
    public override string ToString() => $"{Method} {Url}";
}

// Every exchange with the game server's API goes through these routines; their failure
// conventions are what every window relies on.
public partial class Клиент
{
    public const string SESSION_HEADER = "x-session-key";
    public const string СЕТЬ_МОЛЧИТ = "сеть молчит";
    public const string НЕ_ВЫШЛО = "не вышло";

    /// <summary>The API address of a path.</summary>
    public string Api(string path) => СЕРВЕР + "/api/" + path;

    public ApiRequest Sign(ApiRequest request)
    {
        if (!string.IsNullOrEmpty(sessionKey)) request.Headers[SESSION_HEADER] = sessionKey;
        return request;
    }

    /// <summary>A signed GET of a full address, not yet sent.</summary>
    public ApiRequest ApiGet(string url) => Sign(new ApiRequest(HttpMethod.Get, url));

    private ApiRequest ApiPost(string path, JsonObject body) =>
        Sign(new ApiRequest(HttpMethod.Post, Api(path), JsonText.Indented(body)));

    /// <summary>Posts an order with the pilot id; a refusal's why goes to the message line.</summary>
    public async Task Пост(string path, JsonObject body)
    {
        body["pid"] = pid;
        var result = await ApiPost(path, body).SendAsync();
        if (!result.Ok) return;
        var answer = JsonText.Parse(result.Text);
        if (answer == null || !answer.ContainsKey("ok") || !answer.ContainsKey("why")) return;
        if (JsonRead.TryBool(answer["ok"], out bool ok) && !ok) Ошибка(ТекстОтвета(answer["why"]));
    }

    /// <summary>Fire and forget: the order goes out as its own step.</summary>
    public void Слать(string path, JsonObject body) => Host.StartStep(() => Пост(path, body), "слать " + path);

    /// <summary>Posts a body as it is; the answer's keys are copied into <paramref name="answer"/>.</summary>
    public async Task ЗапросОтвет(string path, JsonObject body, JsonObject answer)
    {
        var result = await ApiPost(path, body).SendAsync();
        if (!result.Ok)
        {
            answer["why"] = string.IsNullOrEmpty(result.Error) ? СЕТЬ_МОЛЧИТ : result.Error;
            return;
        }
        var parsed = JsonText.Parse(result.Text);
        if (parsed == null)
        {
            answer["ok"] = false;
            return;
        }
        try
        {
            foreach (var (key, value) in parsed) answer[key] = value?.DeepClone();
        }
        catch (InvalidOperationException)
        {
            answer["ok"] = false;
        }
    }

    public async Task UiCall(string path, JsonObject body, JsonObject answer)
    {
        body["pid"] = pid;
        await ЗапросОтвет(path, body, answer);
    }

    /// <summary>Posts with the pilot id; anything but ok true is shown as a refusal.</summary>
    public async Task UiAsk(string path, JsonObject body)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (!Принято(answer)) UiRefused(ПричинаОтказа(answer));
    }

    /// <summary>Posts each body in turn and stops at the first refusal.</summary>
    public async Task UiAskEach(string path, IEnumerable<JsonObject> bodies)
    {
        foreach (var body in bodies)
        {
            var answer = new JsonObject();
            await UiCall(path, body, answer);
            if (Принято(answer)) continue;
            UiRefused(ПричинаОтказа(answer));
            return;
        }
    }

    /// <summary>A signed GET with the pilot id; <paramref name="done"/> gets the answer or null, exactly once.</summary>
    public async Task UiGet(string path, Action<JsonObject?> done)
    {
        var result = await ApiGet(Api(path + ПидЗапроса(path))).SendAsync();
        done(result.Ok ? JsonText.Parse(result.Text) : null);
    }

    /// <summary>As <see cref="UiGet"/>, but the callback runs only with an answer.</summary>
    public Task Прочитать(string path, Action<JsonObject> done) => UiGet(path, a =>
    {
        if (a != null) done(a);
    });

    /// <summary>JSON truth: missing, null, false and "" are false; everything else (0 too) is true.</summary>
    public static bool Truthy(JsonNode? token) => token switch
    {
        null => false,
        JsonValue v => v.GetValueKind() switch
        {
            System.Text.Json.JsonValueKind.False or System.Text.Json.JsonValueKind.Null => false,
            System.Text.Json.JsonValueKind.String => v.GetValue<string>().Length > 0,
            _ => true,
        },
        _ => true,
    };

    private string ПидЗапроса(string path)
    {
        if (path.Contains("?pid=") || path.Contains("&pid=")) return "";
        // The pilot id is escaped as data: a plain id reads the same, an odd one cannot add to the query.
        return (path.Contains('?') ? "&pid=" : "?pid=") + Url.Escape(pid);
    }

    private static bool Принято(JsonObject answer) => JsonRead.TryBool(answer["ok"], out bool ok) && ok;

    private static string ПричинаОтказа(JsonObject answer) =>
        answer["why"] is { } why ? ТекстОтвета(why) : НЕ_ВЫШЛО;

    private static string ТекстОтвета(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "";
}

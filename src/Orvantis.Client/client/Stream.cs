using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

/// <summary>
/// One whole stream message: the object its text parsed to on the stream's worker, or, when it was
/// queued as a text (a tool or a test standing in for the worker), the text the frame still parses.
/// </summary>
public sealed class StreamMessage
{
    private StreamMessage(string? text, JsonObject? parsed)
    {
        Text = text;
        Parsed = parsed;
    }

    public string? Text { get; }
    public JsonObject? Parsed { get; }

    /// <summary>Parses a received text, as the worker does; null when the text is not a JSON object.</summary>
    public static StreamMessage? Read(string text) => JsonText.Parse(text) is { } message ? new StreamMessage(null, message) : null;

    /// <summary>The message's object: the parsed one, or the text parsed now (null when it does not parse).</summary>
    public JsonObject? Take() => Parsed ?? JsonText.Parse(Text);

    public static implicit operator StreamMessage(string text) => new(text, null);
}

/// <summary>
/// One state stream's channel to the main thread. Each stream has its own, so a stream that was
/// closed can still finish and report its end without touching the one that replaced it.
/// </summary>
public sealed class StreamLink
{
    private int _open;

    public ConcurrentQueue<StreamMessage?> In { get; } = new();
    public CancellationTokenSource Stop { get; } = new();

    public bool Open
    {
        get => Volatile.Read(ref _open) != 0;
        set => Interlocked.Exchange(ref _open, value ? 1 : 0);
    }
}

// The state stream: a WebSocket that pushes a snapshot whenever something changes, leaving out
// the top-level keys that did not (named in "kept"). The worker parses each whole text and queues
// the object: at a few hundred kilobytes a message, parsing in the frame would cost about as much
// as drawing one. A text that does not parse is dropped there, which is what the frame would do
// with it, and the merge itself stays on the main thread.
public partial class Клиент
{
    public const int STREAM_BUFFER = 65536;
    public const float STREAM_ALIVE_S = 5;
    public const float STREAM_RETRY_S = 3;

    private StreamLink? _stream;

    // The last value received for each top-level key. A value nobody has read through is held as
    // the parsed element it views, which never changes, so a message costs no copy of its scene;
    // a value already read or built in code is held as a copy.
    private readonly Dictionary<string, (JsonElement? Element, JsonNode? Copy)> _held = new(StringComparer.Ordinal);

    /// <summary>The last value received on the stream for every top-level key (a copy).</summary>
    public JsonObject streamHeld
    {
        get
        {
            var held = new JsonObject();
            foreach (var (key, value) in _held) held[key] = HeldNode(value);
            return held;
        }
    }
    public JsonNode? streamRules;
    public float streamLast = -99;
    public float streamNextTry;

    /// <summary>The running stream's queue of whole messages and end markers (null).</summary>
    public ConcurrentQueue<StreamMessage?>? streamIn => _stream?.In;

    /// <summary>The running stream, or null when none runs.</summary>
    public CancellationTokenSource? streamStop => _stream?.Stop;

    /// <summary>Whether the running stream is connected (written by the worker).</summary>
    public bool streamOpen => _stream?.Open ?? false;

    public bool StreamAlive => streamOpen && Host.Time.UnscaledTime - streamLast < STREAM_ALIVE_S;

    /// <summary>The stream's address; it carries the session key, so it is never logged or shown.</summary>
    public string StreamUrl() =>
        СЕРВЕР.Replace("https://", "wss://").Replace("http://", "ws://")
        + "/api/ws?pid=" + Url.Escape(pid) + "&kept=1&" + Url.Escape("ключ") + "=" + Url.Escape(sessionKey);

    public void StreamEnsure()
    {
        if (_stream != null) return;
        if (Host.Time.UnscaledTime < streamNextTry || pid.Length == 0 || sessionKey.Length == 0) return;
        var link = new StreamLink();
        _stream = link;
        string url = StreamUrl();
        Task.Run(() => StreamRun(url, link));
    }

    /// <summary>The worker: connects, parses and queues each whole message, and always ends with an end marker.</summary>
    public static async Task StreamRun(string url, StreamLink link)
    {
        var ct = link.Stop.Token;
        using var socket = new WebSocketClient();
        try
        {
            await socket.ConnectAsync(new Uri(url), ct).ConfigureAwait(false);
            link.Open = true;
            while (!ct.IsCancellationRequested)
            {
                string? text = await socket.ReceiveAsync(ct).ConfigureAwait(false);
                if (text == null) break;
                if (StreamMessage.Read(text) is { } message) link.In.Enqueue(message);
            }
        }
        catch (Exception)
        {
            // Connecting, receiving and cancelling all end the stream quietly; the poll takes over.
        }
        finally
        {
            link.Open = false;
            link.In.Enqueue(null);
        }
    }

    /// <summary>Merges every message that arrived since the last frame into the snapshot, in order.</summary>
    public void StreamTake()
    {
        var link = _stream;
        if (link == null) return;
        while (link.In.TryDequeue(out StreamMessage? item))
        {
            if (item == null)
            {
                _stream = null;
                streamNextTry = (float)Host.Time.UnscaledTime + STREAM_RETRY_S;
                return;
            }
            var message = item.Take();
            if (message == null) continue;
            СрезИзПотока(message);
        }
    }

    /// <summary>Completes one stream message from the held copies and makes it the snapshot.</summary>
    public void СрезИзПотока(JsonObject message)
    {
        JsonArray? kept = message["kept"] as JsonArray;
        message.Remove("kept");
        foreach (var (key, value) in message)
            _held[key] = JsonUnread.TryElement(value, out var element) ? (element, null) : (null, value?.DeepClone());
        if (kept != null)
        {
            foreach (var item in kept)
            {
                if (item is not JsonValue v || !v.TryGetValue(out string? name)) continue;
                if (_held.TryGetValue(name, out var held) && !message.ContainsKey(name))
                    message[name] = HeldNode(held);
            }
        }
        if (message.TryGetPropertyValue("rules", out var rules)) streamRules = rules;
        // The rules come again only when they change: each message is given the ones received,
        // as a view of their parsed text when nobody had read them through, not a copy made anew.
        else if (streamRules != null) message["rules"] = _held.TryGetValue("rules", out var held) ? HeldNode(held) : streamRules.DeepClone();
        срез = message;
        срезN++;
        streamLast = (float)Host.Time.UnscaledTime;
    }

    private static JsonNode? HeldNode((JsonElement? Element, JsonNode? Copy) held) => held.Element switch
    {
        { ValueKind: JsonValueKind.Object } e => JsonObject.Create(e),
        { } e => JsonArray.Create(e),
        null => held.Copy?.DeepClone(),
    };

    public void StreamClose()
    {
        var link = _stream;
        _stream = null;
        if (link != null)
        {
            link.Stop.Cancel();
            link.Open = false;
        }
        _held.Clear();
        streamRules = null;
    }
}

using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

/// <summary>
/// One state stream's channel to the main thread. Each stream has its own, so a stream that was
/// closed can still finish and report its end without touching the one that replaced it.
/// </summary>
public sealed class StreamLink
{
    private int _open;

    public ConcurrentQueue<string?> In { get; } = new();
    public CancellationTokenSource Stop { get; } = new();

    public bool Open
    {
        get => Volatile.Read(ref _open) != 0;
        set => Interlocked.Exchange(ref _open, value ? 1 : 0);
    }
}

// The state stream: a WebSocket that pushes a snapshot whenever something changes, leaving out
// the top-level keys that did not (named in "kept"). The worker only queues whole texts.
public partial class Клиент
{
    public const int STREAM_BUFFER = 65536;
    public const float STREAM_ALIVE_S = 5;
    public const float STREAM_RETRY_S = 3;

    private StreamLink? _stream;

    public JsonObject streamHeld = new();
    public JsonNode? streamRules;
    public float streamLast = -99;
    public float streamNextTry;

    /// <summary>The running stream's queue of whole texts and end markers (null).</summary>
    public ConcurrentQueue<string?>? streamIn => _stream?.In;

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

    /// <summary>The worker: connects, queues each whole message, and always ends with an end marker.</summary>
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
                link.In.Enqueue(text);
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
        while (link.In.TryDequeue(out string? text))
        {
            if (text == null)
            {
                _stream = null;
                streamNextTry = (float)Host.Time.UnscaledTime + STREAM_RETRY_S;
                return;
            }
            var message = JsonText.Parse(text);
            if (message == null) continue;
            СрезИзПотока(message);
        }
    }

    /// <summary>Completes one stream message from the held copies and makes it the snapshot.</summary>
    public void СрезИзПотока(JsonObject message)
    {
        JsonArray? kept = message["kept"] as JsonArray;
        message.Remove("kept");
        foreach (var (key, value) in message) streamHeld[key] = value?.DeepClone();
        if (kept != null)
        {
            foreach (var item in kept)
            {
                if (item is not JsonValue v || !v.TryGetValue(out string? name)) continue;
                if (streamHeld.TryGetPropertyValue(name, out var held) && !message.ContainsKey(name))
                    message[name] = held?.DeepClone();
            }
        }
        if (message.TryGetPropertyValue("rules", out var rules)) streamRules = rules;
        else if (streamRules != null) message["rules"] = streamRules.DeepClone();
        срез = message;
        срезN++;
        streamLast = (float)Host.Time.UnscaledTime;
    }

    public void StreamClose()
    {
        var link = _stream;
        _stream = null;
        if (link != null)
        {
            link.Stop.Cancel();
            link.Open = false;
        }
        streamHeld = new JsonObject();
        streamRules = null;
    }
}

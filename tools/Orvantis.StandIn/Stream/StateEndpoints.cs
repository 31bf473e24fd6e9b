/*
 * Gives a signed-in pilot the world state, either as one snapshot per request or as a WebSocket
 * stream that sends snapshots as the world steps. Both build on SnapshotBuilder, but a poll
 * remembers nothing between requests, while a stream carries its effect position and, in kept
 * mode, a KeptDiff from one pass to the next. Open sockets are listed in the dictionary the caller
 * passes in, for exactly as long as their send loop runs.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Snapshot;

namespace Orvantis.StandIn.Stream;

/// <summary>The state poll, the state stream and the client rules.</summary>
internal static class StateEndpoints
{
    /// <summary>Without a change a stream still speaks this often, so the client keeps counting it alive.</summary>
    public static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(2);

    public static void Map(IEndpointRouteBuilder app, StandInContext s, ConcurrentDictionary<WebSocket, string> streams)
    {
        app.MapGet("/api/state", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            var snap = SnapshotBuilder.Build(s.World, pid, s.World.EffectsOlderThan(1), out _);
            await Json.AnswerAsync(ctx, snap);
        });
        app.MapGet("/api/client", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            await Json.AnswerAsync(ctx, ClientRules.Build(s.World.GroundRules));
        });
        app.Map("/api/ws", async ctx =>
        {
            if (!ctx.WebSockets.IsWebSocketRequest) { ctx.Response.StatusCode = 400; return; }
            if (await SessionGuard.StreamAsync(s, ctx) is not string pid) return;
            string key = ctx.Request.Query[SessionGuard.StreamKeyName].ToString();
            bool keptMode = ctx.Request.Query["kept"].ToString() == "1";
            // The finally block below runs before this using disposes the socket, so the entry
            // leaves the dictionary first.
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            streams[ws] = pid;
            s.Say($"поток открыт: {pid}");
            try { await RunAsync(s, ws, pid, key, keptMode, ctx.RequestAborted); }
            finally
            {
                streams.TryRemove(ws, out _);
                s.Say($"поток закрыт: {pid}");
            }
        });
    }

    private static async Task RunAsync(StandInContext s, WebSocket ws, string pid, string key, bool keptMode, CancellationToken aborted)
    {
        // Cancelled by the aborted request or by the reader task below when its loop ends. Either
        // one wakes a send or a wait for the next step, so the loop does not linger until the
        // world moves.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        // The client sends nothing; reading only notices its close.
        _ = Task.Run(async () =>
        {
            var buf = new byte[256];
            try
            {
                while (ws.State == WebSocketState.Open)
                    if ((await ws.ReceiveAsync(buf, stop.Token)).MessageType == WebSocketMessageType.Close) break;
            }
            catch (Exception) { }
            stop.Cancel();
        });
        // One diff per connection: it records what this client was sent, so sharing it would leave
        // out keys another client never received.
        var diff = new KeptDiff();
        long seen = s.World.EffectsOlderThan(1);
        // MinValue makes the first pass due, so a new stream is sent its first message at once.
        var lastSent = DateTime.MinValue;
        try
        {
            while (!stop.IsCancellationRequested && ws.State == WebSocketState.Open)
            {
                // Checked on every pass, so a session that ends while the stream is open closes it
                // at the next step, before another snapshot is built.
                if (!s.Accounts.SessionMatches(key, pid))
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "сессия закрыта", stop.Token);
                    return;
                }
                var snap = SnapshotBuilder.Build(s.World, pid, seen, out long last);
                seen = last;
                // Only kept mode uses this; otherwise every step sends the whole snapshot. It is
                // looked at once per step, so a quiet stream speaks at the first step that comes
                // two seconds or more after the last send.
                bool due = DateTime.UtcNow - lastSent >= Heartbeat;
                var message = keptMode ? diff.Next(snap, due) : snap;
                if (message is not null)
                {
                    byte[] bytes = Encoding.UTF8.GetBytes(s.Faults.TakeStreamGarble() ? "<html>502 шлюз не отвечает" : message.ToJsonString(Json.Compact));
                    await ws.SendAsync(bytes, WebSocketMessageType.Text, true, stop.Token);
                    lastSent = DateTime.UtcNow;
                }
                await s.World.NextStepAsync(stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (WebSocketException) { }
        catch (ObjectDisposedException) { } // dropped by a test while sending
    }
}

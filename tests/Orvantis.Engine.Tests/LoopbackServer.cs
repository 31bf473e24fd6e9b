/*
 * Runs a small web server inside the test process that gives good, failing, stalled and cut-off
 * answers on demand. StartAsync maps the routes, starts the app and only then builds the
 * LoopbackServer, because the port is not known before the start. Tests append a route to Root,
 * and for /slow they complete Release to let the rest of the body go. Disposing completes Release
 * as well before it stops the app.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Engine.Tests;

/// <summary>A tiny Kestrel app on 127.0.0.1 with the answers the transport tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public const int BigSize = 300_000;
    /// <summary>
    /// The low byte of i * 7 makes a pattern in which neighbouring bytes differ, so lost or shifted
    /// data shows up: index 36 gives 252 and index 37 gives 259 - 256 = 3.
    /// </summary>
    public static readonly byte[] BigBody = Enumerable.Range(0, BigSize).Select(i => (byte)(i * 7)).ToArray();
    /// <summary>
    /// Cyrillic letters take two bytes in UTF-8, so the message is 20,000 * 13 + 10 = 260,010 bytes
    /// long, while its character count is much smaller.
    /// </summary>
    public static readonly string BigMessage = string.Concat(Enumerable.Repeat("звезда-", 20_000)) + "конец";

    private readonly WebApplication _app;

    /// <summary>Set by the test to let /slow send the second half of its body.</summary>
    public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LoopbackServer(WebApplication app, string root)
    {
        _app = app;
        Root = root;
    }

    public string Root { get; }

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        // The real one is read back after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        WebApplication app = builder.Build();
        // The /slow handler captures this variable before the object exists. It is assigned before
        // StartAsync returns, so before a test can know the address.
        LoopbackServer? self = null;
        app.UseWebSockets();

        app.MapGet("/ok", (HttpContext c) =>
        {
            c.Response.Headers["Retry-After"] = "3";
            // Sends the request's session key back, so a test can see from the response which
            // header the client sent.
            c.Response.Headers["X-Seen-Key"] = c.Request.Headers["x-session-key"].ToString();
            return Results.Text("привет", "text/plain; charset=utf-8");
        });
        app.MapPost("/echo", async (HttpContext c) =>
        {
            string body = await new StreamReader(c.Request.Body, Encoding.UTF8).ReadToEndAsync();
            return Results.Text($"{c.Request.ContentType}|{body}");
        });
        app.MapGet("/fail", async (HttpContext c) =>
        {
            c.Response.StatusCode = 500;
            // The length must be set before the first write, since the headers leave with it. Only
            // 1,000 of the promised 300,000 bytes follow.
            c.Response.ContentLength = BigSize;
            await c.Response.Body.WriteAsync(BigBody.AsMemory(0, 1000));
            await c.Response.Body.FlushAsync();
            // The rest never comes: a client that read error bodies would wait here for ever.
            await Task.Delay(Timeout.Infinite, c.RequestAborted);
        });
        app.MapGet("/big", () => Results.Bytes(BigBody, "application/octet-stream"));
        app.MapGet("/slow", async (HttpContext c) =>
        {
            c.Response.ContentLength = BigSize;
            await c.Response.Body.WriteAsync(BigBody.AsMemory(0, BigSize / 2));
            // The flush pushes the first 150,000 bytes out, so the client can see progress while
            // the handler waits.
            await c.Response.Body.FlushAsync();
            // The wait also ends when the client disconnects, so an abandoned request does not
            // hang on Release.
            await self!.Release.Task.WaitAsync(c.RequestAborted);
            await c.Response.Body.WriteAsync(BigBody.AsMemory(BigSize / 2));
        });
        app.MapGet("/broken", async (HttpContext c) =>
        {
            c.Response.ContentLength = BigSize;
            await c.Response.Body.WriteAsync(BigBody.AsMemory(0, BigSize / 2));
            await c.Response.Body.FlushAsync();
            // Aborting after half of the declared length makes the client see a dropped
            // connection, not a short but complete body.
            c.Abort();
        });
        // A sample art pack whole, cut short (the connection drops half way), as junk, or not at all.
        byte[] pack = SampleLooks.Packs["hull_sokol"];
        app.MapGet("/pack/whole", () => Results.Bytes(pack, "application/octet-stream"));
        app.MapGet("/pack/junk", () => Results.Bytes("<html>bad gateway</html>"u8.ToArray(), "application/octet-stream"));
        app.MapGet("/pack/missing", () => Results.NotFound());
        app.MapGet("/pack/cut", async (HttpContext c) =>
        {
            c.Response.ContentLength = pack.Length;
            await c.Response.Body.WriteAsync(pack.AsMemory(0, pack.Length / 2));
            await c.Response.Body.FlushAsync();
            c.Abort();
        });
        app.Map("/ws", async (HttpContext c) =>
        {
            using WebSocket ws = await c.WebSockets.AcceptWebSocketAsync();
            byte[] big = Encoding.UTF8.GetBytes(BigMessage);
            // Sent in pieces that do not line up with the client's 65,536-byte reads.
            for (int at = 0; at < big.Length; at += 50_000)
            {
                int n = Math.Min(50_000, big.Length - at);
                // The end-of-message flag is set only on the last piece. The 260,010 bytes go out
                // as five pieces of 50,000 and one of 10,010, which the client must join into one
                // message.
                await ws.SendAsync(big.AsMemory(at, n), WebSocketMessageType.Text, at + n == big.Length, default);
            }
            // A second, short message shows whether the client keeps the two apart.
            await ws.SendAsync(Encoding.UTF8.GetBytes("второе"), WebSocketMessageType.Text, true, default);
            // Sends the close frame without waiting for the client's own.
            await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", default);
        });

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        // The final slash is cut because callers append paths that begin with one.
        self = new LoopbackServer(app, addresses.Addresses.First().TrimEnd('/'));
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        // Release comes first, since a /slow request still waiting would hold up the graceful
        // stop. TrySetResult does nothing if the test has already released it.
        Release.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

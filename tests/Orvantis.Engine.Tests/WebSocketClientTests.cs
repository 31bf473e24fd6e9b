/*
 * Runs WebSocketClient against a loopback server and expects one big message, one short one and
 * then the close, within 20 seconds.
 */
using System.Net.WebSockets;
using Orvantis.Engine.Net;

namespace Orvantis.Engine.Tests;

public class WebSocketClientTests
{
    [Fact]
    public async Task Messages_longer_than_one_piece_arrive_whole_and_a_close_gives_null()
    {
        await using LoopbackServer server = await LoopbackServer.StartAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var ws = new WebSocketClient();

        await ws.ConnectAsync(new Uri(server.Root.Replace("http://", "ws://") + "/ws"), cancel.Token);
        string? first = await ws.ReceiveAsync(cancel.Token);
        string? second = await ws.ReceiveAsync(cancel.Token);
        string? end = await ws.ReceiveAsync(cancel.Token);

        // Makes sure the first message really had to be joined: it must exceed three pieces,
        // counted in UTF-8 bytes because a letter may take more than one.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(LoopbackServer.BigMessage) > 3 * WebSocketClient.PieceSize);
        Assert.Equal(LoopbackServer.BigMessage, first);
        Assert.Equal("второе", second);
        Assert.Null(end);
        await ws.CloseAsync(cancel.Token);
        Assert.Equal(WebSocketState.Closed, ws.State);
    }
}

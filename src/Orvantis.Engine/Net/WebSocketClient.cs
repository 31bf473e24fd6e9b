using System.Buffers;
using System.Net.WebSockets;
using System.Text;

namespace Orvantis.Engine.Net;

/// <summary>
/// A receive-only WebSocket: connects, hands over whole text messages and closes. It sends no
/// messages and no custom headers. Meant to be driven by one worker task; not for concurrent use.
/// </summary>
public sealed class WebSocketClient : IDisposable
{
    /// <summary>The largest piece read from the socket at once; messages of any length are assembled.</summary>
    public const int PieceSize = 65536;

    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _piece = new byte[PieceSize];
    private readonly ArrayBufferWriter<byte> _message = new(PieceSize);

    public WebSocketState State => _socket.State;

    /// <summary>Connects to a ws:// or wss:// address; throws the socket's exception when it cannot.</summary>
    public Task ConnectAsync(Uri uri, CancellationToken ct) => _socket.ConnectAsync(uri, ct);

    /// <summary>
    /// The next whole text message, or null when the server closes the connection. Binary messages
    /// are skipped. Throws when the connection breaks or <paramref name="ct"/> is cancelled.
    /// </summary>
    public async Task<string?> ReceiveAsync(CancellationToken ct)
    {
        while (true)
        {
            _message.ResetWrittenCount();
            WebSocketReceiveResult piece;
            do
            {
                piece = await _socket.ReceiveAsync(new ArraySegment<byte>(_piece), ct).ConfigureAwait(false);
                if (piece.MessageType == WebSocketMessageType.Close)
                {
                    await AnswerCloseAsync(ct).ConfigureAwait(false);
                    return null;
                }
                _message.Write(_piece.AsSpan(0, piece.Count));
            } while (!piece.EndOfMessage);

            if (piece.MessageType == WebSocketMessageType.Text) return Encoding.UTF8.GetString(_message.WrittenSpan);
        }
    }

    /// <summary>Closes the connection politely; a connection that is already gone is left as it is.</summary>
    public async Task CloseAsync(CancellationToken ct = default)
    {
        if (_socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) return;
        try
        {
            await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, ct).ConfigureAwait(false);
        }
        catch (WebSocketException)
        {
            // the peer went away first
        }
    }

    public void Dispose() => _socket.Dispose();

    private async Task AnswerCloseAsync(CancellationToken ct)
    {
        if (_socket.State != WebSocketState.CloseReceived) return;
        try
        {
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, ct).ConfigureAwait(false);
        }
        catch (WebSocketException)
        {
        }
    }
}

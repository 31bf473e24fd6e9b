using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvantis.Client.Tests.Client;

/// <summary>
/// A loopback port that takes every connection, notes the request line and drops it unanswered: to
/// the client the server is unreachable, and the test still sees what it asked for.
/// </summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        _ = Task.Run(Accept);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/game";

    /// <summary>The decoded path of every request received, in order.</summary>
    public ConcurrentQueue<string> Paths { get; } = new();

    public int Count(Func<string, bool> which) => Paths.Count(which);

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    try
                    {
                        var buf = new byte[4096];
                        int n = await c.GetStream().ReadAsync(buf, _stop.Token);
                        string line = Encoding.ASCII.GetString(buf, 0, n).Split("\r\n")[0];
                        string[] parts = line.Split(' ');
                        if (parts.Length >= 2) Paths.Enqueue(Uri.UnescapeDataString(parts[1].Split('?')[0]));
                        // A line that is no HTTP answer: the request fails in transport, and is not sent again.
                        await c.GetStream().WriteAsync("ЭХО\r\n\r\n"u8.ToArray(), _stop.Token);
                    }
                    catch (Exception) { }

                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

using System.Collections.Concurrent;
using Orvantis.Client;

namespace Orvantis.Bench.Client;

/// <summary>
/// The stream's worker for the frame benchmark: a thread of its own parses the world's messages in
/// turn, a few ahead of the frame, exactly as the client's worker parses what the socket delivers.
/// </summary>
public sealed class MessageMaker : IDisposable
{
    private const int AHEAD = 3;

    private readonly IReadOnlyList<string> _texts;
    private readonly BlockingCollection<StreamMessage> _ready = new(AHEAD);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private long _waits;

    public MessageMaker(IReadOnlyList<string> texts)
    {
        _texts = texts;
        _thread = new Thread(Make) { IsBackground = true, Name = "stream worker (bench)" };
        _thread.Start();
    }

    public long Waits => Interlocked.Read(ref _waits);

    /// <summary>The next parsed message; waits for it when the frame has caught the maker up.</summary>
    public StreamMessage Next()
    {
        if (_ready.TryTake(out var message)) return message;
        Interlocked.Increment(ref _waits);
        return _ready.Take();
    }

    private void Make()
    {
        try
        {
            for (int i = 0; ; i++)
                _ready.Add(StreamMessage.Read(_texts[i % _texts.Count]) ?? throw new InvalidDataException("a world message does not parse"), _stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _stop.Dispose();
        _ready.Dispose();
    }
}

using Orvantis.Engine.App;

namespace Orvantis.Engine.Tests;

/// <summary>Collects the log lines written while it is alive (other tests may log at the same time).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.Line += _lines.Enqueue;
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Dispose() => Log.Line -= _lines.Enqueue;
}

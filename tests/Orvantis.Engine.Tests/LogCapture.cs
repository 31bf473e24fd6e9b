using Orvantis.Engine.App;

namespace Orvantis.Engine.Tests;

/// <summary>Collects the log lines this test's own work writes while it is alive, not those of tests running beside it.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();
    private readonly IDisposable _scope;

    public LogCapture()
    {
        Log.ToStandardError = false;
        _scope = Log.Capture(_lines.Enqueue);
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Dispose() => _scope.Dispose();
}

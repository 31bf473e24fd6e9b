using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn;

/// <summary>What every endpoint of one running stand-in shares.</summary>
internal sealed class StandInContext
{
    public required AccountStore Accounts { get; init; }
    public required GameWorld World { get; init; }
    public required TextWriter Log { get; init; }
    public required StandInFaults Faults { get; init; }
    public required RequestLog Requests { get; init; }
    public required string StaticFolder { get; init; }
    public string BaseAddress { get; set; } = "";

    public WorldNews News { get; } = new(DateTimeOffset.UtcNow);

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _said = new();

    /// <summary>A line of the server's own log; the last ones are also kept for tests to read.</summary>
    public void Say(string line)
    {
        lock (Log) { Log.WriteLine(line); Log.Flush(); }
        _said.Enqueue(line);
        while (_said.Count > 1000) _said.TryDequeue(out _);
    }

    public IReadOnlyList<string> Said => _said.ToArray();

    /// <summary>The pilot's ship in the world, made on first need.</summary>
    public void Join(Account a)
    {
        if (a.Pid != "") World.Join(a.Pid, a.Name, a.School);
    }
}

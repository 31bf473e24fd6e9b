using System.Diagnostics;

namespace Orvantis.Engine.App;

/// <summary>The wall clock the engine reads once per frame; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Seconds { get; }

    /// <summary>UTC time in 100-nanosecond ticks since 0001-01-01.</summary>
    long UtcTicks { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;

    public long UtcTicks => DateTime.UtcNow.Ticks;
}

/// <summary>A clock that moves only when told to, so frame-by-frame tests are exact and fast.</summary>
public sealed class ManualClock : IClock
{
    private readonly long _startTicks;

    public ManualClock(DateTime? startUtc = null)
    {
        _startTicks = (startUtc ?? new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)).Ticks;
    }

    public double Seconds { get; private set; }

    public long UtcTicks => _startTicks + (long)(Seconds * TimeSpan.TicksPerSecond);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Seconds += seconds;
    }
}

namespace Orvantis.Engine.App;

/// <summary>
/// The frame's view of time. Scaled time follows <see cref="TimeScale"/>; unscaled time and real
/// time do not. All values are fixed for the whole frame.
/// </summary>
public sealed class FrameTime
{
    /// <summary>A long stall (a debugger, a dragged window) must not throw smoothed motion across the screen.</summary>
    public const double MaxDelta = 1.0 / 3.0;

    private double _lastReal;

    /// <summary>Scaled seconds since start-up.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds since start-up (capped per frame like the scaled time).</summary>
    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start-up, never capped.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public double TimeScale { get; set; } = 1.0;

    public long FrameCount { get; private set; }

    /// <summary>UTC ticks read at the start of the frame.</summary>
    public long UtcTicks { get; private set; }

    internal void Advance(IClock clock)
    {
        double now = clock.Seconds;
        double step = Math.Clamp(now - _lastReal, 0, MaxDelta);
        _lastReal = now;
        RealtimeSinceStartup = now;
        UtcTicks = clock.UtcTicks;
        UnscaledDeltaTime = (float)step;
        UnscaledTime += step;
        DeltaTime = (float)(step * TimeScale);
        Time += step * TimeScale;
        FrameCount++;
    }
}

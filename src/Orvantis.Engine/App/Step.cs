using System.Runtime.CompilerServices;

namespace Orvantis.Engine.App;

/// <summary>
/// What a step can wait for. Await these only inside a step (on the main thread's scheduler).
/// A wait of zero or fewer seconds still waits for the next pump, so loops always yield.
/// </summary>
public static class Step
{
    public static StepWait NextFrame() => new(StepWaitKind.Frame, 0);

    /// <summary>Waits until scaled time has moved on by <paramref name="seconds"/>.</summary>
    public static StepWait Seconds(double seconds) => new(StepWaitKind.Scaled, seconds);

    /// <summary>Waits until real time has moved on by <paramref name="seconds"/>, whatever the time scale.</summary>
    public static StepWait RealSeconds(double seconds) => new(StepWaitKind.Real, seconds);

    /// <summary>Waits until this frame has been drawn and before it is presented.</summary>
    public static StepWait EndOfFrame() => new(StepWaitKind.EndOfFrame, 0);
}

public enum StepWaitKind { Frame, Scaled, Real, EndOfFrame }

public readonly struct StepWait : ICriticalNotifyCompletion
{
    private readonly StepWaitKind _kind;
    private readonly double _seconds;

    internal StepWait(StepWaitKind kind, double seconds)
    {
        _kind = kind;
        _seconds = seconds;
    }

    public StepWait GetAwaiter() => this;

    public bool IsCompleted => false;

    /// <summary>Ends a wait of a step that was cancelled while it waited by throwing.</summary>
    public void GetResult()
    {
        if (StepScheduler.Owner is { IsCancelled: true } owner) throw new OperationCanceledException(owner.Token);
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        var s = StepScheduler.Running
            ?? throw new InvalidOperationException("a step wait was awaited off the main thread's scheduler");
        switch (_kind)
        {
            case StepWaitKind.Frame: s.AtNextFrame(continuation); break;
            case StepWaitKind.Scaled: s.AtScaledTime(s.Time.Time + _seconds, continuation); break;
            case StepWaitKind.Real: s.AtRealTime(s.Time.RealtimeSinceStartup + _seconds, continuation); break;
            default: s.AtEndOfFrame(continuation); break;
        }
    }
}

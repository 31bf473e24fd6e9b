namespace Orvantis.Engine.App;

/// <summary>
/// A step that can be stopped from outside (a window that closes ends its loop). After
/// <see cref="Cancel"/> the step runs no further: a wait it is parked on ends at the next pump by
/// throwing <see cref="OperationCanceledException"/> (so its finally blocks run), and anything it
/// would do after that, or after an awaited task, is dropped.
/// </summary>
public sealed class StepHandle
{
    private readonly CancellationTokenSource _cts = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly StepScheduler _scheduler;

    internal StepHandle(StepScheduler scheduler)
    {
        _scheduler = scheduler;
        Context = new StepContext(scheduler, this);
    }

    internal StepContext Context { get; }

    /// <summary>Cancelled with the step: hand it to requests the step makes so they stop too.</summary>
    public CancellationToken Token => _cts.Token;

    public bool IsCancelled => _cts.IsCancellationRequested;

    /// <summary>Ends when the step ends, or at once as cancelled when it is cancelled.</summary>
    public Task Task => _done.Task;

    public void Cancel()
    {
        if (_cts.IsCancellationRequested) return;
        _cts.Cancel();
        _done.TrySetCanceled(_cts.Token);
        _scheduler.WakeCancelled();
    }

    internal void Ended(Task step)
    {
        if (step.IsFaulted) _done.TrySetException(step.Exception!.InnerExceptions);
        else if (step.IsCanceled) _done.TrySetCanceled();
        else _done.TrySetResult();
    }
}

/// <summary>
/// The synchronisation context a cancellable step runs in: what it posts (an awaited task's
/// continuation) and what it parks on the scheduler's waits carry its handle.
/// </summary>
internal sealed class StepContext(StepScheduler scheduler, StepHandle handle) : SynchronizationContext
{
    public StepScheduler Scheduler { get; } = scheduler;

    public StepHandle Handle { get; } = handle;

    public override void Post(SendOrPostCallback d, object? state) => Scheduler.PostFor(Handle, d, state);

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("steps never block the main thread");

    public override SynchronizationContext CreateCopy() => this;
}

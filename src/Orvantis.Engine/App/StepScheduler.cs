using System.Collections.Concurrent;

namespace Orvantis.Engine.App;

/// <summary>
/// Runs resumable steps (async methods) on the main thread. The host installs it as the main
/// thread's <see cref="SynchronizationContext"/> and pumps it once per frame, so every await in
/// a step resumes at that one point of the frame, whichever thread completed the awaited work.
/// </summary>
public sealed class StepScheduler : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, StepHandle? Owner)> _posted = new();
    private readonly PriorityQueue<Parked, (double Due, long Seq)> _scaled = new();
    private readonly PriorityQueue<Parked, (double Due, long Seq)> _real = new();
    private List<Parked> _nextFrame = new();
    private List<Parked> _nextFrameSpare = new();
    private List<Parked> _endOfFrame = new();
    private List<Parked> _endOfFrameSpare = new();
    private readonly List<Parked> _cancelled = new();
    private bool _sweep;
    private long _seq;

    /// <summary>A continuation waiting in a queue: the frame its wait began in and the cancellable step it belongs to.</summary>
    private readonly record struct Parked(Action Resume, long Frame, StepHandle? Owner);

    public StepScheduler(FrameTime time)
    {
        Time = time;
    }

    public FrameTime Time { get; }

    /// <summary>The scheduler of the running main thread, or null off it.</summary>
    public static StepScheduler? Running => SynchronizationContext.Current switch
    {
        StepScheduler s => s,
        StepContext c => c.Scheduler,
        _ => null,
    };

    /// <summary>The cancellable step running now, or null.</summary>
    internal static StepHandle? Owner => (SynchronizationContext.Current as StepContext)?.Handle;

    /// <summary>How many continuations are parked on frames, times or the end of the frame.</summary>
    public int Waiting => _nextFrame.Count + _scaled.Count + _real.Count + _endOfFrame.Count + _posted.Count;

    /// <summary>
    /// Starts a step now, on the calling (main) thread; it runs until its first wait. Never throws:
    /// a failing step is logged once and ends.
    /// </summary>
    public Task Start(Func<Task> step, string? name = null)
    {
        var previous = SynchronizationContext.Current;
        SetSynchronizationContext(this);
        Task task;
        try
        {
            task = step();
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        if (task.IsCompleted) Observe(task, name);
        else task.ContinueWith(t => Observe(t, name), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Starts a step that yields a result; a failure is logged and the task carries it.</summary>
    public Task<T> Start<T>(Func<Task<T>> step, string? name = null)
    {
        Task<T>? typed = null;
        Start(() => typed = step(), name);
        return typed ?? Task.FromException<T>(new InvalidOperationException("step did not start"));
    }

    /// <summary>
    /// Starts a step that can be cancelled through the returned handle; the step gets the handle's
    /// token for the requests it makes. Never throws, as <see cref="Start(Func{Task}, string?)"/>.
    /// </summary>
    public StepHandle StartCancellable(Func<CancellationToken, Task> step, string? name = null)
    {
        var handle = new StepHandle(this);
        var previous = SynchronizationContext.Current;
        SetSynchronizationContext(handle.Context);
        Task task;
        try
        {
            task = step(handle.Token);
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        task.ContinueWith(t =>
        {
            handle.Ended(t);
            Observe(t, name);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return handle;
    }

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state, null));

    internal void PostFor(StepHandle owner, SendOrPostCallback d, object? state) => _posted.Enqueue((d, state, owner));

    /// <summary>A step was cancelled: at the next pump its parked waits end, whenever they were due.</summary>
    internal void WakeCancelled() => _sweep = true;

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("steps never block the main thread");

    public override SynchronizationContext CreateCopy() => this;

    // Every wait remembers the frame it began in: it resumes at the pump of a later frame, never the
    // same one, even when it began before that frame's pump (a step started in Update).
    // A cancelled step that waits again (it caught the cancellation) is not resumed any more.
    internal void AtNextFrame(Action resume)
    {
        if (Owner is not { IsCancelled: true }) _nextFrame.Add(new Parked(resume, Time.FrameCount, Owner));
    }

    internal void AtScaledTime(double due, Action resume)
    {
        if (Owner is not { IsCancelled: true }) _scaled.Enqueue(new Parked(resume, Time.FrameCount, Owner), (due, _seq++));
    }

    internal void AtRealTime(double due, Action resume)
    {
        if (Owner is not { IsCancelled: true }) _real.Enqueue(new Parked(resume, Time.FrameCount, Owner), (due, _seq++));
    }

    internal void AtEndOfFrame(Action resume)
    {
        if (Owner is not { IsCancelled: true }) _endOfFrame.Add(new Parked(resume, Time.FrameCount, Owner));
    }

    /// <summary>
    /// Resumes what is due this frame: steps that waited for a frame, for a time now reached, and
    /// continuations posted since the last pump. Work queued while pumping waits for the next frame.
    /// </summary>
    public void Pump()
    {
        var previous = SynchronizationContext.Current;
        SetSynchronizationContext(this);
        try
        {
            long frame = Time.FrameCount;
            if (_sweep) SweepCancelled();
            (_nextFrame, _nextFrameSpare) = (_nextFrameSpare, _nextFrame);
            foreach (var p in _nextFrameSpare)
            {
                if (p.Frame < frame || p.Owner is { IsCancelled: true }) Run(p);
                else _nextFrame.Add(p);
            }
            _nextFrameSpare.Clear();

            RunDue(_scaled, Time.Time);
            RunDue(_real, Time.RealtimeSinceStartup);

            for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var item); n--)
            {
                // What a cancelled step would do after an awaited task is dropped.
                if (item.Owner is { IsCancelled: true }) continue;
                var ctx = (SynchronizationContext?)item.Owner?.Context ?? this;
                SetSynchronizationContext(ctx);
                try { item.Callback(item.State); }
                catch (Exception e) { Log.Warn($"шаг упал: {e}"); }
                finally { SetSynchronizationContext(this); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Resumes the steps that waited for the end of the frame (after drawing, before present).</summary>
    public void PumpEndOfFrame()
    {
        var previous = SynchronizationContext.Current;
        SetSynchronizationContext(this);
        try
        {
            (_endOfFrame, _endOfFrameSpare) = (_endOfFrameSpare, _endOfFrame);
            foreach (var p in _endOfFrameSpare) Run(p);
            _endOfFrameSpare.Clear();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private void RunDue(PriorityQueue<Parked, (double Due, long Seq)> queue, double now)
    {
        // Only what was due when the pump started and began in an earlier frame: a step that waits
        // again (even zero seconds) waits a frame. Among equal due times the later waits stand behind.
        long limit = _seq, frame = Time.FrameCount;
        while (queue.TryPeek(out var item, out var key) && key.Due <= now && key.Seq < limit && item.Frame < frame)
        {
            queue.Dequeue();
            Run(item);
        }
    }

    /// <summary>Takes the timed waits of cancelled steps out of their queues and ends them now.</summary>
    private void SweepCancelled()
    {
        _sweep = false;
        foreach (var queue in (ReadOnlySpan<PriorityQueue<Parked, (double Due, long Seq)>>)[_scaled, _real])
        {
            if (queue.Count == 0) continue;
            var keep = new List<(Parked, (double, long))>(queue.Count);
            while (queue.TryDequeue(out var p, out var key))
            {
                if (p.Owner is { IsCancelled: true }) _cancelled.Add(p);
                else keep.Add((p, key));
            }
            foreach (var (p, key) in keep) queue.Enqueue(p, key);
        }
        foreach (var p in _cancelled) Run(p);
        _cancelled.Clear();
    }

    /// <summary>Resumes a continuation inside its step's context, so that its next wait belongs to the same step.</summary>
    private void Run(in Parked p)
    {
        var previous = SynchronizationContext.Current;
        if (p.Owner != null) SetSynchronizationContext(p.Owner.Context);
        try { p.Resume(); }
        catch (Exception e) { Log.Warn($"шаг упал: {e}"); }
        finally { SetSynchronizationContext(previous); }
    }

    private static void Observe(Task task, string? name)
    {
        if (!task.IsFaulted) return;
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        Log.Warn($"шаг {name ?? "без имени"} упал: {e.GetType().Name}: {e.Message}");
    }
}

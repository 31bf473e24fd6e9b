using System.Collections.Concurrent;

namespace Orvantis.Engine.App;

/// <summary>
/// Runs resumable steps (async methods) on the main thread. The host installs it as the main
/// thread's <see cref="SynchronizationContext"/> and pumps it once per frame, so every await in
/// a step resumes at that one point of the frame, whichever thread completed the awaited work.
/// </summary>
public sealed class StepScheduler : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly PriorityQueue<(Action Resume, long Frame), (double Due, long Seq)> _scaled = new();
    private readonly PriorityQueue<(Action Resume, long Frame), (double Due, long Seq)> _real = new();
    private List<(Action Resume, long Frame)> _nextFrame = new();
    private List<(Action Resume, long Frame)> _nextFrameSpare = new();
    private List<Action> _endOfFrame = new();
    private List<Action> _endOfFrameSpare = new();
    private long _seq;

    public StepScheduler(FrameTime time)
    {
        Time = time;
    }

    public FrameTime Time { get; }

    /// <summary>The scheduler of the running main thread, or null off it.</summary>
    public static StepScheduler? Running => SynchronizationContext.Current as StepScheduler;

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

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("steps never block the main thread");

    public override SynchronizationContext CreateCopy() => this;

    // Every wait remembers the frame it began in: it resumes at the pump of a later frame, never the
    // same one, even when it began before that frame's pump (a step started in Update).
    internal void AtNextFrame(Action resume) => _nextFrame.Add((resume, Time.FrameCount));

    internal void AtScaledTime(double due, Action resume) => _scaled.Enqueue((resume, Time.FrameCount), (due, _seq++));

    internal void AtRealTime(double due, Action resume) => _real.Enqueue((resume, Time.FrameCount), (due, _seq++));

    internal void AtEndOfFrame(Action resume) => _endOfFrame.Add(resume);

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
            (_nextFrame, _nextFrameSpare) = (_nextFrameSpare, _nextFrame);
            foreach (var (resume, began) in _nextFrameSpare)
            {
                if (began < frame) Run(resume);
                else _nextFrame.Add((resume, began));
            }
            _nextFrameSpare.Clear();

            RunDue(_scaled, Time.Time);
            RunDue(_real, Time.RealtimeSinceStartup);

            for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var item); n--)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { Log.Warn($"шаг упал: {e}"); }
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
            foreach (var resume in _endOfFrameSpare) Run(resume);
            _endOfFrameSpare.Clear();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    private void RunDue(PriorityQueue<(Action Resume, long Frame), (double Due, long Seq)> queue, double now)
    {
        // Only what was due when the pump started and began in an earlier frame: a step that waits
        // again (even zero seconds) waits a frame. Among equal due times the later waits stand behind.
        long limit = _seq, frame = Time.FrameCount;
        while (queue.TryPeek(out var item, out var key) && key.Due <= now && key.Seq < limit && item.Frame < frame)
        {
            queue.Dequeue();
            Run(item.Resume);
        }
    }

    private static void Run(Action resume)
    {
        try { resume(); }
        catch (Exception e) { Log.Warn($"шаг упал: {e}"); }
    }

    private static void Observe(Task task, string? name)
    {
        if (!task.IsFaulted) return;
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        Log.Warn($"шаг {name ?? "без имени"} упал: {e.GetType().Name}: {e.Message}");
    }
}

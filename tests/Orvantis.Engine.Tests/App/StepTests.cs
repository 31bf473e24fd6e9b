/*
 * Pins when async steps given to StartStep resume, and what becomes of them when they throw or are
 * cancelled. StartStep runs the body at once up to its first unfinished wait; from then on the
 * frames run by HeadlessHost's Frames and AdvanceSeconds carry it forward on the calling thread.
 * Waits resume at the pump after Update, except EndOfFrame, which resumes after drawing. The
 * returned handle cancels a step and exposes its Task.
 */
using Orvantis.Engine.App;
using Xunit;

namespace Orvantis.Engine.Tests.App;

public class StepTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Frames are numbered from 1 here, since FrameCount is still 0 before the first one runs.
        /// </summary>
        public override void Update() => Seen.Add($"update {Host.Time.FrameCount}");
    }

    [Fact]
    public void NextFrameResumesInTheFollowingFrameAfterUpdate()
    {
        using var host = new HeadlessHost();
        var probe = host.Add(new Probe());
        host.Engine.StartStep(async () =>
        {
            // Runs inside StartStep itself, before any frame, hence "start 0" at the head of the
            // list.
            probe.Seen.Add($"start {host.Engine.Time.FrameCount}");
            await Step.NextFrame();
            probe.Seen.Add($"resumed {host.Engine.Time.FrameCount}");
            await Step.NextFrame();
            probe.Seen.Add($"resumed {host.Engine.Time.FrameCount}");
        });
        host.Frames(3);
        Assert.Equal(["start 0", "update 1", "resumed 1", "update 2", "resumed 2", "update 3"], probe.Seen);
    }

    [Theory]
    [InlineData(0.25, 0.2, false)]
    [InlineData(0.25, 0.26, true)]
    [InlineData(2.0, 1.99, false)]
    [InlineData(2.0, 2.01, true)]
    public void SecondsWaitFollowsScaledTime(double wait, double elapsed, bool done)
    {
        // Frames of 0.01 s put 1.99 and 2.01 one frame to either side of the 2 s wait; longer
        // frames would blur that edge.
        using var host = new HeadlessHost(frameSeconds: 0.01);
        bool finished = false;
        host.Engine.StartStep(async () =>
        {
            await Step.Seconds(wait);
            finished = true;
        });
        host.AdvanceSeconds(elapsed);
        Assert.Equal(done, finished);
    }

    [Fact]
    public void ScaledWaitStretchesWithTimeScaleButRealWaitDoesNot()
    {
        using var host = new HeadlessHost(frameSeconds: 0.01);
        host.Engine.Time.TimeScale = 0.5;
        bool scaled = false, real = false;
        host.Engine.StartStep(async () => { await Step.Seconds(1); scaled = true; });
        host.Engine.StartStep(async () => { await Step.RealSeconds(1); real = true; });
        // At half speed 1.05 real seconds make 0.525 scaled ones, enough for the real wait only;
        // the next second brings the scaled time to 1.025.
        host.AdvanceSeconds(1.05);
        Assert.True(real);
        Assert.False(scaled);
        host.AdvanceSeconds(1.0);
        Assert.True(scaled);
    }

    [Fact]
    public void ZeroSecondLoopYieldsEachFrame()
    {
        using var host = new HeadlessHost();
        int turns = 0;
        host.Engine.StartStep(async () =>
        {
            while (true)
            {
                turns++;
                await Step.Seconds(0);
            }
        });
        host.Frames(5);
        // One turn runs inside StartStep and one in each of the five frames. If a zero wait
        // completed at once, the loop would never return.
        Assert.Equal(6, turns);
    }

    [Fact]
    public void ThrowingStepIsLoggedOnceAndTheLoopGoesOn()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        // Log.Line is a static event, so lines may come from other threads, hence the lock; the
        // handler must be removed in the finally block or it would outlive the test.
        void Capture(string l) { lock (lines) lines.Add(l); }
        Log.Line += Capture;
        try
        {
            var probe = host.Add(new Probe());
            host.Engine.StartStep(async () =>
            {
                await Step.NextFrame();
                throw new InvalidOperationException("боевой отказ");
            }, "проверка");
            // This lambda is not async, so the exception leaves the delegate directly instead of
            // through a task; StartStep has to catch it or the test would end here.
            host.Engine.StartStep(() => throw new ArgumentException("сразу"), "синхронный");
            host.Frames(4);
            Assert.Equal(4, probe.Seen.Count);
            lock (lines)
            {
                Assert.Single(lines, l => l.Contains("боевой отказ"));
                Assert.Single(lines, l => l.Contains("сразу"));
            }
        }
        finally
        {
            Log.Line -= Capture;
        }
    }

    [Fact]
    public async Task AwaitedTaskFromAnotherThreadResumesOnTheMainThreadAtThePump()
    {
        using var host = new HeadlessHost();
        // The option keeps SetResult from running continuations inline on the pool thread that
        // calls it.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int? resumedOn = null;
        long resumedFrame = -1;
        host.Engine.StartStep(async () =>
        {
            int v = await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = host.Engine.Time.FrameCount + v;
        });
        host.Frames(2);
        await Task.Run(() => gate.SetResult(0));
        // The result is already set, but the step stays suspended until a frame pumps it.
        Assert.Null(resumedOn);
        // Read after the await above, since the test itself may have continued on another thread;
        // what counts is the thread that calls Frames.
        int frameThread = Environment.CurrentManagedThreadId;
        host.Frames(1);
        Assert.Equal(frameThread, resumedOn);
        Assert.Equal(3, resumedFrame);
    }

    [Fact]
    public void EndOfFrameResumesAfterDrawing()
    {
        using var host = new HeadlessHost();
        int presentedAtResume = -1;
        host.Engine.StartStep(async () =>
        {
            await Step.EndOfFrame();
            presentedAtResume = host.Backend.FramesPresented;
        });
        host.Frames(1);
        // The count is still 0 on resuming and 1 after the frame, so the step resumes before the
        // picture is presented.
        Assert.Equal(0, presentedAtResume);
        Assert.Equal(1, host.Backend.FramesPresented);
    }

    [Fact]
    public void StepResultCanBeAwaitedBySubStep()
    {
        using var host = new HeadlessHost();
        string? got = null;
        async Task<string> Inner()
        {
            await Step.Seconds(0.1);
            return "ответ";
        }
        // Inner is awaited directly, without a StartStep of its own, so its wait and its result
        // belong to the outer step.
        host.Engine.StartStep(async () => got = await Inner());
        host.AdvanceSeconds(0.2);
        Assert.Equal("ответ", got);
    }

    private sealed class StartsInUpdate(List<string> seen) : Behaviour
    {
        /// <summary>
        /// Update runs in all four frames, but the step must start only once.
        /// </summary>
        private bool _done;

        public override void Update()
        {
            if (_done) return;
            _done = true;
            long began = Host.Time.FrameCount;
            Host.StartStep(async () =>
            {
                await Step.NextFrame();
                seen.Add($"next {Host.Time.FrameCount - began}");
                await Step.Seconds(0);
                seen.Add($"zero {Host.Time.FrameCount - began}");
            });
        }
    }

    [Fact]
    public void AStepStartedInUpdateResumesInALaterFrameNotAtThatFramesPump()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.Add(new StartsInUpdate(seen));
        host.Frames(4);
        // Update comes before the pump of the same frame, so a wait that ended too early would
        // show here as "next 0".
        Assert.Equal(["next 1", "zero 2"], seen);
    }

    [Fact]
    public void ACancelledStepRunsNoFurtherWhateverItWaitsFor()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var seen = new List<string>();
        var answer = new TaskCompletionSource<int>();
        // The loop never looks at its token: cancelling makes the pending wait throw, which leaves
        // the endless loop and runs the finally block.
        var loop = host.Engine.StartStep(async token =>
        {
            try
            {
                while (true)
                {
                    seen.Add("tick");
                    await Step.Seconds(30);
                }
            }
            finally { seen.Add("cleaned"); }
        });
        var stubborn = host.Engine.StartStep(async _ =>
        {
            // Catching the cancellation does not keep a step alive: its next wait never ends.
            try { await Step.RealSeconds(30); } catch (OperationCanceledException) { seen.Add("caught"); }
            await Step.NextFrame();
            seen.Add("stubborn went on");
        });
        // Waits on a plain task rather than a Step, so cancelling the step does not complete the
        // task it awaits.
        var waiting = host.Engine.StartStep(async _ =>
        {
            int v = await answer.Task;
            seen.Add($"answer {v}");
        });
        host.Frames(2);
        loop.Cancel();
        stubborn.Cancel();
        waiting.Cancel();
        // No frame has run since Cancel, so the handle's task must be cancelled at once and not at
        // the next pump.
        Assert.True(loop.Task.IsCanceled);
        host.Frames();
        // The answer arrives after the cancellation, and five more frames give it every chance to
        // resume the step; "answer 7" must still be missing.
        answer.SetResult(7);
        host.Frames(5);
        Assert.Equal(["tick", "cleaned", "caught"], seen);
        Assert.True(waiting.IsCancelled);
        // Cancelled waits must not stay queued, not even those with most of their 30 seconds left.
        Assert.Equal(0, host.Engine.Steps.Waiting);
    }

    [Fact]
    public void AStepNotCancelledEndsItsHandle()
    {
        using var host = new HeadlessHost();
        var h = host.Engine.StartStep(async token =>
        {
            Assert.False(token.IsCancellationRequested);
            await Step.NextFrame();
        });
        host.Frames(2);
        Assert.True(h.Task.IsCompletedSuccessfully);
        // Cancelling a finished step changes nothing: its task stays completed successfully.
        h.Cancel();
        Assert.True(h.Task.IsCompletedSuccessfully);
    }
}

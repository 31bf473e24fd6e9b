using System.Diagnostics;

namespace Orvantis.Bench.Client;

/// <summary>
/// Runs the busy system's frames in a plain loop for a while, so a sampling profiler attached to the
/// process sees nothing but them: steady frames, frames that take a new snapshot, or both in turn.
/// </summary>
public static class FrameRun
{
    // --frames steady|snapshot|turns [seconds] [ships]
    public static int Run(string[] args)
    {
        string kind = args.Length > 1 ? args[1] : "steady";
        double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20;
        int ships = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 200;
        using var world = FrameWorld.Crowded(ships);
        if (kind == "turns") return Turns(world, seconds);
        Console.WriteLine($"pid {Environment.ProcessId}: {kind} frames of {world.Ships} ships for {seconds} s");
        var clock = Stopwatch.StartNew();
        long frames = 0, bytes = GC.GetAllocatedBytesForCurrentThread(), waits = world.Waits;
        int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        var lap = Stopwatch.StartNew();
        // Each frame's own time too: a cost that comes every few frames shows as a tall tail, not in the mean.
        var each = new List<double>(4096);
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long start = Stopwatch.GetTimestamp();
            if (kind == "snapshot") world.TakeNext();
            else world.Steady();
            each.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            if (lap.Elapsed.TotalSeconds >= 2)
            {
                Console.WriteLine($"{lap.Elapsed.TotalMilliseconds * 1000 / frames / 1000:0.000} ms a frame, "
                    + $"{(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames} B a frame on this thread, "
                    + $"GC paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds / frames:0.000} ms a frame, "
                    + $"{GC.CollectionCount(0) - gen0} collections ({GC.CollectionCount(2) - gen2} full), {world.Waits - waits} waits for a message; "
                    + $"frames' median {Share(each, 0.5):0.000} ms, 90 % {Share(each, 0.9):0.000}, 99 % {Share(each, 0.99):0.000}, longest {Share(each, 1):0.000}");
                each.Clear();
                frames = 0;
                bytes = GC.GetAllocatedBytesForCurrentThread();
                waits = world.Waits;
                gen0 = GC.CollectionCount(0);
                gen2 = GC.CollectionCount(2);
                paused = GC.GetTotalPauseDuration();
                lap.Restart();
            }
        }
        return 0;
    }

    /// <summary>
    /// Steady frames and new-snapshot frames in turns of half a second each, in one process: on a
    /// machine whose speed drifts from one minute to the next, each pair of turns ran at one speed,
    /// so the ratio of a pair means something where two separate runs' means would not. A third turn
    /// takes snapshots at the stand-in's own pace, one every <see cref="StreamEvery"/> frames, and
    /// times the frames that take one: a snapshot in every frame keeps the effects of the last
    /// sixty snapshots alive and every ship gliding, fifteen times what a player's frame meets.
    /// </summary>
    private static int Turns(FrameWorld world, double seconds)
    {
        Console.WriteLine($"pid {Environment.ProcessId}: steady and new-snapshot frames of {world.Ships} ships in turns for {seconds} s");
        var clock = Stopwatch.StartNew();
        var steady = new List<double>();
        var snapshot = new List<double>();
        var ratios = new List<double>();
        var paced = new List<double>();
        var pacedRatios = new List<double>();
        long steadyBytes = 0, snapshotBytes = 0, steadyFrames = 0, snapshotFrames = 0;
        bool warm = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var (s, sb, sf) = Turn(world, newSnapshot: false);
            var (n, nb, nf) = Turn(world, newSnapshot: true);
            double p = PacedTurn(world);
            // The first seconds belong to the JIT's later tiers.
            if (!warm) { warm = clock.Elapsed.TotalSeconds > Math.Min(8, seconds / 3); continue; }
            steady.Add(s);
            snapshot.Add(n);
            ratios.Add(n / s);
            paced.Add(p);
            pacedRatios.Add(p / s);
            (steadyBytes, steadyFrames, snapshotBytes, snapshotFrames) = (steadyBytes + sb, steadyFrames + sf, snapshotBytes + nb, snapshotFrames + nf);
        }
        if (ratios.Count == 0) return 1;
        Console.WriteLine($"{ratios.Count} pairs of turns: steady median {Share(steady, 0.5):0.000} ms a frame ({steadyBytes / Math.Max(1, steadyFrames)} B), "
            + $"new snapshot median {Share(snapshot, 0.5):0.000} ms a frame ({snapshotBytes / Math.Max(1, snapshotFrames)} B); "
            + $"new snapshot against steady in the same pair: median {Share(ratios, 0.5):0.00}x, quarter {Share(ratios, 0.25):0.00}x to {Share(ratios, 0.75):0.00}x; "
            + $"at the stand-in's pace (a snapshot every {StreamEvery} frames) the frame that takes one: median {Share(paced, 0.5):0.000} ms, "
            + $"against steady {Share(pacedRatios, 0.5):0.00}x, quarter {Share(pacedRatios, 0.25):0.00}x to {Share(pacedRatios, 0.75):0.00}x");
        return 0;
    }

    /// <summary>Frames a snapshot apart at the stand-in's pace: its world steps every 0.25 s, 60 frames a second.</summary>
    public const int StreamEvery = 15;

    // The mean time of the frames that took a snapshot, in half a second of frames at that pace.
    private static double PacedTurn(FrameWorld world)
    {
        double taking = 0;
        int taken = 0;
        var lap = Stopwatch.StartNew();
        for (long k = 0; lap.Elapsed.TotalSeconds < 0.5 || taken == 0; k++)
        {
            if (k % StreamEvery != 0)
            {
                world.Steady();
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            world.TakeNext();
            taking += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            taken++;
        }
        return taking / taken;
    }

    private static (double MsAFrame, long Bytes, long Frames) Turn(FrameWorld world, bool newSnapshot)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread(), frames = 0;
        var lap = Stopwatch.StartNew();
        while (lap.Elapsed.TotalSeconds < 0.5)
        {
            if (newSnapshot) world.TakeNext();
            else world.Steady();
            frames++;
        }
        return (lap.Elapsed.TotalMilliseconds / frames, GC.GetAllocatedBytesForCurrentThread() - bytes, frames);
    }

    private static double Share(List<double> times, double share)
    {
        times.Sort();
        return times[Math.Min(times.Count - 1, (int)(share * times.Count))];
    }
}

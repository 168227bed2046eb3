using System.Globalization;

namespace TrainGame;

/// <summary>
/// Per-frame wall time and allocation, summarised at exit for --stats. Allocation is given as the mean and as the
/// number of frames that allocated at all: a rare one-off (a list growing once) reads apart from a steady cost.
/// A frame during which a collection ran is left out of the allocation figures (the thread's count can jump by
/// what the collector did on its behalf) and counted apart.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> frameMs = new(4096);
    readonly List<long> frameBytes = new(4096);
    readonly List<bool> frameRiding = new(4096);
    readonly List<bool> frameCollected = new(4096);

    /// <summary>Frames after the ride begins that still count as its start (first hits, first boardings warm up).</summary>
    public const int RideSettle = 60;

    public void Add(double ms, long bytes, bool riding = false, bool collected = false)
    {
        frameMs.Add(ms);
        frameBytes.Add(bytes);
        frameRiding.Add(riding);
        frameCollected.Add(collected);
    }

    public int Count => frameMs.Count;

    public string Summary(double wallSeconds)
    {
        if (frameMs.Count == 0) return "stats: no frames";
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double Pct(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        // Allocation in steady play: the second half of the run, after loading and JIT warm-up.
        var half = frameBytes.Count / 2;
        long total = 0;
        int allocating = 0, counted = 0, skipped = 0;
        for (var i = half; i < frameBytes.Count; i++)
        {
            if (frameCollected[i]) { skipped++; continue; }
            counted++;
            total += frameBytes[i];
            if (frameBytes[i] > 0) allocating++;
        }
        var steady = (double)total / Math.Max(1, counted);
        var fps = wallSeconds > 0 ? frameMs.Count / wallSeconds : 0;
        // The whole-run figure includes loading and warm-up; the second half's own frame times say how the game plays.
        double steadyMs = 0;
        for (var i = half; i < frameMs.Count; i++) steadyMs += frameMs[i];
        var steadyFps = steadyMs > 0 ? (frameMs.Count - half) * 1000.0 / steadyMs : 0;
        // The ride alone: the frames the train is steered, less its first second; the second half also holds the
        // ending, whose screens and crowd are made once per level.
        long rideBytes = 0;
        int rideFrames = 0, rideAllocating = 0, run = 0;
        for (var i = 0; i < frameBytes.Count; i++)
        {
            run = frameRiding[i] ? run + 1 : 0;
            if (run <= RideSettle || frameCollected[i]) continue;
            rideFrames++;
            rideBytes += frameBytes[i];
            if (frameBytes[i] > 0) rideAllocating++;
        }
        var ci = CultureInfo.InvariantCulture;
        var ride = rideFrames > 0
            ? string.Format(ci, " ride alloc/frame={0:F0}B allocating frames={1}/{2} (steering, after its first second)", (double)rideBytes / rideFrames, rideAllocating, rideFrames)
            : "";
        return string.Format(ci,
            "stats: frames={0} median={1:F3}ms p99={2:F3}ms max={3:F3}ms fps={4:F1} (whole run) steady fps={8:F1} alloc/frame={5:F0}B allocating frames={6}/{7} (steady, second half)",
            frameMs.Count, Pct(0.5), Pct(0.99), sorted[^1], fps, steady, allocating, counted, steadyFps) + ride
            + (skipped > 0 ? string.Format(ci, " ({0} second-half frames with a collection left out)", skipped) : "");
    }
}

using System.Globalization;

namespace TrainGame;

/// <summary>
/// Per-frame wall time and allocation, summarised at exit for --stats. Allocation is given as the mean and as the
/// number of frames that allocated at all: a rare one-off (a list growing once) reads apart from a steady cost.
/// A frame during which a collection ran is left out of the allocation figures (the thread's count can jump by
/// what the collector did on its behalf) and counted apart. A player feels the exceptions, so two more figures
/// are kept: each scene's load-to-first-frame time (the frame that loaded it and the one after, where its
/// objects start), and the worst frame once a scene has played its first second, with what that frame spent
/// its time on.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> frameMs = new(4096);
    readonly List<long> frameBytes = new(4096);
    readonly List<bool> frameRiding = new(4096);
    readonly List<bool> frameCollected = new(4096);

    /// <summary>Frames after the ride begins that still count as its start (first hits, first boardings warm up).</summary>
    public const int RideSettle = 60;

    readonly List<int> loads = new();
    readonly FrameCauses.Snapshot worstCauses = FrameCauses.Snapshot.Empty();
    double worstSettledMs = -1;
    int worstSettledFrame = -1;

    /// <summary>Frames after a scene loads that count as its first second when no game time is given.</summary>
    public const int LoadSettle = 60;

    /// <summary>A scene was loaded during the frame about to be added (or before the first one).</summary>
    public void Loaded()
    {
        // The launcher can hand over to a level before its first frame is counted: one scene per frame.
        if (loads.Count > 0 && loads[^1] == frameMs.Count) return;
        loads.Add(frameMs.Count);
    }

    /// <summary>
    /// Adds a frame. <paramref name="settled"/>: the scene has played its first second, so a slow frame is one a
    /// player feels in play; <paramref name="causes"/> says what the frame spent its time on.
    /// </summary>
    public void Add(double ms, long bytes, bool riding = false, bool collected = false, bool? settled = null, FrameCauses? causes = null)
    {
        settled ??= loads.Count == 0 || frameMs.Count - loads[^1] > LoadSettle;
        if (settled.Value && ms > worstSettledMs)
        {
            worstSettledMs = ms;
            worstSettledFrame = frameMs.Count;
            if (causes != null) causes.CopyTo(worstCauses);
            else Array.Clear(worstCauses.Stages);
        }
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
            + (skipped > 0 ? string.Format(ci, " ({0} second-half frames with a collection left out)", skipped) : "")
            + Loads(ci) + Worst(ci);
    }

    /// <summary>Load-to-first-frame of each scene loaded (up to the last <see cref="LoadsShown"/>), in the order they loaded.</summary>
    string Loads(CultureInfo ci)
    {
        if (loads.Count == 0) return "";
        var parts = new List<string>();
        for (var i = Math.Max(0, loads.Count - LoadsShown); i < loads.Count; i++) parts.Add(string.Format(ci, "{0:F1}ms", FirstFrameMs(i)));
        return " first frame=" + string.Join(",", parts) + " (each scene loaded: its load frame and the next)";
    }

    /// <summary>The frame that loaded the scene and the frame after it, where its objects start.</summary>
    public double FirstFrameMs(int load)
    {
        var at = loads[load];
        double ms = 0;
        for (var i = at; i < Math.Min(at + 2, frameMs.Count); i++) ms += frameMs[i];
        return ms;
    }

    public int LoadCount => loads.Count;

    /// <summary>Loads listed in the summary: enough for a bot run through every level.</summary>
    public const int LoadsShown = 16;

    /// <summary>One line per frame, "frame,ms", for plotting a run.</summary>
    public void WriteFrames(TextWriter to)
    {
        var ci = CultureInfo.InvariantCulture;
        to.WriteLine("frame,ms");
        for (var i = 0; i < frameMs.Count; i++) to.WriteLine(string.Format(ci, "{0},{1:F4}", i + 1, frameMs[i]));
    }

    /// <summary>The slowest frame after a scene's first second, or -1 when the run never got that far.</summary>
    public double WorstSettledMs => worstSettledMs;

    public string WorstCauses => worstCauses.ToString();

    string Worst(CultureInfo ci) => worstSettledFrame < 0
        ? " worst after first second=none (the run ended within a scene's first second)"
        : string.Format(ci, " worst after first second={0:F3}ms at frame {1} ({2})", worstSettledMs, worstSettledFrame + 1, worstCauses);
}

using System.Runtime;

namespace Engine.Tests;

/// <summary>
/// Bytes a piece of warm code allocates on this thread. A collection started by another thread of the test host
/// can skew the per-thread count, so each round runs inside a no-GC region and the least of a few rounds counts.
/// </summary>
public static class Allocations
{
    public static long Least(Action body, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var noGc = GC.TryStartNoGCRegion(64L * 1024 * 1024);
            try
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                body();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            finally
            {
                if (noGc && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            }
            if (least == 0) break;
        }
        return least;
    }
}

using Engine.Runtime;

namespace TrainGame.Tests.Bot;

/// <summary>
/// Bytes this thread allocated in each piece of a frame, kept only where a piece allocated. A collection during the
/// frame (another thread of the test host can start one) can skew this thread's count, so such frames are told apart.
/// </summary>
public sealed class AllocationProbe : IFrameProbe
{
    public readonly record struct Spent(int Frame, string Stage, string Piece, long Bytes);

    readonly List<(int Frame, string Stage, object? Piece, long Bytes)> raw = new(1 << 16);
    readonly HashSet<int> collected = new(1024);
    long last;
    int frame, collections;

    TimeSpan paused;

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        collections = Collections();
        paused = GC.GetTotalPauseDuration();
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        // Any collection, background ones included (they pause the threads too).
        if (Collections() != collections || GC.GetTotalPauseDuration() != paused) collected.Add(frame);
    }

    static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    /// <summary>True when a collection ran during the frame: its counts are not to be trusted.</summary>
    public bool Collected(int frameNumber) => collected.Contains(frameNumber);

    public void After(string stage, object? piece)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (now != last)
        {
            raw.Add((frame, stage, piece, now - last));
            // The list's own growth is not the frame's.
            now = GC.GetAllocatedBytesForCurrentThread();
        }
        last = now;
    }

    public IEnumerable<Spent> All => raw.Select(r => new Spent(r.Frame, r.Stage, Name(r.Piece), r.Bytes));

    static string Name(object? piece) => piece switch
    {
        null => "-",
        EngineModule m => m.Name,
        Engine.Core.Component c => c.GetType().Name + " on " + OwnerName(c),
        Engine.Core.SceneObject o => "object " + o.Name,
        _ => piece.GetType().Name,
    };

    static string OwnerName(Engine.Core.Component c)
    {
        try { return c.Owner.Name; }
        catch (InvalidOperationException) { return "?"; }
    }
}

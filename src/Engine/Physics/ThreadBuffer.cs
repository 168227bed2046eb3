namespace Engine.Physics;

/// <summary>
/// Records made during a multithreaded step: each thread appends to its own list (no lock after its first
/// record), and the main thread drains them all after the step.
/// </summary>
internal static class ThreadBuffer<T>
{
    [ThreadStatic] static List<T>? local;
    static readonly List<List<T>> all = new();

    public static void Add(in T item)
    {
        var list = local;
        if (list == null)
        {
            list = new List<T>(256);
            lock (all) all.Add(list);
            local = list;
        }
        list.Add(item);
    }

    /// <summary>Moves every record into <paramref name="into"/>, main-thread records first. Call only between steps.</summary>
    public static void DrainInto(List<T> into)
    {
        var own = local;
        if (own != null && own.Count > 0)
        {
            into.AddRange(own);
            own.Clear();
        }
        lock (all)
        {
            for (var i = 0; i < all.Count; i++)
            {
                var list = all[i];
                if (list == own || list.Count == 0) continue;
                into.AddRange(list);
                list.Clear();
            }
        }
    }

    public static void Clear()
    {
        lock (all) foreach (var list in all) list.Clear();
    }
}

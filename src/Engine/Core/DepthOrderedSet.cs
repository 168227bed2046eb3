namespace Engine.Core;

/// <summary>
/// Live components kept in hierarchy depth order of the transform each one moves, shallower first, so a solve
/// that walks them in order sees a parent's (or a source's) new place before its children. Ties keep the order
/// of joining. Re-sorting happens only after a change, by insertion sort: the list is short and changes rarely.
/// </summary>
public sealed class DepthOrderedSet<T> where T : Component
{
    readonly List<T> items = new();
    readonly List<int> depths = new();
    readonly Func<T, Transform> moved;
    bool dirty;

    /// <param name="moved">The transform a member moves; called only when the order is rebuilt.</param>
    public DepthOrderedSet(Func<T, Transform> moved) => this.moved = moved;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (items.Contains(item)) return;
        items.Add(item);
        dirty = true;
    }

    public void Remove(T item)
    {
        if (items.Remove(item)) dirty = true;
    }

    /// <summary>The members in depth order; valid until the next Add or Remove.</summary>
    public List<T> Ordered()
    {
        if (dirty) Order();
        return items;
    }

    public void Clear()
    {
        items.Clear();
        depths.Clear();
        dirty = false;
    }

    void Order()
    {
        dirty = false;
        depths.Clear();
        for (var i = 0; i < items.Count; i++) depths.Add(Depth(moved(items[i])));
        for (var i = 1; i < items.Count; i++)
        {
            var c = items[i];
            var d = depths[i];
            var j = i - 1;
            while (j >= 0 && depths[j] > d)
            {
                items[j + 1] = items[j];
                depths[j + 1] = depths[j];
                j--;
            }
            items[j + 1] = c;
            depths[j + 1] = d;
        }
    }

    static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}

using System.Collections;
using Engine.Mathematics;

namespace Game.Level;

/// <summary>
/// A list that deals its items in random order, each once per pass. The items at positions 0 to
/// <see cref="cursor"/> are those not yet dealt in this pass; <see cref="Next"/> swaps a random one of them to the
/// cursor and steps the cursor down, and the last item of a pass is the one left at position 0. The next pass
/// starts from the whole list again (its first item may equal the last one dealt). Changing the list's length
/// starts a new pass; the draws come from the engine's global random source.
/// </summary>
public sealed class ShuffleBag<T> : IList<T>
{
    public List<T> data = new();
    public int cursor;

    public ShuffleBag() { }

    /// <summary>A bag holding <paramref name="items"/> in their order.</summary>
    public ShuffleBag(T[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items) Add(item);
    }

    public int Cursor => cursor;

    /// <summary>The next item of the pass; the default value from an empty bag.</summary>
    public T Next()
    {
        if (cursor <= 0)
        {
            cursor = data.Count - 1;
            return data.Count > 0 ? data[0] : default!;
        }
        // u in [0, 1): 24 random bits over 2^24, so i never passes the cursor.
        var u = (Rng.NextUInt() >> 8) / 16777216.0;
        var i = (int)Math.Floor(u * (cursor + 1));
        (data[i], data[cursor]) = (data[cursor], data[i]);
        var item = data[cursor];
        cursor--;
        return item;
    }

    /// <summary>Starts a new pass over the whole list.</summary>
    public void reShuffle() => cursor = data.Count - 1;

    public void Add(T item)
    {
        data.Add(item);
        cursor = data.Count - 1;
    }

    public void Insert(int index, T item)
    {
        data.Insert(index, item);
        cursor = data.Count - 1;
    }

    public void RemoveAt(int index)
    {
        data.RemoveAt(index);
        cursor = data.Count - 1;
    }

    public bool Remove(T item)
    {
        var removed = data.Remove(item);
        cursor = data.Count - 1;
        return removed;
    }

    public void Clear()
    {
        data.Clear();
        cursor = 0;
    }

    public int IndexOf(T item) => data.IndexOf(item);
    public bool Contains(T item) => data.Contains(item);

    public T this[int index]
    {
        get => data[index];
        set => data[index] = value;
    }

    public int Count => data.Count;
    public bool IsReadOnly => false;
    public void CopyTo(T[] array, int arrayIndex) => data.CopyTo(array, arrayIndex);

    /// <summary>In storage order.</summary>
    public List<T>.Enumerator GetEnumerator() => data.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => data.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => data.GetEnumerator();
}

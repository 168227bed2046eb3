namespace Engine.Rendering;

/// <summary>
/// A read-only view of one of a material's value tables for the back end, which walks it on every change:
/// its enumerator is the dictionary's own struct, so a <c>foreach</c> boxes nothing (an
/// <see cref="IReadOnlyDictionary{TKey, TValue}"/> would).
/// </summary>
public readonly struct PropertyTable<T>
{
    readonly Dictionary<string, T> values;

    internal PropertyTable(Dictionary<string, T> values) { this.values = values; }

    public int Count => values.Count;

    public bool TryGetValue(string name, out T value) => values.TryGetValue(name, out value!);

    public Dictionary<string, T>.Enumerator GetEnumerator() => values.GetEnumerator();
}

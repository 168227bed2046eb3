using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.SceneData;

/// <summary>
/// One compile's table from a value's raw UTF-8 text (and what it is read as) to what it compiled to. A level
/// repeats the same few names, colours, vectors and references thousands of times; each is read and boxed once.
/// Keys are slices of the file's own bytes, which outlive the compile's use of the table, so nothing is copied.
/// Not generic on purpose: shared generic code looked its entry type up on every call.
/// </summary>
internal sealed class RawValueCache
{
    struct Entry
    {
        public object? Kind;
        public int Offset, Length, Hash, Next;
        public object Value;
    }

    readonly ReadOnlyMemory<byte> source;
    Entry[] entries = new Entry[64];
    int[] buckets = new int[64];
    int count;

    public RawValueCache(ReadOnlyMemory<byte> source) { this.source = source; }

    /// <summary>The offset of <paramref name="raw"/> in the file's bytes, or -1 when it is not a slice of them.</summary>
    int OffsetOf(ReadOnlySpan<byte> raw)
    {
        var all = source.Span;
        if (all.IsEmpty) return -1;
        var offset = Unsafe.ByteOffset(ref MemoryMarshal.GetReference(all), ref MemoryMarshal.GetReference(raw));
        return offset >= 0 && offset + raw.Length <= all.Length ? (int)offset : -1;
    }

    static int HashOf(object? kind, ReadOnlySpan<byte> raw)
    {
        var h = new HashCode();
        h.AddBytes(raw);
        h.Add(kind is null ? 0 : RuntimeHelpers.GetHashCode(kind));
        return h.ToHashCode();
    }

    public bool TryGet(object? kind, ReadOnlySpan<byte> raw, out object value)
    {
        var hash = HashOf(kind, raw);
        var all = source.Span;
        for (var i = buckets[hash & (buckets.Length - 1)] - 1; i >= 0; i = entries[i].Next - 1)
        {
            ref var e = ref entries[i];
            if (e.Hash == hash && ReferenceEquals(e.Kind, kind) && all.Slice(e.Offset, e.Length).SequenceEqual(raw))
            {
                value = e.Value;
                return true;
            }
        }
        value = null!;
        return false;
    }

    /// <summary>Remembers a value for its raw text; text that is not part of the file is not kept.</summary>
    public void Add(object? kind, ReadOnlySpan<byte> raw, object value)
    {
        var offset = OffsetOf(raw);
        if (offset < 0) return;
        if (count == entries.Length) Grow();
        var hash = HashOf(kind, raw);
        ref var b = ref buckets[hash & (buckets.Length - 1)];
        entries[count] = new Entry { Kind = kind, Offset = offset, Length = raw.Length, Hash = hash, Next = b, Value = value };
        b = ++count;
    }

    void Grow()
    {
        Array.Resize(ref entries, entries.Length * 2);
        buckets = new int[entries.Length];
        for (var i = 0; i < count; i++)
        {
            ref var b = ref buckets[entries[i].Hash & (buckets.Length - 1)];
            entries[i].Next = b;
            b = i + 1;
        }
    }
}
